/*
 * Measures solver shapes placed by a transform: their combined box, whether two of them touch, and
 * how far a circle can travel before touching one. The overlap path cuts chains into edges, held
 * in the caller's scratch object, and hands single pairs to the solver's own collide functions.
 * The sweep path does its own maths: it grows the shape by the circle's radius, so the moving
 * circle shrinks to a point on a line. Flat sides and round corners are then tested separately and
 * the smallest distance wins. The class itself keeps no state between calls.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using Vector2 = System.Numerics.Vector2;

namespace Gravemarch.Engine.Physics;

/// <summary>Geometry the solver lacks: exact world bounds, overlap tests between any two shapes, and a swept circle.</summary>
internal static class ShapeGeometry
{
    /// <summary>Two edges a caller lends for the pieces of chains, so tests allocate nothing and runs share nothing.</summary>
    public sealed class Scratch
    {
        /// <summary>
        /// Start values only: Set overwrites them before a test reads the edge. A holds a piece of
        /// the first shape and B one of the second, so two chains can be paired without one piece
        /// overwriting the other.
        /// </summary>
        internal readonly EdgeShape A = new(AVec.Zero, new AVec(1f, 0f));
        internal readonly EdgeShape B = new(AVec.Zero, new AVec(1f, 0f));
    }

    public static Bounds2D Bounds(List<Fixture> fixtures)
    {
        // Inverted start values, so the first point replaces both. With no fixtures they stay as
        // they are and min ends up above max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in fixtures)
        {
            // The pose is read per fixture, so the list may mix fixtures of different bodies.
            f.Body.GetTransform(out var xf);
            switch (f.Shape)
            {
                case CircleShape c:
                {
                    var p = ATransform.Multiply(c.Position, ref xf).ToEngine();
                    // Rotation moves a circle's centre but not its extent, so centre ± radius is
                    // enough. Polygons, by contrast, are measured by their vertices alone, without
                    // their skin radius.
                    min = Vector2.Min(min, p - new Vector2(c.Radius));
                    max = Vector2.Max(max, p + new Vector2(c.Radius));
                    break;
                }
                case PolygonShape poly:
                    foreach (var v in poly.Vertices) Grow(ATransform.Multiply(v, ref xf), ref min, ref max);
                    break;
                case EdgeShape e:
                    Grow(ATransform.Multiply(e.Vertex1, ref xf), ref min, ref max);
                    Grow(ATransform.Multiply(e.Vertex2, ref xf), ref min, ref max);
                    break;
                case ChainShape ch:
                    foreach (var v in ch.Vertices) Grow(ATransform.Multiply(v, ref xf), ref min, ref max);
                    break;
            }
        }
        return new Bounds2D(min, max);
    }

    private static void Grow(AVec p, ref Vector2 min, ref Vector2 max)
    {
        var v = p.ToEngine();
        min = Vector2.Min(min, v);
        max = Vector2.Max(max, v);
    }

    /// <summary>Whether child <paramref name="childA"/> of shape A touches any part of shape B.</summary>
    public static bool Overlaps(Shape a, int childA, ref ATransform xfA, Shape b, ref ATransform xfB, Scratch scratch)
    {
        // Only B is walked in full; for a chain A the caller picks one edge through childA, which
        // other shapes ignore. A chain of 4 vertices gives 3 edges, and the first that touches
        // ends the search.
        if (b is ChainShape chain)
        {
            for (var i = 0; i < chain.Vertices.Count - 1; i++)
            {
                scratch.B.Set(chain.Vertices[i], chain.Vertices[i + 1]);
                if (Pair(a, childA, ref xfA, scratch.B, ref xfB, scratch)) return true;
            }
            return false;
        }
        return Pair(a, childA, ref xfA, b, ref xfB, scratch);
    }

    private static bool Pair(Shape a, int childA, ref ATransform xfA, Shape b, ref ATransform xfB, Scratch scratch)
    {
        if (a is ChainShape chain)
        {
            // Edge childA runs from that vertex to the next, so childA must be below the vertex
            // count minus one.
            scratch.A.Set(chain.Vertices[childA], chain.Vertices[childA + 1]);
            a = scratch.A;
        }
        var m = new Manifold();
        // The solver has one function per unordered pair, with the polygon or edge first. Mirrored
        // cases therefore swap shapes and transforms together; only the point count is read, so
        // the swapped order does not affect the answer.
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb): ACollision.CollideCircles(ref m, ca, ref xfA, cb, ref xfB); break;
            case (PolygonShape pa, CircleShape cb): ACollision.CollidePolygonAndCircle(ref m, pa, ref xfA, cb, ref xfB); break;
            case (CircleShape ca, PolygonShape pb): ACollision.CollidePolygonAndCircle(ref m, pb, ref xfB, ca, ref xfA); break;
            case (PolygonShape pa, PolygonShape pb): ACollision.CollidePolygons(ref m, pa, ref xfA, pb, ref xfB); break;
            case (EdgeShape ea, CircleShape cb): ACollision.CollideEdgeAndCircle(ref m, ea, ref xfA, cb, ref xfB); break;
            case (CircleShape ca, EdgeShape eb): ACollision.CollideEdgeAndCircle(ref m, eb, ref xfB, ca, ref xfA); break;
            case (EdgeShape ea, PolygonShape pb): ACollision.CollideEdgeAndPolygon(ref m, ea, ref xfA, pb, ref xfB); break;
            case (PolygonShape pa, EdgeShape eb): ACollision.CollideEdgeAndPolygon(ref m, eb, ref xfB, pa, ref xfA); break;
            default: return false; // two lines have no inside to overlap
        }
        return m.PointCount > 0;
    }

    /// <summary>
    /// Sweeps a circle from <paramref name="o"/> along unit <paramref name="d"/> for <paramref name="length"/>
    /// against a shape; returns the travelled distance at first touch (0 when it starts overlapping) or −1.
    /// </summary>
    public static float SweepCircle(Shape shape, ref ATransform xf, Vector2 o, Vector2 d, float length, float r, out Vector2 point, out Vector2 normal)
    {
        var best = -1f;
        point = normal = default;
        switch (shape)
        {
            case CircleShape c:
            {
                var center = ATransform.Multiply(c.Position, ref xf).ToEngine();
                best = SweepPoint(center, c.Radius, o, d, length, r, out point, out normal);
                break;
            }
            case PolygonShape poly:
                best = SweepPolygon(poly, ref xf, o, d, length, r, out point, out normal);
                break;
            case EdgeShape e:
                best = SweepSegment(ATransform.Multiply(e.Vertex1, ref xf).ToEngine(), ATransform.Multiply(e.Vertex2, ref xf).ToEngine(), o, d, length, r, out point, out normal);
                break;
            case ChainShape ch:
                for (var i = 0; i < ch.Vertices.Count - 1; i++)
                {
                    var t = SweepSegment(ATransform.Multiply(ch.Vertices[i], ref xf).ToEngine(), ATransform.Multiply(ch.Vertices[i + 1], ref xf).ToEngine(), o, d, length, r, out var p, out var n);
                    // A miss is −1, so t must be checked for sign before it is compared; otherwise
                    // a miss would count as nearest.
                    if (t >= 0f && (best < 0f || t < best))
                    {
                        best = t;
                        point = p;
                        normal = n;
                    }
                }
                break;
        }
        return best;
    }

    /// <summary>Against a disc of radius <paramref name="skin"/> around <paramref name="c"/>.</summary>
    private static float SweepPoint(Vector2 c, float skin, Vector2 o, Vector2 d, float length, float r, out Vector2 point, out Vector2 normal)
    {
        // Circle against disc equals a point against a disc of the summed radii.
        var R = r + skin;
        var m = o - c;
        var mm = m.LengthSquared();
        if (mm <= R * R)
        {
            var len = MathF.Sqrt(mm);
            // At the very centre there is no outward direction to normalise, so the normal faces
            // back along the sweep.
            normal = len > 1e-6f ? m / len : -d;
            point = o;
            return 0f;
        }
        var b = Vector2.Dot(m, d);
        // Solves |m + d·t|² = R² for the smaller t; d must be a unit vector for the t² factor to
        // be 1. From the origin along +X to a disc at (5,0) with skin 1 and r 0.5: R = 1.5, b =
        // −5, disc = 2.25, so t = 5 − 1.5 = 3.5 and the touch point is (4,0). A positive b means
        // moving away.
        var disc = b * b - (mm - R * R);
        if (b > 0f || disc < 0f)
        {
            point = normal = default;
            return -1f;
        }
        var t = -b - MathF.Sqrt(disc);
        if (t > length)
        {
            point = normal = default;
            return -1f;
        }
        var at = o + d * t;
        normal = Vector2.Normalize(at - c);
        point = c + normal * skin;
        return MathF.Max(t, 0f);
    }

    private static float SweepPolygon(PolygonShape poly, ref ATransform xf, Vector2 o, Vector2 d, float length, float r, out Vector2 point, out Vector2 normal)
    {
        var n = poly.Vertices.Count;
        var skin = poly.Radius;
        var R = r + skin;
        Span<Vector2> v = stackalloc Vector2[n];
        Span<Vector2> nw = stackalloc Vector2[n];
        for (var i = 0; i < n; i++)
        {
            v[i] = ATransform.Multiply(poly.Vertices[i], ref xf).ToEngine();
            // Normals are only rotated, since translating a direction would spoil it.
            nw[i] = Complex.Multiply(poly.Normals[i], ref xf.q).ToEngine();
        }
        // Starting inside or within reach?
        var maxSep = float.MinValue;
        for (var i = 0; i < n; i++) maxSep = MathF.Max(maxSep, Vector2.Dot(nw[i], o - v[i]));
        // Being within R of all the side lines is necessary but not sufficient. Off the corner
        // (1,1) of a square with R = 1, the point (1.9,1.9) is 0.9 from both lines yet 1.27 from
        // the corner, so the true distance to the outline is measured next.
        if (maxSep <= R)
        {
            var inside = maxSep <= 0f;
            var nearest = float.MaxValue;
            var nearestPoint = o;
            for (var i = 0; !inside && i < n; i++)
            {
                var q = ClosestOnSegment(v[i], v[(i + 1) % n], o);
                var dist = Vector2.Distance(q, o);
                if (dist < nearest)
                {
                    nearest = dist;
                    nearestPoint = q;
                }
            }
            if (inside || nearest <= R)
            {
                point = o;
                normal = inside || nearest < 1e-6f ? -d : (o - nearestPoint) / nearest;
                return 0f;
            }
        }
        var best = -1f;
        point = normal = default;
        for (var i = 0; i < n; i++)
        {
            var denom = Vector2.Dot(nw[i], d);
            // The sweep runs parallel to this side or away from its front, so it cannot enter
            // here; this also keeps the division below from zero.
            if (denom >= 0f) continue;
            // Travel until the centre is R in front of the side: starting 5 away, head-on, with R
            // = 0.5, t = (0.5 − 5) / −1 = 4.5. A negative t means the start is already closer than
            // R to this line, so another side or a corner must give the hit.
            var t = (R - Vector2.Dot(nw[i], o - v[i])) / denom;
            if (t < 0f || t > length || (best >= 0f && t >= best)) continue;
            var at = o + d * t;
            var e = v[(i + 1) % n] - v[i];
            var u = Vector2.Dot(at - v[i], e) / e.LengthSquared();
            // Beyond the ends of the side the grown outline is round, and the corner discs below
            // decide.
            if (u < 0f || u > 1f) continue;
            best = t;
            normal = nw[i];
            // Stepping back by r, not R, leaves the point on the polygon's skin.
            point = at - nw[i] * r;
        }
        for (var i = 0; i < n; i++)
        {
            var t = SweepPoint(v[i], skin, o, d, length, r, out var p, out var nn);
            // The strict comparison keeps the side's normal when a corner ties with it.
            if (t >= 0f && (best < 0f || t < best))
            {
                best = t;
                point = p;
                normal = nn;
            }
        }
        return best;
    }

    private static float SweepSegment(Vector2 a, Vector2 b, Vector2 o, Vector2 d, float length, float r, out Vector2 point, out Vector2 normal)
    {
        var q = ClosestOnSegment(a, b, o);
        var dist = Vector2.Distance(q, o);
        if (dist <= r)
        {
            point = o;
            normal = dist > 1e-6f ? (o - q) / dist : -d;
            return 0f;
        }
        var best = -1f;
        point = normal = default;
        var e = b - a;
        var el = e.Length();
        // A segment with almost no length has no usable direction; its ends alone are tested.
        if (el > 1e-6f)
        {
            var side = new Vector2(-e.Y, e.X) / el;
            // A line can be hit from both sides, so both normals are tried; at most one of them
            // faces the sweep.
            for (var s = 0; s < 2; s++, side = -side)
            {
                var denom = Vector2.Dot(side, d);
                if (denom >= 0f) continue;
                var t = (r - Vector2.Dot(side, o - a)) / denom;
                if (t < 0f || t > length || (best >= 0f && t >= best)) continue;
                var at = o + d * t;
                var u = Vector2.Dot(at - a, e) / (el * el);
                if (u < 0f || u > 1f) continue;
                best = t;
                normal = side;
                point = at - side * r;
            }
        }
        // The ends have no skin of their own, so a hit here reports the end itself as the touch
        // point.
        foreach (var end in (ReadOnlySpan<Vector2>)[a, b])
        {
            var t = SweepPoint(end, 0f, o, d, length, r, out var p, out var nn);
            if (t >= 0f && (best < 0f || t < best))
            {
                best = t;
                point = p;
                normal = nn;
            }
        }
        return best;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var e = b - a;
        var ll = e.LengthSquared();
        // Avoids dividing by zero when both ends coincide.
        if (ll < 1e-12f) return a;
        // Clamping keeps the result on the segment: for (0,0)–(4,0) and p = (6,3), u = 24/16 = 1.5
        // becomes 1, giving (4,0).
        var u = Math.Clamp(Vector2.Dot(p - a, e) / ll, 0f, 1f);
        return a + e * u;
    }
}
