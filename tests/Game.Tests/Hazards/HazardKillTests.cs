/*
 * Runs crusher, laser and saw prefabs against zombies in a headless simulation and checks who dies
 * and what the death leaves behind. The constructor subscribes a list to the global kill event and
 * lays the floor. Tests then spawn a hazard, let the host run, and compare that list with the
 * expected victims. RunUntil advances until its condition holds or the time limit passes, and its
 * result says which. Dispose undoes the subscription and shuts the host down.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Hazards;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>The shipped hazards kill real zombies the way each hazard's death says.</summary>
public sealed class HazardKillTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<ZombieCharacter> killed = new();
    /// <summary>
    /// The event is static and outlives a test, so the handler is kept for Dispose to remove; left
    /// subscribed, it would go on filling the list of a finished test.
    /// </summary>
    private readonly Action<ZombieCharacter> onKilled;

    public HazardKillTests()
    {
        onKilled = killed.Add;
        GameplayActions.OnZombieKilled += onKilled;
        // A box one unit high centred at -0.5 puts the floor's top at y 0, where the zombies
        // stand, and it spans x -6 to 6.
        Fixtures.Wall("floor", new Vector2(0, -0.5f), new Vector2(12, 1), Layers.NameToLayer("Ground"));
    }

    public void Dispose()
    {
        GameplayActions.OnZombieKilled -= onKilled;
        host.Dispose();
    }

    private T Spawn<T>(string path, Vector2 at) where T : Component
        => EngineObject.Instantiate(host.Runtime.Resources.LoadTemplate(path)!, at).GetComponent<T>()!;

    [Fact]
    public void A_crusher_coming_down_on_a_zombie_crushes_it_bloodies_its_spikes_and_keeps_its_head()
    {
        var zombie = Fixtures.Zombie("victim", new Vector2(0, 0));
        // Mounted so the full stroke just reaches the floor.
        var crusher = Spawn<CrusherBehaviour>("Prefabs/Hazards/Crusher", new Vector2(0, 3.8f));
        var blood = crusher.bloodySpikesSpriteRenderer!;
        // During the first second the crusher must not have struck yet, which also proves that the
        // blood is hidden before the kill.
        host.RunFor(1f);
        Assert.True(zombie.IsAlive);
        Assert.False(blood.Enabled);
        Assert.True(host.RunUntil(() => !zombie.IsAlive, 3f));
        Assert.Equal([zombie], killed);
        Assert.True(blood.Enabled);
        Assert.Single(SceneObject.FindObjectsOfType<ZombieRagdoll>());
        var catcher = crusher.GetComponentInChildren<CrusherLimbsCatcher>()!;
        Assert.True(host.RunUntil(() => catcher.GetComponentInChildren<CrushedLimbMarker>() is not null, 1f),
            "the crushed zombie's head sticks on the spikes");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_zombie_running_into_a_crusher_that_is_down_is_crushed_and_never_climbs_its_head(float side)
    {
        // Down from the start and resting on the floor; the zombie comes at it from one side.
        var crusher = Spawn<CrusherBehaviour>("Prefabs/Hazards/Crusher", new Vector2(0, 3.8f));
        crusher.enableOnStart = true;
        // Ten seconds is far longer than the 2.3 s this test can run, so the crusher's cycle does
        // not come round during the approach.
        crusher.startInterval = 10f;
        // The zombie starts on the side it runs away from: side 1 puts it at x -3 heading right,
        // side -1 at x 3 heading left.
        var zombie = Fixtures.Zombie("runner", new Vector2(-3f * side, 0));
        var controller = zombie.GetComponent<ZombieController>()!;
        controller.ChangeMovingDirection(side);
        host.RunFor(0.3f);
        controller.OnLaunchZombie();
        var highest = 0f;
        host.RunUntil(() =>
        {
            // The check skips reading the position once the zombie object is gone. The peak is
            // tracked on the way because a climb could be over by the time the zombie dies.
            if (zombie) highest = MathF.Max(highest, controller.Position.Y);
            return !zombie.IsAlive;
        }, 2f);
        Assert.False(zombie.IsAlive, $"the zombie is alive at y {controller.Position.Y:0.00}");
        Assert.Equal([zombie], killed);
        Assert.True(crusher.bloodySpikesSpriteRenderer!.Enabled, "the crusher's spikes killed it");
        Assert.True(highest < 0.1f, $"the zombie climbed to y {highest:0.00}");
    }

    [Fact]
    public void A_crowd_crushed_one_by_one_at_a_crusher_leaves_its_dead_on_the_floor_not_piled_on_the_head()
    {
        var crusher = Spawn<CrusherBehaviour>("Prefabs/Hazards/Crusher", new Vector2(0, 3.8f));
        crusher.enableOnStart = true;
        crusher.startInterval = 10f;
        // The spacing gives x -2.2, -3.27, -4.34 and -5.41, so the last zombie still stands on the
        // floor, which begins at -6.
        var crowd = Enumerable.Range(0, 4).Select(i => Fixtures.Zombie($"z{i}", new Vector2(-2.2f - 1.07f * i, 0))).ToList();
        host.RunFor(0.3f);
        foreach (var z in crowd) z.GetComponent<ZombieController>()!.OnLaunchZombie();
        Assert.True(host.RunUntil(() => crowd.All(z => !z.IsAlive), 3f));
        // Settled, before the two-second fade-out.
        host.RunFor(1.4f);
        var ragdolls = SceneObject.FindObjectsOfType<ZombieRagdoll>();
        Assert.Equal(4, ragdolls.Length);
        // The highest torso stands for the whole pile: if it lies below the head's top, so do the
        // other three.
        var highest = ragdolls.Max(r => r.Transform.Find("torso")!.Position.Y);
        var headTop = crusher.HeadRB!.GetComponent<BoxCollider2D>()!.Bounds.Max.Y;
        Assert.True(highest < headTop, $"a body lies at y {highest:0.00}, above the crusher head's top at {headTop:0.00}");
    }

    [Fact]
    public void A_laser_switched_on_over_a_zombie_burns_it_through_its_effector()
    {
        var zombie = Fixtures.Zombie("victim", new Vector2(0, 0));
        var laser = Spawn<LaserBehaviour>("Prefabs/Hazards/Laser", new Vector2(0, 6));
        host.RunFor(0.5f);
        // The beam measures 5.7 with the zombie standing under it, so the zombie does not shorten
        // it. Comparison is to one decimal.
        Assert.Equal(6f - 0.3f, laser.BeamDistance, 1);
        laser.SetActiveState(true);
        Assert.True(host.RunUntil(() => !zombie.IsAlive, 0.5f));
        Assert.Equal([zombie], killed);
        var ragdoll = Assert.Single(SceneObject.FindObjectsOfType<ZombieRagdoll>());
        // A tint other than white is the trace that burning leaves on the body.
        Assert.NotEqual(Color.white, ragdoll.GetComponentInChildren<SpriteRenderer>()!.color);
    }

    [Fact]
    public void A_saw_kills_a_zombie_that_touches_it()
    {
        var zombie = Fixtures.Zombie("victim", new Vector2(0, 0));
        Spawn<Saw>("Prefabs/Hazards/Saw", new Vector2(0, 2.2f));
        Assert.True(host.RunUntil(() => !zombie.IsAlive, 2f));
        Assert.Equal([zombie], killed);
    }
}
