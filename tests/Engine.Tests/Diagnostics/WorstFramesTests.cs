using Gravemarch.Engine;
using Xunit;

namespace Gravemarch.Engine.Tests.Diagnostics;

public class WorstFramesTests
{
    [Fact]
    public void Only_the_slowest_frames_are_kept_slowest_first_and_only_a_frame_that_ranks_is_described()
    {
        var worst = new WorstFrames(keep: 3);
        double[] times = [2, 9, 1, 5, 9, 3, 7];
        var described = new List<int>();
        for (var i = 0; i < times.Length; i++)
        {
            if (!worst.Ranks(times[i])) continue;
            described.Add(i + 1);
            worst.Add(i + 1, times[i], i == 1 ? "GC gen0" : "");
        }
        // Frame 3 fills the last place; frame 6 is slower than none of the three kept then. An equal time does
        // not push out the one kept first.
        Assert.Equal([1, 2, 3, 4, 5, 7], described);
        Assert.Equal([(2, 9f), (5, 9f), (7, 7f)], worst.Frames.Select(f => (f.Frame, f.Ms)));
        Assert.Equal("Slowest:\n  frame 2: 9.00 ms — GC gen0\n  frame 5: 9.00 ms\n  frame 7: 7.00 ms", worst.Report("Slowest:"));
    }

    [Fact]
    public void A_run_without_frames_has_no_report() => Assert.Null(new WorstFrames().Report("Slowest:"));

    [Fact]
    public void Counters_say_what_this_thread_allocated_since_they_were_read()
    {
        var before = FrameCounters.Now();
        var kept = new byte[200_000];
        Assert.Contains("KB allocated", before.Since());
        GC.KeepAlive(kept);
    }
}
