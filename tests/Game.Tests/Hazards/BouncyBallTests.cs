/*
 * Covers the bouncing ball, the dispenser that copies it and the look that stretches near redirect
 * surfaces. Ball makes a configured copy of the shipped prefab, and ZombieWorld supplies the host,
 * floors, zombies and log. Launch tests compare the body's motion with the force and mass, while
 * dispenser tests watch which balls appear under the dispenser and when. A dispenser's template is
 * itself a ball in the scene, hidden once the dispenser has started, so counts of active children
 * leave it out.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Hazards;
using Gravemarch.Level;
using Gravemarch.UI;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class BouncyBallTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>The shipped ball with its fields set as level data would set them, before it wakes.</summary>
    private static BouncyBallBehaviour Ball(Vector2 at, float angle = 0f, float power = 5f, bool onStart = true, bool loop = false, Transform? parent = null)
    {
        var template = Resources.Load<SceneObject>("Prefabs/Hazards/BouncyBall")!;
        var b = template.GetComponent<BouncyBallBehaviour>()!;
        (b.DirectionAngle, b.LaunchPower, b.TriggerOnStart, b.LoopAppearance) = (angle, power, onStart, loop);
        // The loaded template itself is changed, so the finally block puts its fields back even if
        // Instantiate throws; otherwise one ball's settings would carry over to the next.
        try
        {
            var ball = EngineObject.Instantiate(template, at, 0f, parent);
            return ball.GetComponent<BouncyBallBehaviour>()!;
        }
        finally
        {
            (b.DirectionAngle, b.LaunchPower, b.TriggerOnStart, b.LoopAppearance) = (0f, 5f, true, false);
        }
    }

    /// <summary>
    /// The rows fit a spin of 90 degrees plus the angle from straight up modulo 90, positive for a
    /// ball moving left and negative otherwise. For (4, -4) the angle is 135, the remainder 45 and
    /// the spin -135.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, -90f)]   // straight up: 0 to the up axis
    [InlineData(0f, -5f, -90f)]  // straight down: 180, also 0 modulo 90; the sign of 0 counts as +1
    [InlineData(3f, 3f, -135f)]  // up and right, 45
    [InlineData(-3f, 3f, 135f)]  // up and left turns the other way
    [InlineData(4f, -4f, -135f)] // down and right: 135, 45 modulo 90
    [InlineData(6f, 0f, -90f)]   // level: 90, 0 modulo 90
    public void The_spin_after_a_bounce_follows_the_way_the_ball_moves(float vx, float vy, float spin)
        => Assert.Equal(spin, BouncyBallBehaviour.SpinFor(new Vector2(vx, vy)), 3);

    [Fact]
    public void A_ball_aimed_up_at_power_5_is_pushed_straight_up_with_500()
    {
        var ball = Ball(new Vector2(0f, 0f), angle: 90f, power: 5f);
        // The push is the power times 100.
        Assert.Equal(500f, ball.ActualVelocity);
        Assert.Equal(0f, ball.DirectionVector.X, 5);
        Assert.Equal(1f, ball.DirectionVector.Y, 5);
        var body = ball.BallRigidbody!;
        // Stops at the first step with upward speed, so that the velocity below is that of a
        // single step.
        Assert.True(world.Host.RunUntil(() => body.Velocity.Y > 0f, 0.2f));
        var dt = Time.fixedDeltaTime;
        Assert.Equal(0f, body.Velocity.X, 3);
        // One step of the push less gravity: force over mass gives the acceleration, and the step
        // length turns it into speed.
        Assert.Equal((500f / body.Mass - 9.81f) * dt, body.Velocity.Y, 1);
        Assert.Equal(1f, body.GravityScale);
    }

    [Fact]
    public void A_ball_not_launched_on_start_hangs_until_it_is_launched()
    {
        var ball = Ball(new Vector2(0f, 2f), angle: 0f, power: 3f, onStart: false);
        world.Run(1f);
        // Until the launch the body has no gravity, which is what keeps it hanging; LaunchBall
        // turns gravity on as well as pushing.
        Assert.Equal(0f, ball.BallRigidbody!.GravityScale);
        Assert.Equal(new Vector2(0f, 2f), ball.Transform.Position);
        ball.LaunchBall();
        world.Run(0.3f);
        Assert.Equal(1f, ball.BallRigidbody.GravityScale);
        Assert.True(ball.Transform.Position.X > 1f);
        Assert.True(ball.Transform.Position.Y < 2f);
    }

    [Fact]
    public void A_looping_ball_that_leaves_the_view_comes_back_at_its_start_and_flies_again()
    {
        var start = new Vector2(-2f, 1f);
        var ball = Ball(start, angle: 0f, power: 20f, loop: true);
        Assert.Equal(start, ball.OriginPosition);
        Assert.NotNull(ball.GetComponent<CameraDependant>());
        var farthest = 0f;
        var back = false;
        world.Host.RunUntil(() =>
        {
            var x = ball.Transform.Position.X;
            farthest = MathF.Max(farthest, x);
            // The ball starts at x = -2 and flies right, so being left of zero after passing 8 can
            // only mean that it was put back.
            back = farthest > 8f && x < 0f;
            return back;
        }, 4f);
        Assert.True(back, $"farthest {farthest}");
        Assert.Equal(start.X, ball.Transform.Position.X, 0);
        // The speed must build up again after the return; being moved to the start is not enough.
        Assert.True(world.Host.RunUntil(() => ball.BallRigidbody!.Velocity.X > 20f, 0.1f), "it is launched again");
        // One that does not loop just flies on.
        var stray = Ball(start, angle: 0f, power: 20f);
        // The component that notices leaving the view is present only on a looping ball.
        Assert.Null(stray.GetComponent<CameraDependant>());
        world.Run(2f);
        Assert.True(stray.Transform.Position.X > 30f);
    }

    [Fact]
    public void A_bounce_spins_the_ball_and_raises_dust_where_it_hit()
    {
        world.Floor(-10f, 10f, 0f);
        var ball = Ball(new Vector2(0f, 3f), angle: 0f, power: 2f);
        var body = ball.BallRigidbody!;
        // The dust is recognised by its TimedDestroy, and the wait ends on the step it appears, so
        // the ball is still near the point of impact.
        Assert.True(world.Host.RunUntil(() => ZombieWorld.All<TimedDestroy>().Length > 0, 2f));
        var dust = ZombieWorld.All<TimedDestroy>()[0].Transform.Position;
        Assert.Equal(0f, dust.Y, 1);
        Assert.InRange(dust.X - ball.Transform.Position.X, -0.3f, 0.3f);
        Assert.Equal(BouncyBallBehaviour.SpinFor(body.Velocity), body.AngularVelocity, 0);
        // The ball moves right, so the spin is negative, and its size lies between 90 and 180
        // because the remainder is below 90.
        Assert.InRange(body.AngularVelocity, -180f, -90f);
    }

    [Fact]
    public void A_zombie_in_the_balls_way_dies_the_bouncy_ball_death()
    {
        world.Floor(-10f, 10f, 0f);
        var zombie = world.Spawn(2f, 0f);
        world.Steps(2);
        Ball(new Vector2(-2f, 1.1f), angle: 0f, power: 4f);
        Assert.True(world.Host.RunUntil(() => !zombie.IsAlive, 2f));
        Assert.Equal([zombie], world.Killed);
        Assert.Equal("", world.Problems);
    }

    [Fact]
    public void A_dispenser_releases_its_balls_at_1_3_and_5_seconds_in_its_own_place()
    {
        var dispenserObject = new SceneObject("Dispenser");
        dispenserObject.Transform.Position = new Vector2(3f, 2f);
        // The template waits half a unit to the right of its dispenser, so copies that appear at
        // 3.5 show that the template's place is used and not the dispenser's at 3.
        var template = Ball(new Vector2(3.5f, 2f), angle: 180f, power: 1f, onStart: false, parent: dispenserObject.Transform);
        var dispenser = dispenserObject.AddComponent<BouncyBallDispenser>();
        (dispenser.NumberOfBalls, dispenser.DispenseIdle, dispenser.DispenseDelay, dispenser.BouncyBallPrefab) = (3, 1f, 2f, template);
        // One step lets the dispenser start and hide its template; the release times are measured
        // from here.
        world.Steps(1);
        var started = Time.time;
        Assert.False(template.SceneObject.ActiveSelf);

        var released = new List<(float at, BouncyBallBehaviour ball, Vector2 where)>();
        // The condition returns false on purpose: it looks for new balls at each check and lets
        // the full 7 s pass, so a fourth ball would be noticed too.
        world.Host.RunUntil(() =>
        {
            foreach (var b in dispenserObject.GetComponentsInChildren<BouncyBallBehaviour>())
            {
                if (b != template && released.All(r => r.ball != b)) released.Add((Time.time - started, b, b.Transform.Position));
            }
            return false;
        }, 7f);

        Assert.Equal(3, released.Count);
        for (var i = 0; i < 3; i++)
        {
            // An idle second, then 2 s between balls: 1, 3 and 5 s, with a small margin for whole
            // steps.
            Assert.InRange(released[i].at, 1f + 2f * i - 0.02f, 1f + 2f * i + 0.04f);
            Assert.Same(dispenserObject.Transform, released[i].ball.Transform.Parent);
            Assert.Equal(3.5f, released[i].where.X, 1);
            Assert.Equal(2f, released[i].where.Y, 1);
            // Rounding removes the tiny vertical part that a direction computed from 180 degrees
            // can have.
            Assert.Equal(new Vector2(-1f, 0f), Vector2.Round(released[i].ball.DirectionVector));
        }
        // A copy of a waiting ball waits too.
        Assert.Equal(new Vector2(3.5f, 2f), released[2].ball.Transform.Position);
        Assert.False(template.SceneObject.ActiveSelf);

        // Each call starts a run of its own.
        dispenser.DispenseIdle = 0f;
        dispenser.DispenseDelay = 0.1f;
        dispenser.StartDispensingBalls();
        dispenser.StartDispensingBalls();
        world.Run(0.5f);
        // Three balls from the first run and three from each of the two new calls make nine. The
        // hidden template is not counted.
        Assert.Equal(9, dispenserObject.GetComponentsInChildren<BouncyBallBehaviour>().Length);
    }

    [Fact]
    public void Copies_of_a_ball_launched_on_start_fly_like_a_fresh_ball_however_the_template_started()
    {
        var dispenserObject = new SceneObject("Dispenser");
        var template = Ball(new Vector2(0f, 5f), angle: 90f, power: 5f, parent: dispenserObject.Transform);
        var dispenser = dispenserObject.AddComponent<BouncyBallDispenser>();
        (dispenser.NumberOfBalls, dispenser.DispenseIdle, dispenser.DispenseDelay, dispenser.BouncyBallPrefab) = (1, 0.5f, 1f, template);
        var fresh = Ball(new Vector2(5f, 5f), angle: 90f, power: 5f);
        world.Run(0.3f);
        // The template is set to launch on start, yet it must not have moved, because the
        // dispenser holds it back.
        Assert.Equal(new Vector2(0f, 5f), template.Transform.Position);
        BouncyBallBehaviour? copy = null;
        Assert.True(world.Host.RunUntil(() => (copy = dispenserObject.GetComponentsInChildren<BouncyBallBehaviour>().FirstOrDefault()) != null, 1f));
        world.Steps(1);
        // The speed one push gives in one step, leaving gravity out.
        var freshAfterOne = 500f / fresh.BallRigidbody!.Mass * Time.fixedDeltaTime;
        // The upper bound rules out a copy pushed twice, which would have about double the speed,
        // and the lower one a copy that was not pushed.
        Assert.InRange(copy!.BallRigidbody!.Velocity.Y, 0.5f * freshAfterOne, 1.01f * freshAfterOne);
        Assert.Equal(0f, copy.BallRigidbody.Velocity.X, 3);
    }

    [Fact]
    public void A_dispenser_without_a_ball_says_so()
    {
        var dispenser = new SceneObject("Dispenser").AddComponent<BouncyBallDispenser>();
        world.Run(2f);
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no ball to copy"));
        Assert.Empty(dispenser.SceneObject.GetComponentsInChildren<BouncyBallBehaviour>());
    }

    [Theory]
    [InlineData(2.5f, 1f, 0.35f)]
    [InlineData(2f, 1f, 0.1f)]
    [InlineData(3f, 1f, 0.1f)]
    [InlineData(2.5f, 2f, 0.1f)] // a bigger look has to be nearer its scale to stretch
    public void The_parts_stretch_only_just_above_a_redirect_surface(float height, float scale, float partY)
    {
        // The surface under test; the heights in the rows are those of the root above it.
        world.RedirectWall(0f, -2f, 0f);
        world.Floor(-3f, 3f, 0.5f - 3f); // an ordinary floor further down is not what the look reaches for
        var root = new SceneObject("Visuals");
        root.Transform.LocalScale = new Vector2(scale, scale);
        root.Transform.Position = new Vector2(0f, height);
        var part = new SceneObject("Pad");
        part.Transform.SetParent(root.Transform);
        // Set after the parent, so 0.1 is the part's own height within the look whatever the
        // root's place and scale.
        part.Transform.LocalPosition = new Vector2(0.2f, 0.1f);
        var visuals = root.AddComponent<BouncyBallVisuals>();
        visuals.ballParts.Add(part);
        world.Steps(3);
        // A result of 0.1 means the part stayed put. Only height 2.5 at scale 1 lifts it, by 0.25
        // to 0.35, and the sideways offset does not change in any row.
        Assert.Equal(partY, part.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.2f, part.Transform.LocalPosition.X, 3);
    }
}
