/*
 * Checks a burning strip instantiated from its prefab: how a requested length is clamped and
 * passed on to sprite, collider and embers, and how zombies fare while running over it or stopping
 * on it. xUnit builds a new instance per test, so the constructor lays a fresh floor in a fresh
 * ZombieWorld and Dispose tears it down. Spawn only instantiates, so a world step must pass before
 * a test sets or reads the length.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Hazards;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class BurningGroundTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public BurningGroundTests() => world.Floor(-6, 6, 0);

    public void Dispose() => world.Dispose();

    private static BurningGroundBehaviour Spawn(float x = 0f)
        => EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Hazards/BurningGround")!, new Vector2(x, 0f))
            .GetComponent<BurningGroundBehaviour>()!;

    [Theory]
    [InlineData(10f, 7f, 7.6f)]
    [InlineData(0f, 1f, 1.6f)]
    [InlineData(-2f, 1f, 1.6f)]
    [InlineData(3.5f, 3.5f, 4.1f)]
    public void A_strip_is_clamped_to_its_bounds_and_its_embers_grow_with_it(float asked, float length, float sprite)
    {
        var ground = Spawn();
        world.Steps(1);
        // The sprite comes out 0.6 longer than the clamped length: asking for 10 gives 7 and a
        // sprite of 7.6, asking for -2 gives 1 and 1.6.
        ground.SetSize(asked);
        Assert.Equal(length, ground.actualPropSize);
        Assert.Equal(sprite, ground.SpriteRenderer!.size.X, 4);
        Assert.Equal(0.3f, ground.SpriteRenderer.size.Y, 4);
        Assert.Equal(length, ground.GetComponent<BoxCollider2D>()!.Size.X, 4);
        foreach (var embers in ground.BurningParticles)
        {
            Assert.Equal(embers.DefaultEmissionRate * length, embers.Parts!.emission.rateOverTime.constant, 3);
            Assert.Equal(embers.ShapeScale * length, embers.Parts.shape.scale);
        }
    }

    [Fact]
    public void A_strip_takes_its_length_from_data_when_it_starts()
    {
        var ground = Spawn();
        // Set before the first step, so the value is replaced on start; a sprite of 7.6
        // corresponds to a length of 7.
        ground.actualPropSize = 9f;
        world.Steps(1);
        Assert.Equal(ground.MaxPropSize, ground.actualPropSize);
        Assert.Equal(7.6f, ground.SpriteRenderer!.size.X, 4);
    }

    [Fact]
    public void A_zombie_runs_over_the_embers_on_fire_and_slower_and_on_at_full_speed_beyond()
    {
        Spawn();
        var zombie = world.Spawn(-4f, 0f);
        var controller = zombie.GetComponent<ZombieController>()!;
        world.Steps(1);
        ZombieWorld.Launch();
        Assert.True(world.Host.RunUntil(() => controller.Position.X > 0f, 2f));
        Assert.Equal(ZombieController.RUNNING_ON_FIRE_SPEED, controller.Velocity.X, 2);
        Assert.True(world.Host.RunUntil(() => controller.Position.X > 3f, 2f));
        Assert.Equal(ZombieController.DEFAULT_SPEED, controller.Velocity.X, 2);
        Assert.True(zombie.IsAlive);
        Assert.Empty(world.Killed);
    }

    [Fact]
    public void A_zombie_that_stops_on_the_embers_burns()
    {
        Spawn();
        var zombie = world.Spawn(-4f, 0f);
        var controller = zombie.GetComponent<ZombieController>()!;
        world.Steps(1);
        ZombieWorld.Launch();
        Assert.True(world.Host.RunUntil(() => controller.Position.X > 0f, 2f));
        // Still alive in mid-strip, which shows that crossing alone does not kill and that the
        // stop below does.
        Assert.True(zombie.IsAlive);
        ZombieWorld.Stop();
        // The kill has to come within two steps of stopping.
        world.Steps(2);
        Assert.Equal([zombie], world.Killed);
    }
}
