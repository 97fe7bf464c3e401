namespace Gravemarch.Engine.Rendering;

/// <summary>Colour and alpha multiplied in over each particle's life.</summary>
[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;

    public ColorGradient color = new();
}
