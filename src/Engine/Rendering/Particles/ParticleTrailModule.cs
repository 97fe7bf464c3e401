using Gravemarch.Engine.Content;
namespace Gravemarch.Engine.Rendering;

/// <summary>A fading band behind each particle.</summary>
[Serializable]
public sealed class ParticleTrailModule
{
    public bool enabled;

    /// <summary>How long a trail point lasts, as a share of the particle's lifetime.</summary>
    [Bound(0, 1000)] public float lifetime = 1f;

    /// <summary>Trail width as a share of the particle's size.</summary>
    public float widthMultiplier = 1f;

    /// <summary>Distance the particle moves before the trail takes a new point.</summary>
    public float minVertexDistance = 0.1f;

    public ColorGradient colorOverTrail = new();
}
