/*
 * Holds the parts of the soak run: what to visit, the bot that plays, the report that adds up
 * results, and the command line. During a visit the bot acts before each engine step, while an
 * ErrorCounter listens to the log and a VisitResult gathers the outcome. SoakReport takes results
 * from several threads and guards its totals with one lock. SoakOptions.Parse either returns a
 * full set of options or null with a message.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Level;

namespace Gravemarch.Soak;

/// <summary>
/// The visit goes by Level when it is set and otherwise needs Scene, so one of the two must be
/// given. Name is the key of the report's tallies, so two items sharing it would be added together.
/// </summary>
internal sealed record SoakItem(string Name, LevelId? Level, string? Scene);

internal sealed class VisitResult
{
    public double Seconds;
    public string? Crash;
    public int Errors;
    public string? FirstError;
}

/// <summary>Counts the error lines of one run and keeps the first.</summary>
internal sealed class ErrorCounter : ILogSink
{
    public int Count;
    public string? First;

    public void Write(in LogLine line)
    {
        if (line.Level != LogLevel.Error) return;
        Count++;
        // Only the first line of the message is kept, so a stack trace does not fill the report.
        First ??= line.Message.Split('\n')[0];
    }
}

/// <summary>
/// A player with no plan: holds the crowd back or lets it run for random spells, and now and then taps a
/// random point of the screen (panel buttons included), so won and lost panels lead on to further plays.
/// </summary>
internal sealed class Bot(Random rng, HeadlessHost host)
{
    /// <summary>
    /// Simulated time at which the present spell ends. Its length is -ln(1 - u) times 1.2 when held
    /// or 0.8 when released, at most 8 s: u = 0.5 gives about 0.83 s or 0.55 s. NextDouble can
    /// return 0 but never 1, so 1 - u keeps the logarithm finite.
    /// </summary>
    private double until;
    private bool down;

    public void Act()
    {
        if (host.Now < until) return;
        // Starts out false, so the first spell is a press; presses and releases then alternate.
        down = !down;
        // One time in five the point is random, otherwise it is the middle of the screen. Releases
        // get a new point as well.
        var at = rng.Next(5) == 0
            ? new Vector2((float)rng.NextDouble() * host.Runtime.ScreenWidth, (float)rng.NextDouble() * host.Runtime.ScreenHeight)
            : new Vector2(host.Runtime.ScreenWidth / 2f, host.Runtime.ScreenHeight / 2f);
        host.Pointer.Set(down, at);
        // Short taps and long holds alike: exponential spells around a second.
        until = host.Now + Math.Min(8, -Math.Log(1 - rng.NextDouble()) * (down ? 1.2 : 0.8));
    }
}

internal sealed class SoakReport(IReadOnlyList<SoakItem> items)
{
    /// <summary>
    /// Guards the tallies, the totals and the peaks, and keeps lines written under it from mixing.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, (int Visits, int Crashes, int Errors, string? Sample)> byItem = new();
    private double simulated;
    private long peakWorkingSet;
    private long peakManaged;
    private int visits;

    public int Crashes { get; private set; }

    public int Errors { get; private set; }

    public double SimulatedSeconds
    {
        get
        {
            lock (gate) return simulated;
        }
    }

    public void Visit(SoakItem item, VisitResult r)
    {
        lock (gate)
        {
            simulated += r.Seconds;
            visits++;
            // An item not seen before gives zeros and a null sample. The tuple is a copy, so it
            // still holds the state before this visit when used below.
            var e = byItem.GetValueOrDefault(item.Name);
            var crashed = r.Crash is not null ? 1 : 0;
            // The first sample of an item stays for good; within one visit a crash is preferred to
            // an error line.
            byItem[item.Name] = (e.Visits + 1, e.Crashes + crashed, e.Errors + r.Errors, e.Sample ?? r.Crash ?? r.FirstError);
            Crashes += crashed;
            Errors += r.Errors;
            // Each crash is printed, but error lines only for the first visit of an item that had
            // some: visits with 3 and then 2 errors print once, though 5 are counted.
            if (r.Crash is not null) Console.Error.WriteLine($"CRASH {item.Name}: {r.Crash}");
            else if (r.Errors > 0 && e.Errors == 0) Console.Error.WriteLine($"ERROR {item.Name}: {r.FirstError}");
        }
    }

    public void Line(TextWriter o, TimeSpan real)
    {
        // Memory is measured before taking the lock, so workers do not wait for it. The peaks are
        // the highest values seen by these calls, not true maxima, and Summary prints 0 for them
        // if Line was never called.
        using var self = Process.GetCurrentProcess();
        var ws = self.WorkingSet64;
        var managed = GC.GetTotalMemory(false);
        lock (gate)
        {
            peakWorkingSet = Math.Max(peakWorkingSet, ws);
            peakManaged = Math.Max(peakManaged, managed);
            o.WriteLine($"soak: {Clock(simulated),9}  {Clock(real.TotalSeconds),8}  {ws / 1048576,8} MB  {managed / 1048576,6} MB  {visits,7}  {Crashes,7}  {Errors,6}");
        }
    }

    // Hours past a day keep counting: 26:05:00, not 02:05:00.
    private static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return $"{(int)t.TotalHours:00}:{t.Minutes:00}:{t.Seconds:00}";
    }

    public void Summary(TextWriter o, TimeSpan real)
    {
        lock (gate)
        {
            o.WriteLine($"soak: {Clock(simulated)} simulated in {Clock(real.TotalSeconds)} over {visits} visits of {items.Count} levels and scenes; " +
                $"{Crashes} crashes, {Errors} error lines, peak working set {peakWorkingSet / 1048576} MB, peak managed heap {peakManaged / 1048576} MB");
            // Goes through the items in their listed order. One that was never visited yields
            // zeros and is left out, like one without trouble.
            foreach (var item in items)
            {
                var e = byItem.GetValueOrDefault(item.Name);
                if (e.Crashes > 0 || e.Errors > 0)
                    o.WriteLine($"  {item.Name}: {e.Visits} visits, {e.Crashes} crashes, {e.Errors} error lines; first: {e.Sample}");
            }
        }
    }
}

internal sealed class SoakOptions
{
    public const string Usage = """
        Usage: Gravemarch.Soak [options]

          --hours H        simulated hours in all (default 1)
          --workers N      levels played side by side (default 4)
          --segment S      simulated seconds per visit of a level or scene (default 120)
          --every M        a report line every M simulated minutes (default 10)
          --seed N         seed of the bots (default 1)
          --help           show this help
        """;

    public double Hours { get; private set; } = 1;

    public int Workers { get; private set; } = 4;

    public double SegmentSeconds { get; private set; } = 120;

    public double ReportEveryMinutes { get; private set; } = 10;

    public int Seed { get; private set; } = 1;

    public bool Help { get; private set; }

    /// <summary>
    /// Reads from left to right; a repeated option takes its last value. Parsing goes on after
    /// --help, so a bad option behind it still fails.
    /// </summary>
    public static SoakOptions? Parse(string[] args, out string? error)
    {
        var o = new SoakOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop does not take it for an option. At the end of
            // the arguments it returns null, which the number parsers refuse.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            // Accepts forms such as 0.5 or 1e3 whatever the system's language; zero, negative
            // numbers, NaN and infinity are refused.
            bool Number(out double d) => double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out d) && d > 0 && double.IsFinite(d);
            switch (args[i])
            {
                case "--hours":
                    if (!Number(out var h) || h > 10000) return Fail("--hours needs a positive number", out error);
                    o.Hours = h;
                    break;
                case "--workers":
                    // NumberStyles.None allows digits only, so "+4" or " 4" is refused, while the
                    // seed below may carry a sign.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var w) || w is < 1 or > 64) return Fail("--workers needs a whole number from 1 to 64", out error);
                    o.Workers = w;
                    break;
                case "--segment":
                    if (!Number(out var s) || s > 36000) return Fail("--segment needs a positive number of seconds", out error);
                    o.SegmentSeconds = s;
                    break;
                case "--every":
                    if (!Number(out var m)) return Fail("--every needs a positive number of minutes", out error);
                    o.ReportEveryMinutes = m;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return Fail("--seed needs a whole number", out error);
                    o.Seed = seed;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                default:
                    return Fail($"unknown option '{args[i]}'", out error);
            }
        }
        return o;
    }

    /// <summary>
    /// Sets the message and returns null together, so each caller can leave Parse in a single
    /// statement.
    /// </summary>
    private static SoakOptions? Fail(string message, out string error)
    {
        error = message;
        return null;
    }
}
