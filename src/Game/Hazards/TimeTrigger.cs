using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Hazards;

/// <summary>
/// A clock that alternates for ever between a risen and a down phase and fires a callback list at each change.
/// Each phase schedules the next before firing its list, so a callback may disable the trigger cleanly.
/// </summary>
public sealed class TimeTrigger : Component
{
    public bool riseOnStart;

    public float initialDelay;

    public float enableTime = 1f;

    public float cooldownTime = 1f;

    public CallbackList OnTriggerRise = new();

    public CallbackList OnTriggerDown = new();

    protected override void Start() => EnableTrigger();

    public void EnableTrigger()
    {
        if (riseOnStart) RiseEvent();
        else Invoke(nameof(RiseEvent), initialDelay);
    }

    /// <summary>Stops the cycle in whatever phase it is; nothing fires.</summary>
    public void DisableTrigger() => CancelInvoke();

    public void RiseEvent()
    {
        Invoke(nameof(DownEvent), enableTime);
        OnTriggerRise.Invoke();
    }

    public void DownEvent()
    {
        Invoke(nameof(RiseEvent), cooldownTime);
        OnTriggerDown.Invoke();
    }
}
