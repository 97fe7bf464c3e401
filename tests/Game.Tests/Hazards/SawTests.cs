/*
 * Checks a saw's blade rotation and its grinding sound, using a saw built by hand in NewSaw.
 * Contacts are passed straight to OnCollisionEnter2D, and the headless host moves time on between
 * them.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Physics;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class SawTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Saw NewSaw()
    {
        var obj = new SceneObject("saw");
        // Kept inactive until the blade, speed and sound are wired, so the saw does not come alive
        // half set up.
        obj.SetActive(false);
        var blade = new SceneObject("blade");
        blade.Transform.SetParent(obj.Transform, false);
        var saw = obj.AddComponent<Saw>();
        saw.rotationTransform = blade;
        saw.rotationSpeed = -180f;
        saw.grinderSound = obj.AddComponent<AudioSource>();
        saw.grinderSound.playOnAwake = false;
        saw.grinderSound.loop = true;
        saw.grinderSound.clip = new AudioClip("grind.wav", 2f, 44100, 1);
        obj.SetActive(true);
        return saw;
    }

    [Fact]
    public void The_blade_spins_at_its_speed()
    {
        var saw = NewSaw();
        host.RunFor(1f);
        Assert.Equal(-180f, saw.rotationTransform!.Transform.LocalRotation, 1);
    }

    [Fact]
    public void Grinding_lasts_while_contacts_keep_coming_and_stops_a_quarter_second_after_the_last()
    {
        var saw = NewSaw();
        // A null contact is enough because grinding depends on when a contact comes, not on what
        // it holds. A saw that read the collision would break this test.
        Collision2D contact = null!;
        host.Step();
        saw.OnCollisionEnter2D(contact);
        Assert.True(saw.IsGrinding);
        Assert.True(saw.grinderSound!.isPlaying);
        var startedAt = saw.grinderSound.time;
        Assert.InRange(startedAt, 0f, 2f);
        host.RunFor(0.2f);
        // Renews the quarter second: grinding from the first contact alone would end at 0.25 s,
        // but now it lasts until about 0.45 s, so it is on at 0.4 s and off at 0.5 s.
        saw.OnCollisionEnter2D(contact);
        host.RunFor(0.2f);
        Assert.True(saw.grinderSound.isPlaying);
        Assert.True(saw.IsGrinding);
        host.RunFor(0.1f);
        Assert.False(saw.grinderSound.isPlaying);
        Assert.False(saw.IsGrinding);
    }
}
