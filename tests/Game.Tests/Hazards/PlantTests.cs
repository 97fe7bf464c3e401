/*
 * Checks the timing of a plant's bites, whom they eat and which animation plays. With the default
 * delays a bite starts at 1 s and the jaws shut a little under a quarter second later, which is
 * when victims are picked; the next bite starts at 2 s. Plant creates the prefab with chosen
 * delays before time moves, and RunTo advances to a point on the game clock. Assertions sit just
 * before and just after the expected moments, so a change to the rhythm or the jaw time shifts
 * them all. ZombieWorld supplies the floor, the zombies and the list of kills.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Hazards;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class PlantTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public PlantTests() => world.Floor(-6, 8, 0);

    public void Dispose() => world.Dispose();

    /// <summary>The shipped plant rooted at the origin; its zone spans x 0.35 to 1.95.</summary>
    private static PlantBehaviour Plant(int capacity = 1, float initialDelay = 1f, float midAttacksDelay = 1f)
    {
        var plant = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Hazards/Plant")!, Vector2.Zero).GetComponent<PlantBehaviour>()!;
        plant.PlantCapacity = capacity;
        plant.initialDelay = initialDelay;
        plant.midAttacksDelay = midAttacksDelay;
        return plant;
    }

    /// <summary>
    /// The argument is a point on the game clock, not a duration, so calls in a test must go up in
    /// time. The run stops at the first frame at or past it, and fails if the clock does not get
    /// there.
    /// </summary>
    private void RunTo(float time) => Assert.True(world.Host.RunUntil(() => Time.time >= time, time + 1f));

    /// <summary>
    /// Null means that nothing is playing on track 0.
    /// </summary>
    private static string? Playing(PlantBehaviour plant) => plant.skeleton!.AnimationState.GetCurrent(0)?.Animation.Name;

    [Fact]
    public void A_zombie_that_steps_in_during_the_first_bite_is_eaten_when_the_jaws_shut()
    {
        var plant = Plant();
        var zombie = world.Spawn(5f, 0f);
        RunTo(0.95f);
        Assert.Equal(PlantBehaviour.IDLE, Playing(plant));
        RunTo(1.1f);
        Assert.Equal(PlantBehaviour.ATTACK, Playing(plant));
        // The zombie is put in the zone after the bite began at 1 s but before the jaws shut, so
        // its death shows that victims are picked at the closing.
        zombie.Transform.Position = new Vector2(1.1f, 0f);
        RunTo(1.2f);
        Assert.True(zombie.IsAlive, "walking into the zone is safe");
        RunTo(1.26f);
        Assert.False(zombie.IsAlive);
        Assert.Equal([zombie], world.Killed);
        // A bite that ate carries on its attack; with the default rhythm the next bite (2 s, a miss at 2.23 s) starts
        // before this one's idle, which cuts in at 2.96 s just ahead of the third bite.
        var eating = plant.CurrentTrackEntry;
        Assert.Equal(PlantBehaviour.ATTACK, eating!.Animation.Name);
        RunTo(1.9f);
        Assert.Same(eating, plant.CurrentTrackEntry);
        RunTo(2.1f);
        Assert.NotSame(eating, plant.CurrentTrackEntry);
        Assert.Equal(PlantBehaviour.ATTACK, Playing(plant));
        RunTo(2.3f);
        Assert.Equal(PlantBehaviour.ATTACK_MISS, Playing(plant));
        Assert.True(world.Host.RunUntil(() => Playing(plant) == PlantBehaviour.IDLE, 1f));
        Assert.InRange(Time.time, 2.95f, 2.99f);
        Assert.True(world.Host.RunUntil(() => Playing(plant) == PlantBehaviour.ATTACK, 0.1f));
        Assert.Contains(ZombieWorld.All<ZombieRagdoll>(), r => r != null);
        Assert.Equal("", world.Problems);
    }

    [Fact]
    public void One_zombie_a_bite_while_others_wait_for_the_next()
    {
        Plant(capacity: 1);
        // Both zombies stand inside the zone, but a capacity of 1 lets a bite take one. The other
        // lives through 2.2 s and dies when the second bite shuts. Which goes first is left open.
        var a = world.Spawn(0.9f, 0f);
        var b = world.Spawn(1.4f, 0f);
        RunTo(1.26f);
        Assert.Single(world.Killed);
        RunTo(2.2f);
        Assert.Single(world.Killed);
        RunTo(2.26f);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void A_bite_on_an_empty_zone_misses_from_the_moment_the_jaws_shut()
    {
        var plant = Plant();
        var passer = world.Spawn(5f, 0f);
        Assert.True(world.Host.RunUntil(() => Playing(plant) == PlantBehaviour.ATTACK_MISS, 2f));
        var miss = plant.CurrentTrackEntry!;
        Assert.Same(miss, plant.skeleton!.AnimationState.GetCurrent(0));
        // The miss animation joins at the jaw-closing time instead of at 0, so it carries on from
        // where the attack had got to. The slack of 0.04 s is a little over two frames.
        Assert.InRange(miss.TrackTime, PlantBehaviour.JAWS_CLOSE_TIME, PlantBehaviour.JAWS_CLOSE_TIME + 0.04f);
        Assert.InRange(Time.time, 1.23f, 1.26f);
        Assert.False(miss.Loop);
        RunTo(2f);
        Assert.True(passer.IsAlive);
    }

    [Fact]
    public void An_extra_bite_eats_on_its_own_and_the_rhythm_keeps_its_beat()
    {
        var plant = Plant();
        var first = world.Spawn(1.1f, 0f);
        RunTo(0.5f);
        // This bite starts at 0.5 s and shuts between 0.7 and 0.76 s. The regular one must still
        // shut between 1.2 and 1.26 s, so the extra bite does not restart the delay.
        plant.TryToAttack();
        RunTo(0.7f);
        Assert.True(first.IsAlive);
        RunTo(0.76f);
        Assert.False(first.IsAlive);
        var second = world.Spawn(1.1f, 0f);
        RunTo(1.2f);
        Assert.True(second.IsAlive);
        RunTo(1.26f);
        Assert.False(second.IsAlive);
        Assert.Equal([first, second], world.Killed);
    }

    [Fact]
    public void A_rhythm_slower_than_a_bite_rests_in_idle_between_bites()
    {
        // With a delay of 3 s the bites start at 1 s and 4 s. The first miss ends shortly after
        // 2.9 s, which leaves about a second of idle before the next attack.
        var plant = Plant(midAttacksDelay: 3f);
        RunTo(2.9f);
        Assert.Equal(PlantBehaviour.ATTACK_MISS, Playing(plant));
        Assert.True(world.Host.RunUntil(() => Playing(plant) == PlantBehaviour.IDLE, 0.2f));
        RunTo(3.95f);
        Assert.Equal(PlantBehaviour.IDLE, Playing(plant));
        Assert.True(world.Host.RunUntil(() => Playing(plant) == PlantBehaviour.ATTACK, 0.1f));
    }

    [Fact]
    public void Something_on_the_zombie_layer_that_is_no_zombie_is_passed_over()
    {
        // A capacity of 2 leaves room for both overlaps, so the crate is spared for what it is and
        // not because the bite was full.
        Plant(capacity: 2);
        var crate = new SceneObject("Crate") { Layer = Fixtures.ZombieLayer };
        crate.Transform.Position = new Vector2(1.5f, 0.5f);
        Fixtures.Box(crate, new Vector2(0.5f, 0.5f), trigger: true);
        var zombie = world.Spawn(1f, 0f);
        RunTo(1.26f);
        Assert.False(zombie.IsAlive);
        Assert.False(crate.IsDestroyed);
        Assert.Equal("", world.Problems);
    }

    [Fact]
    public void A_plant_without_a_zone_or_skeleton_says_so_and_keeps_biting_at_nothing()
    {
        var o = new SceneObject("BarePlant");
        var plant = o.AddComponent<PlantBehaviour>();
        world.Steps(2);
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no zone collider"));
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no skeleton"));
        // Running on after the two errors shows that the missing parts do not stop the simulation,
        // and that no animation entry is ever stored.
        RunTo(2.5f);
        Assert.Null(plant.CurrentTrackEntry);
    }
}
