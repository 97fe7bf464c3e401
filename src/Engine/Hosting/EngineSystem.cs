namespace Gravemarch.Engine;

/// <summary>
/// An engine module that takes part in the frame (physics, tweens, animation, drawing). Systems are created
/// on first use through <see cref="Runtime.GetSystem{T}"/> and called in <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    protected internal Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>The world step of one physics step, after every per-step hook; then its callbacks.</summary>
    protected internal virtual void PhysicsStep(float dt)
    {
    }

    /// <summary>After physics, before per-frame hooks: pointer events of the interface.</summary>
    protected internal virtual void BeforeUpdate()
    {
    }

    /// <summary>After routines and delayed calls: tweens and animation.</summary>
    protected internal virtual void AfterRoutines()
    {
    }

    /// <summary>After late per-frame hooks: visibility.</summary>
    protected internal virtual void AfterLateUpdate()
    {
    }

    /// <summary>After destruction, when the frame is drawn.</summary>
    protected internal virtual void Draw()
    {
    }

    /// <summary>The run is ending: release what the system holds.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
