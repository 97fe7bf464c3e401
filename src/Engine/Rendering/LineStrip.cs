/*
 * Builds the triangles of a band along a polyline and, separately, smooths control points into a
 * denser polyline. Draw measures the whole length first, then walks the points once, offsetting
 * each by its mitred normal to both sides and joining the pair to the previous one with two
 * triangles. Width, colour and texture u follow the fraction of length covered, not the point
 * index, so uneven spacing does not stretch the pattern.
 */
using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>Turns a polyline in world space into a band of triangles of a given width, with mitred joints.</summary>
internal static class LineStrip
{
    /// <summary>
    /// Fills the context's buffer and draws. <paramref name="uRepeat"/> texture lengths fit along the whole
    /// line, starting at <paramref name="uOffset"/>.
    /// </summary>
    public static void Draw(RenderContext ctx, ReadOnlySpan<Vector2> points, float startWidth, float endWidth,
        Color startColor, Color endColor, Texture? texture, float uRepeat, float uOffset)
    {
        if (points.Length < 2) return;
        var total = 0f;
        for (var i = 1; i < points.Length; i++) total += Vector2.Distance(points[i - 1], points[i]);
        // When the points all coincide there is no length to divide by below.
        if (total <= 0f) return;
        // Two triangles per segment: 4 points make 3 segments and 18 vertices.
        var verts = ctx.Vertices((points.Length - 1) * 6);
        var along = 0f;
        Vector2 prevLeft = default, prevRight = default;
        float prevU = 0f;
        Color prevColor = default;
        var n = 0;
        for (var i = 0; i < points.Length; i++)
        {
            if (i > 0) along += Vector2.Distance(points[i - 1], points[i]);
            var t = along / total;
            var width = startWidth + (endWidth - startWidth) * t;
            var normal = Normal(points, i) * (width / 2f);
            var left = ctx.ToPixels(points[i] + normal);
            var right = ctx.ToPixels(points[i] - normal);
            var u = uOffset + t * uRepeat;
            var color = Color.Lerp(startColor, endColor, t);
            if (i > 0)
            {
                verts[n++] = new MeshVertex(prevLeft, new Vector2(prevU, 0f), prevColor);
                verts[n++] = new MeshVertex(prevRight, new Vector2(prevU, 1f), prevColor);
                verts[n++] = new MeshVertex(left, new Vector2(u, 0f), color);
                verts[n++] = new MeshVertex(left, new Vector2(u, 0f), color);
                verts[n++] = new MeshVertex(prevRight, new Vector2(prevU, 1f), prevColor);
                verts[n++] = new MeshVertex(right, new Vector2(u, 1f), color);
            }
            (prevLeft, prevRight, prevU, prevColor) = (left, right, u, color);
        }
        ctx.DrawTriangles(texture, verts[..n]);
    }

    private static Vector2 Normal(ReadOnlySpan<Vector2> p, int i)
    {
        // An end point has one segment, used for both sides, so its mitre is the plain normal.
        // Needs two points or more, which Draw has checked.
        var a = i > 0 ? Dir(p[i - 1], p[i]) : Dir(p[i], p[i + 1]);
        var b = i + 1 < p.Length ? Dir(p[i], p[i + 1]) : a;
        var na = new Vector2(-a.Y, a.X);
        var nb = new Vector2(-b.Y, b.X);
        var m = na + nb;
        // Where the line doubles back the two normals cancel and their sum cannot be normalised,
        // so the incoming segment's normal is used.
        if (m.LengthSquared() < 1e-8f) return na;
        m = Vector2.Normalize(m);
        // Mitre: keep the band's width at the joint, capped so sharp turns do not spike.
        var cos = Vector2.Dot(m, na);
        // The cosine is that of half the turn: a 90 degree turn gives 0.707 and lengthens the
        // offset 1.41 times. The floor of 0.35 stops this at about 2.86 times.
        return m / MathF.Max(cos, 0.35f);
    }

    private static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        // Repeated points have no direction, and normalising a zero vector would give NaN.
        return d.LengthSquared() < 1e-12f ? Vector2.UnitX : Vector2.Normalize(d);
    }

    /// <summary>Catmull-Rom points through <paramref name="control"/>, <paramref name="perSegment"/> per span.</summary>
    public static int Smooth(ReadOnlySpan<Vector2> control, Span<Vector2> output, int perSegment)
    {
        // Short input is copied as it stands. Otherwise output needs room for (control.Length - 1)
        // * perSegment + 1 points: 4 controls at 8 per span give 25.
        if (control.Length < 3)
        {
            control.CopyTo(output);
            return control.Length;
        }
        var n = 0;
        for (var i = 0; i + 1 < control.Length; i++)
        {
            // The first and last spans reuse their end point as the missing neighbour.
            var p0 = control[Math.Max(i - 1, 0)];
            var p1 = control[i];
            var p2 = control[i + 1];
            var p3 = control[Math.Min(i + 2, control.Length - 1)];
            for (var s = 0; s < perSegment; s++)
            {
                var t = s / (float)perSegment;
                output[n++] = 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t * t
                    + (3f * p1 - p0 - 3f * p2 + p3) * t * t * t);
            }
        }
        // Each span stops short of t = 1, where the next one begins, so the last control point is
        // added here.
        output[n++] = control[^1];
        return n;
    }
}
