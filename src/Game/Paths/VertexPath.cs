using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.Paths;

/// <summary>
/// A polyline in the local space of its object, with a unit (or zero) normal at every point and the running
/// length along it. Queries by distance clamp to the ends; nothing wraps round.
/// </summary>
public sealed class VertexPath : Component, IPath
{
    private const float MinSpan = 0.000001f;

    public bool closedPath;

    [SerializeField]
    private Vector2[] points = Array.Empty<Vector2>();

    [SerializeField]
    private Vector2[] normals = Array.Empty<Vector2>();

    [SerializeField]
    private float[] distances = Array.Empty<float>();

    public Vector2 StartPoint => Transform.TransformPoint(points[0]);

    public Vector2 EndPoint => Transform.TransformPoint(points[^1]);

    public float MaxDistance => distances.Length == 0 ? 0f : distances[^1];

    public int PointCount => points.Length;

    public Vector2[] Points => points;

    /// <summary>The normals in the object's space, one per point.</summary>
    public Vector2[] Normals => normals;

    public float[] Distances => distances;

    /// <summary>True once a builder (or code) has given the path its points.</summary>
    public bool IsBuilt => points.Length >= 2;

    public void InitializePath(Vector2[] points) => InitializePath(points, false, NormalCalculation.Neighbours);

    public void InitializePath(Vector2[] points, bool flipNormals, NormalCalculation normalType)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2) throw new ArgumentException("A path needs at least 2 points.", nameof(points));
        if (closedPath)
        {
            var closed = new Vector2[points.Length + 1];
            Array.Copy(points, closed, points.Length);
            closed[^1] = points[0];
            points = closed;
        }
        this.points = points;
        var n = points.Length;
        distances = new float[n];
        for (var i = 1; i < n; i++) distances[i] = distances[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        normals = new Vector2[n];
        switch (normalType)
        {
            case NormalCalculation.Neighbours:
                for (var i = 0; i < n - 1; i++)
                {
                    var d = points[i + 1] - points[i];
                    normals[i] = Normalize(new Vector2(-d.Y, d.X));
                }
                normals[n - 1] = closedPath ? normals[0] : normals[n - 2];
                break;
            case NormalCalculation.Mean:
                for (var i = 1; i < n - 1; i++)
                {
                    normals[i] = Normalize(points[i - 1] - points[i] + (points[i + 1] - points[i]));
                }
                break;
            case NormalCalculation.Circle:
                for (var i = 0; i < n; i++) normals[i] = Normalize(points[i]);
                break;
        }
        if (!flipNormals) return;
        for (var i = 0; i < n; i++) normals[i] = -normals[i];
    }

    /// <summary>Builds the path through its builder if nothing has built it yet.</summary>
    public bool EnsureBuilt()
    {
        if (IsBuilt) return true;
        GetComponent<IPathCreator>()?.CreatePath();
        return IsBuilt;
    }

    /// <summary>Bisection over the running lengths: the pair of point indices that bracket the distance.</summary>
    public (int lo, int hi) GetIndicesAtDistance(float distance)
    {
        var lo = 0;
        var hi = distances.Length - 1;
        do
        {
            var mid = (lo + hi) / 2;
            if (distance <= distances[mid]) hi = mid;
            else lo = mid;
        }
        while (hi - lo > 1);
        return (lo, hi);
    }

    public Vector2 GetPointAtDistance(float distance)
    {
        var (lo, hi, t) = Locate(distance);
        return Transform.TransformPoint(Vector2.Lerp(points[lo], points[hi], t));
    }

    public Vector2 GetNormalAtDistance(float distance)
    {
        var (lo, hi, t) = Locate(distance);
        return Transform.TransformDirection(Slerp(normals[lo], normals[hi], t));
    }

    public (Vector2 position, Vector2 normal) GetVertexAtDistance(float distance)
    {
        var (lo, hi, t) = Locate(distance);
        return (Transform.TransformPoint(Vector2.Lerp(points[lo], points[hi], t)),
            Transform.TransformDirection(Slerp(normals[lo], normals[hi], t)));
    }

    public Vector2 GetPointAtPercent(float percent) => GetPointAtDistance(MaxDistance * percent);

    public Vector2 GetNormalAtPercent(float percent) => GetNormalAtDistance(MaxDistance * percent);

    public (Vector2 position, Vector2 normal) GetVertexAtPercent(float percent) => GetVertexAtDistance(MaxDistance * percent);

    private (int lo, int hi, float t) Locate(float distance)
    {
        if (!IsBuilt) throw new InvalidOperationException($"The path on {SceneObject.Path} has not been built.");
        var (lo, hi) = GetIndicesAtDistance(distance);
        var span = MathF.Max(distances[hi] - distances[lo], MinSpan);
        return (lo, hi, Math.Clamp((distance - distances[lo]) / span, 0f, 1f));
    }

    private static Vector2 Normalize(Vector2 v)
    {
        var len = v.Length();
        return len < 1e-5f ? Vector2.Zero : v / len;
    }

    /// <summary>
    /// Turns the direction by the angle between the two and blends the lengths; a zero end falls back to a
    /// straight blend, as there is no direction to turn.
    /// </summary>
    internal static Vector2 Slerp(Vector2 a, Vector2 b, float t)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector2.Lerp(a, b, t);
        var ua = a / la;
        var ub = b / lb;
        var angle = MathF.Atan2(ua.X * ub.Y - ua.Y * ub.X, Vector2.Dot(ua, ub));
        var (s, c) = MathF.SinCos(angle * t);
        var dir = new Vector2(ua.X * c - ua.Y * s, ua.X * s + ua.Y * c);
        return dir * (la + (lb - la) * t);
    }
}
