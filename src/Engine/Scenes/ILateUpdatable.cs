namespace Gravemarch.Engine;

/// <summary>Opt-in late per-frame hook, after routines and tweens of the frame.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}
