/*
 * Checks both ends of a level: how zombies are spread over the start, how the registry counts
 * their deaths, and how the finish gives out its slots. The first two work on bare objects, while
 * the finish tests load the game room and let the host run it.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Level;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Level;

public sealed class SpawnAndFinishTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The expected places are the middles of equal slices of a strip 3.2 wide. Four zombies get
    /// slices of 0.8, so the first stands at 1.6 - 0.4 = 1.2. Facing left turns the order round.
    /// </summary>
    [Theory]
    [InlineData(3, true, new[] { 1.0667f, 0f, -1.0667f })]
    [InlineData(3, false, new[] { -1.0667f, 0f, 1.0667f })]
    [InlineData(1, true, new[] { 0f })]
    [InlineData(4, true, new[] { 1.2f, 0.4f, -0.4f, -1.2f })]
    public void Zombies_spread_evenly_over_the_start_with_zombie_zero_in_front(int count, bool right, float[] xs)
    {
        for (var i = 0; i < count; i++) Assert.Equal(xs[i], CheckpointZombiePositioner.SlotX(0f, StartPoint.SPAWN_AREA_EXTENT, i, count, right), 3);
    }

    /// <summary>
    /// Writes down the order of the registry's events, which are bound to a component and a method
    /// name.
    /// </summary>
    public sealed class Recorder : Component
    {
        public readonly List<string> calls = new();

        public void One() => calls.Add("one");

        public void Last() => calls.Add("last");
    }

    [Fact]
    public void The_registry_reports_each_death_and_the_last_one_apart()
    {
        var registry = new SceneObject("Zombies").AddComponent<ZombiesController>();
        var recorder = registry.SceneObject.AddComponent<Recorder>();
        registry.OnZombieDied.Add(recorder, nameof(Recorder.One));
        registry.OnAllZombiesDied.Add(recorder, nameof(Recorder.Last));
        var a = new SceneObject("A").AddComponent<ZombieCharacter>();
        var b = new SceneObject("B").AddComponent<ZombieCharacter>();
        var stranger = new SceneObject("C").AddComponent<ZombieCharacter>();
        registry.OnZombieSpawned(a);
        registry.OnZombieSpawned(a);
        registry.OnZombieSpawned(b);
        // The first zombie was reported twice but counts once.
        Assert.Equal(2, registry.ZombiesAlive);

        // A zombie that was never registered must cause no event, and neither must the second
        // death of the same one below.
        registry.OnZombieKilled(stranger);
        registry.OnZombieKilled(a);
        registry.OnZombieKilled(b);
        registry.OnZombieKilled(b);
        // The last death raises the single event first and then the one for all.
        Assert.Equal(["one", "one", "last"], recorder.calls);
        Assert.Equal(0, registry.ZombiesAlive);
    }

    [Fact]
    public void Arrivals_take_the_slots_in_order_and_stop_facing_the_slot_way()
    {
        host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        var finish = SceneObject.FindObjectOfType<FinishPoint>()!;
        var arrivals = new List<ZombieController>();
        GameplayActions.OnZombieReachFinishPoint += arrivals.Add;
        // Never released, so the crowd keeps walking until it reaches the finish.
        host.Pointer.Press(host.Now + 1.0);
        Assert.True(host.RunUntil(() => arrivals.Count == 3, 10f));
        host.RunFor(1f);

        for (var i = 0; i < 3; i++)
        {
            var target = finish.Transform.Position.X + finish.finishPositions[i].positionOffset;
            Assert.Same(arrivals[i], finish.zombies[i]);
            // The component that walks a zombie to its slot is gone once it has arrived.
            Assert.Null(arrivals[i].GetComponent<FinishPointZombiePositioner>());
            // A zombie may stop up to 0.3 to the right of its slot, but no more than a rounding
            // error to the left.
            Assert.InRange(arrivals[i].Position.X, target - 0.01f, target + 0.3f);
        }
        Assert.Equal(0f, arrivals[0].Velocity.X);
    }

    [Fact]
    public void A_body_without_a_zombie_entering_the_finish_is_ignored()
    {
        host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        var finish = SceneObject.FindObjectOfType<FinishPoint>()!;
        var limb = new SceneObject("Limb");
        limb.AddComponent<Engine.Physics.Rigidbody2D>();
        limb.AddComponent<Engine.Physics.CircleCollider2D>();
        // Starts 3 units above the finish, with 1.5 s to fall into it.
        limb.Transform.Position = finish.Transform.Position + new Vector2(0f, 3f);
        host.RunFor(1.5f);
        Assert.Equal(0, finish.ZombiesCount);
    }
}
