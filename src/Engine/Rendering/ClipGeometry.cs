using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Cuts convex shapes to an axis-aligned screen rectangle on the CPU. A back-end that clips this way keeps
/// every clipped draw in its running batch, where a scissor change would end the batch. Texture coordinates
/// and colours are interpolated linearly along the cuts, so the pixels left are the ones a scissor keeps.
/// </summary>
public static class ClipGeometry
{
    /// <summary>The most vertices a cut quad can have (each of the four edges adds at most one).</summary>
    public const int MaxQuadVertices = 8;

    public enum Coverage
    {
        Inside,
        Outside,
        Partial,
    }

    /// <summary>Where a box (min/max corners) stands against the clip rectangle; touching an edge is inside.</summary>
    public static Coverage Classify(float minX, float minY, float maxX, float maxY, Rect clip)
    {
        if (maxX <= clip.xMin || minX >= clip.xMax || maxY <= clip.yMin || minY >= clip.yMax) return Coverage.Outside;
        if (minX >= clip.xMin && maxX <= clip.xMax && minY >= clip.yMin && maxY <= clip.yMax) return Coverage.Inside;
        return Coverage.Partial;
    }

    /// <summary>Where a convex polygon stands against the clip rectangle.</summary>
    public static Coverage Classify(ReadOnlySpan<MeshVertex> polygon, Rect clip)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var v in polygon)
        {
            minX = MathF.Min(minX, v.position.X);
            minY = MathF.Min(minY, v.position.Y);
            maxX = MathF.Max(maxX, v.position.X);
            maxY = MathF.Max(maxY, v.position.Y);
        }
        return Classify(minX, minY, maxX, maxY, clip);
    }

    /// <summary>
    /// Clips a convex polygon to the rectangle (Sutherland–Hodgman, one edge at a time) into
    /// <paramref name="output"/>; both output and <paramref name="scratch"/> need room for the polygon's count + 4.
    /// Returns the number of vertices left: 0 when nothing of it is inside.
    /// </summary>
    public static int Clip(ReadOnlySpan<MeshVertex> polygon, Rect clip, Span<MeshVertex> output, Span<MeshVertex> scratch)
    {
        if (polygon.Length < 3) return 0;
        // Four passes alternate between the two buffers and end in output.
        var n = polygon.Length;
        polygon.CopyTo(output);
        n = Edge(output[..n], scratch, 0, clip.xMin, keepGreater: true);
        n = Edge(scratch[..n], output, 0, clip.xMax, keepGreater: false);
        n = Edge(output[..n], scratch, 1, clip.yMin, keepGreater: true);
        n = Edge(scratch[..n], output, 1, clip.yMax, keepGreater: false);
        return n < 3 ? 0 : n;
    }

    private static int Edge(ReadOnlySpan<MeshVertex> input, Span<MeshVertex> output, int axis, float bound, bool keepGreater)
    {
        var count = 0;
        if (input.Length == 0) return 0;
        var prev = input[^1];
        var prevIn = Inside(prev, axis, bound, keepGreater);
        foreach (ref readonly var cur in input)
        {
            var curIn = Inside(cur, axis, bound, keepGreater);
            if (curIn != prevIn) output[count++] = Cut(prev, cur, axis, bound);
            if (curIn) output[count++] = cur;
            prev = cur;
            prevIn = curIn;
        }
        return count;
    }

    private static bool Inside(in MeshVertex v, int axis, float bound, bool keepGreater)
    {
        var c = axis == 0 ? v.position.X : v.position.Y;
        return keepGreater ? c >= bound : c <= bound;
    }

    private static MeshVertex Cut(in MeshVertex a, in MeshVertex b, int axis, float bound)
    {
        var ca = axis == 0 ? a.position.X : a.position.Y;
        var cb = axis == 0 ? b.position.X : b.position.Y;
        var t = (bound - ca) / (cb - ca);
        var p = Vector2.Lerp(a.position, b.position, t);
        // The cut lands exactly on the edge, whatever the rounding of the interpolation.
        if (axis == 0) p.X = bound;
        else p.Y = bound;
        var color = new Color(a.color.r + (b.color.r - a.color.r) * t, a.color.g + (b.color.g - a.color.g) * t,
            a.color.b + (b.color.b - a.color.b) * t, a.color.a + (b.color.a - a.color.a) * t);
        return new MeshVertex(p, Vector2.Lerp(a.uv, b.uv, t), color);
    }
}
