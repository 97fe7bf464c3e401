/*
 * Drives the drone template, and in one test a bare scanner, in a headless engine and reads their
 * public state between steps. xUnit builds a new instance per test, so each test has its own host
 * and its own floor with the top at y = 0, from which the expected heights follow. Some tests put
 * a zombie under the cone and let the scanner find it; others call Hunt on a zombie standing off
 * the cone's line, which skips the sighting. From there they follow target, caught and hunting
 * until the drone is home. GameplayActions carries kills and finish arrivals.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Hazards;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>The drone's cone, its patrol, chase, grab and return, driven through real physics.</summary>
public sealed class DroneTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up by the time the
    /// constructor builds the floor in it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public DroneTests() => Fixtures.Wall("floor", new Vector2(0f, -0.5f), new Vector2(60f, 1f), Layers.NameToLayer("Ground"));

    public void Dispose() => host.Dispose();

    private DroneBehaviour Drone(Vector2 at)
        => EngineObject.Instantiate(host.Runtime.Resources.LoadTemplate("Prefabs/Hazards/Drone")!, at).GetComponent<DroneBehaviour>()!;

    /// <summary>
    /// Swapping the usual Atan2 arguments and negating Y makes straight down 0 and positive angles
    /// lean towards +X: the point (1, -1) gives 45.
    /// </summary>
    private static float AngleFromDown(Vector3 p) => MathF.Atan2(p.X, -p.Y) * 180f / MathF.PI;

    /// <summary>
    /// The angle is the full opening, so 10 runs from -5 to +5. The first row steps by 0.5 from -5
    /// to 4.5, which is 20 rays, and the edge at +5 makes 21.
    /// </summary>
    public static TheoryData<float, float, float[]> Cones() => new()
    {
        { 10f, 0.5f, Enumerable.Range(0, 20).Select(i => -5f + 0.5f * i).Append(5f).ToArray() },
        // 10 is not a whole multiple of 3: the last stepped ray (+4) gives way to the edge at +5.
        { 10f, 3f, [-5f, -2f, 1f, 5f] },
    };

    [Theory]
    [MemberData(nameof(Cones))]
    public void The_cone_is_the_apex_and_one_point_per_ray_fanned_into_triangles(float angle, float ratio, float[] rays)
    {
        var o = new SceneObject("scanner");
        o.Transform.Position = new Vector2(0f, 60f);
        // Kept inactive while it is put together, so the scanner already has its angle, mask and
        // collider when it is switched on.
        o.SetActive(false);
        var scanner = o.AddComponent<DroneScanner>();
        scanner.scanningAngle = angle;
        scanner.scansAngleRatio = ratio;
        scanner.scanningMask = LayerMask.GetMask("Ground");
        var collider = o.AddComponent<PolygonCollider2D>();
        collider.IsTrigger = true;
        scanner.collider2d = collider;
        o.SetActive(true);
        host.Step();

        // One point more than the rays, because index 0 is the apex. Points are local to the
        // scanner, hence the zero expected there although the object stands at y = 60.
        var n = rays.Length + 1;
        Assert.Equal(n, scanner.hitPoints.Length);
        Assert.Equal(Vector3.Zero, scanner.hitPoints[0]);
        for (var i = 0; i < rays.Length; i++)
        {
            Assert.Equal(rays[i], AngleFromDown(scanner.hitPoints[i + 1]), 3);
            // Nothing within reach: every ray runs its full length.
            Assert.Equal(DroneScanner.MAX_SCAN_DISTANCE, scanner.hitPoints[i + 1].Length(), 3);
        }
        // With 4 rays n is 5, which gives 12 indices in four triples: [0,1,0], [0,2,1], [0,3,2]
        // and [0,4,3]. The first names the apex twice and so covers no area; the other three fill
        // the gaps between neighbouring rays.
        Assert.Equal(3 * n - 3, scanner.triangles.Length);
        for (var j = 0; j <= n - 2; j++) Assert.Equal([0, j + 1, j], scanner.triangles[(j * 3)..(j * 3 + 3)]);
        // The trigger outline must match the mesh points in order, with Z dropped, or the drone
        // would sense a different area from the one it shows.
        Assert.Equal(scanner.hitPoints.Select(p => new Vector2(p.X, p.Y)), collider.Points);
    }

    [Fact]
    public void The_cone_stops_on_the_ground_and_stays_straight_down_whatever_turned_its_apex()
    {
        var drone = Drone(new Vector2(0f, 8f));
        var scanner = drone.droneScanner!;
        host.Step();
        // Hit points are relative to the apex, so ground at world height 0 appears at minus the
        // apex height.
        var apexY = scanner.Transform.Position.Y;
        // The ground's top is at y = 0.
        Assert.All(scanner.hitPoints.Skip(1), p => Assert.Equal(-apexY, p.Y, 2));
        // Turned before the rebuild, the cone follows for that frame; the rebuild then sets the apex straight.
        scanner.Transform.Rotation = 40f;
        host.Step();
        // The last ray sits at +5 within the cone, and the 40 degrees of turn add to it.
        Assert.Equal(45f, AngleFromDown(scanner.hitPoints[^1]), 2);
        Assert.Equal(0f, scanner.Transform.Rotation);
        host.Step();
        Assert.Equal(5f, AngleFromDown(scanner.hitPoints[^1]), 2);
    }

    [Fact]
    public void A_zombie_in_the_cone_is_ignored_until_the_drone_has_patrolled_long_enough()
    {
        var zombie = Fixtures.Zombie("z", new Vector2(0f, 0f)).GetComponent<ZombieController>()!;
        var drone = Drone(new Vector2(0f, 8f));
        // Shorter than the minimal patrol time, so a zombie standing right under the drone must
        // not start a hunt yet.
        host.RunFor(0.3f);
        Assert.False(drone.hunting);
        Assert.True(host.RunUntil(() => drone.hunting, 1f));
        // Patrol time stops counting at the sighting.
        Assert.InRange(drone.patrollTime, drone.minimalPatrollTime, drone.minimalPatrollTime + Time.fixedDeltaTime + 1e-4f);
        // A hunt switches the path walker off and stores where it began, which is the point the
        // drone later flies back to.
        Assert.False(drone.pathWalker!.Enabled);
        Assert.Equal(new Vector3(0f, 8f, 0f), drone.huntingStartPosition);
        Assert.Same(zombie, drone.target);
    }

    [Fact]
    public void A_wall_between_drone_and_zombie_hides_the_zombie()
    {
        Fixtures.Zombie("z", new Vector2(0f, 0f));
        // The cone's edge, 5 degrees off centre, is only about 0.3 from the middle where it meets
        // the shelf, so a shelf reaching 1.5 to each side cuts it off completely.
        Fixtures.Wall("shelf", new Vector2(0f, 4f), new Vector2(3f, 0.5f), Layers.NameToLayer("Ground"));
        var drone = Drone(new Vector2(0f, 8f));
        host.RunFor(1.5f);
        Assert.False(drone.hunting);
        // Patrol time freezes at a sighting, so a value this high shows that none was counted and
        // that a short patrol is not what held the hunt back.
        Assert.True(drone.patrollTime > 1f);
    }

    [Fact]
    public void A_caught_zombie_dies_halfway_home_and_the_drone_patrols_again_at_home()
    {
        var character = Fixtures.Zombie("z", new Vector2(6f, 0f));
        var zombie = character.GetComponent<ZombieController>()!;
        var drone = Drone(new Vector2(0f, 6f));
        host.Step();
        var home = new Vector2(0f, 6f);
        float? distanceAtKill = null;
        // The distance is taken inside the event because the drone keeps flying after the kill;
        // read after the step, it could be a different one. The filter keeps other zombies' deaths
        // out.
        GameplayActions.OnZombieKilled += c => { if (c == character) distanceAtKill = Vector2.Distance(drone.Transform.Position, home); };
        // A zombie off the cone's line: hand it to the drone as a sighting would.
        host.RunFor(0.5f);
        drone.Hunt(zombie);
        Assert.True(host.RunUntil(() => drone.caught is not null, 3f));
        // The step of the catch already starts the way home.
        var step = drone.movingSpeed * Time.fixedDeltaTime;
        var caughtAt = Vector2.Distance(drone.Transform.Position, home);
        // The kill distance is half the way home as measured at the catch. Caught 8 away it is 4;
        // a first step home of 0.1 leaves caughtAt at 7.9, and 2 * 4 - 7.9 = 0.1 is within one
        // step.
        Assert.InRange(2f * drone.destroyRagdollDistance - caughtAt, 0f, step + 1e-3f);
        // While carried, the zombie is held at the drone's ragdoll anchor. Being kinematic keeps
        // gravity from pulling it away, and its redirection checks are off.
        Assert.Equal(drone.ragdollTransform!.Transform.Position, zombie.Position);
        Assert.True(zombie.Rigidbody!.IsKinematic);
        Assert.False(zombie.ZombieRedirection!.IsCheckingForRedirection);

        Assert.True(host.RunUntil(() => distanceAtKill is not null, 3f));
        // The kill comes on the first step at or inside the threshold, so the drone can be up to
        // one step past it but not short of it.
        Assert.InRange(distanceAtKill!.Value, drone.destroyRagdollDistance - step - 1e-3f, drone.destroyRagdollDistance);
        Assert.Null(drone.caught);

        Assert.True(host.RunUntil(() => !drone.hunting, 3f));
        Assert.True(Vector2.Distance(drone.Transform.Position, home) < 0.1f);
        Assert.True(drone.pathWalker!.Enabled);
        // Compared to one decimal, which leaves room for a step or so counted since the patrol
        // restarted.
        Assert.Equal(0f, drone.patrollTime, 1);
    }

    [Fact]
    public void A_chased_zombie_reaching_the_finish_escapes_and_the_drone_folds_its_claws_on_the_way_home()
    {
        var zombie = Fixtures.Zombie("z", new Vector2(8f, 0f)).GetComponent<ZombieController>()!;
        var drone = Drone(new Vector2(0f, 6f));
        host.RunFor(0.5f);
        drone.Hunt(zombie);
        host.RunFor(0.2f);
        var visuals = drone.droneVisuals!;
        Assert.Same(visuals.activeClawSprite, visuals.clawsRenderer[0].sprite);

        // The handler runs inside Invoke, so the target is gone without a step. hunting stays true
        // because it also covers the flight home.
        GameplayActions.OnZombieReachFinishPoint?.Invoke(zombie);
        Assert.Null(drone.target);
        Assert.True(drone.hunting);
        Assert.True(host.RunUntil(() => !drone.hunting, 3f));
        Assert.Null(drone.caught);
        Assert.False(zombie.Rigidbody!.IsKinematic);
        // Folding takes its own time and may outlast the flight, so it gets a separate wait.
        Assert.True(host.RunUntil(() => visuals.clawsRenderer[0].sprite == visuals.inactiveClawSprite, 2f));
    }

    [Fact]
    public void A_target_killed_by_something_else_sends_the_drone_home_with_its_claws_still_out()
    {
        var zombie = Fixtures.Zombie("z", new Vector2(8f, 0f)).GetComponent<ZombieController>()!;
        var drone = Drone(new Vector2(0f, 6f));
        host.RunFor(0.5f);
        drone.Hunt(zombie);
        host.RunFor(0.2f);
        // No finish arrival is raised here: the drone has to find its target gone while stepping,
        // and on this route the claws are not folded.
        EngineObject.Destroy(zombie.SceneObject);
        Assert.True(host.RunUntil(() => !drone.hunting, 3f));
        var visuals = drone.droneVisuals!;
        Assert.Same(visuals.activeClawSprite, visuals.clawsRenderer[1].sprite);
    }

    [Fact]
    public void A_switched_off_scanner_neither_shows_nor_sees_and_rebuilds_at_once_when_switched_on()
    {
        Fixtures.Zombie("z", new Vector2(0f, 0f));
        var drone = Drone(new Vector2(0f, 8f));
        var scanner = drone.droneScanner!;
        scanner.DisableScanning();
        Assert.False(scanner.collider2d!.Enabled);
        Assert.False(scanner.spriteMeshRenderer!.Enabled);
        host.RunFor(1f);
        Assert.False(drone.hunting);

        Fixtures.Wall("shelf", new Vector2(0f, 4f), new Vector2(3f, 0.5f), Layers.NameToLayer("Ground"));
        // No step runs between this call and the reads below, so the points must come from a
        // rebuild within EnableScanning, which already meets the new shelf.
        scanner.EnableScanning();
        Assert.True(scanner.collider2d.Enabled && scanner.spriteMeshRenderer.Enabled && scanner.Enabled);
        // The shelf's top is at 4.25, under an apex at 7.55.
        Assert.Equal(4.25f - scanner.Transform.Position.Y, scanner.hitPoints[1].Y, 2);
        // The zombie still stands below, so the shelf alone now keeps it from being seen.
        host.RunFor(0.5f);
        Assert.False(drone.hunting);
    }

    /// <summary>
    /// The same event is raised twice with only Enabled changed in between, so the difference in
    /// target comes from that switch.
    /// </summary>
    [Fact]
    public void Finish_arrivals_reach_the_drone_only_while_it_is_enabled()
    {
        var zombie = Fixtures.Zombie("z", new Vector2(8f, 0f)).GetComponent<ZombieController>()!;
        var drone = Drone(new Vector2(0f, 6f));
        host.Step();
        drone.Hunt(zombie);
        drone.Enabled = false;
        GameplayActions.OnZombieReachFinishPoint?.Invoke(zombie);
        Assert.Same(zombie, drone.target);
        drone.Enabled = true;
        GameplayActions.OnZombieReachFinishPoint?.Invoke(zombie);
        Assert.Null(drone.target);
    }

    [Fact]
    public void In_the_gallery_the_rail_drone_patrols_and_the_third_drone_takes_its_zombie()
    {
        // Capturing starts before the scene loads, so warnings raised during loading count too.
        using var log = Log.Capture();
        host.LoadScene("DroneGallery");
        var drones = SceneObject.FindObjectsOfType<DroneBehaviour>().ToDictionary(d => d.SceneObject.Name);
        var start = drones["Drone"].Transform.Position;
        var killed = false;
        GameplayActions.OnZombieKilled += _ => killed = true;
        Assert.True(host.RunUntil(() => killed, 5f));
        Assert.True(host.RunUntil(() => !drones["DroneAlarmed"].hunting, 3f));
        Assert.NotEqual(start, drones["Drone"].Transform.Position);
        Assert.False(drones["DroneOverShelf"].hunting);
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
    }
}
