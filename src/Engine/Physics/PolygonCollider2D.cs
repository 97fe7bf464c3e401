using Gravemarch.Engine.Content;
using System.Numerics;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// An outline (convex or not) in the object's local space, shifted by the offset. The outline may be replaced
/// every frame; an unchanged outline costs nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField, Bound(-1000, 1000)] private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>A copy of the outline. Setting copies the given points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set => SetPath(0, value);
    }

    public int PointCount => points.Length;

    public int PathCount => 1;

    /// <summary>Replaces the outline (only one path is kept) with a copy of <paramref name="path"/>.</summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> path)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), "A polygon collider keeps one path.");
        if (path.SequenceEqual(points)) return;
        if (points.Length != path.Length) points = new Vector2[path.Length];
        path.CopyTo(points);
        Changed();
    }

    public void SetPath(int index, Vector2[] path) => SetPath(index, (ReadOnlySpan<Vector2>)path);

    internal override void BuildShapes(ShapeSink sink)
    {
        if (points.Length < 3) return;
        var o = Offset;
        Span<Vector2> shifted = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) shifted[i] = points[i] + o;
        sink.AddPolygon(shifted);
    }
}
