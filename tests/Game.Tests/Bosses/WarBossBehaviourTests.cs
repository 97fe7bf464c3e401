/*
 * Runs a small war boss, built in code, through its timed cycle and checks when it aims, what it
 * fires at and how it carries on when a shot fails. Boss() wires boss, muzzle, reticle and target
 * points together; the tests then advance the simulated world and count reports from
 * OnAimFinished, which marks the moment of a shot. With a delay of 1 s, a reload of 2 s and a
 * reticle speed of 10, the expected times follow from the distance between muzzle and point. The
 * last test runs the shipped prefab instead.
 */
using System.Numerics;
using Gravemarch.Bosses;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Bosses;

/// <summary>The war boss's cycle: wait, aim, shoot at the reported point, reload, aim again.</summary>
public sealed class WarBossBehaviourTests : IDisposable
{
    private readonly ZombieWorld world = new();

    /// <summary>
    /// Gravity is static state shared with other tests, so it is set before each test; the shells'
    /// flight times depend on it.
    /// </summary>
    public WarBossBehaviourTests() => Physics2D.gravity = new Vector2(0f, -9.81f);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The null scene keeps this template out of play: Shells() passes over objects without a
    /// scene, so only copies that were fired are counted.
    /// </summary>
    private static SceneObject ShellTemplate()
    {
        var o = new SceneObject("Shell", null);
        var range = o.AddComponent<CircleCollider2D>();
        range.Radius = 1f;
        range.IsTrigger = true;
        var shell = o.AddComponent<WarWorldBossBulletBehaviour>();
        shell.bulletVelocity = 10f;
        shell.rangeCollider = range;
        shell.zombieLayerMask = LayerMask.GetMask("Zombie");
        return o;
    }

    /// <summary>A boss at the origin with its muzzle at (0, 1) and an aiming controller there with the given points.</summary>
    private static WarWorldBossBehaviour Boss(params Vector2[] points)
    {
        // The level stays inactive while it is assembled and is switched on as the last step, so
        // the components start with their references and timings already set.
        var level = new SceneObject("Level");
        level.SetActive(false);
        var boss = new SceneObject("WarBoss");
        boss.Transform.SetParent(level.Transform, false);
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(boss.Transform, false);
        muzzle.Transform.LocalPosition = new Vector2(0f, 1f);
        var aimingObject = new SceneObject("Aiming");
        aimingObject.Transform.SetParent(muzzle.Transform, false);
        var reticle = new SceneObject("Reticle");
        reticle.Transform.SetParent(aimingObject.Transform, false);
        var targets = new SceneObject("Targets");
        targets.Transform.SetParent(level.Transform, false);
        for (var i = 0; i < points.Length; i++)
        {
            var t = new SceneObject("Target" + (i + 1));
            t.Transform.SetParent(targets.Transform, false);
            t.Transform.LocalPosition = points[i];
        }
        // The controller sits on a child of the muzzle with no offset of its own, so reticle
        // distances are measured from (0, 1), not from the boss's origin.
        var aiming = aimingObject.AddComponent<AimingController>();
        aiming.aim = reticle;
        aiming.targetsParent = targets;
        aiming.aimingSpeed = 10f;
        var behaviour = boss.AddComponent<WarWorldBossBehaviour>();
        behaviour.bulletPrefab = ShellTemplate();
        behaviour.bulletSpawnPosition = muzzle;
        behaviour.aimingController = aiming;
        behaviour.shootingDelay = 1f;
        behaviour.reloadTime = 2f;
        level.SetActive(true);
        return behaviour;
    }

    private static WarWorldBossBulletBehaviour[] Shells() => ZombieWorld.All<WarWorldBossBulletBehaviour>().Where(s => s.SceneObject.Scene is not null).ToArray();

