using Gravemarch.Engine;

namespace Gravemarch.Level;

/// <summary>
/// Removes its object a set time after it appears (spent effects, celebrations); a copy handed out by a pool goes
/// back to it instead, each time it appears.
/// </summary>
public sealed class TimedDestroy : Component
{
    public float seconds = 2f;

    [NonSerialized] internal Hazards.TemplatePool? pool;
    [NonSerialized] private bool started;

    protected override void Start()
    {
        started = true;
        if (pool is null) Destroy(SceneObject, seconds);
        else Invoke(nameof(GiveBack), seconds);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (started && pool is not null) Invoke(nameof(GiveBack), seconds);
    }

    public void GiveBack() => pool?.Give(SceneObject);
}
