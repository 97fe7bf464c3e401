/*
 * Checks rigid bodies through the engine's own components: each test places shapes, advances a
 * headless host by time or steps, and reads the resulting transforms and velocities. Expected
 * resting heights come from adding half sizes to surface heights. The host is shared by a test's
 * steps and disposed afterwards.
 */
using System.Numerics;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each starts with its own
    /// host.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_box_falls_and_comes_to_rest_on_a_floor()
    {
        Shapes.StaticBox("floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var box = Shapes.Box("box", new Vector2(0, 3), Vector2.One);

        host.RunFor(0.3f);
        Assert.True(box.Transform.Position.Y < 3f, "the box falls under gravity");
        host.RunFor(2f);

        // The floor's top is at -0.5 + 0.5 = 0, and half the box adds 0.5.
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
        Assert.Equal(0f, box.Transform.Position.X, 0.001f);
        Assert.True(box.Velocity.Length() < 0.01f, $"at rest, moving at {box.Velocity}");
        Assert.Equal(box.Position, box.Transform.Position);
    }

    [Fact]
    public void Frozen_x_and_rotation_fall_straight_onto_a_slope_and_hold_x_exactly()
    {
        Shapes.StaticBox("slope", new Vector2(0, 0), new Vector2(10, 1), rotation: 30f);
        var frozen = Shapes.Box("frozen", new Vector2(0.3f, 3), new Vector2(0.9f, 1.6f));
        frozen.Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        frozen.Velocity = new Vector2(5, 0);
        var free = Shapes.Box("free", new Vector2(-2.5f, 3), new Vector2(0.9f, 1.6f));

        host.RunFor(2f);

        // Compared without a tolerance: a frozen axis must not drift at all, and the starting
        // speed of 5 along x must be dropped.
        Assert.Equal(0.3f, frozen.Transform.Position.X);
        Assert.Equal(0f, frozen.Transform.Rotation);
        Assert.Equal(0f, frozen.Velocity.X);
        Assert.True(frozen.Transform.Position.Y < 2f, "the frozen body still falls and lands");
        // The unconstrained box is the control. It has to slide or turn, or the slope would not be
        // testing the constraints.
        Assert.True(MathF.Abs(free.Transform.Position.X + 2.5f) > 0.1f || MathF.Abs(free.Transform.Rotation) > 1f,
            "without constraints the slope moves the body");
    }

    [Theory]
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void A_40_units_per_second_projectile_does_not_pass_a_thin_wall(RigidbodyType2D wallType)
    {
        var wall = Shapes.StaticBox("wall", new Vector2(5, 0), new Vector2(0.2f, 4));
        if (wallType != RigidbodyType2D.Static)
        {
            var rb = wall.SceneObject.AddComponent<Rigidbody2D>();
            rb.BodyType = wallType;
        }
        // At 40 units per second the ball covers about 0.67 in a step of 1/60 s, more than the
        // wall's 0.2 plus its own 0.1 width, so checking end positions alone could miss the wall.
        var shot = Shapes.Ball("shot", new Vector2(0, 0), 0.05f, new Vector2(40, 0));

        host.RunFor(1f);

        Assert.True(shot.Transform.Position.X < 4.9f, $"the projectile is at {shot.Transform.Position}");
    }

    [Fact]
    public void A_force_of_500_launches_a_ball_by_force_times_step_over_mass()
    {
        var ball = Shapes.Ball("ball", Vector2.Zero, 0.5f, Vector2.Zero);
        ball.Mass = 2f;
        ball.AddForce(new Vector2(0, 500));
        host.Step();
        // A plain force acts over one step: 500 times the step length, divided by mass 2.
        Assert.Equal(500f * Time.fixedDeltaTime / 2f, ball.Velocity.Y, 0.001f);

        // An impulse changes the velocity at once, with no step in between: 10 / 2 = 5.
        ball.AddForce(new Vector2(10, 0), ForceMode2D.Impulse);
        Assert.Equal(5f, ball.Velocity.X, 0.001f);
    }

    [Fact]
    public void Switching_simulation_off_keeps_the_body_in_place_and_on_resumes_it()
    {
        var box = Shapes.Box("box", new Vector2(0, 5), Vector2.One);
        box.Simulated = false;
        host.RunFor(0.5f);
        Assert.Equal(5f, box.Transform.Position.Y);
        // A body that is not simulated is also invisible to ray casts.
        Assert.False(Physics2D.Raycast(new Vector2(-3, 5), Vector2.UnitX, 10));

        // Moved while off, the body has to resume from here; an x of 1 afterwards shows that the
        // old place was not restored.
        box.Transform.Position = new Vector2(1, 6);
        box.Simulated = true;
        host.RunFor(0.5f);
        Assert.Equal(1f, box.Transform.Position.X, 0.001f);
        Assert.True(box.Transform.Position.Y < 5.5f);
    }

    [Fact]
    public void A_kinematic_move_pushes_what_is_in_the_way_and_ends_exactly_at_the_target()
    {
        Shapes.StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var pusher = Shapes.Box("pusher", new Vector2(-3, 0.5f), Vector2.One);
        pusher.BodyType = RigidbodyType2D.Kinematic;
        var crate = Shapes.Box("crate", new Vector2(0, 0.5f), Vector2.One);
        var hits = crate.SceneObject.AddComponent<ContactLog>();

        for (var i = 1; i <= 60; i++)
        {
            // The target is computed from the start each time, so rounding does not build up.
            // Sixty moves of 0.05 end at 0, and the crate is reached at about -1, so it is pushed
            // roughly one unit.
            pusher.MovePosition(new Vector2(-3 + i * 0.05f, 0.5f));
            host.Step();
        }

        Assert.Equal(new Vector2(0, 0.5f), pusher.Transform.Position);
        Assert.True(crate.Transform.Position.X > 0.5f, $"the crate was pushed to {crate.Transform.Position}");
        Assert.Contains("enter pusher", hits.entries);
    }

    [Fact]
    public void Colliders_on_children_join_the_parent_body()
    {
        Shapes.StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var root = Shapes.Box("root", new Vector2(0, 3), new Vector2(1, 1));
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform);
        // The arm reaches from 0.5 to 2.5 below the root's centre, so its foot starts at 0.5, well
        // under the root box.
        arm.Transform.LocalPosition = new Vector2(0, -1.5f);
        arm.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 2f);

        host.RunFor(2f);

        Assert.Same(root, arm.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // The body stands on its arm: its lowest point (the arm's foot) rests on the floor.
        Assert.Equal(0f, arm.GetComponent<BoxCollider2D>()!.Bounds.Min.Y, 0.03f);
    }

    [Fact]
    public void A_body_faster_than_the_solvers_per_step_cap_still_travels_at_its_speed()
    {
        var fast = Shapes.Ball("fast", Vector2.Zero, 0.1f, new Vector2(300, 0));
        host.Step(6);
        // 300 units per second is 5 per step, so six steps should cover 30.
        Assert.Equal(300f * 6f / 60f, fast.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void Changing_an_objects_layer_changes_what_it_collides_with_at_the_next_step()
    {
        var zombie = Layers.NameToLayer("Zombie");
        Shapes.StaticBox("upper", new Vector2(0, 2), new Vector2(4, 0.2f), zombie);
        Shapes.StaticBox("lower", new Vector2(0, -2), new Vector2(4, 0.2f), zombie);
        var body = Shapes.Box("body", new Vector2(0, 4), new Vector2(0.5f, 0.5f), zombie);

        // Waits until the box has passed the upper platform and is between the two, so the layer
        // changes in mid-fall and only the lower one can stop it.
        host.RunUntil(() => body.Transform.Position.Y < 0f, 3f);
        Assert.True(body.Transform.Position.Y < 0f, "zombies pass through zombie-layer platforms");
        body.SceneObject.Layer = 0;
        host.RunFor(2f);

        // The lower platform's top is at -1.9 and half the box adds 0.25, giving -1.65.
        Assert.Equal(-2f + 0.1f + 0.25f, body.Transform.Position.Y, 0.03f);
    }
}
