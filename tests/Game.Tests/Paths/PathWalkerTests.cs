/*
 * Drives PathWalker over small paths in a headless host and reads its distance, direction,
 * position and rotation after physics steps. The helpers build a straight path along x and a
 * walker whose speed is given per step, so expected distances are plain multiples. Record steps
 * the host and notes the state after each step, which shows turns and stops as a sequence. The
 * remaining tests cover rotation, a path that is not built yet, and a walker with a physics body.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Paths;

namespace Gravemarch.Game.Tests.Paths;

public sealed class PathWalkerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static VertexPath StraightPath(float length)
    {
        var path = new SceneObject("path").AddComponent<VertexPath>();
        path.InitializePath([new(0, 0), new(length, 0)]);
        return path;
    }

    /// <summary>A walker that covers <paramref name="perStep"/> units each physics step.</summary>
    private static PathWalker NewWalker(VertexPath path, WalkType walk, float perStep, int direction = 1, float startPercent = 0f)
    {
        var walker = new SceneObject("walker").AddComponent<PathWalker>();
        walker.path = path;
        walker.walkType = walk;
        // The walker multiplies its speed by the step time, so dividing by it here cancels out:
        // perStep 1 moves it by 1 unit in a step at any step length.
        walker.moveSpeed = perStep / Time.fixedDeltaTime;
        walker.moveDirection = direction;
        walker.startPositionPercent = startPercent;
        return walker;
    }

    private List<(float distance, int direction)> Record(PathWalker walker, int steps)
    {
        var seen = new List<(float, int)>();
        for (var i = 0; i < steps; i++)
        {
            host.Step();
            // Rounded to three places because repeated additions of speed times step time may miss
            // whole numbers slightly. The direction is read after the step, so a turn shows in the
            // entry where the end is reached.
            seen.Add((MathF.Round(walker.DistanceTraveled, 3), walker.moveDirection));
        }
        return seen;
    }

    /// <summary>
    /// On a path of length 3 the third step reaches the end and flips the direction at once, giving
    /// (3, -1). The walker does not wait a step at either end.
    /// </summary>
    [Fact]
    public void Reverse_turns_at_each_end_for_ever()
    {
        var walker = NewWalker(StraightPath(3f), WalkType.Reverse, 1f);
        Assert.Equal(
            [(1f, 1), (2f, 1), (3f, -1), (2f, -1), (1f, -1), (0f, 1), (1f, 1)],
            Record(walker, 7));
        Assert.Equal(new Vector2(1, 0), walker.Transform.Position);
    }

    /// <summary>
    /// At distance 0 the walker is on a turning point, yet direction 0 must stay 0 and not be
    /// flipped to 1.
    /// </summary>
    [Fact]
    public void Reverse_standing_at_the_start_keeps_standing()
    {
        var walker = NewWalker(StraightPath(3f), WalkType.Reverse, 1f, direction: 0);
        Assert.Equal([(0f, 0), (0f, 0), (0f, 0)], Record(walker, 3));
    }

    [Theory]
    [InlineData(1, 0.65f, 0f)]
    [InlineData(-1, 0.3f, 1f)]
    public void Loop_drops_the_overshoot_and_jumps_to_the_other_end(int direction, float startPercent, float afterJump)
    {
        // Forward from 0.65: 1.3 is past the end and restarts at exactly 0. Backward from 0.3: −0.35 restarts at the end.
        var walker = NewWalker(StraightPath(1f), WalkType.Loop, 0.65f, direction, startPercent);
        host.Step();
        // Compared without tolerance, as the jump must land on the end itself. Carrying the
        // overshoot over would give 0.3 forward and 0.65 backward.
        Assert.Equal(afterJump, walker.DistanceTraveled);
        Assert.Equal(new Vector2(afterJump, 0f), walker.Transform.Position);
    }

    /// <summary>
    /// Starting at 0 and heading left, the walker is held at 0 with its direction unchanged, and
    /// OnWalkerMoved is still raised in each of the three steps. MoveRight, Stop and MoveLeft then
    /// set the direction to 1, 0 and -1, so a resting walker can be sent off again.
    /// </summary>
    [Fact]
    public void One_rests_at_the_end_it_reached_and_still_reports_each_step()
    {
        var walker = NewWalker(StraightPath(3f), WalkType.One, 1f, direction: -1);
        var moves = 0;
        walker.OnWalkerMoved += () => moves++;
        Assert.Equal([(0f, -1), (0f, -1), (0f, -1)], Record(walker, 3));
        Assert.Equal(3, moves);
        Assert.Equal(Vector2.Zero, walker.Transform.Position);

        walker.MoveRight();
        Assert.Equal([(1f, 1), (2f, 1), (3f, 1), (3f, 1)], Record(walker, 4));
        walker.Stop();
        Assert.Equal([(3f, 0)], Record(walker, 1));
        walker.MoveLeft();
        Assert.Equal([(2f, -1)], Record(walker, 1));
    }

    [Fact]
    public void Starts_at_its_fraction_of_the_path_and_disabling_pauses_the_walk()
    {
        var walker = NewWalker(StraightPath(4f), WalkType.One, 0.5f, startPercent: 0.5f);
        // A position far from the path, to show that the start comes from startPositionPercent:
        // 0.5 × 4 is 2, and one step of 0.5 makes 2.5.
        walker.Transform.Position = new Vector2(-9, -9);
        host.Step();
        Assert.Equal(2.5f, walker.DistanceTraveled, 3);
        walker.Enabled = false;
        host.Step(10);
        Assert.Equal(2.5f, walker.DistanceTraveled, 3);
        walker.Enabled = true;
        // Continues from 2.5 to 3. Starting over from the start percent would give 2.5 again.
        host.Step();
        Assert.Equal(3f, walker.DistanceTraveled, 3);
    }

    [Fact]
    public void Rotates_to_the_path_normal_or_spins_by_itself()
    {
        // Walking up the y axis the left normal points to −x: up axis along it is a turn of 90 degrees.
        var path = new SceneObject("path").AddComponent<VertexPath>();
        path.InitializePath([new(0, 0), new(0, 5)]);
        var turning = NewWalker(path, WalkType.One, 0.1f);
        turning.rotationType = RotationType.RotateToPath;
        turning.angleOffset = 10f;
        var spinning = NewWalker(path, WalkType.One, 0.1f);
        spinning.rotationType = RotationType.Self;
        spinning.selfRotationSpeed = 60f;
        // Thirty steps of 0.1 cover 3 of the 5 units, so neither walker has reached the end. The
        // path turn of 90 plus the offset of 10 gives 100 degrees; spinning at 60 per second gains
        // 1 degree in a step, hence 30.
        host.Step(30);
        Assert.Equal(100f, turning.Transform.Rotation, 3);
        Assert.Equal(30f, spinning.Transform.Rotation, 2);
    }

    [Fact]
    public void A_walker_that_starts_before_its_circle_builder_builds_the_path_itself()
    {
        // The walker is created before the circle builder, so it needs the points before the
        // builder has had its own turn. With startPositionPercent 1 it must stand at the end of
        // the half circle, (-2, 0).
        var walker = new SceneObject("walker").AddComponent<PathWalker>();
        var pathObject = new SceneObject("circle");
        walker.path = pathObject.AddComponent<VertexPath>();
        var circle = pathObject.AddComponent<CirclePathCreator>();
        circle.radius = 2f;
        circle.arcAngle = 180f;
        circle.resolution = 8;
        walker.startPositionPercent = 1f;
        host.Step();
        Assert.True(Vector2.Distance(new Vector2(-2, 0), walker.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_walker_with_a_body_moves_it_through_the_physics_step()
    {
        var obj = new SceneObject("rider");
        var body = obj.AddComponent<Gravemarch.Engine.Physics.Rigidbody2D>();
        // A kinematic body is not moved by gravity or forces, so what is measured comes from the
        // walker.
        body.BodyType = Gravemarch.Engine.Physics.RigidbodyType2D.Kinematic;
        var walker = obj.AddComponent<PathWalker>();
        walker.path = StraightPath(4f);
        walker.moveSpeed = 0.5f / Time.fixedDeltaTime;
        walker.rotationType = RotationType.Self;
        walker.selfRotationSpeed = 60f;
        host.Step(4);
        // Four steps give 4 × 1 degree of spin and 4 × 0.5 units of travel. The body and the
        // transform must agree afterwards.
        Assert.Equal(4f, body.Rotation, 2);
        Assert.Equal(2f, walker.DistanceTraveled, 3);
        Assert.Equal(2f, body.Position.X, 2);
        Assert.Equal(body.Position, walker.Transform.Position);
    }
}
