namespace Gravemarch.Engine;

/// <summary>Opt-in per-physics-step hook, called before the world steps.</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}
