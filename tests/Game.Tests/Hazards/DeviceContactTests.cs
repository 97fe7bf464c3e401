/*
 * Lets moving bodies run into levers, a button and a saw, so that layers, trigger callbacks and
 * timing are exercised together. Fixtures.Mover sends a body towards a device at the origin, and
 * the host runs until contact has happened. Lever events go into a list supplied by the test,
 * which shows their number and order. Devices are assembled inactive and switched on once
 * complete.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Physics;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>Devices and the saw switched by real bodies running into them.</summary>
public sealed class DeviceContactTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Lever NewLever(List<string> events)
    {
        var obj = new SceneObject("lever") { Layer = Layers.NameToLayer("Device") };
        obj.SetActive(false);
        // Three units tall, so that two bodies can cross it at different heights without touching
        // each other.
        Fixtures.Box(obj, new Vector2(0.4f, 3f), trigger: true);
        var lever = obj.AddComponent<Lever>();
        lever.toggleTime = 0.3f;
        // The frame number in each entry shows, when an assertion fails, whether two flips fell
        // into the same step.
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
        // Both start at the same x with the same speed, so they reach the trigger together; at y
        // 0.8 and -0.8 their half-unit boxes stay apart.
        var a = Fixtures.Mover("a", new Vector2(-1, 0.8f), new Vector2(0.5f, 0.5f), new Vector2(6, 0), Fixtures.ZombieLayer);
        var b = Fixtures.Mover("b", new Vector2(-1, -0.8f), new Vector2(0.5f, 0.5f), new Vector2(6, 0), Fixtures.ZombieLayer);
        var counter = lever.SceneObject.AddComponent<EntryCounter>();
        counter.onEnter = () => entered++;
        host.RunFor(0.5f);
        // Proves that both bodies really entered; otherwise a single event could just mean that
        // one had missed.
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
        // Layer 0 instead of the zombie layer is what makes this body a crate to the lever.
        Fixtures.Mover("crate", new Vector2(-1, 0), new Vector2(0.5f, 0.5f), new Vector2(6, 0), 0);
        host.RunFor(0.5f);
        Assert.Empty(events);
        Fixtures.Mover("z1", new Vector2(-1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(6, 0), Fixtures.ZombieLayer);
        // Longer than the 0.3 s swing, so the lever is ready again before the next zombie arrives.
        host.RunFor(0.6f);
        Fixtures.Mover("z2", new Vector2(-1, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(6, 0), Fixtures.ZombieLayer);
        host.RunFor(0.6f);
        Assert.Equal(2, events.Count);
        Assert.StartsWith("pressed", events[0]);
        Assert.StartsWith("unpressed", events[1]);
        Assert.False(lever.IsPressed);
    }

    [Fact]
    public void A_button_is_pressed_by_the_first_body_of_any_kind()
    {
        var obj = new SceneObject("button") { Layer = Layers.NameToLayer("Device") };
        obj.SetActive(false);
        var trigger = Fixtures.Box(obj, new Vector2(1f, 0.3f), trigger: true);
        var button = obj.AddComponent<ButtonBehaviour>();
        button.pushOffset = new Vector3(0, -0.1f, 0);
        var fired = 0;
        button.linkedAction.AddListener(() => fired++);
        obj.SetActive(true);
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector2(0, 1.5f);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.2f;
        Assert.True(host.RunUntil(() => button.Pressed, 2f));
        // The ball stays around for another second, during which no second press may happen.
        host.RunFor(1f);
        Assert.Equal(1, fired);
        Assert.False(trigger.Enabled);
        Assert.Equal(-0.1f, obj.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_body_pressing_on_the_saw_makes_it_grind()
    {
        var obj = new SceneObject("saw") { Layer = Layers.NameToLayer("Obstacle") };
        obj.SetActive(false);
        obj.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var saw = obj.AddComponent<Saw>();
        saw.grinderSound = obj.AddComponent<AudioSource>();
        // Without this the sound could already be playing on activation, and the last assertion
        // would prove nothing about grinding.
        saw.grinderSound.playOnAwake = false;
        saw.grinderSound.clip = new AudioClip("grind.wav", 2f, 44100, 1);
        obj.SetActive(true);
        // The crate's front has 1.25 units to go to the saw's rim, about 0.16 s at speed 8, so the
        // 1 s limit is ample.
        Fixtures.Mover("crate", new Vector2(-2, 0), new Vector2(0.5f, 0.5f), new Vector2(8, 0), 0);
        Assert.True(host.RunUntil(() => saw.IsGrinding, 1f));
        Assert.True(saw.grinderSound.isPlaying);
    }

    /// <summary>
    /// Sits on the lever's own object and so receives the same trigger entries, counting them
    /// independently of what the lever makes of them.
    /// </summary>
    public sealed class EntryCounter : Component, ITriggerHandler2D
    {
        public Action? onEnter;

        public void OnTriggerEnter2D(Collider2D other) => onEnter?.Invoke();
    }
}
