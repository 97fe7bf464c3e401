/*
 * Fires homing rockets from a hand-built launcher and follows them step by step through climb,
 * homing and impact. Launcher wires a muzzle, a rocket template and an optional target, and a shot
 * comes either from Shoot or from a zombie's collider entering the trigger. The tests then find
 * the live rocket by its component and read its flags and body as the world steps.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>A rocket's climb, its turn to homing, its speed limit and its end.</summary>
public sealed class RocketTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The template carries the rocket component too, yet the tests look up the live rocket with
    /// Single, so the template must stay out of that search. Its gravity of 0 is replaced by 3 when
    /// a rocket is shot.
    /// </summary>
    private static SceneObject RocketTemplate()
    {
        var o = new SceneObject("Rocket", null) { Layer = Layers.NameToLayer("Obstacle") };
        o.AddComponent<Rigidbody2D>().GravityScale = 0f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.6f);
        o.AddComponent<CannonFollowingRocket>();
        return o;
    }

    private static CannonFollowingRocketsBehaviour Launcher(Vector2 at, SceneObject? target)
    {
        var o = new SceneObject("Launcher");
        o.Transform.Position = at;
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(o.Transform, false);
        // One unit above the launcher, so a launcher at the origin fires from (0, 1).
        muzzle.Transform.LocalPosition = new Vector2(0f, 1f);
        var launcher = o.AddComponent<CannonFollowingRocketsBehaviour>();
        launcher.bulletPrefab = RocketTemplate();
        launcher.shootTransform = muzzle;
        launcher.target = target;
        return launcher;
    }

    private static SceneObject Point(Vector2 at)
    {
        var o = new SceneObject("Target");
        o.Transform.Position = at;
        return o;
    }

    [Fact]
    public void It_climbs_straight_up_until_slower_than_two_then_homes_never_faster_than_forty()
    {
        // Far off to the right and below, so the rocket has to turn out of its climb and has room
        // to reach its top speed.
        var launcher = Launcher(new Vector2(0f, 0f), Point(new Vector2(60f, -20f)));
        launcher.Shoot();
        var rocket = ZombieWorld.All<CannonFollowingRocket>().Single();
        var body = rocket.GetComponent<Rigidbody2D>()!;
        Assert.Equal(new Vector2(0f, 1f), rocket.Transform.Position);
        Assert.Equal(new Vector2(0f, 5f), body.Velocity);
        Assert.Equal(3f, body.GravityScale);
        Assert.True(rocket.isAscending);

        // Gravity of 3 × 9.81 takes 3 units per second off in about 0.1 s; the next step sees it.
        var climbed = 0f;
        // The cap of one simulated second ends the loop if the rocket never leaves its climb.
        while (rocket.isAscending && climbed < 1f)
        {
            Assert.Equal(0f, body.Velocity.X);
            world.Host.Step();
            climbed += Time.fixedDeltaTime;
        }
        Assert.InRange(climbed, 0.09f, 0.14f);
        Assert.True(rocket.isFollowing);

        var fastest = 0f;
        for (var i = 0; i < 60 && !rocket.IsDestroyed; i++)
        {
            world.Host.Step();
            // Gravity acts after the limit within a step, so allow it one step's pull.
            fastest = MathF.Max(fastest, body.Velocity.Length());
            var v = body.Velocity;
            // Nose along the flight (up to the step's own turn under gravity).
            Assert.InRange(Angles.Delta(MathF.Atan2(v.Y, v.X) * 180f / MathF.PI - 90f, body.Rotation), -5f, 5f);
        }
        // The lower bound proves the limit was actually reached, not just never exceeded.
        Assert.InRange(fastest, 39f, 40f + 3f * 9.81f * Time.fixedDeltaTime + 0.01f);
        Assert.True(rocket.Transform.Position.X > 10f);
    }

    [Fact]
    public void Without_a_target_it_falls_after_its_climb()
    {
        var launcher = Launcher(new Vector2(0f, 0f), null);
        launcher.Shoot();
        var rocket = ZombieWorld.All<CannonFollowingRocket>().Single();
        world.Run(0.5f);
        Assert.True(rocket.isFollowing);
        Assert.Equal(0f, rocket.Transform.Position.X, 3);
        // From 5 upwards, half a second at 3 × 9.81 takes off about 14.7, leaving roughly −9.7.
        Assert.True(rocket.GetComponent<Rigidbody2D>()!.Velocity.Y < -5f);
    }

    [Fact]
    public void It_fires_once_for_the_leader_and_blows_up_against_its_target()
    {
        var leader = world.Spawn(-3f, 0f);
        var target = Point(new Vector2(6f, 0f));
        target.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        var launcher = Launcher(new Vector2(0f, 0f), target);
        launcher.OnTriggerEnter2D(leader.GetComponent<Collider2D>()!);
        // A second entry by the same zombie must not fire again; Single below would throw on two
        // rockets.
        launcher.OnTriggerEnter2D(leader.GetComponent<Collider2D>()!);
        var rocket = ZombieWorld.All<CannonFollowingRocket>().Single();
        world.Host.RunUntil(() => rocket.IsDestroyed, 3f);
        Assert.True(rocket.IsDestroyed);
        Assert.Equal(0, launcher.ammoCount);
    }
}
