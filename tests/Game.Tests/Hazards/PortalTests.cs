/*
 * Sends zombies, and one loose limb, at portals in a small simulated world and checks where they
 * come out, how fast they move and which burst effects appear. Each test places a portal prefab,
 * gives it an exitPortal or leaves that unset, then launches a walking zombie into it or calls
 * Teleport directly. Zombies are held until ZombieWorld.Launch, so a test decides when the walk
 * begins. The ZombieWorld owns the scene and is disposed after each test.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Hazards;
using Gravemarch.Level;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class PortalTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public PortalTests() => world.Floor(-6, 6, 0);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Leaves exitPortal unset, so a test that expects a jump has to assign it before the zombie
    /// arrives.
    /// </summary>
    private static PortalBehaviour Portal(string name, float x, float scaleX = 1f, float rotation = 0f)
    {
        var portal = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Hazards/Portal")!, new Vector2(x, 0f));
        portal.Name = name;
        portal.Transform.LocalScale = new Vector2(scaleX, 1f);
        portal.Transform.Rotation = rotation;
        return portal.GetComponent<PortalBehaviour>()!;
    }

    /// <summary>
    /// A bare object without a PortalBehaviour: it supplies a position and a facing, and cannot
    /// itself send an arriving zombie on again.
    /// </summary>
    private static SceneObject Exit(float x, float y, float scaleX = 1f, float rotation = 0f)
    {
        var exit = new SceneObject("exit");
        exit.Transform.Position = new Vector2(x, y);
        exit.Transform.LocalScale = new Vector2(scaleX, 1f);
        exit.Transform.Rotation = rotation;
        return exit;
    }

    /// <summary>
    /// Finds the effects by their TimedDestroy component, so the array holds those still alive and
    /// empties as they time out.
    /// </summary>
    private static Vector2[] Bursts() => ZombieWorld.All<TimedDestroy>().Select(b => b.Transform.Position).ToArray();

    [Fact]
    public void A_walking_zombie_comes_out_above_the_exit_heading_its_way_with_a_burst_at_each_end()
    {
        var entry = Portal("entry", -2f);
        entry.exitPortal = Exit(3f, 0f, scaleX: -1f);
        var zombie = world.Spawn(-4f, 0f);
        var controller = zombie.GetComponent<ZombieController>()!;
        world.Steps(1);
        ZombieWorld.Launch();
        // A zombie that simply walked on would also pass x 1, but would be caught just beyond it;
        // finding it at x 3 tells the jump from a walk.
        Assert.True(world.Host.RunUntil(() => controller.Position.X > 1f, 2f));
        Assert.Equal(3f, controller.Position.X, 3);
        Assert.InRange(controller.Position.Y, 1.1f, 1.25f);
        Assert.Equal(-ZombieController.DEFAULT_SPEED, controller.InternalVelocity.X);
        var bursts = Bursts();
        Assert.Equal(2, bursts.Length);
        var enteredAt = bursts.Single(b => b.X < 0f);
        Assert.InRange(enteredAt.X, -3.2f, -2f);
        Assert.InRange(enteredAt.Y, 1.2f, 1.35f);
        Assert.Contains(new Vector2(3f, 2.5f), bursts);
        world.Run(0.5f);
        Assert.True(controller.Position.X < 0.5f, "it walks on towards -x");
        Assert.True(zombie.IsAlive);
        // The zombie covers more than 2.5 units in half a second, so walking on it would reach the
        // entry at −2 within the next second and could set off fresh bursts.
        ZombieWorld.Stop();
        world.Run(1f);
        Assert.Empty(Bursts());
    }

    /// <summary>
    /// Mirroring and a half turn each flip the heading, so together they cancel: scale −1 with 180°
    /// gives +1. An exit turned by 90° faces neither left nor right and gives +1 for either scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(1f, 180f, -1f)]
    [InlineData(-1f, 180f, 1f)]
    [InlineData(1f, 90f, 1f)]
    [InlineData(-1f, 90f, 1f)]
    public void The_exit_facing_sets_only_the_sign_of_the_walking_speed(float scaleX, float rotation, float sign)
    {
        var entry = Portal("entry", -2f);
        entry.exitPortal = Exit(3f, 0f, scaleX, rotation);
        var zombie = world.Spawn(-4f, 0f, right: false).GetComponent<ZombieController>()!;
        zombie.SetRunningOnFireSpeed();
        // Stopped after the speed was chosen, so the full running speed seen below cannot come
        // from the velocity it had on entering.
        zombie.StopVelocity();
        entry.Teleport(zombie);
        Assert.Equal(sign * ZombieController.RUNNING_ON_FIRE_SPEED, zombie.InternalVelocity.X);
    }

    [Fact]
    public void A_zombie_teleported_while_held_stays_put_at_the_exit_until_launched()
    {
        var entry = Portal("entry", -2f);
        entry.exitPortal = Exit(3f, 0f, scaleX: -1f);
        var zombie = world.Spawn(-4f, 0f).GetComponent<ZombieController>()!;
        world.Steps(1);
        entry.Teleport(zombie);
        world.Run(1f);
        Assert.False(zombie.IsMoving);
        Assert.Equal(3f, zombie.Position.X, 3);
        Assert.Equal(0f, zombie.Position.Y, 1);
        // The heading given by the exit outlasts the hold: once launched, the zombie leaves x 3
        // towards −x.
        ZombieWorld.Launch();
        world.Run(0.3f);
        Assert.InRange(zombie.Position.X, 0.5f, 2.5f);
    }

    [Fact]
    public void Bodies_without_a_zombie_controller_pass_through_unaffected()
    {
        var entry = Portal("entry", 0f);
        entry.exitPortal = Exit(4f, 0f);
        // At 4 units per second the limb goes from −2 to 2 in one second, straight across the
        // portal at 0.
        var limb = Fixtures.Mover("limb", new Vector2(-2f, 1f), new Vector2(0.3f, 0.3f), new Vector2(4f, 0f), Layers.NameToLayer("ZombieRagdoll"));
        world.Run(1f);
        Assert.Equal(2f, limb.Position.X, 1);
        Assert.Equal(1f, limb.Position.Y, 2);
        Assert.Empty(Bursts());
    }

    [Fact]
    public void A_zombie_put_down_inside_the_other_portal_of_a_pair_walks_on_out_of_it()
    {
        var a = Portal("A", -2f);
        var b = Portal("B", 3f);
        a.exitPortal = b.SceneObject;
        b.exitPortal = a.SceneObject;
        var zombie = world.Spawn(-4f, 0f).GetComponent<ZombieController>()!;
        world.Steps(1);
        ZombieWorld.Launch();
        // Arriving inside B must not count as entering it, or the zombie would bounce back to A
        // and leave more than two bursts.
        world.Run(0.45f);
        Assert.True(zombie.Position.X > 4f, $"it left B, at {zombie.Position.X}");
        Assert.Equal(2, Bursts().Length);
        // Back through B from its far side later: the pair still works.
        zombie.OnRedirectCollision();
        Assert.True(world.Host.RunUntil(() => zombie.Position.X < 0f, 2f));
        Assert.Equal(-2f, zombie.Position.X, 1);
    }

    [Fact]
    public void A_portal_without_an_exit_logs_it_and_lets_the_zombie_walk_on()
    {
        Portal("lost", -2f);
        var zombie = world.Spawn(-4f, 0f).GetComponent<ZombieController>()!;
        world.Steps(1);
        ZombieWorld.Launch();
        world.Run(0.6f);
        Assert.InRange(zombie.Position.X, -0.5f, 1f);
        Assert.Contains("lost: the portal has no exit; the zombie stays where it is.", world.Problems);
        Assert.Empty(Bursts());
    }
}
