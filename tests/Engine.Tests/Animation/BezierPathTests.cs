/*
 * Checks distances, end rules and error reports of routes made from cubic Bezier points. Most
 * tests build a `BezierPathCreator` on a scene object, set its points and query the `Path` it
 * yields; one calls `Sample` directly to measure a curve. The triangle has sides of 4, 3 and 5
 * units, so the expected places can be worked out by hand.
 */
using System.Numerics;
using Gravemarch.Engine.Paths;

namespace Gravemarch.Engine.Tests.Animation;

public sealed class BezierPathTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // Straight segments with controls at the thirds: a 4-3-5 triangle, 12 units round.
    private static List<Vector2> Triangle()
    {
        // A closed route lists three points per segment. The last segment runs back to the first
        // point, which is therefore not repeated at the end.
        Vector2 a = new(0, 0), b = new(4, 0), c = new(4, 3);
        return [a, Vector2.Lerp(a, b, 1 / 3f), Vector2.Lerp(a, b, 2 / 3f), b, Vector2.Lerp(b, c, 1 / 3f), Vector2.Lerp(b, c, 2 / 3f),
            c, Vector2.Lerp(c, a, 1 / 3f), Vector2.Lerp(c, a, 2 / 3f)];
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(5.5f)]
    [InlineData(11.9f)]
    public void Looping_route_places_d_and_d_plus_length_identically(float d)
    {
        var route = new SceneObject("route").AddComponent<BezierPathCreator>();
        route.points = Triangle();
        route.closed = true;
        route.Transform.LocalPosition = new Vector2(10, 5);
        var path = route.Path;
        Assert.Equal(12f, path.Length, 3);
        var p = path.GetPointAtDistance(d);
        // With no end rule given the distance wraps round, forwards, backwards and over several
        // laps. At d = 0 the backward case asks for -12 and must still give the start.
        AssertNear(p, path.GetPointAtDistance(d + path.Length));
        AssertNear(p, path.GetPointAtDistance(d - path.Length));
        AssertNear(p, path.GetPointAtDistance(d + 3 * path.Length));
    }

    [Fact]
    public void Points_follow_the_route_in_world_space_and_ends_clamp_or_bounce()
    {
        var route = new SceneObject("route").AddComponent<BezierPathCreator>();
        route.points = Triangle();
        route.closed = true;
        route.Transform.LocalPosition = new Vector2(10, 5);
        AssertNear(new Vector2(14, 5), route.Path.GetPointAtDistance(4f));
        // 5.5 is the first side of 4 plus 1.5 up the second: (4, 1.5), moved by (10, 5).
        AssertNear(new Vector2(14, 6.5f), route.Path.GetPointAtDistance(5.5f));
        // Reverse runs back after 12 units, so 20 lies at 24 - 20 = 4, the first corner again.
        AssertNear(new Vector2(14, 5), route.Path.GetPointAtDistance(20f, PathEnd.Reverse));
        AssertNear(new Vector2(10, 5), route.Path.GetPointAtDistance(-3f, PathEnd.Stop));
        // Moving the object is enough for the next read of `Path` to give the new place;
        // `MarkChanged` is not called here.
        route.Transform.LocalPosition = Vector2.Zero;
        AssertNear(new Vector2(4, 0), route.Path.GetPointAtDistance(4f));
    }

    [Fact]
    public void Curved_segment_length_matches_the_arc_it_draws()
    {
        // The usual cubic for a quarter of the unit circle.
        const float k = 0.5522847f;
        var path = BezierPathCreator.Sample([new(1, 0), new(1, k), new(k, 1), new(0, 1)], false, 0.01f, null, out var problem);
        Assert.Null(problem);
        // A quarter of the unit circle is pi / 2 long, about 1.571.
        Assert.Equal(MathF.PI / 2f, path.Length, 2);
        var mid = path.GetPointAtTime(0.5f, PathEnd.Stop);
        // Halfway along, the point must lie on the circle at 45 degrees: distance 1 from the
        // centre, with X equal to Y.
        Assert.Equal(1f, mid.Length(), 3);
        Assert.Equal(mid.X, mid.Y, 3);
    }

    [Fact]
    public void Malformed_points_are_reported_and_the_whole_segments_kept()
    {
        var route = new SceneObject("route").AddComponent<BezierPathCreator>();
        // An open route needs 4 points for its first segment and 3 for each further one. The fifth
        // point here completes nothing, so it is reported and the 3-unit segment is kept.
        route.points = [new(0, 0), new(1, 0), new(2, 0), new(3, 0), new(9, 9)];
        using var log = Log.Capture();
        Assert.Equal(3f, route.Path.Length, 3);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("route (BezierPathCreator)"));
        route.points = [new(0, 0)];
        // The path has already been read, so the route is told that its points were replaced.
        route.MarkChanged();
        Assert.Equal(0f, route.Path.Length);
        // A single point makes a route of length 0, and a distance along it must give that point
        // rather than the result of a division by zero.
        Assert.Equal(Vector2.Zero, route.Path.GetPointAtDistance(5f));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
