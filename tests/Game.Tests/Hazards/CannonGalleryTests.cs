/*
 * Runs the shipped cannon set-ups as a whole instead of hand-built ones. One test loads the
 * gallery scene, lets it play for three seconds and reads ammunition, problems and reported aim
 * points; the other puts a cannon template in the path of two zombies and counts OnShoot. Both
 * share a ZombieWorld that is created per test and disposed after it.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>The shipped cannon templates in a scene and in front of a walking crowd.</summary>
public sealed class CannonGalleryTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Single throws when no component, or more than one, sits on an object of that name, so scene
    /// names must stay unique per component type.
    /// </summary>
    private static T Named<T>(string name) where T : Component
        => SceneObject.FindObjectsOfType<T>().Single(c => c.SceneObject.Name == name);

    [Fact]
    public void The_gallery_fires_every_kind_and_the_reticle_reports_its_points()
    {
        world.Host.LoadScene("CannonGallery");
        var aiming = Named<AimingController>("Aiming");
        var reported = new List<Vector3>();
        // Subscribed before the scene runs, so the first point reported is not missed.
        aiming.OnAimFinished.AddListener(reported.Add);
        world.Run(3f);
        Assert.Equal("", world.Problems);
        Assert.True(Named<CannonBehaviour>("Cannon").ammoCount < 99);
        Assert.True(Named<CannonBehaviour>("PathCannon").ammoCount < 99);
        Assert.True(Named<CannonFollowingRocketsBehaviour>("RocketLauncher").ammoCount < 99);
        Assert.Equal(3, aiming.AimTargets.Count);
        Assert.NotEmpty(reported);
        // The first point reported is that of the second target, index 1, not of the first.
        Assert.Equal(aiming.AimTargets[1].Transform.Position, new Vector2(reported[0].X, reported[0].Y));
    }

    [Fact]
    public void Walking_into_the_cannon_only_the_leader_sets_it_off()
    {
        world.Floor(-10f, 40f, 0f);
        var leader = world.Spawn(-3f, 0f);
        var follower = world.Spawn(-4f, 0f);
        var cannon = EngineObject.Instantiate(world.Host.Runtime.Resources.LoadTemplate("Prefabs/Hazards/Cannon")!, new Vector2(0f, 0f))
            .GetComponent<CannonBehaviour>()!;
        // Ammunition for five shots, so a count of one cannot be explained by an empty cannon.
        cannon.ammoCount = 5;
        // Shoot far back over the crowd so the ball spares it.
        cannon.bulletSpeed = 25f;
        var barrel = cannon.Transform.Find("Barrel")!;
        barrel.LocalPosition = new Vector2(0f, 4f);
        barrel.LocalRotation = 60f;
        var shots = 0;
        cannon.OnShoot.AddListener(() => shots++);
        world.Run(0.3f);
        ZombieWorld.Launch();
        world.Host.RunUntil(() => shots > 0, 5f);
        Assert.Equal(1, shots);
        Assert.True(leader.Transform.Position.X > -1.5f);
        // The follower walks into the trigger area too (stopping before the crowd leaves the camera's view).
        world.Host.RunUntil(() => follower.Transform.Position.X > 0f, 3f);
        ZombieWorld.Stop();
        Assert.True(follower.Transform.Position.X > 0f);
        // One more second gives a shot set off by the follower time to show up.
        world.Run(1f);
        Assert.Equal(1, shots);
        Assert.Empty(world.Killed);
    }
}
