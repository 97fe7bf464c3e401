/*
 * Builds cannons and balls by hand to check who may fire, how ammunition is spent, how a ball
 * flies freely or along a path, and how ball and trail end and are used again. BallTemplate and
 * Cannon assemble the objects, a test fires through OnTriggerEnter2D or Shoot, and the ball is
 * then looked up in the world with ZombieWorld.All. Single in those lookups relies on earlier
 * balls being gone. Flight tests advance time with world.Run or Steps and compare positions with
 * hand-computed ones.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Hazards;
using Gravemarch.Paths;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>Who sets a cannon off, how often, and how its balls fly and end.</summary>
public sealed class CannonTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A weightless ball template with a trail child, on the "Obstacle" layer.</summary>
    private static SceneObject BallTemplate(bool withBody = true)
    {
        var ball = new SceneObject("Ball", null) { Layer = Layers.NameToLayer("Obstacle") };
        // Gravity is zero on the template, yet a freely shot ball ends up with a scale of 1, so
        // the cannon's shot must set it. Without a body the ball can still follow a path.
        if (withBody) ball.AddComponent<Rigidbody2D>().GravityScale = 0f;
        ball.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var bullet = ball.AddComponent<CannonBullet>();
        var trail = new SceneObject("Trail", null);
        trail.Transform.SetParent(ball.Transform, false);
        var particles = trail.AddComponent<ParticleSystem>();
        particles.main.loop = true;
        particles.emission.rateOverTime = new(20f);
        bullet.trail = particles;
        return ball;
    }

    private static CannonBehaviour Cannon(SceneObject ball, Vector2 at, float muzzleRotation = 0f)
    {
        var o = new SceneObject("Cannon");
        o.Transform.Position = at;
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(o.Transform, false);
        // The muzzle sits half a unit above the cannon, so a cannon at (20, 5) releases its balls
        // at (20, 5.5).
        muzzle.Transform.LocalPosition = new Vector2(0f, 0.5f);
        muzzle.Transform.LocalRotation = muzzleRotation;
        var cannon = o.AddComponent<CannonBehaviour>();
        cannon.bulletPrefab = ball;
        cannon.shootTransform = muzzle;
        return cannon;
    }

    private static Collider2D Body(ZombieCharacter z) => z.GetComponent<Collider2D>()!;

    /// <summary>Gone from the level: a spent ball is switched off and kept by its cannon for a later shot.</summary>
    private static bool Gone(CannonBullet ball) => ball.IsDestroyed || !ball.SceneObject.ActiveInHierarchy;

    public static TheoryData<bool, int, bool> Shooters() => new()
    {
        // only the first, which zombie (0 the leader, 1 behind it, -1 not a zombie), fires
        { true, 0, true },
        { true, 1, false },
        { true, -1, false },
        { false, 1, true },
        { false, -1, false },
    };

    [Theory]
    [MemberData(nameof(Shooters))]
    public void Only_a_zombie_sets_it_off_and_by_default_only_the_leader(bool onlyFirst, int who, bool fires)
    {
        var leader = world.Spawn(0f, 0f);
        var follower = world.Spawn(-1f, 0f);
        var crate = Fixtures.Wall("Crate", new Vector2(5f, 0f), Vector2.One);
        var cannon = Cannon(BallTemplate(), new Vector2(20f, 5f));
        cannon.OnlyFirstCanShoot = onlyFirst;
        var shots = 0;
        cannon.OnShoot.AddListener(() => shots++);

        // The callback is called directly and the cannon stands far from all three bodies, so no
        // real contact can add a shot.
        cannon.OnTriggerEnter2D(who switch { 0 => Body(leader), 1 => Body(follower), _ => crate });

        Assert.Equal(fires ? 1 : 0, shots);
        // No ammunition is set here, so this also pins the default of one round: 0 left after a
        // shot, 1 if refused.
        Assert.Equal(fires ? 0 : 1, cannon.ammoCount);
        Assert.Equal(fires ? 1 : 0, ZombieWorld.All<CannonBullet>().Length);
    }

    [Fact]
    public void With_two_shots_it_fires_for_the_first_two_entries_and_never_again()
    {
        var leader = world.Spawn(0f, 0f);
        var cannon = Cannon(BallTemplate(), new Vector2(20f, 5f));
        cannon.ammoCount = 2;
        var shots = 0;
        cannon.OnShoot.AddListener(() => shots++);
        // Four entries and one direct Shoot meet two rounds; the last three attempts must do
        // nothing and must not push the count below zero.
        for (var i = 0; i < 4; i++) cannon.OnTriggerEnter2D(Body(leader));
        cannon.Shoot();
        Assert.Equal(2, shots);
        Assert.Equal(0, cannon.ammoCount);
        Assert.Equal(2, ZombieWorld.All<CannonBullet>().Length);
    }

    [Fact]
    public void A_free_ball_leaves_the_muzzle_unrotated_along_its_up_axis_and_falls_in_an_arc()
    {
        // Turned a quarter clockwise, the muzzle's up axis points right.
        var cannon = Cannon(BallTemplate(), new Vector2(20f, 5f), muzzleRotation: -90f);
        cannon.bulletSpeed = 6f;
        cannon.Shoot();
        var ball = ZombieWorld.All<CannonBullet>().Single();
        var body = ball.GetComponent<Rigidbody2D>()!;
        Assert.Equal(new Vector2(20f, 5.5f), ball.Transform.Position);
        Assert.Equal(0f, ball.Transform.Rotation);
        Assert.Equal(6f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.Equal(1f, body.GravityScale);

        // At 6 units per second, half a second carries the ball 3 units, from x 20 to 23.
        world.Run(0.5f);
        Assert.Equal(23f, ball.Transform.Position.X, 1);
        // Half a second of gravity: about 1.2 units of drop.
        Assert.InRange(5.5f - ball.Transform.Position.Y, 1.1f, 1.35f);
    }

    [Fact]
    public void A_ball_on_a_path_of_ten_reaches_its_end_in_two_seconds_then_flies_on_along_its_last_step()
    {
        var pathObject = new SceneObject("Path");
        pathObject.Transform.Position = new Vector2(10f, 10f);
        var path = pathObject.AddComponent<VertexPath>();
        // Points are relative to the path object, so the path starts at (10, 10) in the world; its
        // legs of 6 and 4 add up to 10.
        path.InitializePath([new Vector2(0f, 0f), new Vector2(6f, 0f), new Vector2(6f, 4f)]);
        Assert.Equal(10f, path.MaxDistance, 3);
        // The cannon stands far off on purpose: with a path, the ball starts at the path's first
        // point and not at the muzzle.
        var cannon = Cannon(BallTemplate(withBody: false), new Vector2(-20f, 5f));
        cannon.bulletsPath = path;
        cannon.Shoot();
        var ball = ZombieWorld.All<CannonBullet>().Single();
        Assert.Equal(new Vector2(10f, 10f), ball.Transform.Position);

        // Ten units in two seconds is 5 per second, so after one second the ball is 5 units along
        // the first leg, at x 15.
        world.Run(1f);
        Assert.Equal(15f, ball.Transform.Position.X, 1);
        Assert.Equal(10f, ball.Transform.Position.Y, 1);
        // At 1.95 s it has covered 9.75 units: 6 along the first leg and 3.75 up the second,
        // giving y 13.75.
        world.Run(0.95f);
        Assert.Equal(16f, ball.Transform.Position.X, 2);
        Assert.InRange(ball.Transform.Position.Y, 13.5f, 14f);
        // At 3 s it has covered 15 units, 5 past the end at (16, 14), so it is at y 19 and still
        // heading straight up.
        world.Run(1.05f);
        Assert.Equal(new Vector2(0f, 1f), ball.flyingDirection);
        Assert.Equal(16f, ball.Transform.Position.X, 2);
        Assert.Equal(19f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void At_its_first_solid_contact_the_ball_goes_and_its_trail_stays_stops_and_fades_out()
    {
        var cannon = Cannon(BallTemplate(), new Vector2(20f, 5f), muzzleRotation: -90f);
        // The wall's near face is at x 22.75; with a radius of 0.2 the ball touches it with its
        // centre near 22.55, inside the range asserted for the trail.
        Fixtures.Wall("Wall", new Vector2(23f, 5.5f), new Vector2(0.5f, 4f));
        cannon.Shoot();
        var ball = ZombieWorld.All<CannonBullet>().Single();
        var trail = ball.trail!;
        world.Host.RunUntil(() => Gone(ball), 2f);
        Assert.True(Gone(ball));
        Assert.Empty(ZombieWorld.All<CannonBullet>());
        // The trail must be detached before the ball is switched off, or it would vanish with its
        // parent.
        Assert.True(trail.SceneObject.ActiveInHierarchy);
        Assert.Null(trail.Transform.Parent);
        Assert.False(trail.isEmitting);
        Assert.InRange(trail.Transform.Position.X, 22f, 23f);
        // The two runs bracket the trail's life: still there 1.9 s after the hit, put away by 2.1
        // s.
        world.Run(1.9f);
        Assert.True(trail.SceneObject.ActiveInHierarchy);
        world.Run(0.2f);
        // Faded: the smoke is back under its ball, both off until the cannon fires again.
        Assert.False(trail.SceneObject.ActiveInHierarchy);
        Assert.Same(ball.Transform, trail.Transform.Parent);
    }

    /// <summary>A spent ball and its smoke are fired again: the same objects, flying and hitting as the first shot did.</summary>
    [Fact]
    public void A_ball_fired_again_once_its_smoke_faded_flies_smokes_and_hits_as_the_first_shot()
    {
        var cannon = Cannon(BallTemplate(), new Vector2(20f, 5f), muzzleRotation: -90f);
        cannon.ammoCount = 3;
        Fixtures.Wall("Wall", new Vector2(23f, 5.5f), new Vector2(0.5f, 4f));
        var flights = new List<List<(Vector2 Position, int Smoke)>>();
        var balls = new List<CannonBullet>();
        for (var shot = 0; shot < 3; shot++)
        {
            cannon.Shoot();
            var ball = ZombieWorld.All<CannonBullet>().Single();
            balls.Add(ball);
            Assert.Equal(0f, ball.Transform.Rotation);
            // One entry per step: where the ball is and how many smoke particles it has, or -1
            // once the trail has left it.
            var flight = new List<(Vector2, int)>();
            // The cap of 120 steps keeps a ball that misses the wall from looping forever; the
            // first flight is checked against it below.
            while (!Gone(ball) && flight.Count < 120)
            {
                world.Steps(1);
                flight.Add((ball.Transform.Position, ball.trail?.particleCount ?? -1));
            }
            flights.Add(flight);
            // Fire again within the smoke's lifetime once: that shot must get a new ball.
            world.Run(shot == 0 ? 0.5f : ProjectileTrail.TRAIL_LIFETIME + 0.1f);
        }

        Assert.True(Gone(balls[0]) && flights[0].Count < 120, "the first ball hit the wall");
        Assert.NotSame(balls[0], balls[1]);
        // By the third shot both earlier balls have had time to fade, so either may be the one
        // reused.
        Assert.Contains(balls[2], balls.Take(2));
        Assert.Equal(flights[0].Select(f => f.Position), flights[1].Select(f => f.Position));
        // Positions are compared exactly, step by step, so any velocity or rotation left over from
        // the earlier flight would show.
        Assert.Equal(flights[0].Select(f => f.Position), flights[2].Select(f => f.Position));
        Assert.All(flights[2].SkipLast(1), f => Assert.True(f.Smoke >= 0)); // the last step is the hit: the smoke has left
        // The second entry from the end is the last step before the hit, when the trail is still
        // attached.
        Assert.True(flights[2][^2].Smoke > 0, "the reused ball smokes");
        Assert.Equal("", world.Problems);
    }

    [Fact]
    public void A_ball_down_the_path_kills_the_zombie_it_meets()
    {
        world.Floor(-5f, 30f, 0f);
        var zombie = world.Spawn(10f, 0f);
        world.Run(0.3f);
        var pathObject = new SceneObject("Path");
        var path = pathObject.AddComponent<VertexPath>();
        path.InitializePath([new Vector2(2f, 0.8f), new Vector2(20f, 0.8f)]);
        var cannon = Cannon(BallTemplate(), new Vector2(0f, 1f));
        cannon.bulletsPath = path;
        cannon.Shoot();
        var ball = ZombieWorld.All<CannonBullet>().Single();
        // Set on the ball already in flight. From x 2 to the zombie at x 10 is 8 units, about 0.8
        // s at this speed and well within the 3 s allowed.
        ball.movingSpeed = 10f;
        world.Host.RunUntil(() => Gone(ball), 3f);
        Assert.True(Gone(ball));
        Assert.Contains(zombie, world.Killed);
    }
}
