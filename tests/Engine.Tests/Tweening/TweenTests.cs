/*
 * Drives tweens in a headless host with frames of 0.1 s and checks the values and completions that
 * arrive. Receiver is the usual target: it records both, and its methods are found by the names
 * given in Tween.Hash, so renaming one means changing those strings too. A tween makes its first
 * update at elapsed time 0, so one of 0.2 s makes three, at 0, 0.1 and 0.2 s. The step counts and
 * list lengths expected below follow from this.
 */
using System.Numerics;
using Gravemarch.Engine.Tweening;

namespace Gravemarch.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    public sealed class Receiver : Component
    {
        public readonly List<float> values = new();
        public readonly List<string> calls = new();

        public void OnValue(float v) => values.Add(v);

        public void Done() => calls.Add("Done");

        /// <summary>
        /// Starts the way back only when squish is true and hands false to that tween's completion,
        /// so the chain stops after one return.
        /// </summary>
        public void Bob(bool squish)
        {
            calls.Add("Bob " + squish);
            if (squish)
            {
                Tween.ValueTo(SceneObject, Tween.Hash("from", 1.2f, "to", 1f, "time", 0.2f, "easetype", "linear",
                    "onupdate", "OnValue", "oncomplete", "Bob", "oncompleteparams", false));
            }
        }

        /// <summary>
        /// Needs at least one recorded value, as the index throws on an empty list.
        /// </summary>
        public float Last => values[^1];
    }

    private static Receiver NewReceiver(string name = "r") => new SceneObject(name).AddComponent<Receiver>();

    [Fact]
    public void Defaults_are_one_second_no_delay_and_ease_out_exponential()
    {
        var r = NewReceiver();
        Tween.ValueTo(r.SceneObject, Tween.Hash("from", 0f, "to", 10f, "onupdate", "OnValue", "oncomplete", "Done"));
        host.Step();
        Assert.Equal(0f, r.Last);
        host.Step(5);
        // Five steps after the first update the tween is at 0.5 s, where the default curve gives
        // 0.96875, so the value is 9.6875.
        Assert.Equal(10f * Easing.Evaluate(EaseType.easeOutExpo, 0.5f), r.Last, 3);
        host.Step(5);
        Assert.Equal(10f, r.Last);
        Assert.Equal(["Done"], r.calls);
        host.Step(3);
        // Updates at 0, 0.1 and so on up to 1.0 s make eleven; the three steps after the end add
        // none.
        Assert.Equal(11, r.values.Count);
        Assert.Equal(0, Tween.Count(r.SceneObject));
    }

    [Fact]
    public void Delay_holds_the_first_update_and_zero_time_finishes_at_once()
    {
        var r = NewReceiver();
        Tween.ValueTo(r, Tween.Hash("from", 0f, "to", 1f, "time", 0.2f, "delay", 0.3f, "easetype", "linear", "onupdate", "OnValue"));
        // Three steps use up the delay of 0.3 s. The fourth brings the first update, still at the
        // start value.
        host.Step(3);
        Assert.Empty(r.values);
        host.Step();
        Assert.Equal([0f], r.values);
        host.Step(2);
        Assert.Equal(1f, r.Last);

        var now = NewReceiver("now");
        Tween.ValueTo(now, Tween.Hash("from", 0f, "to", 5f, "time", 0f, "onupdate", "OnValue", "oncomplete", "Done"));
        host.Step();
        // With no duration the start value is skipped: there is one update, with the end value,
        // and the completion comes in the same step.
        Assert.Equal([5f], now.values);
        Assert.Equal(["Done"], now.calls);
    }

    [Fact]
    public void Ping_pong_turns_at_its_ends_and_runs_until_stopped()
    {
        var r = NewReceiver();
        Tween.ValueTo(r.SceneObject, Tween.Hash("from", 0f, "to", 1f, "time", 0.5f, "easetype", "linear", "looptype", "pingPong", "onupdate", "OnValue"));
        host.Step(21);
        // Each leg takes five steps. The end value comes once at the turn and not twice, so 1 is
        // followed directly by 0.8.
        float[] leg = [0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0f, 0.2f];
        for (var i = 0; i < leg.Length; i++) Assert.Equal(leg[i], r.values[i], 4);
        Assert.All(r.values, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(1, Tween.Count(r.SceneObject));
        Tween.Stop(r.SceneObject);
        var n = r.values.Count;
        host.Step(3);
        Assert.Equal(n, r.values.Count);
    }

    [Fact]
    public void Stopping_one_objects_tweens_leaves_the_others_running()
    {
        var a = NewReceiver("a");
        var b = NewReceiver("b");
        Tween.ValueTo(a, Tween.Hash("from", 0f, "to", 1f, "time", 1f, "onupdate", "OnValue"));
        Tween.ValueTo(a, Tween.Hash("from", 5f, "to", 6f, "time", 1f, "onupdate", "OnValue"));
        Tween.ValueTo(b, Tween.Hash("from", 0f, "to", 1f, "time", 1f, "onupdate", "OnValue", "oncomplete", "Done"));
        host.Step(2);
        // Two tweens with two updates each, all written to the one list of a.
        Assert.Equal(4, a.values.Count);
        // The tweens were started on the component but are stopped through its scene object, which
        // covers both of them.
        Tween.Stop(a.SceneObject);
        host.Step(10);
        Assert.Equal(4, a.values.Count);
        // Twelve steps have run by now, one more than a tween of one second needs.
        Assert.Equal(1f, b.Last);
        Assert.Equal(["Done"], b.calls);
        Assert.Empty(a.calls);
    }

    [Fact]
    public void Completion_receives_its_params_and_may_start_the_next_tween()
    {
        var r = NewReceiver();
        Tween.ValueTo(r.SceneObject, Tween.Hash("from", 1f, "to", 1.2f, "time", 0.2f, "easetype", "easeOutBounce",
            "onupdate", "OnValue", "oncomplete", "Bob", "oncompleteparams", true));
        // Each leg makes three updates, so six steps are enough for both.
        host.Step(6);
        Assert.Equal(["Bob True", "Bob False"], r.calls);
        // Index 2 is the last update of the way out and index 3 the first of the way back, so both
        // hold 1.2 and the value does not jump between the tweens.
        Assert.Equal(1.2f, r.values[2], 5);
        Assert.Equal(1.2f, r.values[3], 5);
        Assert.Equal(1f, r.Last, 5);
    }

    [Fact]
    public void Ignore_time_scale_tween_runs_while_the_game_is_paused()
    {
        var real = NewReceiver("real");
        var game = NewReceiver("game");
        Time.timeScale = 0f;
        Tween.ValueTo(real, Tween.Hash("from", 0f, "to", 1f, "time", 0.5f, "easetype", "linear", "onupdate", "OnValue", "ignoretimescale", true));
        Tween.ValueTo(game, Tween.Hash("from", 0f, "to", 1f, "time", 0.5f, "easetype", "linear", "onupdate", "OnValue"));
        host.Step(6);
        Assert.Equal(1f, real.Last);
        // Assert.All also passes on an empty list; the count below is what shows that the paused
        // tween is still there.
        Assert.All(game.values, v => Assert.Equal(0f, v));
        Assert.Equal(1, Tween.Count(game.SceneObject));
    }

    [Fact]
    public void Tweens_end_with_their_object_and_pause_while_it_is_inactive()
    {
        var r = NewReceiver();
        Tween.ValueTo(r, Tween.Hash("from", 0f, "to", 1f, "time", 1f, "easetype", "linear", "onupdate", "OnValue", "oncomplete", "Done"));
        host.Step(2);
        r.SceneObject.SetActive(false);
        host.Step(5);
        Assert.Equal(2, r.values.Count);
        r.SceneObject.SetActive(true);
        host.Step();
        // Goes on from 0.1 to 0.2. Had the five inactive steps counted, the value would be 0.7.
        Assert.Equal(0.2f, r.Last, 4);
        EngineObject.Destroy(r.SceneObject);
        host.Step(20);
        // The object lives out the frame it was destroyed in.
        Assert.Equal(4, r.values.Count);
        // Being destroyed is not completing, so Done is not called.
        Assert.Empty(r.calls);
        Assert.Equal(0, host.Runtime.GetSystem<TweenSystem>().Count);
    }

    [Fact]
    public void Update_can_target_another_object_and_values_may_be_vectors()
    {
        var eye = new SceneObject("eye");
        var visuals = NewReceiver("visuals");
        // eye has no Receiver: it owns the tween, while the updates go to visuals.
        Tween.ValueTo(eye, Tween.Hash("from", 0f, "to", 1f, "time", 0.2f, "onupdate", "OnValue", "onupdatetarget", visuals.SceneObject));
        var seen = new List<Vector2>();
        Tween.ValueTo(eye, Tween.Hash("from", Vector2.Zero, "to", new Vector2(2, 4), "time", 0.2f, "easetype", "linear",
            "onupdate", (Action<Vector2>)seen.Add));
        host.Step(3);
        Assert.Equal(1f, visuals.Last);
        // The second update is halfway through the 0.2 s, so it brings half of (2, 4).
        Assert.Equal(new Vector2(1, 2), seen[1]);
        Tween.Stop(eye);
        Assert.Equal(0, Tween.Count(eye));
    }

    [Fact]
    public void Bad_options_are_logged_and_lose_nothing_else()
    {
        var r = NewReceiver();
        // Opened before the first ValueTo, so that messages logged while the options are read are
        // caught too.
        using var log = Log.Capture();
        var h = Tween.ValueTo(r, Tween.Hash("from", 0f, "to", 1f, "time", 0.1f, "easetype", "easeOutWobble", "onupdate", "Nope", "oncomplete", "Done", "oncompleteparam", 1));
        // An unknown curve, a missing update method and an unknown key do not keep the tween from
        // starting, and it still reaches Done below.
        Assert.True(h.IsRunning);
        // An end value that does not fit the start value leaves nothing to run, so the handle
        // reports no running tween.
        Assert.False(Tween.ValueTo(r, Tween.Hash("from", 0f, "to", "x")).IsRunning);
        host.Step(3);
        Assert.Equal(["Done"], r.calls);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("easeOutWobble"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Nope'"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"oncompleteparam\""));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"from\" and \"to\""));
    }

    [Fact]
    public void A_handle_of_an_ended_tween_never_reaches_the_tween_that_reuses_its_place()
    {
        var r = new SceneObject("r").AddComponent<Receiver>();
        var old = Tween.Value(r.SceneObject, 0f, 1f, 0.2f, r.OnValue);
        host.Step(4);
        Assert.False(old.IsRunning);
        // Ended tweens are kept for new ones: the next tween may well take the old one's place.
        var next = Tween.Value(r.SceneObject, 5f, 6f, 1f, r.OnValue, EaseType.linear);
        // This handle's tween ended three steps after its start. If next now holds the same place,
        // stopping through the old handle must leave it alone.
        old.Stop();
        Assert.False(old.IsRunning);
        Assert.True(next.IsRunning);
        r.values.Clear();
        host.Step(3);
        Assert.Equal(3, r.values.Count);
        // Three updates take next through 5 and 5.1 to about 5.2, strictly between its ends.
        Assert.True(r.values[^1] > 5f && r.values[^1] < 6f, string.Join(", ", r.values));
    }

    [Fact]
    public void Tweens_started_again_and_again_allocate_nothing_once_some_have_ended()
    {
        var r = new SceneObject("r").AddComponent<Receiver>();
        // Made once outside the loops, so that no delegate is created while bytes are counted.
        Action<float> update = _ => { };
        for (var i = 0; i < 5; i++)
        {
            Tween.Value(r.SceneObject, 0f, 1f, 0.2f, update);
            // Three steps see a tween of 0.2 s to its end, so each round can take up what the one
            // before left.
            host.Step(3);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Tween.Value(r.SceneObject, 0f, 1f, 0.2f, update);
            host.Step(3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
