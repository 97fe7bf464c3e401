/*
 * Drives zombies through a headless game world and checks how they run, stop, turn, fall, take
 * their places at the finish, die and leave the scene. Each test works in a ZombieWorld of its
 * own, because xUnit creates a new instance of the class per test and disposes it afterwards. A
 * test lays the floor, spawns zombies and steps a few frames before it gives orders, through the
 * simulated pointer or directly through the static launch and stop actions. Results are read from
 * the controllers, the crowd and the world's list of kills.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Zombies;

public sealed class ZombieMovementTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Needs no members: its presence on a zombie's object is what makes that zombie ignore a stop
    /// order.
    /// </summary>
    private sealed class Positioner : Component, IFinishPointPositioner
    {
    }

    [Fact]
    public void Holding_the_pointer_runs_every_zombie_at_seven_and_releasing_holds_them_where_they_are()
    {
        world.Floor(-20, 20, 0);
        var a = world.Spawn(-4, 0);
        var b = world.Spawn(4, 0, right: false);
        world.Steps(5);
        // The pointer is held for one second, so at speed 7 each zombie covers about 7 units. The
        // first check falls inside the hold, the second after the release.
        world.Host.Pointer.Press(0.2);
        world.Host.Pointer.Release(1.2);
        world.Run(0.6f);
        Assert.Equal(7f, a.ZombieController!.Velocity.X, 3);
        Assert.Equal(-7f, b.ZombieController!.Velocity.X, 3);
        world.Run(0.7f);
        var held = a.ZombieController.Position.X;
        Assert.Equal(0f, a.ZombieController.Velocity.X, 3);
        Assert.False(a.ZombieController.IsMoving);
        world.Run(0.5f);
        Assert.Equal(held, a.ZombieController.Position.X, 4);
        // Allows 5% either way for whole simulation steps: a ends between 2.65 and 3.35, b between
        // -3.35 and -2.65.
        Assert.InRange(held, -4 + 0.95 * 7, -4 + 1.05 * 7);
        Assert.InRange(b.ZombieController.Position.X, 4 - 1.05 * 7, 4 - 0.95 * 7);
        Assert.Equal("", world.Problems);
    }

    [Fact]
    public void A_redirect_wall_turns_a_walking_zombie_and_a_later_launch_keeps_the_new_direction()
    {
        world.Floor(-20, 20, 0);
        world.RedirectWall(3f, 0, 3);
        var z = world.Spawn(0, 0).ZombieController!;
        world.Steps(2);
        ZombieWorld.Launch();
        world.Run(0.7f);
        Assert.Equal(-7f, z.Velocity.X, 3);
        Assert.Equal(new Vector2(-7f, 0f), z.InternalVelocity);
        // The marker's near face is at 2.85. Unturned, 0.7 seconds at speed 7 would bring the
        // zombie to about 4.9, so a position below 2.8 shows that it turned back.
        Assert.InRange(z.Position.X, -5f, 2.8f);
        ZombieWorld.Stop();
        world.Run(0.2f);
        ZombieWorld.Launch();
        world.Run(0.2f);
        Assert.Equal(-7f, z.Velocity.X, 3);
    }

    [Fact]
    public void Zombies_fall_from_one_floor_to_the_next()
    {
        // The upper floor ends 1.5 units ahead of the zombie, about 0.2 seconds of running, which
        // leaves about a second for the four-unit drop. The lower floor extends beneath it and
        // catches the fall.
        world.Floor(-20, -3.5f, 4);
        world.Floor(-20, 20, 0);
        var z = world.Spawn(-5, 4).ZombieController!;
        world.Steps(2);
        ZombieWorld.Launch();
        world.Run(1.3f);
        Assert.InRange(z.Position.Y, -0.05f, 0.1f);
        Assert.Equal(7f, z.Velocity.X, 3);
    }

    [Fact]
    public void After_the_first_arrival_stop_orders_are_ignored_and_positioning_zombies_ignore_them_too()
    {
        world.Floor(-20, 20, 0);
        var a = world.Spawn(0, 0).ZombieController!;
        var b = world.Spawn(-2, 0).ZombieController!;
        world.Steps(2);
        ZombieWorld.Stop();

        // Added before the orders, so the same launch and stop reach both zombies and only the one
        // without a positioner halts.
        b.SceneObject.AddComponent<Positioner>();
        ZombieWorld.Launch();
        ZombieWorld.Stop();
        Assert.False(a.IsMoving);
        Assert.True(b.IsMoving);
        EngineObject.Destroy(b.GetComponent<Positioner>());
        world.Steps(1);

        // Sets a moving again although it was stopped, and KeepMoving makes the next stop order
        // pass without effect.
        world.Crowd.PositionZombiesOnFinishPoint();
        Assert.True(a.reachedFinishPoint && b.reachedFinishPoint);
        Assert.True(a.IsMoving && a.KeepMoving);
        ZombieWorld.Stop();
        world.Run(0.3f);
        Assert.Equal(7f, a.Velocity.X, 3);

        // Ending the positioning clears both flags, and the launch after it no longer starts the
        // zombie.
        a.OnFinishPointPositioningEnded();
        Assert.False(a.IsMoving || a.KeepMoving);
        ZombieWorld.Launch();
        Assert.False(a.IsMoving);
    }

    [Fact]
    public void Speeds_keep_their_direction_and_apply_at_once()
    {
        world.Floor(-20, 20, 0);
        var z = world.Spawn(4, 0, right: false).ZombieController!;
        world.Steps(2);
        ZombieWorld.Launch();
        // The burning speed is half the default, 3.5 against 7, and keeps the sign of the
        // direction. No step runs before the checks, so the body's velocity must change within the
        // call.
        z.SetRunningOnFireSpeed();
        Assert.True(z.IsMoving);
        Assert.Equal(new Vector2(-3.5f, 0), z.InternalVelocity);
        Assert.Equal(-3.5f, z.Velocity.X, 3);
        z.SetDefaultSpeed();
        Assert.Equal(-7f, z.InternalVelocity.X);
        // Unlike a speed change, a new direction alters only InternalVelocity at once; the body
        // still moves at -7 until the next steps carry it over.
        z.SetMovingDirection(1f);
        Assert.Equal(7f, z.InternalVelocity.X);
        Assert.Equal(-7f, z.Velocity.X, 3);
        world.Steps(2);
        Assert.Equal(7f, z.Velocity.X, 3);
    }

    [Fact]
    public void The_crowd_drops_the_dead_the_next_zombie_leads_and_a_re_enabled_crowd_hears_each_order_once()
    {
        world.Floor(-20, 20, 0);
        var first = world.Spawn(2, 0);
        var second = world.Spawn(0, 0);
        world.Steps(2);
        Assert.Same(first.ZombieController, world.Crowd.Leader);
        // No step runs before the checks, so the crowd must drop the zombie and pick the next
        // leader within this call.
        first.OnZombieKilledByDefault();
        Assert.Same(second.ZombieController, world.Crowd.Leader);
        Assert.Equal(1, world.Crowd.ZombiesCount);

        // If disabling left the handlers attached, enabling would attach them a second time and
        // each order would be handled twice.
        world.Crowd.Enabled = false;
        world.Crowd.Enabled = true;
        Assert.Single(GameplayActions.OnLaunchZombies!.GetInvocationList());
        // Filtered by target because ZombieWorld listens to the same action to record kills.
        Assert.Single(GameplayActions.OnZombieKilled!.GetInvocationList(), d => d.Target is ZombieCrowd);
        ZombieWorld.Launch();
        Assert.True(world.Crowd.IsInputPressed);
        Assert.True(second.ZombieController!.IsMoving);
    }

    [Fact]
    public void A_zombie_that_walks_out_of_the_picture_is_removed_and_counted_without_a_ragdoll()
    {
        world.Floor(-20, 20, 0);
        var z = world.Spawn(3, 0);
        world.Steps(2);
        ZombieWorld.Launch();
        // Waits for the kill itself, for at most 3 seconds, so the test does not depend on the
        // exact moment the zombie leaves the view.
        Assert.True(world.Host.RunUntil(() => world.Killed.Count == 1, 3f));
        Assert.Same(z, world.Killed[0]);
        world.Steps(1);
        Assert.True(z.SceneObject == null);
        Assert.Empty(ZombieWorld.All<ZombieRagdoll>());
        Assert.Equal(0, world.Crowd.ZombiesCount);
    }

    [Fact]
    public void Leaving_the_scene_is_not_a_death()
    {
        world.Floor(-20, 20, 0);
        world.Spawn(0, 0);
        world.Steps(3);
        // Loading another scene removes a living zombie with the old one; that removal must not be
        // reported through OnZombieKilled.
        SceneManager.Register("Empty", _ => { });
        world.Host.LoadScene("Empty");
        world.Steps(2);
        Assert.Empty(world.Killed);
    }
}
