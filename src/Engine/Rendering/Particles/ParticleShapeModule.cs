using System.Numerics;

namespace Gravemarch.Engine.Rendering;

[Serializable]
public sealed class ParticleShapeModule
{
    public bool enabled = true;

    public ParticleShapeType shapeType = ParticleShapeType.Cone;

    /// <summary>Cone spread in degrees either side of +y.</summary>
    public float angle = 25f;

    public float radius = 1f;

    /// <summary>Degrees of the circle used (from +x, counter-clockwise).</summary>
    public float arc = 360f;

    public Vector2 position;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation;

    /// <summary>Stretches the shape per axis (z is kept for data written in three dimensions).</summary>
    public Vector3 scale = Vector3.One;
}
