using System.Globalization;
using System.Text;

namespace Gravemarch.Engine;

/// <summary>
/// Frames measured by screen: whatever drives the run names what is on screen (<see cref="Current"/>), and the
/// window keeps each named stretch's frame CPU, draw CPU and bytes allocated apart, to report them per screen.
/// Frames while no name is set are not kept.
/// </summary>
public sealed class ScreenFrames
{
    private sealed class RunState
    {
        public string? Current;
    }

    /// <summary>The screen the frames now belong to (null: none measured); per run.</summary>
    public static string? Current
    {
        get => Runtime.Current.Service<RunState>().Current;
        set => Runtime.Current.Service<RunState>().Current = value;
    }

    private sealed class Stretch(string name)
    {
        public readonly string Name = name;
        public readonly List<float> Frame = new(512);
        public readonly List<float> Draw = new(512);
        public readonly List<long> Bytes = new(512);
        public int WorstAt;
        public double Worst = double.MinValue;
    }

    private readonly List<Stretch> stretches = new();
    private Stretch? last;

    /// <summary>Records one frame of the named screen; <paramref name="frame"/> is the run's frame number.</summary>
    public void Add(string name, int frame, double frameMs, double drawMs, long bytes)
    {
        if (last is null || last.Name != name) last = stretches.Find(s => s.Name == name) ?? Added(name);
        if (frameMs > last.Worst) (last.Worst, last.WorstAt) = (frameMs, frame);
        last.Frame.Add((float)frameMs);
        last.Draw.Add((float)drawMs);
        last.Bytes.Add(bytes);
    }

    private Stretch Added(string name)
    {
        var s = new Stretch(name);
        stretches.Add(s);
        return s;
    }

    /// <summary>Whether any screen was named.</summary>
    public bool Any => stretches.Count > 0;

    /// <summary>
    /// One line a screen, in the order they first showed: "Screen NAME: frames N, frame CPU p50 A p99 B max C ms
    /// (frame F), draw CPU p99 D max E ms, allocated G B/frame (median H B)".
    /// </summary>
    public string Report()
    {
        var b = new StringBuilder();
        foreach (var s in stretches)
        {
            var frame = s.Frame.ToArray();
            var draw = s.Draw.ToArray();
            Array.Sort(frame);
            Array.Sort(draw);
            var bytes = s.Bytes.ToArray();
            Array.Sort(bytes);
            var mean = bytes.Length == 0 ? 0 : bytes.Sum() / (double)bytes.Length;
            b.Append(string.Create(CultureInfo.InvariantCulture,
                $"Screen {s.Name}: frames {frame.Length}, frame CPU p50 {FrameTimes.Percentile(frame, 50):0.00} p99 {FrameTimes.Percentile(frame, 99):0.00} max {frame[^1]:0.00} ms (frame {s.WorstAt}), draw CPU p99 {FrameTimes.Percentile(draw, 99):0.00} max {draw[^1]:0.00} ms, allocated {mean:0} B/frame (median {bytes[bytes.Length / 2]} B)"));
            b.Append('\n');
        }
        return b.ToString().TrimEnd('\n');
    }
}
