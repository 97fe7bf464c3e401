using System.Numerics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>An ember effect of a burning strip, given per unit of the strip's length.</summary>
[Serializable]
public sealed class BurningParticle
{
    public ParticleSystem? Parts;

    /// <summary>Particles per second per unit of length.</summary>
    public float DefaultEmissionRate;

    /// <summary>Emitter shape scale per unit of length.</summary>
    public Vector3 ShapeScale = Vector3.One;
}
