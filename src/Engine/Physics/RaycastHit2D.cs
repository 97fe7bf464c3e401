using System.Numerics;

namespace Gravemarch.Engine.Physics;

/// <summary>The result of a ray or circle cast; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction, Vector2 centroid)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
        Centroid = centroid;
    }

    public Collider2D? Collider { get; }

    /// <summary>Where the cast touched the collider's surface.</summary>
    public Vector2 Point { get; }

    /// <summary>The surface normal at <see cref="Point"/>.</summary>
    public Vector2 Normal { get; }

    /// <summary>How far the cast travelled from its origin.</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> as a share of the cast's length (0 for a start inside the collider).</summary>
    public float Fraction { get; }

    /// <summary>Centre of the cast shape at the hit (the point itself for a ray).</summary>
    public Vector2 Centroid { get; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
