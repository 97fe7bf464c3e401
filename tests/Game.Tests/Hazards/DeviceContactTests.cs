using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>Devices switched by real bodies running into them.</summary>
public sealed class DeviceContactTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Lever NewLever(List<string> events)
    {
        var obj = new SceneObject("lever") { Layer = Layers.NameToLayer("Device") };
        obj.SetActive(false);
        Fixtures.Box(obj, new Vector2(0.4f, 3f), trigger: true);
        var lever = obj.AddComponent<Lever>();
        lever.toggleTime = 0.3f;
        lever.OnPressed.AddListener(() => events.Add($"pressed@{Time.frameCount}"));
        lever.OnUnpressed.AddListener(() => events.Add($"unpressed@{Time.frameCount}"));
        obj.SetActive(true);
        return lever;
    }

    [Fact]
    public void Two_zombies_entering_a_lever_in_the_same_step_flip_it_once()
    {
        var events = new List<string>();
        var lever = NewLever(events);
        var entered = 0;
        var a = Fixtures.Mover("a", new Vector2(-1, 0.8f), new Vector2(0.5f, 0.5f), new Vector2(6, 0), Fixtures.ZombieLayer);
        var b = Fixtures.Mover("b", new Vector2(-1, -0.8f), new Vector2(0.5f, 0.5f), new Vector2(6, 0), Fixtures.ZombieLayer);
        var counter = lever.SceneObject.AddComponent<EntryCounter>();
        counter.onEnter = () => entered++;
        host.RunFor(0.5f);
        Assert.Equal(2, entered);
        Assert.Single(events);
        Assert.True(lever.IsPressed);
        _ = (a, b);
    }

    [Fact]
    public void Only_zombies_flip_a_lever_and_each_later_one_flips_it_back()
    {
        var events = new List<string>();
        var lever = NewLever(events);
        Fixtures.Mover("crate", new Vector2(-1, 0), new Vector2(0.5f, 0.5f), new Vector2(6, 0), 0);
        host.RunFor(0.5f);
        Assert.Empty(events);
        Fixtures.Mover("z1", new Vector2(-1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(6, 0), Fixtures.ZombieLayer);
        host.RunFor(0.6f);
        Fixtures.Mover("z2", new Vector2(-1, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(6, 0), Fixtures.ZombieLayer);
        host.RunFor(0.6f);
        Assert.Equal(2, events.Count);
        Assert.StartsWith("pressed", events[0]);
        Assert.StartsWith("unpressed", events[1]);
        Assert.False(lever.IsPressed);
    }

    public sealed class EntryCounter : Component, ITriggerHandler2D
    {
        public Action? onEnter;

        public void OnTriggerEnter2D(Collider2D other) => onEnter?.Invoke();
    }
}
