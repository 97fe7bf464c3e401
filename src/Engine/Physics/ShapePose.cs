using System.Numerics;

namespace Gravemarch.Engine.Physics;

/// <summary>Where a collider's object sits in its body's frame, and its scale: when it changes the shape is rebuilt.</summary>
internal readonly record struct ShapePose(Vector2 Position, float Rotation, Vector2 Scale)
{
    public static ShapePose Of(Transform collider, Transform host)
    {
        if (ReferenceEquals(collider, host)) return new ShapePose(Vector2.Zero, 0f, collider.LossyScale);
        var rel = Transform.Rotate(collider.Position - host.Position, -host.Rotation);
        return new ShapePose(rel, collider.Rotation - host.Rotation, collider.LossyScale);
    }

    public bool Near(ShapePose o)
        => Vector2.DistanceSquared(Position, o.Position) < 1e-10f && MathF.Abs(Rotation - o.Rotation) < 1e-4f
           && Vector2.DistanceSquared(Scale, o.Scale) < 1e-10f;
}
