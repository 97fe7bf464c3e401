namespace Gravemarch.Engine.Rendering;

/// <summary>Size multiplier over each particle's life.</summary>
[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;

    public LifetimeCurve size = new();
}
