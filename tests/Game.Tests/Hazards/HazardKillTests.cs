using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Hazards;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>The shipped hazards kill real zombies the way each hazard's death says.</summary>
public sealed class HazardKillTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<ZombieCharacter> killed = new();
    private readonly Action<ZombieCharacter> onKilled;

    public HazardKillTests()
    {
        onKilled = killed.Add;
        GameplayActions.OnZombieKilled += onKilled;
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

    [Fact]
    public void A_laser_switched_on_over_a_zombie_burns_it_through_its_effector()
    {
        var zombie = Fixtures.Zombie("victim", new Vector2(0, 0));
        var laser = Spawn<LaserBehaviour>("Prefabs/Hazards/Laser", new Vector2(0, 6));
        host.RunFor(0.5f);
        Assert.Equal(6f - 0.3f, laser.BeamDistance, 1);
        laser.SetActiveState(true);
        Assert.True(host.RunUntil(() => !zombie.IsAlive, 0.5f));
        Assert.Equal([zombie], killed);
        var ragdoll = Assert.Single(SceneObject.FindObjectsOfType<ZombieRagdoll>());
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
