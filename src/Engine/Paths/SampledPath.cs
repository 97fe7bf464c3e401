using System.Numerics;

namespace Gravemarch.Engine.Paths;

/// <summary>
/// A route sampled into a polyline with the distance travelled at every vertex, so points at a distance are a
/// binary search and a blend away.
/// </summary>
public sealed class SampledPath
{
    private readonly Vector2[] points;
    private readonly float[] distances;

    internal SampledPath(Vector2[] points, float[] distances, bool closed)
    {
        this.points = points;
        this.distances = distances;
        IsClosed = closed;
    }

    public float Length => distances[^1];

    public bool IsClosed { get; }

    public int VertexCount => points.Length;

    public Vector2 GetVertex(int index) => points[index];

    /// <summary>The point at <paramref name="distance"/> along the route; past the ends as <paramref name="end"/> says.</summary>
    public Vector2 GetPointAtDistance(float distance, PathEnd end = PathEnd.Loop)
    {
        var (i, f) = Locate(distance, end);
        return Vector2.Lerp(points[i], points[i + 1], f);
    }

    /// <summary>The point at a fraction of the length (0 start, 1 end).</summary>
    public Vector2 GetPointAtTime(float t, PathEnd end = PathEnd.Loop) => GetPointAtDistance(t * Length, end);

    /// <summary>The unit direction of travel at the distance.</summary>
    public Vector2 GetDirectionAtDistance(float distance, PathEnd end = PathEnd.Loop)
    {
        var (i, _) = Locate(distance, end);
        var d = points[i + 1] - points[i];
        return d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitX;
    }

    /// <summary>The distance along the route of the vertex nearest to <paramref name="point"/>.</summary>
    public float GetClosestDistance(Vector2 point)
    {
        var best = float.MaxValue;
        var at = 0f;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var len2 = ab.LengthSquared();
            var f = len2 > 0f ? Math.Clamp(Vector2.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            var d2 = Vector2.DistanceSquared(point, a + ab * f);
            if (d2 < best)
            {
                best = d2;
                at = distances[i] + (distances[i + 1] - distances[i]) * f;
            }
        }
        return at;
    }

    private (int Segment, float Fraction) Locate(float distance, PathEnd end)
    {
        var length = Length;
        if (points.Length < 2 || length <= 0f) return (0, 0f);
        distance = end switch
        {
            PathEnd.Loop => Wrap(distance, length),
            PathEnd.Reverse => PingPong(distance, length),
            _ => Math.Clamp(distance, 0f, length),
        };
        var lo = 0;
        var hi = distances.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (distances[mid] <= distance) lo = mid;
            else hi = mid;
        }
        var span = distances[hi] - distances[lo];
        return (lo, span > 0f ? (distance - distances[lo]) / span : 0f);
    }

    private static float Wrap(float d, float length)
    {
        var r = d % length;
        return r < 0f ? r + length : r;
    }

    private static float PingPong(float d, float length)
    {
        var r = Wrap(d, 2f * length);
        return r > length ? 2f * length - r : r;
    }
}
