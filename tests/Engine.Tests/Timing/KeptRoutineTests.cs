/*
 * Checks that a KeptRoutine, which runs the same kind of routine again and again, behaves frame
 * for frame like a new routine per start and uses its iterators again without allocating. Play
 * runs one Striker in a host of its own and returns a log of step@frame entries; two tests play it
 * in both forms and compare the logs. The last test overlaps two runs of Pulse and counts
 * iterators made against passes run. An iterator given to a KeptRoutine here loops without end and
 * yields Wait.Rest after each pass.
 */
using System.Collections;
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests.Timing;

public sealed class KeptRoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Starts a stroke from its per-frame hook whenever none is under way, either as a new routine each time
    /// or through a kept one; a second routine started beside the first stroke shows the order within frames.</summary>
    public sealed class Striker : Component, IUpdatable
    {
        public bool kept;
        public bool logging = true;
        public readonly List<string> log = new();
        public int made;
        public int strokes;
        /// <summary>
        /// Compared with strokes, which counts from 1, so at -1 no stroke throws.
        /// </summary>
        public int throwAt = -1;
        /// <summary>
        /// Set and cleared inside OnePass, so a stroke that is stopped or throws leaves it true,
        /// and Update starts nothing more until it is cleared from outside.
        /// </summary>
        public bool busy;
        private KeptRoutine? keptStrokes;

        public void Update()
        {
            if (busy) return;
            // Made on the first start and then kept: a new KeptRoutine per start would have no
            // rested iterator to use again.
            if (kept) (keptStrokes ??= new KeptRoutine(this, Loop)).Start();
            else StartRoutine(Stroke());
        }

        public void StopStroke() => keptStrokes?.Stop();

        public IEnumerator Ticker()
        {
            while (true)
            {
                Note("tick");
                yield return null;
            }
        }

        /// <summary>
        /// Not an iterator itself: the count rises at the call, once per start, and a new OnePass
        /// is handed back.
        /// </summary>
        private IEnumerator Stroke()
        {
            made++;
            return OnePass();
        }

        private IEnumerator Loop()
        {
            // Stands before the endless loop, so it runs once per Loop iterator and not once per
            // pass.
            made++;
            while (true)
            {
                // A new OnePass for each pass gives every stroke fresh locals. Its waits are
                // passed on one by one, so Loop itself yields them.
                var pass = OnePass();
                while (pass.MoveNext()) yield return pass.Current;
                // Ends the run but leaves the iterator parked here; the next start goes on from
                // this point into a new pass.
                yield return Wait.Rest;
            }
        }

        // One stroke: every kind of wait, a nested iterator and locals that must start afresh.
        private IEnumerator OnePass()
        {
            busy = true;
            strokes++;
            // Counts within one stroke, so each logs "frame 1" and then "seconds 2"; a local
            // carried over would show up as "frame 3".
            var steps = 0;
            Note("start");
            yield return null;
            steps++;
            if (strokes == throwAt) throw new InvalidOperationException("stroke broke");
            Note("frame " + steps);
            yield return Wait.Seconds(0.05f);
            steps++;
            Note("seconds " + steps);
            yield return Nested();
            yield return Wait.FixedStep;
            Note("fixed");
            busy = false;
        }

        private IEnumerator Nested()
        {
            yield return null;
            Note("nested");
        }

        private void Note(string what)
        {
            if (logging) log.Add(what + "@" + Time.frameCount);
        }
    }

    private Striker NewStriker(bool kept)
    {
        var s = new SceneObject("striker").AddComponent<Striker>();
        s.kept = kept;
        return s;
    }

    private List<string> Play(bool kept, Action<Striker, int>? atFrame = null, int frames = 60)
    {
        // Log entries hold Time.frameCount, so each form needs its own host to begin from the same
        // count.
        using var h = new HeadlessHost();
        var s = NewStriker(kept);
        // This frame lets Update start the first stroke before the ticker is started, which fixes
        // the order of the two.
        h.Step();
        s.StartRoutine(s.Ticker());
        for (var f = 0; f < frames; f++)
        {
            atFrame?.Invoke(s, f);
            h.Step();
        }
        return s.log;
    }

    [Fact]
    public void A_kept_routine_runs_every_step_in_the_same_frame_and_order_as_a_new_routine_per_start()
    {
        var fresh = Play(kept: false);
        var kept = Play(kept: true);
        // Guards against two logs that are equal only because hardly anything ran.
        Assert.True(fresh.Count(l => l.StartsWith("fixed")) >= 4, string.Join(", ", fresh));
        Assert.Equal(fresh, kept);
    }

    [Theory]
    [InlineData("stopped mid-stroke")]
    [InlineData("switched off and on")]
    [InlineData("a stroke threw")]
    public void A_run_ended_part_way_starts_again_from_the_top_like_a_new_routine(string how)
    {
        void Interrupt(Striker s, int frame)
        {
            if (how == "a stroke threw") s.throwAt = 2;
            if (frame != 14) return;
            if (how == "stopped mid-stroke")
            {
                // This ends the ticker along with the stroke, so the ticker is started again.
                s.StopAllRoutines();
                s.StartRoutine(s.Ticker());
            }
            if (how == "switched off and on")
            {
                s.SceneObject.SetActive(false);
                s.SceneObject.SetActive(true);
                s.StartRoutine(s.Ticker());
            }
        }
        // A stopped stroke never clears its busy flag in either form; the striker is poked free in the same frame.
        void Unstick(Striker s, int frame)
        {
            Interrupt(s, frame);
            if (frame == 20) s.busy = false;
        }
        using var capture = Log.Capture();
        var fresh = Play(kept: false, Unstick);
        var kept = Play(kept: true, Unstick);
        Assert.Equal(fresh, kept);
        // "fixed@" is six characters, so l[6..] is the frame number. A stroke that finishes after
        // frame 25 shows that striking went on after the poke at 20.
        Assert.Contains(kept, l => l.StartsWith("fixed@") && int.Parse(l[6..]) > 25);
    }

    public sealed class Holder : Component
    {
        public int made;
        public int passes;
    }

    [Fact]
    public void Overlapping_runs_each_keep_their_place_and_rested_iterators_are_used_again_without_garbage()
    {
        host.Step();
        var h = new SceneObject("holder").AddComponent<Holder>();
        var loops = new KeptRoutine(h, () => { h.made++; return Pulse(h); });
        for (var round = 0; round < 3; round++)
        {
            // Two runs under way at once, started a frame apart.
            var a = loops.Start();
            host.Step();
            var b = loops.Start();
            Assert.NotSame(a, b);
            Assert.True(a.IsRunning && b.IsRunning && loops.IsRunning);
            // A pass waits 0.1 s, about six frames, so ten are enough for both runs to end.
            host.Step(10);
            Assert.False(loops.IsRunning);
        }
        // Three rounds of two runs make six passes but need only two iterators, one for each run
        // under way at once.
        Assert.Equal((2, 6), (h.made, h.passes));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            loops.Start();
            host.Step();
            loops.Start();
            host.Step(10);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty more rounds add 40 passes to the 6, still with the first two iterators.
        Assert.Equal((2, 46), (h.made, h.passes));
    }

    private static IEnumerator Pulse(Holder h)
    {
        while (true)
        {
            h.passes++;
            yield return Wait.Seconds(0.1f);
            yield return Wait.Rest;
        }
    }
}
