namespace Gravemarch.Engine;

/// <summary>Opt-in per-frame hook; only components that implement it are called.</summary>
public interface IUpdatable
{
    void Update();
}
