using System.Numerics;
using System.Runtime.InteropServices;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// Convex pieces of an outline, kept in one list of points so that splitting an outline every frame (a drone's
/// cone) reuses the same memory.
/// </summary>
internal sealed class PolygonPieces
{
    private readonly List<Vector2> points = new();
    private readonly List<(int Start, int Count)> ranges = new();

    public int Count => ranges.Count;

    public ReadOnlySpan<Vector2> this[int index]
    {
        get
        {
            var (start, count) = ranges[index];
            return CollectionsMarshal.AsSpan(points).Slice(start, count);
        }
    }

    public void Clear()
    {
        points.Clear();
        ranges.Clear();
    }

    /// <summary>Starts a piece; its points follow through <see cref="AddPoint"/>.</summary>
    public void BeginPiece() => ranges.Add((points.Count, 0));

    public void AddPoint(Vector2 p)
    {
        points.Add(p);
        var last = ranges.Count - 1;
        ranges[last] = (ranges[last].Start, ranges[last].Count + 1);
    }
}

/// <summary>
/// Splits an outline into convex pieces of a bounded vertex count: duplicate and collinear points are dropped,
/// the winding made counter-clockwise, a concave outline ear-clipped and its triangles merged back while convex.
/// Keeps its working lists between calls, so it allocates nothing once they have grown.
/// </summary>
internal sealed class PolygonDecomposer
{
    private const float MinArea = 1e-6f;
    private readonly List<int> idx = new();
    private readonly List<(int A, int B, int C)> triangles = new();
    private readonly List<int> current = new();

    public void Decompose(List<Vector2> points, PolygonPieces pieces, int maxVertices)
    {
        pieces.Clear();
        Clean(points);
        if (points.Count < 3) return;
        var area = SignedArea(points);
        if (MathF.Abs(area) < MinArea) return;
        if (area < 0f) points.Reverse();
        if (IsConvex(points))
        {
            FanSplit(points, pieces, maxVertices);
            return;
        }
        EarClip(points, pieces, maxVertices);
    }

    private static void Clean(List<Vector2> p)
    {
        var changed = true;
        while (changed && p.Count >= 3)
        {
            changed = false;
            for (var i = 0; i < p.Count && p.Count >= 3; i++)
            {
                var a = p[(i + p.Count - 1) % p.Count];
                var b = p[i];
                var c = p[(i + 1) % p.Count];
                var ab = b - a;
                var bc = c - b;
                if (ab.LengthSquared() < 1e-10f || MathF.Abs(Cross(ab, bc)) < 1e-7f * MathF.Max(1f, ab.Length() * bc.Length()))
                {
                    p.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }
    }

    private static void FanSplit(List<Vector2> p, PolygonPieces pieces, int max)
    {
        if (p.Count <= max)
        {
            pieces.BeginPiece();
            foreach (var q in p) pieces.AddPoint(q);
            return;
        }
        // Pieces share the first vertex; each takes up to max - 1 consecutive outline points.
        var start = 1;
        while (start < p.Count - 1)
        {
            var end = Math.Min(start + max - 2, p.Count - 1);
            pieces.BeginPiece();
            pieces.AddPoint(p[0]);
            for (var i = start; i <= end; i++) pieces.AddPoint(p[i]);
            start = end;
        }
    }

    private void EarClip(List<Vector2> p, PolygonPieces pieces, int max)
    {
        idx.Clear();
        for (var i = 0; i < p.Count; i++) idx.Add(i);
        triangles.Clear();
        var guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                var ia = idx[(i + idx.Count - 1) % idx.Count];
                var ib = idx[i];
                var ic = idx[(i + 1) % idx.Count];
                if (Cross(p[ib] - p[ia], p[ic] - p[ib]) <= 0f) continue;
                var inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(p[j], p[ia], p[ib], p[ic])) { inside = true; break; }
                }
                if (inside) continue;
                triangles.Add((ia, ib, ic));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // self-intersecting outline: keep what could be clipped
        }
        if (idx.Count == 3) triangles.Add((idx[0], idx[1], idx[2]));

        current.Clear();
        foreach (var (a, b, c) in triangles)
        {
            if (current.Count > 0 && TryMerge(p, current, a, b, c, max)) continue;
            if (current.Count > 0) Emit(p, current, pieces);
            current.Clear();
            current.Add(a);
            current.Add(b);
            current.Add(c);
        }
        if (current.Count > 0) Emit(p, current, pieces);
    }

    /// <summary>Adds the triangle to the piece when they share an edge and the result stays convex and small enough.</summary>
    private static bool TryMerge(List<Vector2> p, List<int> piece, int a, int b, int c, int max)
    {
        if (piece.Count >= max) return false;
        Span<int> tri = [a, b, c];
        for (var e = 0; e < 3; e++)
        {
            var u = tri[e];
            var v = tri[(e + 1) % 3];
            var w = tri[(e + 2) % 3];
            // The piece runs counter-clockwise, so a shared edge appears there as v → u.
            for (var k = 0; k < piece.Count; k++)
            {
                if (piece[k] != v || piece[(k + 1) % piece.Count] != u) continue;
                piece.Insert(k + 1, w);
                if (IsConvex(p, piece)) return true;
                piece.RemoveAt(k + 1);
                return false;
            }
        }
        return false;
    }

    private static void Emit(List<Vector2> p, List<int> piece, PolygonPieces pieces)
    {
        var n = piece.Count;
        var area = 0f;
        for (var i = 0; i < n; i++) area += Cross(p[piece[i]], p[piece[(i + 1) % n]]);
        if (area * 0.5f < MinArea) return;
        pieces.BeginPiece();
        for (var i = 0; i < n; i++) pieces.AddPoint(p[piece[i]]);
    }

    private static bool IsConvex(List<Vector2> p)
    {
        for (var i = 0; i < p.Count; i++)
        {
            if (Cross(p[(i + 1) % p.Count] - p[i], p[(i + 2) % p.Count] - p[(i + 1) % p.Count]) <= 0f) return false;
        }
        return true;
    }

    private static bool IsConvex(List<Vector2> p, List<int> piece)
    {
        var n = piece.Count;
        for (var i = 0; i < n; i++)
        {
            var a = p[piece[i]];
            var b = p[piece[(i + 1) % n]];
            var c = p[piece[(i + 2) % n]];
            if (Cross(b - a, c - b) <= 1e-9f) return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;

    private static float SignedArea(List<Vector2> p)
    {
        var s = 0f;
        for (var i = 0; i < p.Count; i++) s += Cross(p[i], p[(i + 1) % p.Count]);
        return s * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
