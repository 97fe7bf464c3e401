/*
 * Tests the shell without a boss: Shell() places one in the scene and SetTarget either starts its
 * flight or, for a point out of reach, has it removed. Some tests call FixedUpdate or Explode
 * directly to examine a single step or blast, others let the world run so that removal at the end
 * of a frame and the effect's lifetime can be seen. Blasts() counts the effects in the scene,
 * which is how an explosion is told from a silent removal.
 */
using System.Numerics;
using Gravemarch.Bosses;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Game.Tests.Zombies;

namespace Gravemarch.Game.Tests.Bosses;

/// <summary>How a war boss shell flies its arc, where it lands and whom the blast kills.</summary>
public sealed class WarBossShellTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public WarBossShellTests() => Physics2D.gravity = new Vector2(0f, -9.81f);

    public void Dispose() => world.Dispose();

    private static WarWorldBossBulletBehaviour Shell(Vector2 at, float velocity = 10f, float radius = 1f)
    {
        var o = new SceneObject("Shell");
        o.Transform.Position = at;
        var range = o.AddComponent<CircleCollider2D>();
        range.Radius = radius;
        range.IsTrigger = true;
        var shell = o.AddComponent<WarWorldBossBulletBehaviour>();
        shell.bulletVelocity = velocity;
        shell.rangeCollider = range;
        shell.zombieLayerMask = LayerMask.GetMask("Zombie");
        // The effect's template has no scene, so Blasts() does not count it until an explosion
        // puts a copy into the scene.
        var blast = new SceneObject("Blast", null);
        blast.AddComponent<ParticleSystem>();
        shell.explosionParticlesPrefab = blast.GetComponent<ParticleSystem>();
        return shell;
    }

    private static int Blasts() => ZombieWorld.All<ParticleSystem>().Count(p => p.SceneObject.Name.StartsWith("Blast") && p.SceneObject.Scene is not null);

    /// <summary>
    /// The expected value is the later root of v·t - g·t²/2 = dy, that is t = (2v + sqrt(4v² -
    /// 8g·dy)) / 2g. For speed 10 and dy = -2 the root is taken of 400 + 156.96 = 556.96, giving
    /// about 2.22 s. Horizontal distance plays no part, and the full speed counts as vertical.
    /// </summary>
    public static TheoryData<float, float, float> FlightTimes() => new()
    {
        // speed, target height relative to the muzzle, time of flight
        { 10f, -2f, (20f + MathF.Sqrt(556.96f)) / 19.62f },
        { 10f, 0f, 20f / 9.81f },
        { 10f, 5f, (20f + MathF.Sqrt(400f - 392.4f)) / 19.62f },
    };

    [Theory]
    [MemberData(nameof(FlightTimes))]
    public void The_time_of_flight_is_when_it_comes_down_through_the_targets_height(float velocity, float dy, float expected)
    {
        var shell = Shell(new Vector2(1f, 3f), velocity);
        shell.SetTarget(new Vector3(6f, 3f + dy, 0f));

        Assert.Equal(expected, shell.flyTime, 3);
        Assert.True(shell.IsFlying);
        Assert.Equal(1f, shell.shootX);
        Assert.Equal(velocity, shell.currentBulletVelocity);
    }

    [Fact]
    public void Two_units_below_the_muzzle_at_speed_ten_it_flies_about_two_point_two_two_seconds()
    {
        var shell = Shell(Vector2.Zero);
        shell.SetTarget(new Vector3(4f, -2f, 0f));
        Assert.Equal(2.22f, shell.flyTime, 2);
    }

    [Fact]
    public void It_stands_exactly_above_the_target_and_explodes_in_the_step_its_time_runs_out()
    {
        var shell = Shell(new Vector2(0f, 2f));
        shell.SetTarget(new Vector3(5f, 0f, 0f));
        var dt = Time.fixedDeltaTime;
        // A flight that does not fill a whole number of steps ends in the step that passes its
        // time, hence the ceiling. The small subtraction keeps a rounding error on an exact
        // multiple from adding a step.
        var expectedSteps = (int)MathF.Ceiling(shell.flyTime / dt - 1e-4f);
        var steps = 0;
        var lastX = 0f;
        var rising = shell.Transform.Rotation;
        // FixedUpdate is called by hand, so world time stands still and the spent shell remains
        // readable after the loop. The limit ends the test if the flight never does.
        while (shell.IsFlying && steps < 10_000)
        {
            shell.FixedUpdate();
            steps++;
            if (steps == 1) rising = shell.Transform.Rotation;
            Assert.True(shell.Transform.Position.X >= lastX);
            lastX = shell.Transform.Position.X;
        }

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(5f, shell.Transform.Position.X, 5);
        // Going up and right it leans right of straight up; coming down it points below the horizon.
        Assert.InRange(rising, -90f, 0f);
        Assert.InRange(shell.Transform.Rotation, -180f, -90f);
        Assert.Equal(1, Blasts());
        // Removal takes effect once the world steps; the second count shows that this does not set
        // off another blast.
        world.Steps(1);
        Assert.False(shell);
        Assert.Equal(1, Blasts());
    }

    [Fact]
    public void A_target_out_of_reach_removes_the_shell_at_the_end_of_the_frame_without_a_blast()
    {
        // At speed 5 the shell can rise 25 / 19.62, about 1.27 units, far short of 6. The zombie
        // stands on the target itself, so its survival shows that no blast reached that point
        // either.
        var zombie = world.Spawn(0f, 6f);
        var shell = Shell(new Vector2(0f, 0f), velocity: 5f, radius: 3f);
        shell.SetTarget(new Vector3(0f, 6f, 0f));

        Assert.False(shell.IsFlying);
        Assert.Equal(0f, shell.flyTime);
        world.Steps(2);
        Assert.False(shell);
        Assert.Equal(0, Blasts());
        Assert.True(zombie.IsAlive);
    }

    [Fact]
    public void The_blast_kills_the_zombies_inside_its_circle_and_spares_those_outside()
    {
        world.Floor(-10f, 10f, 0f);
        var inside = world.Spawn(0.5f, 0f);
        var atTheEdge = world.Spawn(-1.2f, 0f);
        var outside = world.Spawn(4f, 0f);
        // Something else on the zombies' layer, right in the blast: it is passed over.
        world.Obstacle("Crate", 0f, 0.5f, Vector2.One, trigger: true, layer: "Zombie");
        world.Steps(5);
        // Start and target coincide, so the blast's centre is known to be (0, 0.8). The zombie at
        // -1.2 was spawned about 1.44 units from it, just within the radius of 1.5.
        var shell = Shell(new Vector2(0f, 0.8f), radius: 1.5f);
        shell.SetTarget(new Vector3(0f, 0.8f, 0f));
        shell.currentTime = shell.flyTime;

        shell.Explode();

        Assert.False(inside.IsAlive);
        Assert.False(atTheEdge.IsAlive);
        Assert.True(outside.IsAlive);
        Assert.Equal(2, world.Killed.Count);
        Assert.Equal(1, Blasts());
    }

    [Fact]
    public void The_blast_effect_outlives_the_shell_for_three_seconds()
    {
        var shell = Shell(Vector2.Zero);
        shell.SetTarget(new Vector3(0f, 0f, 0f));
        shell.Explode();
        // The checks at 2.8 s and 3.2 s bracket the three seconds without depending on the exact
        // step of removal.
        world.Run(2.8f);
        Assert.Equal(1, Blasts());
        world.Run(0.4f);
        Assert.Equal(0, Blasts());
    }

    [Fact]
    public void The_shipped_shell_lands_on_its_point_and_kills_the_zombie_there()
    {
        world.Floor(-20f, 20f, 0f);
        var victim = world.Spawn(-6f, 0f);
        var spared = world.Spawn(6f, 0f);
        world.Steps(5);
        var template = Resources.Load<SceneObject>("Prefabs/Bosses/WarShell");
        Assert.NotNull(template);
        var shell = EngineObject.Instantiate(template, new Vector2(0f, 3f)).GetComponent<WarWorldBossBulletBehaviour>()!;
        // The target lies to the left of the launch point, a direction the hand-built shells above
        // do not fly.
        shell.SetTarget(new Vector3(-6f, 0.5f, 0f));
        // Read before the run, because the shell is gone by the time the result is checked.
        var flight = shell.flyTime;

        world.Run(flight + 0.2f);

        Assert.False(shell);
        Assert.False(victim.IsAlive);
        Assert.True(spared.IsAlive);
        Assert.Equal("", world.Problems);
    }
}
