/*
 * Checks on which frame routines and delayed calls go on, how they are stopped, and that calls
 * which keep scheduling each other allocate nothing. Probe and Blinker are components that log
 * frame numbers or count calls; some of their methods are reached by name through StartRoutine and
 * Invoke. The tests step a headless host by whole frames and compare the outcome with frames
 * worked out by hand. Those numbers rest on the host's default of 60 frames a second, where 0.5 s
 * is 30 frames.
 */
using System.Collections;
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own host.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public sealed class Probe : Component
    {
        public readonly List<string> log = new();
        public int ticks;

        public IEnumerator Wait(object? what, string label)
        {
            log.Add(label + " start@" + Time.frameCount);
            yield return what;
            log.Add(label + " end@" + Time.frameCount);
        }

        public IEnumerator Named()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        public void Ping() => log.Add("ping@" + Time.frameCount);

        public void Pong() => log.Add("pong@" + Time.frameCount);
    }

    private static Probe NewProbe() => new SceneObject("probe").AddComponent<Probe>();

    /// <summary>
    /// The expected frame is 1, where the routine starts, plus the wait: 30 frames give 31, and at
    /// half speed 60 frames give 61. With game time stopped a game wait does not end, written as
    /// -1, while a real one still ends at 31.
    /// </summary>
    [Theory]
    [InlineData("frame", 1f, 2)]
    [InlineData("game 0.5 s", 1f, 31)]
    [InlineData("game 0.5 s", 0.5f, 61)]
    [InlineData("real 0.5 s", 0f, 31)]
    [InlineData("game 0.5 s", 0f, -1)]
    [InlineData("timer 0.5 s", 0.5f, 61)]
    [InlineData("real timer 0.5 s", 0f, 31)]
    public void Waits_resume_on_the_expected_frame(string wait, float timeScale, int expectedEndFrame)
    {
        host.Step();
        var p = NewProbe();
        Time.timeScale = timeScale;
        object? what = wait switch
        {
            "frame" => null,
            "game 0.5 s" => Wait.Seconds(0.5f),
            "timer 0.5 s" => new WaitTimer().For(0.5f),
            "real timer 0.5 s" => new WaitTimer(realTime: true).For(0.5f),
            _ => Wait.RealSeconds(0.5f),
        };
        p.StartRoutine(p.Wait(what, "w"));
        // Checked before any further step: StartRoutine runs the routine up to its first yield at
        // once.
        Assert.Equal(["w start@1"], p.log);
        // Goes well past 61, the latest frame expected, so a missing end means that the wait did
        // not finish.
        host.Step(80);
        var end = p.log.SingleOrDefault(l => l.StartsWith("w end"));
        if (expectedEndFrame < 0) Assert.Null(end);
        else Assert.Equal("w end@" + expectedEndFrame, end);
    }

    private static IEnumerator Twice(WaitTimer timer, List<string> log)
    {
        // The timer is set anew at each yield, which works because the wait before it is over by
        // then.
        yield return timer.For(0.5f);
        log.Add("first@" + Time.frameCount);
        yield return Inner(timer, log);
        log.Add("after inner@" + Time.frameCount);
        yield return timer.For(0.25f);
        log.Add("second@" + Time.frameCount);
    }

    private static IEnumerator Inner(WaitTimer timer, List<string> log)
    {
        yield return timer.For(0.1f);
        log.Add("inner@" + Time.frameCount);
    }

    [Fact]
    public void One_timer_set_before_each_wait_serves_a_routine_and_its_nested_iterators()
    {
        host.Step();
        var p = NewProbe();
        p.StartRoutine(Twice(new WaitTimer(), p.log));
        host.Step(80);
        // Counted from frame 1: 30 frames lead to 31, 6 more to 37 and 15 more to 52. The outer
        // iterator goes on in the same frame as the inner one ends, hence 37 twice.
        Assert.Equal(["first@31", "inner@37", "after inner@37", "second@52"], p.log);
    }

    [Fact]
    public void Waits_of_one_length_are_shared_and_game_and_real_time_are_kept_apart()
    {
        Assert.Same(Wait.Seconds(0.75f), Wait.Seconds(0.75f));
        Assert.NotSame(Wait.Seconds(0.75f), Wait.RealSeconds(0.75f));
        Assert.True(Wait.RealSeconds(0.75f).RealTime);
        Assert.False(Wait.Seconds(0.75f).RealTime);
        Assert.Equal(0.75f, Wait.Seconds(0.75f).Seconds);
    }

    public sealed class Blinker : Component
    {
        public int rises;
        public int downs;

        public void Rise()
        {
            rises++;
            // Rise and Down schedule each other, so a single call to Rise keeps the pair going
            // with a period of 0.1 + 0.15 = 0.25 s.
            Invoke(nameof(Down), 0.1f);
        }

        public void Down()
        {
            downs++;
            Invoke(nameof(Rise), 0.15f);
        }
    }

    [Fact]
    public void A_call_that_schedules_itself_again_and_again_allocates_nothing_and_keeps_its_rhythm()
    {
        var b = new SceneObject("blinker").AddComponent<Blinker>();
        var other = new SceneObject("other").AddComponent<Blinker>();
        b.Invoke(nameof(Blinker.Rise), 0f);
        other.InvokeRepeating(nameof(Blinker.Rise), 0.05f, 10f);
        // Cancelled before any step, so not even the first call, due at 0.05 s, may run.
        other.CancelInvoke(nameof(Blinker.Rise));
        // One second of warm-up lets whatever is made on first use exist before the count begins.
        host.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 6 s in all: a rise every 0.25 s (rounded up to whole frames).
        Assert.InRange(b.rises, 22, 25);
        // Each Down answers one Rise, so the count is level with the rises or one behind.
        Assert.InRange(b.downs, b.rises - 1, b.rises);
        Assert.Equal(0, other.rises);
    }

    [Fact]
    public void Condition_nested_routine_and_fixed_step_waits()
    {
        var p = NewProbe();
        var flag = false;
        var nested = p.StartRoutine(p.Wait(Wait.Until(() => flag), "cond"));
        p.StartRoutine(p.Wait(nested, "after-nested"));
        p.StartRoutine(p.Wait(Wait.FixedStep, "fixed"));
        host.Step(3);
        Assert.DoesNotContain(p.log, l => l.StartsWith("cond end"));
        // The routine began at frame 0, and the first frame already includes a fixed step.
        Assert.Contains("fixed end@1", p.log);
        flag = true;
        host.Step();
        Assert.Contains("cond end@4", p.log);
        // The routine waiting on the nested one goes on in the very frame in which that one ends.
        Assert.Contains("after-nested end@4", p.log);
    }

    [Fact]
    public void Routines_stop_by_handle_by_name_all_and_with_their_object()
    {
        var p = NewProbe();
        var byName = p.StartRoutine(nameof(Probe.Named));
        var handle = p.StartRoutine(p.Wait(Wait.Seconds(10), "h"));
        host.Step(2);
        // One tick at the start and one for each of the two frames.
        Assert.Equal(3, p.ticks);
        p.StopRoutine(nameof(Probe.Named));
        host.Step(2);
        Assert.Equal(3, p.ticks);
        Assert.False(byName.IsRunning);
        p.StopRoutine(handle);
        Assert.False(handle.IsRunning);

        var other = NewProbe();
        var r = other.StartRoutine(other.Named());
        EngineObject.Destroy(other.SceneObject);
        host.Step(2);
        Assert.False(r.IsRunning);
        // One tick at the start and one in the next frame, which the destroyed object still lives
        // through; after that its routine is ended.
        Assert.Equal(2, other.ticks);
    }

    [Fact]
    public void Delayed_calls_run_in_due_order_and_cancel_all_drops_every_pending_call()
    {
        var p = NewProbe();
        p.Invoke(nameof(Probe.Pong), 0.2f);
        p.Invoke(nameof(Probe.Ping), 0.1f);
        host.Step(13);
        // 0.1 s is 6 frames and 0.2 s is 12, so the call scheduled second runs first.
        Assert.Equal(["ping@6", "pong@12"], p.log);

        p.log.Clear();
        p.Invoke(nameof(Probe.Ping), 0.1f);
        p.InvokeRepeating(nameof(Probe.Pong), 0f, 0.05f);
        host.Step(4);
        Assert.True(p.IsInvoking());
        p.CancelInvoke();
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
        host.Step(20);
        // Pong is due at once, at frame 13, and gets its first chance at 14. Its next due time
        // counts from when it was due, not from when it ran: 13 + 3 = 16. Ping would have followed
        // at 19 but was cancelled.
        Assert.Equal(["pong@14", "pong@16"], p.log);
        // An unknown name fails here, when the call is scheduled, and not when it would fall due.
        Assert.Throws<ArgumentException>(() => p.Invoke("NoSuchOperation", 1f));
    }
}
