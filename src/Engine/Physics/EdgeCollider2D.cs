using Gravemarch.Engine.Content;
using System.Numerics;

namespace Gravemarch.Engine.Physics;

/// <summary>An open line through points in the object's local space, shifted by the offset; it has no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField, Bound(-1000, 1000)] private Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>A copy of the line's points. Setting copies the given points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set => SetPoints(value);
    }

    public int PointCount => points.Length;

    public void SetPoints(ReadOnlySpan<Vector2> path)
    {
        if (path.SequenceEqual(points)) return;
        if (points.Length != path.Length) points = new Vector2[path.Length];
        path.CopyTo(points);
        Changed();
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        if (points.Length < 2) return;
        var o = Offset;
        Span<Vector2> shifted = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) shifted[i] = points[i] + o;
        sink.AddChain(shifted);
    }
}
