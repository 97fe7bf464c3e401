/*
 * Feeds made-up frame times to the two collectors and compares their report text exactly. The
 * expected percentiles follow from sorting the inputs and taking the value at rank p times count,
 * rounded up.
 */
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
        // Add returns text only on the frame that closes a stretch. Sorted, the 300 values are 1
        // to 240 and then sixty of 500, so rank 150 is 150 and rank 297 is 500: the stretch still
        // counts the start-up frames.
        for (var i = 1; i <= FrameTimes.StretchFrames - FrameTimes.StartupFrames; i++) first ??= times.Add(i);
        Assert.Equal("Frame CPU (update + draw), frames 1-300: p50 150.00 ms, p99 500.00 ms, max 500.00 ms", first);
        string? second = null;
        // With 7 replaced by 1000, ranks above 6 shift by one: rank 150 holds 151 and rank 297
        // holds 298.
        for (var i = 1; i <= FrameTimes.StretchFrames; i++) second = times.Add(i == 7 ? 1000 : i);
        Assert.Equal("Frame CPU (update + draw), frames 301-600: p50 151.00 ms, p99 298.00 ms, max 1000.00 ms", second);
        Assert.Equal("Frame CPU (update + draw), whole run, frames 61-600: p50 136.00 ms, p99 296.00 ms, max 1000.00 ms", times.Summary());
    }

    [Fact]
    public void A_run_that_ends_during_start_up_has_no_summary() => Assert.Null(new FrameTimes("Frame CPU (update + draw)").Summary());
}

public class ScreenFramesTests
{
    [Fact]
    public void Each_screen_reports_its_own_frames_in_the_order_it_first_showed_even_when_it_comes_back()
    {
        var screens = new ScreenFrames();
        Assert.False(screens.Any);
        // "pause" 1..100 ms with a 500 ms spike at run frame 42, "pause entrance" in between, then "pause" again.
        var frame = 0;
        // The spike takes the place of 42, so rank 50 is 51. Allocation is 50 frames of 100 B and
        // 50 of 300 B: mean 200, and the median is the upper middle value, 300.
        for (var i = 1; i <= 50; i++) screens.Add("pause", ++frame, i == 42 ? 500 : i, i / 10.0, 100);
        for (var i = 0; i < 10; i++) screens.Add("pause entrance", ++frame, 9, 3, 1000);
        for (var i = 51; i <= 100; i++) screens.Add("pause", ++frame, i, i / 10.0, 300);
        Assert.True(screens.Any);
        Assert.Equal(
            "Screen pause: frames 100, frame CPU p50 51.00 p99 100.00 max 500.00 ms (frame 42), draw CPU p99 9.90 max 10.00 ms, allocated 200 B/frame (median 300 B)\n" +
            "Screen pause entrance: frames 10, frame CPU p50 9.00 p99 9.00 max 9.00 ms (frame 51), draw CPU p99 3.00 max 3.00 ms, allocated 1000 B/frame (median 1000 B)",
            screens.Report());
    }
}
