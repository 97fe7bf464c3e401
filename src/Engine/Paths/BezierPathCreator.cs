using System.Numerics;

namespace Gravemarch.Engine.Paths;

/// <summary>
/// A route made of cubic Bezier segments, authored in data in the object's local space: "points" lists anchor,
/// control, control, anchor, ... (3n + 1 points); a "closed" route adds a last segment back to the first
/// anchor, its two controls being the last two points (3n points). <see cref="Path"/> is the route sampled in
/// world space, rebuilt when the object moves.
/// </summary>
public sealed class BezierPathCreator : Component
{
    /// <summary>Anchors and control points, local to this object.</summary>
    public List<Vector2> points = new();

    public bool closed;

    /// <summary>Longest straight piece of the sampled route, in world units.</summary>
    public float spacing = 0.05f;

    [NonSerialized] private SampledPath? sampled;
    [NonSerialized] private int sampledVersion = -1;
    [NonSerialized] private int sampledCount = -1;

    /// <summary>The route sampled in world space.</summary>
    public SampledPath Path
    {
        get
        {
            if (sampled is null || sampledVersion != Transform.Version || sampledCount != points.Count)
            {
                sampled = Sample(points, closed, spacing, Transform.TransformPoint, out var problem);
                if (problem is not null) Log.Error($"{SceneObject.Path} (BezierPathCreator): {problem}");
                sampledVersion = Transform.Version;
                sampledCount = points.Count;
            }
            return sampled;
        }
    }

    /// <summary>Call after changing <see cref="points"/> in place.</summary>
    public void MarkChanged() => sampled = null;

    /// <summary>Samples a chain of cubic segments; a malformed list yields the route through the usable segments.</summary>
    public static SampledPath Sample(IReadOnlyList<Vector2> controlPoints, bool closed, float spacing, Func<Vector2, Vector2>? toWorld, out string? problem)
    {
        problem = null;
        var n = controlPoints.Count;
        var segments = closed ? n / 3 : (n - 1) / 3;
        if (n < 2 || segments < 1)
        {
            problem = "a route needs at least one segment (4 points, or 3 when closed)";
        }
        else if (closed ? n % 3 != 0 : (n - 1) % 3 != 0)
        {
            problem = closed
                ? $"a closed route has 3 points per segment; the last {n % 3} are ignored"
                : $"an open route has 3 points per segment plus one; the last {(n - 1) % 3} are ignored";
        }
        spacing = spacing > 1e-4f ? spacing : 0.05f;
        var map = toWorld ?? (static p => p);
        var pts = new List<Vector2>();
        var dist = new List<float>();
        if (segments < 1)
        {
            var only = n > 0 ? map(controlPoints[0]) : Vector2.Zero;
            return new SampledPath([only, only], [0f, 0f], closed);
        }
        pts.Add(map(controlPoints[0]));
        dist.Add(0f);
        for (var s = 0; s < segments; s++)
        {
            var p0 = map(controlPoints[3 * s]);
            var p1 = map(controlPoints[3 * s + 1]);
            var p2 = map(controlPoints[3 * s + 2]);
            var p3 = map(controlPoints[closed && s == segments - 1 ? 0 : 3 * s + 3]);
            // The control polygon bounds the curve's length: enough steps for the spacing asked.
            var rough = Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2) + Vector2.Distance(p2, p3);
            var steps = Math.Clamp((int)MathF.Ceiling(rough / spacing), 8, 4096);
            for (var i = 1; i <= steps; i++)
            {
                var p = Cubic(p0, p1, p2, p3, i / (float)steps);
                dist.Add(dist[^1] + Vector2.Distance(pts[^1], p));
                pts.Add(p);
            }
        }
        return new SampledPath(pts.ToArray(), dist.ToArray(), closed);
    }

    public static Vector2 Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
