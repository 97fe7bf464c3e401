using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Zombies;

/// <summary>Lets animation clips fire two data-bound callback lists from their event markers.</summary>
public sealed class AnimationEvents : Component
{
    public CallbackList firstEventList = new();
    public CallbackList secondEventList = new();

    public void InvokeEvent() => firstEventList.Invoke();

    public void InvokeSecondEvent() => secondEventList.Invoke();
}
