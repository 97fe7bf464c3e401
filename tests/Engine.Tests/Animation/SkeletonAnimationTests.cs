/*
 * Drives a SkeletonAnimation through its AnimationState and checks entry times, the jaw's pose and
 * the markers called. The constructor builds a fresh plant for a test: clips are written into the
 * fixture's content folder, loaded, and given to a root that holds the child Jaw and a
 * MarkerProbe. A test then sets an animation, steps the host by a number of frames and compares. A
 * frame lasts 0.1 s here, and the first frame of a run adds no time.
 */
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Tests.Animation;

public sealed class SkeletonAnimationTests : IDisposable
{
    private readonly AnimationFixture fx = new();
    private readonly SkeletonAnimation plant;
    private readonly Transform jaw;
    private readonly MarkerProbe probe;

    public SkeletonAnimationTests()
    {
        // The clips must be on disk before Resources.Load reads them below. The attack and
        // attackMiss clips turn the jaw in opposite directions, so the sign of the angle tells
        // which one poses it.
        fx.Write("Animations/Plant.json", """
            { "clips": {
                "idle": { "loop": true, "length": 1, "tracks": { "Jaw.rotation": [[0, 0], [0.5, 10], [1, 0]] } },
                "attack": { "length": 1, "tracks": { "Jaw.rotation": [[0, 0], [1, 90]] }, "events": [[0.1, "Step"]] },
                "attackMiss": { "length": 1, "tracks": { "Jaw.rotation": [[0, 0], [1, -90]] }, "events": [[0.1, "Shout", "early"], [0.6, "Shout", "late"]] } } }
            """);
        var root = new SceneObject("Plant");
        jaw = new SceneObject("Jaw").Transform;
        // Tracks name their target as "Jaw.rotation", so the jaw has to sit under the object that
        // carries the animation.
        jaw.SetParent(root.Transform);
        probe = root.AddComponent<MarkerProbe>();
        plant = root.AddComponent<SkeletonAnimation>();
        plant.animations = Resources.Load<AnimationSet>("Animations/Plant");
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_starting_clip_or_marker_that_names_nothing_is_an_error_at_load()
    {
        fx.Write("Prefabs/Plant.json", """
            { "name": "Plant", "components": [ { "type": "SkeletonAnimation", "animations": "Animations/Plant", "startingAnimation": "yawn" } ],
              "children": [ { "name": "Jaw" } ] }
            """);
        // This prefab has no MarkerProbe, so the three markers find nothing to call; idle has no
        // markers and adds no error. Events are numbered from 1.
        var errors = fx.Host.Runtime.Resources.Check("Prefabs/Plant").Select(e => e.ToString()).ToList();
        Assert.Equal(
        [
            "Prefabs/Plant.json: Plant > SkeletonAnimation.startingAnimation: 'Animations/Plant' has no clip 'yawn'",
            "Prefabs/Plant.json: Plant > SkeletonAnimation.animations: Animations/Plant.json: clip 'attack' event 1 calls 'Step', which no component of the object has",
            "Prefabs/Plant.json: Plant > SkeletonAnimation.animations: Animations/Plant.json: clip 'attackMiss' event 1 calls 'Shout', which no component of the object has",
            "Prefabs/Plant.json: Plant > SkeletonAnimation.animations: Animations/Plant.json: clip 'attackMiss' event 2 calls 'Shout', which no component of the object has",
        ], errors);
    }

    [Fact]
    public void A_track_entrys_play_position_carries_into_the_next_animation()
    {
        var attack = plant.AnimationState.SetAnimation(0, "attack", false)!;
        // Four frames give 0.3 s because the first adds none, so the pose is 0.3 * 90 = 27.
        fx.Host.Step(4);
        Assert.Equal(0.3f, attack.TrackTime, 4);
        Assert.Equal(27f, jaw.LocalRotation, 3);

        var miss = plant.AnimationState.SetAnimation(0, "attackMiss", false)!;
        // The new entry jumps to 0.3 s, past its own marker at 0.1 s. One frame later it stands at
        // 0.4 s, where the pose is 0.4 * -90 = -36.
        miss.TrackTime = attack.TrackTime;
        Assert.Same(miss, plant.AnimationState.GetCurrent(0));
        fx.Host.Step();
        Assert.Equal(-36f, jaw.LocalRotation, 3);
        // Ten more frames reach 1.4 s, beyond the clip's length of 1 s, so the entry is complete
        // and the last key's -90 holds.
        fx.Host.Step(10);
        // The marker it skipped over stays silent; the one ahead still calls.
        Assert.Equal(["Step", "Shout late"], probe.calls);
        Assert.True(miss.IsComplete);
        Assert.Equal(-90f, jaw.LocalRotation, 3);
    }

    [Fact]
    public void A_reused_entry_starts_over_as_a_new_one_and_an_entry_playing_on_another_track_is_never_taken()
    {
        var old = plant.AnimationState.SetAnimation(0, "attackMiss", false)!;
        // Speed and looping are moved off their defaults so that the reset on reuse shows.
        old.TimeScale = 2f;
        old.Loop = true;
        fx.Host.Step(12);
        probe.calls.Clear();

        var reused = plant.AnimationState.SetAnimation(0, "attack", false, old)!;
        Assert.Same(old, reused);
        Assert.Equal(("attack", 0f, 1f, false), (reused.Animation.Name, reused.TrackTime, reused.TimeScale, reused.Loop));
        fx.Host.Step(4);
        // From its start: the marker at 0.1 s calls, the pose is the attack's at 0.4 s.
        Assert.Equal(["Step"], probe.calls);
        Assert.Equal(0.4f, reused.TrackTime, 4);
        Assert.Equal(36f, jaw.LocalRotation, 3);

        // The offered entry is still current on track 0; reusing it for track 1 would take it away
        // from there, so a new entry comes back.
        var other = plant.AnimationState.SetAnimation(1, "idle", true, reused)!;
        Assert.NotSame(reused, other);
        Assert.Same(reused, plant.AnimationState.GetCurrent(0));
        Assert.Equal(1, other.TrackIndex);
    }

    [Fact]
    public void A_looping_entry_wraps_and_unknown_names_are_reported()
    {
        var idle = plant.AnimationState.SetAnimation(0, "idle", true)!;
        // Thirteen frames give 1.2 s. TrackTime runs on past the end while AnimationTime wraps to
        // 0.2 s, which is 0.2 / 0.5 of the way to 10, hence 4.
        fx.Host.Step(13);
        Assert.Equal(1.2f, idle.TrackTime, 4);
        Assert.Equal(0.2f, idle.AnimationTime, 4);
        Assert.Equal(4f, jaw.LocalRotation, 3);
        using var log = Log.Capture();
        Assert.Null(plant.AnimationState.SetAnimation(0, "dance", true));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no animation 'dance'") && l.Message.Contains("Animations/Plant.json"));
        // A failed SetAnimation returns null and leaves the playing entry in place.
        Assert.Same(idle, plant.AnimationState.GetCurrent(0));
    }
}
