using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>One live particle; stored in a preallocated array.</summary>
internal struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
    public Color color;
    public int trailStart;
    public int trailCount;
    public Vector2 lastTrailPoint;
}
