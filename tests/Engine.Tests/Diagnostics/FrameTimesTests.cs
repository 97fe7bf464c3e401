using Gravemarch.Engine;
using Xunit;

namespace Gravemarch.Engine.Tests.Diagnostics;

public class FrameTimesTests
{
    [Fact]
    public void Every_stretch_and_the_whole_run_report_median_p99_and_worst_without_the_start_up_frames()
    {
        var times = new FrameTimes("Frame CPU (update + draw)");
        string? first = null;
        // Start-up: 60 slow frames, then 1..300 ms and one 1000 ms spike in the second stretch.
        for (var i = 0; i < FrameTimes.StartupFrames; i++) Assert.Null(times.Add(500));
        for (var i = 1; i <= FrameTimes.StretchFrames - FrameTimes.StartupFrames; i++) first ??= times.Add(i);
        Assert.Equal("Frame CPU (update + draw), frames 1-300: p50 150.00 ms, p99 500.00 ms, max 500.00 ms", first);
        string? second = null;
        for (var i = 1; i <= FrameTimes.StretchFrames; i++) second = times.Add(i == 7 ? 1000 : i);
        Assert.Equal("Frame CPU (update + draw), frames 301-600: p50 151.00 ms, p99 298.00 ms, max 1000.00 ms", second);
        Assert.Equal("Frame CPU (update + draw), whole run, frames 61-600: p50 136.00 ms, p99 296.00 ms, max 1000.00 ms", times.Summary());
    }

    [Fact]
    public void A_run_that_ends_during_start_up_has_no_summary() => Assert.Null(new FrameTimes("Frame CPU (update + draw)").Summary());
}
