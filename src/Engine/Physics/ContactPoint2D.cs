using System.Numerics;

namespace Gravemarch.Engine.Physics;

/// <summary>One point of a solid contact, in world space.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal)
    {
        Point = point;
        Normal = normal;
    }

    public Vector2 Point { get; }

    /// <summary>Points away from the other collider, towards the one receiving the callback.</summary>
    public Vector2 Normal { get; }
}
