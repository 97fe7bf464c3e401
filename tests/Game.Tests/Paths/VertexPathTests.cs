/*
 * Checks VertexPath, which turns a list of points into positions and normals by distance or
 * percent, and the two builders that fill it. Most tests use a bend with segment lengths 5 and 6,
 * so expected values can be worked out by hand. Paths are either initialized directly through
 * NewPath or filled by CirclePathCreator or LinearPathCreator on the same object. Point and normal
 * results are compared with a small tolerance, while indices and counts must match exactly.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Paths;

namespace Gravemarch.Game.Tests.Paths;

public sealed class VertexPathTests : IDisposable
{
    /// <summary>
    /// Segments of length 5 (a 3-4-5 triangle) and 6, 11 in total. Tests pass a clone because an
    /// open path keeps the array it is given and would otherwise hold this shared one.
    /// </summary>
    private static readonly Vector2[] Bend = [new(0, 0), new(3, 4), new(3, 10)];

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static VertexPath NewPath(Vector2[] points, bool closed = false, bool flip = false, NormalCalculation normals = NormalCalculation.Neighbours)
    {
        var path = new SceneObject("path").AddComponent<VertexPath>();
        // Set before InitializePath, which reads it to decide whether to add the closing point.
        path.closedPath = closed;
        path.InitializePath(points, flip, normals);
        return path;
    }

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
        => Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Distance 8 is 3 past the corner, giving (3, 7); 2.5 is half of the first segment, giving
    /// (1.5, 2). Values below 0 or above 11 stay at the end points.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 4f)]
    [InlineData(8f, 3f, 7f)]
    [InlineData(-2f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 3f, 10f)]
    [InlineData(2.5f, 1.5f, 2f)]
    public void Points_by_distance_interpolate_and_clamp_to_the_ends(float distance, float x, float y)
    {
        var path = NewPath((Vector2[])Bend.Clone());
        Assert.Equal(11f, path.MaxDistance, 4);
        Near(new Vector2(x, y), path.GetPointAtDistance(distance));
    }

    [Fact]
    public void Percent_queries_scale_by_the_length()
    {
        var path = NewPath((Vector2[])Bend.Clone());
        Near(new Vector2(3, 10), path.GetPointAtPercent(1f));
        Near(new Vector2(0, 0), path.GetPointAtPercent(0f));
        // 8/11 of the length 11 is distance 8, the same point as in the distance test.
        Near(new Vector2(3, 7), path.GetPointAtPercent(8f / 11f));
    }

    /// <summary>
    /// The first segment runs along (0.6, 0.8), so its left normal is (-0.8, 0.6); the second runs
    /// straight up and gives (-1, 0). The last point has no segment after it and takes the normal
    /// of the one before.
    /// </summary>
    [Theory]
    [InlineData(false, -0.8f, 0.6f, -1f, 0f)]
    [InlineData(true, 0.8f, -0.6f, 1f, 0f)]
    public void Neighbour_normals_point_left_of_travel_and_flip(bool flip, float x0, float y0, float x1, float y1)
    {
        var path = NewPath((Vector2[])Bend.Clone(), flip: flip);
        Near(new Vector2(x0, y0), path.Normals[0]);
        Near(new Vector2(x1, y1), path.Normals[1]);
        Near(new Vector2(x1, y1), path.Normals[2]);
    }

    [Fact]
    public void A_closed_path_returns_to_its_first_point()
    {
        var input = (Vector2[])Bend.Clone();
        var path = NewPath(input, closed: true);
        Assert.Equal(4, path.PointCount);
        // Closing needs one more point, so the path works on a new array and the caller's array
        // stays as it was.
        Assert.NotSame(input, path.Points);
        Assert.Equal(Vector2.Zero, path.Points[3]);
        // The closing segment from (3, 10) back to (0, 0) has length √(9 + 100). Half of it beyond
        // 11 is its midpoint, (1.5, 5).
        Assert.Equal(11f + MathF.Sqrt(109f), path.MaxDistance, 4);
        // The closing segment's normal is the last one; the final point copies the first.
        Near(path.Normals[0], path.Normals[3]);
        Near(new Vector2(1.5f, 5f), path.GetPointAtDistance(11f + MathF.Sqrt(109f) / 2f));
    }

    [Fact]
    public void An_open_path_keeps_the_array_it_was_given()
    {
        var input = (Vector2[])Bend.Clone();
        Assert.Same(input, NewPath(input).Points);
    }

    /// <summary>
    /// A distance exactly on a vertex belongs to the segment that ends there: 5 gives (0, 1) and
    /// 5.01 gives (1, 2). Distances outside the path use the first or last segment.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 1)]
    [InlineData(0f, 0, 1)]
    [InlineData(5f, 0, 1)]
    [InlineData(5.01f, 1, 2)]
    [InlineData(11f, 1, 2)]
    [InlineData(99f, 1, 2)]
    public void Indices_bracket_the_distance(float distance, int lo, int hi)
        => Assert.Equal((lo, hi), NewPath((Vector2[])Bend.Clone()).GetIndicesAtDistance(distance));

    /// <summary>
    /// Differs from the longer path, where -1 gives (0, 1). Blending a point with itself still
    /// gives the first point, so the position is right either way.
    /// </summary>
    [Fact]
    public void Two_point_path_brackets_a_negative_distance_with_the_first_point_twice()
    {
        var path = NewPath([new(0, 0), new(2, 0)]);
        Assert.Equal((0, 0), path.GetIndicesAtDistance(-1f));
        Near(new Vector2(0, 0), path.GetPointAtDistance(-1f));
    }

    [Fact]
    public void Mean_normals_point_into_the_bend_and_vanish_on_a_straight_line()
    {
        var straight = NewPath([new(0, 0), new(1, 0), new(2, 0), new(3, 0)], normals: NormalCalculation.Mean);
        Assert.All(straight.Normals, n => Assert.Equal(Vector2.Zero, n));
        var corner = NewPath([new(0, 0), new(1, 0), new(1, 1)], normals: NormalCalculation.Mean);
        // The neighbours (0, 0) and (1, 1) have their midpoint at (0.5, 0.5). Seen from the corner
        // (1, 0) that is (-0.5, 0.5), which has the direction (-1, 1). The end points lack a
        // second neighbour and get zero.
        Near(Vector2.Normalize(new Vector2(-1, 1)), corner.Normals[1]);
        Assert.Equal(Vector2.Zero, corner.Normals[0]);
        Assert.Equal(Vector2.Zero, corner.Normals[2]);
    }

    /// <summary>
    /// The first segment has length 0, so a fraction along it would be 0/0, which is NaN for floats
    /// and would spread into the position and the normal.
    /// </summary>
    [Fact]
    public void Duplicate_points_do_not_divide_by_zero()
    {
        var path = NewPath([new(0, 0), new(0, 0), new(1, 0)]);
        Near(new Vector2(0, 0), path.GetPointAtDistance(0f));
        Near(new Vector2(0.5f, 0), path.GetPointAtDistance(0.5f));
        Assert.False(float.IsNaN(path.GetNormalAtDistance(0f).X));
    }

    [Fact]
    public void World_queries_use_the_full_transform_for_points_and_only_rotation_for_normals()
    {
        var path = NewPath([new(0, 0), new(2, 0)]);
        path.Transform.LocalPosition = new Vector2(10, 5);
        path.Transform.LocalRotation = 90f;
        path.Transform.LocalScale = new Vector2(3, 3);
        // The distance is in local units: (1, 0) is scaled to (3, 0), turned to (0, 3) and moved
        // to (10, 8). The normal (0, 1) is just turned to (-1, 0), so the scale does not change
        // its length.
        var (position, normal) = path.GetVertexAtDistance(1f);
        Near(new Vector2(10, 8), position);
        Near(new Vector2(-1, 0), normal);
        Near(new Vector2(10, 5), path.StartPoint);
        Near(new Vector2(10, 11), path.EndPoint);
    }

    [Fact]
    public void Normals_turn_smoothly_between_points()
    {
        var path = NewPath([new(0, 0), new(1, 0), new(1, 1)]);
        // Normals (0,1) at the first point and (-1,0) at the corner: halfway along the first segment the
        // normal is turned by 45 degrees and still unit length.
        var n = path.GetNormalAtDistance(0.5f);
        // A plain average of the two normals would be (-0.5, 0.5), about 0.71 long; the expected
        // vector has length 1.
        Near(Vector2.Normalize(new Vector2(-1, 1)), n);
    }

    [Fact]
    public void Circle_builder_places_points_on_the_arc_with_outward_normals()
    {
        var obj = new SceneObject("circle");
        var path = obj.AddComponent<VertexPath>();
        var circle = obj.AddComponent<CirclePathCreator>();
        circle.radius = 2f;
        circle.startAngle = 0f;
        circle.arcAngle = 90f;
        // Resolution counts segments, so 3 over 90 degrees gives four points, 30 degrees apart.
        circle.resolution = 3;
        host.Step();
        Assert.Equal(4, path.PointCount);
        for (var i = 0; i < 4; i++)
        {
            var a = i * 30f * MathF.PI / 180f;
            var expected = new Vector2(2 * MathF.Cos(a), 2 * MathF.Sin(a));
            Near(expected, path.Points[i]);
            // The arc is centred on the origin, so a point divided by the radius 2 is its outward
            // unit normal.
            Near(expected / 2f, path.Normals[i]);
        }
        Near(new Vector2(0, 2), path.Points[3]);
    }

    [Fact]
    public void Full_circle_closes_on_itself_and_a_low_resolution_is_raised_with_an_error()
    {
        using var log = Log.Capture();
        var obj = new SceneObject("circle");
        var path = obj.AddComponent<VertexPath>();
        var circle = obj.AddComponent<CirclePathCreator>();
        circle.radius = 1f;
        circle.arcAngle = 360f;
        circle.resolution = 2;
        circle.CreatePath();
        // The raised value is written back to the field. Three segments then give four points, the
        // last lying on the first.
        Assert.Equal(3, circle.resolution);
        Assert.Equal(4, path.PointCount);
        Near(path.Points[0], path.Points[3]);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("resolution"));
    }

    [Fact]
    public void Linear_builder_fills_the_path_when_created_and_replaces_too_few_points()
    {
        using var log = Log.Capture();
        var obj = new SceneObject("linear");
        obj.SetActive(false);
        var live = obj.AddComponent<VertexPath>();
        var builder = obj.AddComponent<LinearPathCreator>();
        builder.points = [new(0, 0), new(0, 4)];
        builder.flipNormals = true;
        obj.SetActive(true);
        // No step was run: activating the object is enough for the builder to fill the path.
        Assert.Equal(4f, live.MaxDistance);
        // Travel is straight up, so the left normal is (-1, 0), and flipNormals turns it to (1,
        // 0).
        Near(new Vector2(1, 0), live.Normals[0]);

        var broken = new SceneObject("broken");
        broken.SetActive(false);
        var fixedPath = broken.AddComponent<VertexPath>();
        broken.AddComponent<LinearPathCreator>().points = [new(5, 5)];
        broken.SetActive(true);
        // A single point cannot form a segment, so the builder logs an error and uses substitute
        // points, the second of which is (1, 1).
        Assert.Equal(new Vector2(1, 1), fixedPath.Points[1]);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("at least 2 points"));
    }
}