    [Fact]
    public void It_aims_after_the_delay_shoots_from_the_muzzle_at_the_reported_point_and_aims_again_after_the_reload()
    {
        // Both points are 5 units from the muzzle: half a second of reticle travel each.
        var boss = Boss(new Vector2(-3f, -3f), new Vector2(3f, -3f));
        var aiming = boss.aimingController!;
        var shots = new List<(float Time, Vector2 At, Vector3 Target)>();
        // The boss starts listening on its first frame; this listener comes after it.
        world.Steps(1);
        aiming.OnAimFinished.AddListener(_ =>
        {
            // The boss's own listener has already fired when this one runs, so the new shell
            // exists; the smallest currentTime picks it out from an older one still in flight.
            var shell = Shells().OrderBy(s => s.currentTime).First();
            shots.Add((Time.time, shell.Transform.Position, shell.target));
        });

        // Aiming runs from 1.0 s to 1.5 s. The checks fall at about 0.9 s (still waiting), 1.2 s
        // (reticle moving) and 1.7 s (one shot fired). The first shot goes to the second point
        // built, (3, -3).
        world.Run(0.88f);
        Assert.False(aiming.IsAiming);
        world.Run(0.3f);
        Assert.True(aiming.IsAiming);
        world.Run(0.5f);
        Assert.Single(shots);
        Assert.Equal(new Vector2(0f, 1f), shots[0].At);
        Assert.Equal(new Vector3(3f, -3f, 0f), shots[0].Target);
        Assert.Equal(new Vector3(3f, -3f, 0f), boss.Target);

        // This reaches about 4.3 s: the second shot is due at 1.5 + 2 + 0.5 = 4.0 s and a third
        // not before 6.5 s.
        world.Run(2.6f);
        Assert.Equal(2, shots.Count);
        Assert.Equal(new Vector3(-3f, -3f, 0f), shots[1].Target);
        // shoot, reload, then half a second of aiming
        Assert.InRange(shots[1].Time - shots[0].Time, 2.45f, 2.6f);
        Assert.Equal("", world.Problems);
    }

    /// <summary>
    /// Shells and blasts are handed out again once spent: the second shot must be the first one's shell, switched
    /// off between, and fly, land and kill exactly as the first (a new copy) did.
    /// </summary>
    [Fact]
    public void A_shell_fired_again_flies_lands_and_kills_as_the_first_did()
    {
        // The point is 4 units below the muzzle, so shots are 2 + 0.4 = 2.4 s apart, while the
        // time of flight is about 2.38 s. The shell is therefore spent just before the next shot,
        // which lets it be reused and keeps a single shell in the air. A longer flight or a
        // shorter reload would break both checks.
        var boss = Boss(new Vector2(0f, -3f));
        var blastTemplate = Resources.Load<SceneObject>("Prefabs/Bosses/WarShellBlast")!;
        boss.bulletPrefab!.GetComponent<WarWorldBossBulletBehaviour>()!.explosionParticlesPrefab = blastTemplate.GetComponent<ParticleSystem>();
        world.Floor(-5f, 5f, -2.5f);
        var flights = new List<List<Vector2>>();
        var shellObjects = new List<SceneObject>();
        var victims = new List<Gravemarch.Zombies.ZombieCharacter>();
        world.Steps(1);
        boss.aimingController!.OnAimFinished.AddListener(_ =>
        {
            // Each shot opens a new list of positions and puts a fresh zombie near the point, so
            // that every blast has its own victim.
            flights.Add(new List<Vector2>());
            victims.Add(world.Spawn(0.3f, -2f));
        });

        // The loop ends when the third shot is reported, by which time the first two flights are
        // complete. The step limit stops a boss that has ceased to fire from hanging the test.
        for (var step = 0; step < 60 * 9 && flights.Count < 3; step++)
        {
            world.Steps(1);
            var flying = Shells().Where(s => s.IsFlying).ToList();
            if (flying.Count == 0 || flights.Count == 0) continue;
            var shell = Assert.Single(flying);
            if (!shellObjects.Contains(shell.SceneObject)) shellObjects.Add(shell.SceneObject);
            flights[^1].Add(shell.Transform.Position);
        }

        Assert.True(flights.Count >= 2, $"{flights.Count} shots");
        Assert.Single(shellObjects.Distinct());
        // Positions are compared exactly, step by step, so any state left over in the reused shell
        // shows up as a difference.
        Assert.Equal(flights[0], flights[1]);
        Assert.All(victims.Take(2), v => Assert.False(v.IsAlive));
        Assert.Equal("", world.Problems);
    }

