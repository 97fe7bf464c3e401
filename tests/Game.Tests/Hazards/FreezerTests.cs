/*
 * Checks a freezer's layout, its search for missing links, its on/off switch and the region where
 * it kills. Prefab tests go through Spawn, which loads a template and returns its Freezer, while
 * the empty-links test builds an object tree by hand. The ZombieWorld field owns the simulation:
 * the constructor lays a floor at height 0 before a test body runs, and Dispose tears the world
 * down afterwards. Time moves forward only through world.Run in seconds or world.Steps in steps,
 * so an assertion sees the state left by the last of those calls.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Hazards;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class FreezerTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public FreezerTests() => world.Floor(-6, 6, 0);

    public void Dispose() => world.Dispose();

    private static Freezer Spawn(string template, Vector2 at)
        => EngineObject.Instantiate(Resources.Load<SceneObject>(template)!, at).GetComponent<Freezer>()!;

    /// <summary>
    /// The expected values follow from size: cold lifetime is size / 1.2, snow lifetime is size / 2
    /// and trail lifetime is 1.8 / size. For size 3 that gives 2.5, 1.5 and 0.6.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.6666666f, 1f, 0.9f)]
    [InlineData(3f, 2.5f, 1.5f, 0.6f)]
    [InlineData(0.5f, 0.4166667f, 0.25f, 3.6f)]
    public void The_jet_reaches_size_units_along_x_and_its_particles_die_at_its_end(float size, float cold, float snow, float trail)
    {
        var freezer = Spawn("Prefabs/Hazards/Freezer", Vector2.Zero);
        freezer.size = size;
        freezer.ApplyLayout();
        Assert.Equal(new Vector2(size, 0.9f), freezer.triggerCollider!.Size);
        Assert.Equal(new Vector2(size / 2f, 0f), freezer.triggerCollider.Offset);
        Assert.Equal(cold, freezer.coldEffectParticleSystem!.main.startLifetime.min, 4);
        Assert.Equal(cold, freezer.coldEffectParticleSystem.main.startLifetime.max, 4);
        Assert.Equal(snow, freezer.snowEffectParticleSystem!.main.startLifetime.constant, 4);
        Assert.Equal(trail, freezer.coldEffectParticleSystem.trails.lifetime, 4);
    }

    [Fact]
    public void A_freezer_with_empty_links_finds_its_collider_and_named_effects_when_it_starts()
    {
        var root = new SceneObject("freezer");
        // The root stays inactive until the children and the freezer are in place, so the search
        // at start sees the whole tree.
        root.SetActive(false);
        var nozzle = new SceneObject("Nozzle");
        nozzle.Transform.SetParent(root.Transform, false);
        var cold = new SceneObject("cold_effect");
        // Nesting this effect under Nozzle makes the search go deeper than direct children.
        cold.Transform.SetParent(nozzle.Transform, false);
        var coldParticles = cold.AddComponent<ParticleSystem>();
        var snow = new SceneObject("snow_effect");
        snow.Transform.SetParent(root.Transform, false);
        var snowParticles = snow.AddComponent<ParticleSystem>();
        var area = new SceneObject("Area");
        area.Transform.SetParent(root.Transform, false);
        var box = area.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        var freezer = root.AddComponent<Freezer>();
        root.SetActive(true);
        world.Steps(1);
        Assert.Same(box, freezer.triggerCollider);
        Assert.Same(coldParticles, freezer.coldEffectParticleSystem);
        Assert.Same(snowParticles, freezer.snowEffectParticleSystem);
        // The offset is half the size, so 1 here means a size of 2, and shows that the layout is
        // applied at start without a call from the test.
        Assert.Equal(new Vector2(1f, 0f), box.Offset);
        Assert.Equal(1f, snowParticles.main.startLifetime.constant, 4);
    }

    [Fact]
    public void A_freezer_kills_exactly_while_it_is_on_and_its_cold_fades_out_when_switched_off()
    {
        var freezer = Spawn("Prefabs/Hazards/Freezer", new Vector2(-1, 0.8f));
        world.Run(0.5f);
        var cold = freezer.coldEffectParticleSystem!;
        Assert.True(cold.isEmitting);
        freezer.DisableFreezer();
        Assert.False(cold.isEmitting);
        Assert.False(freezer.snowEffectParticleSystem!.isEmitting);
        Assert.True(cold.particleCount > 0, "live particles finish their lives");
        Assert.False(freezer.GetComponent<Animator>()!.Enabled);

        // The zombie is in place before the switch-on, so the later kill must reach one that was
        // already standing there. The 1.8 s also outlasts a cold particle, which lives 1.67 s at
        // size 2.
        var zombie = world.Spawn(1f, 0f);
        world.Run(1.8f);
        Assert.True(zombie.IsAlive);
        Assert.Equal(0, cold.particleCount);

        freezer.EnableFreezer();
        Assert.True(cold.isEmitting);
        Assert.True(freezer.GetComponent<Animator>()!.Enabled);
        world.Steps(2);
        Assert.False(zombie.IsAlive);
        Assert.Equal([zombie], world.Killed);
        Assert.Single(ZombieWorld.All<FrozenZombie>());
    }

    [Fact]
    public void A_zombie_beyond_the_jet_reach_lives()
    {
        var freezer = Spawn("Prefabs/Hazards/Freezer", new Vector2(-1, 0.8f));
        var beyond = world.Spawn(1.6f, 0f);
        world.Run(0.5f);
        Assert.True(beyond.IsAlive);
        // From x -1 a size of 3 carries the trigger to x 2, past the zombie at 1.6. ApplyLayout is
        // what carries the new size over to the collider.
        freezer.size = 3f;
        freezer.ApplyLayout();
        world.Steps(2);
        Assert.False(beyond.IsAlive);
    }

    [Fact]
    public void A_freezer_turned_round_blows_and_kills_to_its_left_only()
    {
        var freezer = Spawn("Prefabs/Hazards/Freezer", new Vector2(0, 0.8f));
        // Half a turn points the local x axis left, so the trigger's offset along it now lies on
        // the negative side.
        freezer.Transform.Rotation = 180f;
        var right = world.Spawn(1f, 0f);
        var left = world.Spawn(-1f, 0f);
        world.Run(0.5f);
        Assert.Equal([left], world.Killed);
        Assert.True(right.IsAlive);
        Assert.True(freezer.coldEffectParticleSystem!.bounds.center.X < -0.1f, "the cold drifts left");
    }
}
