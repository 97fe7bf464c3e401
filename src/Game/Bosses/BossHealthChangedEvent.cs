using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Bosses;

/// <summary>Level reactions to a boss's health: one list at two points left, one at one point left.</summary>
public sealed class BossHealthChangedEvent : Component
{
    public CallbackList On2HealthLeft = new();
    public CallbackList On1HealthLeft = new();

    public void OnHealthChanged(int healthLeft)
    {
        if (healthLeft == 2) On2HealthLeft.Invoke();
        else if (healthLeft == 1) On1HealthLeft.Invoke();
    }
}
