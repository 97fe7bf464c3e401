using System.Globalization;
using System.Text;

namespace Gravemarch.Engine;

/// <summary>
/// The slowest frames of a run with what happened in each (collections, compiled methods, art made), to tell a
/// first-time cost from a steady one. Only a frame that ranks builds its description.
/// </summary>
public sealed class WorstFrames(int keep = 12)
{
    private readonly List<(int Frame, float Ms, string What)> worst = new(keep + 1);

    /// <summary>Whether a frame of this length would be kept (the caller then describes it).</summary>
    public bool Ranks(double milliseconds) => worst.Count < keep || milliseconds > worst[^1].Ms;

    public void Add(int frame, double milliseconds, string what)
    {
        if (!Ranks(milliseconds)) return;
        var ms = (float)milliseconds;
        var i = worst.Count;
        while (i > 0 && worst[i - 1].Ms < ms) i--;
        worst.Insert(i, (frame, ms, what));
        if (worst.Count > keep) worst.RemoveAt(keep);
    }

    public IReadOnlyList<(int Frame, float Ms, string What)> Frames => worst;

    /// <summary>One line per kept frame, slowest first; null when none was kept.</summary>
    public string? Report(string title)
    {
        if (worst.Count == 0) return null;
        var b = new StringBuilder(title);
        foreach (var (frame, ms, what) in worst)
        {
            b.Append('\n').Append(CultureInfo.InvariantCulture, $"  frame {frame}: {ms:0.00} ms");
            if (what.Length > 0) b.Append(" — ").Append(what);
        }
        return b.ToString();
    }
}

/// <summary>
/// Counters of the process and the calling thread read at the start of a frame; <see cref="Since"/> says what
/// changed by its end: collections by generation and their pause, methods compiled, bytes allocated.
/// </summary>
public readonly struct FrameCounters
{
    private readonly int gen0, gen1, gen2;
    private readonly long compiled;
    private readonly TimeSpan pause, jitTime;
    private readonly long allocated;

    private FrameCounters(bool _)
    {
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
        pause = GC.GetTotalPauseDuration();
        compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public static FrameCounters Now() => new(true);

    /// <summary>What changed since these were read, in words ("" when nothing of note).</summary>
    public string Since()
    {
        var now = Now();
        var parts = new List<string>(4);
        var (c0, c1, c2) = (now.gen0 - gen0, now.gen1 - gen1, now.gen2 - gen2);
        if (c0 + c1 + c2 > 0)
        {
            // A gen-1 collection counts as a gen-0 one as well: name the oldest generation collected.
            var kind = c2 > 0 ? "gen2" : c1 > 0 ? "gen1" : "gen0";
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"GC {kind} ×{c0} pause {(now.pause - pause).TotalMilliseconds:0.00} ms"));
        }
        if (now.compiled > compiled)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture,
                $"JIT {now.compiled - compiled} methods {(now.jitTime - jitTime).TotalMilliseconds:0.00} ms"));
        }
        var bytes = now.allocated - allocated;
        if (bytes > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KB allocated"));
        return string.Join(", ", parts);
    }
}