    [Fact]
    public void A_shell_that_cannot_reach_its_point_does_not_stop_the_next_aiming()
    {
        // The point is 19 units above the muzzle, but a shell at speed 10 rises only 100 / 19.62,
        // about 5.1 units. Reticle travel takes 1.9 s, so reports are due at 2.9 s and 6.8 s, and
        // the checks come at 3.0 s and 7.1 s.
        var boss = Boss(new Vector2(0f, 20f));
        var aiming = boss.aimingController!;
        var reports = 0;
        aiming.OnAimFinished.AddListener(_ => reports++);

        world.Run(1f + 1.9f + 0.1f);
        Assert.Equal(1, reports);
        Assert.Empty(Shells());
        world.Run(2f + 1.9f + 0.2f);
        Assert.Equal(2, reports);
    }

    [Fact]
    public void Without_a_shell_it_logs_and_keeps_its_cycle()
    {
        var boss = Boss(new Vector2(0f, -2f));
        boss.bulletPrefab = null;
        var reports = 0;
        boss.aimingController!.OnAimFinished.AddListener(_ => reports++);

        // Shots are due at 1.3 s and 1.3 + 2 + 0.3 = 3.6 s; the run stops at 3.8 s, so two reports
        // prove the cycle survived the failed first shot.
        world.Run(1f + 0.3f + 2f + 0.5f);

        Assert.Equal(2, reports);
        Assert.Contains("no shell to fire", world.Problems);
    }

    [Fact]
    public void A_reaction_shortens_the_reload_from_the_next_shot_and_a_bad_time_is_refused()
    {
        // One point 3 units below the muzzle: 0.3 s of reticle travel before each shot.
        var boss = Boss(new Vector2(0f, -2f));
        var shotAt = new List<float>();
        world.Steps(1);
        boss.aimingController!.OnAimFinished.AddListener(_ => shotAt.Add(Time.time));
        world.Run(1.4f);
        Assert.Single(shotAt);

        boss.SetReloadTime(0.5f);
        // Both refused values come after the valid one, so reloadTime still being 0.5 at the end
        // shows that a refusal leaves the earlier setting in place.
        boss.SetReloadTime(-1f);
        boss.SetReloadTime(float.NaN);
        // Shots fall at about 1.3 s, 3.6 s and 4.4 s. The run ends near 4.6 s, before a fourth at
        // 5.2 s.
        world.Run(2f + 0.3f + 0.5f + 0.3f + 0.1f);

        // The reload already running when it changed keeps its 2 s; the one after is 0.5 s.
        Assert.Equal(3, shotAt.Count);
        Assert.InRange(shotAt[1] - shotAt[0], 2.25f, 2.4f);
        Assert.InRange(shotAt[2] - shotAt[1], 0.75f, 0.9f);
        Assert.Equal(0.5f, boss.reloadTime);
        Assert.Contains("is not possible", world.Problems);
    }

    [Fact]
    public void The_shipped_boss_shells_its_first_point_and_has_its_health()
    {
        var template = Resources.Load<SceneObject>("Prefabs/Bosses/WarBoss");
        Assert.NotNull(template);
        var boss = EngineObject.Instantiate(template, new Vector2(8f, 1f));
        var behaviour = boss.GetComponent<WarWorldBossBehaviour>()!;
        var health = boss.GetComponent<BossEnemy>()!;

        // The two seconds beyond the delay must cover the reticle's travel yet end before the
        // shell lands, since a shell still in the scene is inspected below.
        world.Run(behaviour.shootingDelay + 2f);

        Assert.True(health.IsAlive);
        Assert.Equal(3, health.CurrentHealth);
        var shell = Assert.Single(Shells());
        // Index 1 agrees with the two-point test above, where the second point is also the first
        // to be shelled.
        var first = behaviour.aimingController!.AimTargets[1].Transform.Position;
        Assert.Equal(first.X, shell.target.X, 4);
        Assert.Equal("", world.Problems);
    }
}
