/*
 * Tests a flame jet whose particles switch at once while its killing collider follows 0.1 s later.
 * Spawn creates a jet from a template that starts lit or off, and ZombieWorld supplies the floor,
 * the stepping, the zombies and the list of kills. The timing tests measure from a Time.time taken
 * just before the first switch.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Hazards;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class FlamesTests : IDisposable
{
    /// <summary>
    /// One frame of tolerance, since a delay can only be seen to end on a step.
    /// </summary>
    private const float FRAME = 1f / 60f;

    private readonly ZombieWorld world = new();

    public FlamesTests() => world.Floor(-6, 6, 0);

    public void Dispose() => world.Dispose();

    private static FlamesBehaviour Spawn(string template)
        => EngineObject.Instantiate(Resources.Load<SceneObject>(template)!, Vector2.Zero).GetComponent<FlamesBehaviour>()!;

    /// <summary>
    /// Lifetimes grow with the size, at 0.125 to 0.175 s per unit: 2.8 gives 0.35 to 0.49.
    /// Offsetting the box by half its height keeps its foot at the jet.
    /// </summary>
    [Theory]
    [InlineData(2.8f, 0.35f, 0.49f)]
    [InlineData(4f, 0.5f, 0.7f)]
    public void The_column_rises_size_units_and_the_fire_lives_long_enough_to_reach_its_top(float size, float min, float max)
    {
        var flames = Spawn("Prefabs/Hazards/Flames");
        flames.size = size;
        flames.ApplyLayout();
        Assert.Equal(new Vector2(0.6f, size), flames.flamesCollider!.Size);
        Assert.Equal(new Vector2(0f, size / 2f), flames.flamesCollider.Offset);
        Assert.Equal(min, flames.flamesParticlesSystem!.main.startLifetime.min, 4);
        Assert.Equal(max, flames.flamesParticlesSystem.main.startLifetime.max, 4);
    }

    /// <summary>Switches at once, the second 0.05 s after the first; returns the collider's changes as (state, seconds after the first switch).</summary>
    private List<(bool on, float at)> SwitchTwice(FlamesBehaviour flames, bool firstOn)
    {
        world.Steps(1);
        var t0 = Time.time;
        var changes = new List<(bool, float)>();
        var was = flames.flamesCollider!.Enabled;
        if (firstOn) flames.EnableFlames();
        else flames.DisableFlames();
        var secondDone = false;
        for (var i = 0; i < 30; i++)
        {
            world.Steps(1);
            // The small margin lets three frames of 1/60 count as 0.05 s despite float rounding.
            if (!secondDone && Time.time - t0 >= 0.05f - 1e-4f)
            {
                if (firstOn) flames.DisableFlames();
                else flames.EnableFlames();
                secondDone = true;
            }
            var now = flames.flamesCollider.Enabled;
            if (now != was) changes.Add((now, Time.time - t0));
            was = now;
        }
        return changes;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_collider_follows_each_switch_a_tenth_of_a_second_late_and_ends_in_the_last_switch_state(bool firstOn)
    {
        // Starts from the opposite state, so that the first switch really changes the collider.
        var flames = Spawn(firstOn ? "Prefabs/Hazards/FlamesOff" : "Prefabs/Hazards/Flames");
        var changes = SwitchTwice(flames, firstOn);
        Assert.Equal([firstOn, !firstOn], changes.Select(c => c.on));
        Assert.InRange(changes[0].at, 0.1f - 1e-3f, 0.1f + FRAME);
        // The second switch comes at 0.05 s and has its own 0.1 s delay, hence 0.15. It does not
        // cancel the first, which is why two changes are expected.
        Assert.InRange(changes[1].at, 0.15f - 1e-3f, 0.15f + FRAME);
        Assert.Equal(!firstOn, flames.flamesParticlesSystem!.isEmitting);
    }

    [Fact]
    public void Switching_the_fire_switches_its_child_effects_with_it()
    {
        var flames = Spawn("Prefabs/Hazards/FlamesOff");
        var sparks = flames.flamesParticlesSystem!.Transform.Find("Sparks")!.SceneObject.GetComponent<ParticleSystem>()!;
        world.Steps(1);
        Assert.False(sparks.isEmitting);
        flames.EnableFlames();
        // Checked without a step: the child effect follows its parent within the call.
        Assert.True(sparks.isEmitting);
        flames.DisableFlames();
        Assert.False(sparks.isEmitting);
        Assert.False(flames.flamesParticlesSystem.isEmitting);
    }

    [Fact]
    public void A_zombie_over_the_jet_burns_only_once_the_collider_catches_up_with_the_fire()
    {
        var flames = Spawn("Prefabs/Hazards/FlamesOff");
        var zombie = world.Spawn(0f, 0f);
        // Half a second over the unlit jet shows that the zombie survives there until the fire is
        // switched on.
        world.Run(0.5f);
        Assert.True(zombie.IsAlive);
        var t0 = Time.time;
        flames.EnableFlames();
        Assert.True(world.Host.RunUntil(() => !zombie.IsAlive, 0.5f));
        // Two frames of slack, leaving a step for the collider to switch on and another for the
        // contact to be noticed.
        Assert.InRange(Time.time - t0, 0.1f - 1e-3f, 0.1f + 2 * FRAME);
        Assert.Equal([zombie], world.Killed);
        Assert.Single(ZombieWorld.All<ZombieRagdoll>());
    }

    [Fact]
    public void Flames_switched_off_stop_killing_only_after_they_die_down()
    {
        var flames = Spawn("Prefabs/Hazards/Flames");
        world.Run(0.3f);
        flames.DisableFlames();
        // Walks into the fire while it dies down.
        var zombie = world.Spawn(0f, 0f);
        // Two steps are about 0.03 s, well inside the 0.1 s during which the collider outlives the
        // fire.
        world.Steps(2);
        Assert.False(zombie.IsAlive);
        // Takes the time past that delay, so the next zombie stands on a jet whose collider is
        // off.
        world.Run(0.2f);
        var late = world.Spawn(0f, 0f);
        world.Run(0.5f);
        Assert.True(late.IsAlive);
    }
}
