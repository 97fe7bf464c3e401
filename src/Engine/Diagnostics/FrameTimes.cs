using System.Globalization;

namespace Gravemarch.Engine;

/// <summary>
/// Milliseconds of frames, kept to report their median, 99th percentile and worst: the whole run (after its
/// first <see cref="StartupFrames"/>, which load and rasterise) and each stretch of <see cref="StretchFrames"/>.
/// </summary>
public sealed class FrameTimes(string what)
{
    public const int StartupFrames = 60;
    public const int StretchFrames = 300;

    private readonly List<float> all = new(1 << 16);
    private readonly float[] stretch = new float[StretchFrames];
    private readonly float[] sorted = new float[StretchFrames];
    private int inStretch;
    private int frames;

    /// <summary>Frames recorded so far, start-up included.</summary>
    public int Count => frames;

    /// <summary>Records a frame; returns the stretch's report line when this frame completes one, else null.</summary>
    public string? Add(double milliseconds)
    {
        frames++;
        var ms = (float)milliseconds;
        if (frames > StartupFrames) all.Add(ms);
        stretch[inStretch++] = ms;
        if (inStretch < StretchFrames) return null;
        inStretch = 0;
        Array.Copy(stretch, sorted, StretchFrames);
        Array.Sort(sorted);
        return Line($"frames {frames - StretchFrames + 1}-{frames}", sorted);
    }

    /// <summary>The whole run's line (start-up left out), or null when it had no frame past start-up.</summary>
    public string? Summary()
    {
        if (all.Count == 0) return null;
        var copy = all.ToArray();
        Array.Sort(copy);
        return Line($"whole run, frames {StartupFrames + 1}-{frames}", copy);
    }

    /// <summary>The nearest-rank percentile of sorted values (p in 0..100).</summary>
    public static float Percentile(ReadOnlySpan<float> sorted, double p)
    {
        if (sorted.Length == 0) return 0f;
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private string Line(string frames, ReadOnlySpan<float> sorted) => string.Create(CultureInfo.InvariantCulture,
        $"{what}, {frames}: p50 {Percentile(sorted, 50):0.00} ms, p99 {Percentile(sorted, 99):0.00} ms, max {sorted[^1]:0.00} ms");
}
