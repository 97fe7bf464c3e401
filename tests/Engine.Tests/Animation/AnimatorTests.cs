/*
 * Plays JSON animation controllers on a small rig in a headless host and checks the pose, state
 * and events they produce. The constructor writes the controller, the prefab and some spare clips;
 * a test then spawns the rig, sets parameters on its `Animator` and steps the host in frames of
 * 0.1 s. The first frame after spawning poses the rig at time 0, so the clip time is one frame
 * less than the number of steps, which the expected numbers rely on. The last tests feed in broken
 * files and check that each fault is reported by file and entry while the sound parts load.
 */
using System.Numerics;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Track keys are a path of child names below the animated object, then a dot and the property;
    /// a bare property such as "scale" means the object itself. "stagger" plays the same clip as
    /// "hit", so those two can be told apart by state name but not by pose. The lengths suit 0.1 s
    /// frames, and several tests depend on them, so a changed key or length changes their expected
    /// values.
    /// </summary>
    private const string Walker = """
        {
          // a small rig: idle bobs the body, run moves and turns it, hit tints it and hides the claw
          "parameters": { "Speed": "float", "Hit": "trigger", "Mood": "int", "Scared": "bool" },
          "layers": [ {
            "name": "Base", "default": "idle",
            "states": {
              "idle": { "clip": "idle", "behaviours": [ { "type": "EnterRecorder", "label": "idle", "valueID": "Mood", "value": 3 } ] },
              "run": "run",
              "hit": { "clip": "hit", "behaviours": [ { "type": "EnterRecorder", "label": "hit" } ] },
              "stagger": "hit",
              "scared": "scared"
            },
            "transitions": [
              { "from": "idle", "to": "run", "when": "Speed > 0.5", "blend": 0.4 },
              { "from": "run", "to": "idle", "when": ["Speed < 0.5"] },
              { "from": "idle", "to": "hit", "when": "Hit" },
              { "from": "hit", "to": "stagger", "when": "Hit" },
              { "from": "hit", "to": "idle", "exit": 1 },
              { "from": "any", "to": "scared", "when": "Scared" }
            ] } ],
          "clips": {
            "idle": { "loop": true, "length": 1, "tracks": { "Body.position": [[0, [0, 0]], [1, [0, 1]]] }, "events": [[0.5, "Step"]] },
            "run": { "loop": true, "length": 1, "tracks": { "Body.position": [[0, [4, 0]]], "Body.rotation": [[0, 0], [1, 90]] } },
            "hit": { "length": 0.5, "tracks": { "Body.color": [[0, "#FF0000"]], "Claw.active": [[0, false]] } },
            "scared": { "loop": true, "length": 0.4,
              "tracks": { "Body/Eye.sprite": [[0, "Art/EyeOpen"], [0.2, "Art/EyeShut"]], "Body.alpha": [[0, 1], [0.4, 0]], "scale": [[0, 2]] } }
          }
        }
        """;

    /// <summary>
    /// The child names must match the paths in the clips: "Body", "Body/Eye" and "Claw".
    /// `MarkerProbe` sits beside the `Animator` because it answers the "Step" marker of the idle
    /// clip.
    /// </summary>
    private const string Rig = """
        { "name": "Walker",
          "components": [ { "type": "Animator", "controller": "Animations/Walker" }, { "type": "MarkerProbe" } ],
          "children": [
            { "name": "Body", "components": [ { "type": "SpriteProbe" } ], "children": [ { "name": "Eye", "components": [ { "type": "SpriteProbe" } ] } ] },
            { "name": "Claw" } ] }
        """;

    private readonly AnimationFixture fx = new();

    public AnimatorTests()
    {
        // Field initialisers run before this body, so the fixture's host already exists when the
        // log is fetched from the current runtime.
        EnterRecorder.log.Clear();
        fx.Write("Animations/Walker.json", Walker);
        fx.Write("Prefabs/Walker.json", Rig);
        fx.Write("Animations/Extra.json", """
            { "clips": { "idle_2": { "tracks": { "Body.position": [[0, [7, 7]]] } }, "idle_3": { "tracks": { "Body.position": [[0, [8, 8]]] } } } }
            """);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Gives a fresh copy of the prefab each time, so a test can hold several rigs that play
    /// independently.
    /// </summary>
    private SceneObject Spawn() => EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Walker")!);

    /// <summary>
    /// Looks the child up anew on each call. Once the body is destroyed this finds nothing, so a
    /// test that needs it afterwards must keep the transform itself.
    /// </summary>
    private static Transform Body(SceneObject w) => w.Transform.Find("Body")!;

    /// <summary>
    /// The small tolerance absorbs the rounding that builds up when frames of 0.1 s are summed.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Clip_keys_interpolate_and_a_looping_clip_wraps()
    {
        var w = Spawn();
        fx.Host.Step();
        Near(Vector2.Zero, Body(w).LocalPosition);
        // Three more frames bring the clip to 0.3 s, and the position runs from 0 to 1 over one
        // second, so Y is 0.3.
        fx.Host.Step(3);
        Near(new Vector2(0, 0.3f), Body(w).LocalPosition);
        // Ten further frames are exactly one pass: the time is 1.3 s and the pose is again that of
        // 0.3 s. `NormalizedTime` keeps the whole passes and reads 1.3.
        fx.Host.Step(10);
        Near(new Vector2(0, 0.3f), Body(w).LocalPosition);
        Assert.Equal(1.3f, w.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_posed_part_carries_what_hangs_below_it_and_its_drawn_box()
    {
        var w = Spawn();
        var eye = Body(w).Find("Eye")!;
        // The eye has no track in the idle clip. It moves solely because its parent does, so its
        // cached world position and drawn box must be renewed from above.
        var look = eye.SceneObject.AddComponent<Gravemarch.Engine.Rendering.SpriteRenderer>();
        look.sprite = new Gravemarch.Engine.Rendering.Sprite(new Gravemarch.Engine.Rendering.Texture(100, 100),
            new Gravemarch.Engine.Rendering.Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        // The values below are read once before the body moves, so a cache that is not renewed
        // afterwards would show as a stale version or box.
        fx.Host.Step(2);
        var version = eye.Version;
        var before = look.bounds;
        var from = Body(w).Position;

        fx.Host.Step(3);

        var moved = Body(w).Position - from;
        // Three frames raise the body by 0.3; the lower bound just proves that there was real
        // movement to pass on.
        Assert.True(moved.Y > 0.25f, $"the body moved only {moved}");
        Assert.NotEqual(version, eye.Version);
        Near(Body(w).Position, eye.Position);
        Assert.Equal(before.y + moved.Y, look.bounds.y, 4);
    }

    [Fact]
    public void Condition_transition_cross_fades_and_leaving_a_state_restores_what_only_it_animated()
    {
        var w = Spawn();
        var animator = w.GetComponent<Animator>()!;
        fx.Host.Step();
        // Speed 1 passes "Speed > 0.5", which starts the 0.4 s blend from idle (X = 0) to run (X =
        // 4).
        animator.SetFloat("Speed", 1f);
        fx.Host.Step(2);
        Assert.True(animator.IsInTransition(0));
        // During a blend the state being left is still the current one, and the target is reported
        // as the next.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("run"));
        Assert.InRange(Body(w).LocalPosition.X, 0.5f, 3.5f);
        // Six frames, 0.6 s, have now passed since the parameter was set, which is more than the
        // blend takes.
        fx.Host.Step(4);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("run", animator.CurrentStateName());
        Assert.Equal(4f, Body(w).LocalPosition.X, 4);
        Assert.True(Body(w).LocalRotation > 0f);
        animator.SetFloat("Speed", 0f);
        // The way back has no "blend", so one frame completes it. Idle has no rotation track, so
        // the turn made by run must return to the rig's own value, 0, rather than stay.
        fx.Host.Step();
        Assert.Equal("idle", animator.CurrentStateName());
        Assert.Equal(0f, Body(w).LocalRotation);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_resets()
    {
        var w = Spawn();
        var animator = w.GetComponent<Animator>()!;
        var claw = w.Transform.Find("Claw")!.SceneObject;
        fx.Host.Step();
        animator.SetTrigger("Hit");
        // A trigger reads as true until a transition uses it up.
        Assert.True(animator.GetBool("Hit"));
        fx.Host.Step();
        Assert.Equal("hit", animator.CurrentStateName());
        Assert.False(animator.GetBool("Hit"));
        Assert.Equal(Color.red, Body(w).SceneObject.GetComponent<SpriteProbe>()!.color);
        Assert.False(claw.ActiveSelf);
        // Two frames later the state must still be "hit". Had the trigger stayed set, the
        // transition from hit to stagger would have fired.
        fx.Host.Step(2);
        Assert.Equal("hit", animator.CurrentStateName());
        // The clip is now past its 0.5 s, so "exit": 1, a full pass, leads back to idle. Colour
        // and claw return to their former values because idle does not animate them.
        fx.Host.Step(4);
        Assert.Equal("idle", animator.CurrentStateName());
        Assert.Equal(Color.white, Body(w).SceneObject.GetComponent<SpriteProbe>()!.color);
        Assert.True(claw.ActiveSelf);
        // The exit of the old state is logged before the entry of the new one, and the starting
        // state gets an entry as well.
        Assert.Equal(["enter idle", "exit idle", "enter hit", "exit hit", "enter idle"], EnterRecorder.log);
        // The behaviour on idle wrote this value through its `valueID` when the state was entered.
        Assert.Equal(3, animator.GetInteger("Mood"));
    }

    [Fact]
    public void Any_state_transition_swaps_sprites_and_play_switches_at_once()
    {
        var w = Spawn();
        var animator = w.GetComponent<Animator>()!;
        var eye = w.Transform.Find("Body/Eye")!.SceneObject.GetComponent<SpriteProbe>()!;
        fx.Host.Step();
        animator.SetBool("Scared", true);
        fx.Host.Step();
        // `Assert.Same` asks for the identical object: the clip and this call must share one
        // loaded sprite.
        Assert.Same(Resources.Load<FakeSprite>("Art/EyeOpen"), eye.sprite);
        Assert.Equal(new Vector2(2, 2), w.Transform.LocalScale);
        // Two frames on, the clip is at 0.2 s: the second sprite key is reached and alpha is
        // halfway from 1 to 0 over 0.4 s. Scared is still true, so a transition from "any" that
        // entered its own target again would hold the time at 0 and fail here.
        fx.Host.Step(2);
        Assert.Equal("scared", animator.CurrentStateName());
        Assert.Same(Resources.Load<FakeSprite>("Art/EyeShut"), eye.sprite);
        Assert.Equal(0.5f, Body(w).SceneObject.GetComponent<SpriteProbe>()!.color.a, 4);
        // Cleared before `Play`, since the transition from "any" would otherwise lead back to
        // scared on the next frame.
        animator.SetBool("Scared", false);
        animator.Play("idle", 0);
        // `Play` changes the state without waiting for a frame; the pose follows with the next
        // step, which restores scale and sprite.
        Assert.Equal("idle", animator.CurrentStateName());
        Assert.False(animator.IsInTransition(0));
        fx.Host.Step();
        Assert.Equal(Vector2.One, w.Transform.LocalScale);
        Assert.Null(eye.sprite);
    }

    [Fact]
    public void An_override_swaps_the_clip_by_slot_name()
    {
        var w = Spawn();
        var animator = w.GetComponent<Animator>()!;
        fx.Host.Step(3);
        var table = new AnimatorOverrideController(animator.runtimeAnimatorController!);
        // The slot is addressed by the name of the clip the controller uses, and the state keeps
        // its own name "idle" whatever clip fills it.
        table["idle"] = Resources.Load<AnimationClip>("Animations/Extra#idle_2");
        animator.runtimeAnimatorController = table;
        fx.Host.Step();
        Near(new Vector2(7, 7), Body(w).LocalPosition);
        Assert.Equal("idle", animator.CurrentStateName());
        // The slot is now known by the clip in it.
        table["idle_2"] = Resources.Load<AnimationClip>("Animations/Extra#idle_3");
        // The table was changed while in use and not assigned again; the animator must notice that
        // by the next frame.
        fx.Host.Step();
        Near(new Vector2(8, 8), Body(w).LocalPosition);
        // The first slot name still finds the slot after two replacements.
        Assert.Equal("idle_3", table["idle"]!.Name);

        // The same kind of override can be written as a file, and it loads as an ordinary
        // `AnimatorController`.
        fx.Write("Animations/WalkerBlue.json", """{ "base": "Animations/Walker", "replace": { "idle": "Animations/Extra#idle_2" } }""");
        var other = Spawn();
        other.GetComponent<Animator>()!.runtimeAnimatorController = Resources.Load<AnimatorController>("Animations/WalkerBlue");
        fx.Host.Step();
        Near(new Vector2(7, 7), Body(other).LocalPosition);
    }

    [Fact]
    public void An_event_marker_calls_its_operation_once_per_pass()
    {
        var w = Spawn();
        var probe = w.GetComponent<MarkerProbe>()!;
        // Thirty frames cover 0 to 2.9 s, passing the marker at 0.5, 1.5 and 2.5 s: three calls.
        fx.Host.Step(30);
        Assert.Equal(3, probe.calls.Count);
        // At ten times the speed one frame is one whole pass: still one call each.
        w.GetComponent<Animator>()!.speed = 10f;
        // Each frame now advances 1 s, so the clip runs from 2.9 to 5.9 s and passes 3.5, 4.5 and
        // 5.5 s. Every frame crosses the loop's end, where a marker could easily be missed or
        // called twice.
        fx.Host.Step(3);
        Assert.Equal(6, probe.calls.Count);
    }

    [Fact]
    public void Disabling_freezes_the_pose_and_removing_the_animator_leaves_it()
    {
        var w = Spawn();
        var animator = w.GetComponent<Animator>()!;
        fx.Host.Step(3);
        animator.Enabled = false;
        var held = Body(w).LocalPosition;
        fx.Host.Step(3);
        Assert.Equal(held, Body(w).LocalPosition);
        animator.Enabled = true;
        // The clip was held at 0.2 s, and one of these two frames moves it on, giving 0.3. A
        // restart would give 0.1, and time counted while disabled would give more.
        fx.Host.Step(2);
        Near(new Vector2(0, 0.3f), Body(w).LocalPosition);
        EngineObject.Destroy(animator);
        // The destruction is carried out during this step, so the pose to compare with is read
        // after it.
        fx.Host.Step();
        held = Body(w).LocalPosition;
        fx.Host.Step(3);
        Assert.Equal(held, Body(w).LocalPosition);
        // A removed animator must also leave the system's list, or it would be visited on later
        // frames.
        Assert.Equal(0, fx.Host.Runtime.GetSystem<AnimationSystem>().Count);
    }

    [Fact]
    public void A_part_destroyed_while_its_figure_plays_is_posed_no_more()
    {
        var w = Spawn();
        fx.Host.Step(2);
        // Kept in a local because the object can no longer be found from the rig once it is gone,
        // while its last position can still be read.
        var body = Body(w);
        EngineObject.Destroy(body.SceneObject);
        fx.Host.Step();
        var held = body.LocalPosition;
        fx.Host.Step(5);
        Assert.Equal(held, body.LocalPosition);
        Assert.Null(w.Transform.Find("Body"));
    }

    [Fact]
    public void Upper_layers_blend_over_lower_ones_by_weight()
    {
        // The upper layer starts in "none", a state without a clip, which adds nothing to the
        // pose. "Base" names no default and starts in its one state.
        fx.Write("Animations/Layered.json", """
            { "parameters": { "Look": "bool" },
              "layers": [
                { "name": "Base", "states": { "bob": "bob" } },
                { "name": "Head", "weight": 0.5, "default": "none",
                  "states": { "none": null, "tilt": "tilt" },
                  "transitions": [ { "from": "none", "to": "tilt", "when": "Look" }, { "from": "tilt", "to": "none", "when": "!Look" } ] } ],
              "clips": {
                "bob": { "tracks": { "Body.rotation": [[0, 10]], "Body.position": [[0, [1, 1]]] } },
                "tilt": { "tracks": { "Body.rotation": [[0, 50]] } } } }
            """);
        var w = Spawn();
        var animator = w.GetComponent<Animator>()!;
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>("Animations/Layered");
        fx.Host.Step();
        Assert.Equal(10f, Body(w).LocalRotation, 4);
        animator.SetBool("Look", true);
        fx.Host.Step();
        // Half weight lies midway between the layers: 10 + (50 - 10) * 0.5 = 30. The position
        // comes from the base layer unchanged, as "tilt" has no track for it.
        Assert.Equal(30f, Body(w).LocalRotation, 4);
        Near(new Vector2(1, 1), Body(w).LocalPosition);
        // Layers are numbered from 0, so 1 is "Head"; at full weight its rotation replaces the
        // lower one.
        animator.SetLayerWeight(1, 1f);
        fx.Host.Step();
        Assert.Equal(50f, Body(w).LocalRotation, 4);
        animator.SetBool("Look", false);
        fx.Host.Step();
        Assert.Equal(10f, Body(w).LocalRotation, 4);
        Assert.Equal(2, animator.layerCount);
    }

    [Fact]
    public void A_playing_animator_allocates_nothing_per_frame()
    {
        var animators = Enumerable.Range(0, 10).Select(_ => Spawn().GetComponent<Animator>()!).ToList();
        fx.Host.Step();
        foreach (var a in animators) a.SetFloat("Speed", 1f);
        // Ten frames take the figures through the blend, so what is measured later is steady play
        // in "run".
        fx.Host.Step(10);
        var system = fx.Host.Runtime.GetSystem<AnimationSystem>();
        // These unmeasured rounds let one-time costs, such as compiling methods and growing
        // buffers, happen before the count starts.
        for (var i = 0; i < 50; i++) system.AfterRoutines();
        // The count covers this thread alone, so tests running beside it do not disturb the
        // result; the system is called directly to leave out the rest of the frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) system.AfterRoutines();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(animators, a => Assert.Equal("run", a.CurrentStateName()));
    }

    /// <summary>
    /// Each pair is one faulty transition and a part of the message it must cause. Messages count
    /// transitions from 1, and the faulty one is placed first.
    /// </summary>
    public static TheoryData<string, string> BrokenEntries => new()
    {
        { """{ "from": "idle", "to": "run", "when": "Sped > 1" }""", "layer 'Base' transition 1 (idle → run): condition \"Sped > 1\": unknown parameter 'Sped'" },
        { """{ "from": "idle", "to": "run" }""", "layer 'Base' transition 1 (idle → run): needs conditions" },
        { """{ "from": "idle", "to": "fly", "when": "Go" }""", "layer 'Base' transition 1 (idle → fly): \"to\" must name a state" },
        { """{ "from": "idle", "to": "run", "when": "Speed == 1" }""", "does not suit the float parameter 'Speed'" },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void A_broken_transition_is_reported_with_file_and_entry_and_the_rest_loads(string transition, string message)
    {
        // With two dollar signs, double braces insert the transition and single braces stay plain
        // JSON.
        fx.Write("Animations/Bad.json", $$"""
            { "parameters": { "Speed": "float", "Go": "trigger" },
              "layers": [ { "name": "Base", "states": { "idle": "idle", "run": "idle" }, "transitions": [ {{transition}}, { "from": "any", "to": "run", "when": "Go" } ] } ],
              "clips": { "idle": { "tracks": { "Body.position": [[0, [1, 1]]] } } } }
            """);
        using var log = Log.Capture();
        var controller = Resources.Load<AnimatorController>("Animations/Bad");
        Assert.NotNull(controller);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Animations/Bad.json: ") && l.Message.Contains(message));
        // The sound transition from "any" after the broken one must survive, which shows that one
        // bad entry does not drop the rest.
        Assert.Single(controller.Layers[0].AnyStateTransitions);
    }

    [Fact]
    public void Broken_clips_behaviours_and_unknown_markers_are_reported_by_file_and_entry()
    {
        // The layer has no name and is reported as 'Layer 0', counted from 0, while keys,
        // behaviours and events are counted from 1. One track of clip 'a' is sound, so there is
        // still something to play.
        fx.Write("Animations/Worse.json", """
            { "layers": [ { "states": { "a": { "clip": "a", "behaviours": [ { "type": "NoSuchBehaviour" } ] }, "b": "missing" } } ],
              "clips": {
                "a": { "tracks": { "Body.wobble": [[0, 1]], "Body.rotation": [[0, "up"]], "Body.position": [[0, [1, 2]]] }, "events": [[0, "Nope"]] } } }
            """);
        // The same rig with its controller path swapped, so the broken file is reached through a
        // prefab as in normal use.
        fx.Write("Prefabs/Worse.json", Rig.Replace("Animations/Walker", "Animations/Worse"));
        using var log = Log.Capture();
        var w = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Worse")!);
        fx.Host.Step();
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, m => m.StartsWith("Animations/Worse.json: clip 'a' track \"Body.wobble\": the key must end in a property"));
        Assert.Contains(errors, m => m.StartsWith("Animations/Worse.json: clip 'a' track \"Body.rotation\": key 1: the value must be a number"));
        Assert.Contains(errors, m => m.StartsWith("Animations/Worse.json: layer 'Layer 0' state 'a' behaviour 1:") && m.Contains("NoSuchBehaviour"));
        Assert.Contains(errors, m => m.StartsWith("Animations/Worse.json: layer 'Layer 0' state 'b': unknown clip 'missing'"));
        Assert.Contains(errors, m => m.StartsWith("Animations/Worse.json: clip 'a' event 1 at 0 s calls 'Nope'"));
        // What was sound still plays.
        Near(new Vector2(1, 2), Body(w).LocalPosition);
        // A marker no component answers is an error of the template already at load.
        Assert.Contains(fx.Host.Runtime.Resources.Check("Prefabs/Worse"),
            e => e.ToString() == "Prefabs/Worse.json: Walker > Animator.controller: Animations/Worse.json: clip 'a' event 1 calls 'Nope', which no component of the object has");
    }
}
