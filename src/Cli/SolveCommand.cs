using System.Globalization;
using System.Text;
using System.Text.Json;
using Gravemarch.Level;
using Gravemarch.Level.Checker;

namespace Gravemarch.Cli;

/// <summary>
/// <c>--solve W-L</c> searches a level for 3-star inputs and rates it; <c>--solve all</c> does every level and
/// writes the table of levels to docs/levels.md.
/// </summary>
public static class SolveCommand
{
    public const string TABLE_FILE = "docs/levels.md";

    /// <summary>Makes the pool a level's runs are played on.</summary>
    public delegate ILevelRunPool PoolFactory(LevelId level, int seed, string contentRoot);

    public static int Run(CommandLine options, string contentRoot, TextWriter output, TextWriter errors, PoolFactory? pools = null, SolverOptions? solver = null,
        string? tableFile = null)
    {
        var seed = options.Seed ?? LevelSimulator.DEFAULT_SEED;
        var jobs = options.Jobs ?? Environment.ProcessorCount;
        pools ??= (level, s, root) => jobs <= 1 ? new SerialRunPool(level, s, root) : new ParallelRunPool(level, jobs, s, root);
        var worlds = LevelCatalogue.Read(contentRoot);
        var all = worlds.SelectMany(w => w).ToList();
        List<ShippedLevel> chosen;
        if (options.Solve == "all") chosen = all;
        else
        {
            LevelId.TryParse(options.Solve, out var id);
            var level = all.FirstOrDefault(l => l.Id == id);
            if (level is null)
            {
                errors.WriteLine($"gravemarch: there is no level {id}: the game has {all.Count} levels in {worlds.Count} worlds");
                return 2;
            }
            chosen = [level];
        }
        var reports = new List<(ShippedLevel Level, SolveReport Report)>();
        foreach (var level in chosen)
        {
            if (level.SolutionProblem is not null) errors.WriteLine($"gravemarch: {level.Id}: {level.SolutionProblem}; solving without it");
            SolveReport report;
            try
            {
                using var pool = pools(level.Id, seed, contentRoot);
                report = new LevelSolver(pool, solver).Solve(level.Solution);
            }
            catch (Exception e) when (e is AggregateException or IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"gravemarch: {level.Id} could not be solved: {e.Message}");
                return 1;
            }
            if (report.Measure.NoInput.Spawned == 0)
            {
                errors.WriteLine($"gravemarch: {level.Id} did not start (no zombie was spawned); is its layout broken?");
                return 1;
            }
            output.WriteLine(ToJson(level, report));
            output.WriteLine(Summary(level, report));
            output.Flush();
            reports.Add((level, report));
        }
        if (options.Solve == "all")
        {
            var file = tableFile ?? DefaultTableFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                var temp = file + ".tmp";
                File.WriteAllText(temp, Table(reports));
                File.Move(temp, file, overwrite: true);
                output.WriteLine($"Wrote {file}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"gravemarch: {file} could not be written: {e.Message}");
                return 1;
            }
        }
        return reports.All(r => r.Report.Best is not null) ? 0 : 1;
    }

    /// <summary>docs/levels.md of the checkout the command runs in (the nearest folder up that holds content/), else of the current folder.</summary>
    public static string DefaultTableFile()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content", "Settings"))) return Path.Combine(d.FullName, TABLE_FILE);
        }
        return Path.GetFullPath(TABLE_FILE);
    }

    public static string ToJson(ShippedLevel level, SolveReport r) => JsonSerializer.Serialize(new
    {
        level = level.Id.ToString(),
        solved = r.Best is not null,
        holds = r.Holds,
        best = r.Best is null ? null : r.Best.Holds.Select(h => new[] { h.Down, h.Up }).ToArray(),
        seconds = r.BestResult is null ? (double?)null : Math.Round(r.BestResult.Seconds, 3),
        window = r.Window is null ? (double?)null : Math.Round(r.Window.Narrowest, 3),
        narrowest = r.Window?.NarrowestEvent?.Name,
        windows = r.Window?.Events.Select(e => new { moment = e.Name, time = e.Time, earlier = Math.Round(e.Earlier, 3), later = Math.Round(e.Later, 3) }).ToArray(),
        randomShare = Math.Round(r.Measure.RandomShare, 4),
        sample = r.Measure.SampleSize,
        rating = r.Rating,
        recordedHolds = r.Measure.SolutionHolds,
        recordedRating = r.Measure.Rating,
        hazards = level.Hazards,
        runs = r.Runs,
        elapsedSeconds = Math.Round(r.Elapsed.TotalSeconds, 1),
    });

    public static string Summary(ShippedLevel level, SolveReport r)
    {
        var s = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        s.Append(inv, $"Level {level.Id}{(level.IsBoss ? " (boss)" : "")}: ");
        if (r.Best is null || r.Window is null)
        {
            s.Append(inv, $"no 3-star input found in {r.Runs} runs.");
        }
        else
        {
            s.Append(inv, $"{r.Holds} hold{(r.Holds == 1 ? " wins" : "s win")} 3 stars in {r.BestResult!.Seconds:0.##} s: {r.Best.ToJson()}");
            s.AppendLine();
            var narrow = r.Window.NarrowestEvent;
            s.Append(inv, $"  narrowest window {r.Window.Narrowest:0.##} s");
            if (narrow is { } n) s.Append(inv, $" ({n.Name} at {n.Time:0.##} s may move {n.Earlier:0.##} s earlier, {n.Later:0.##} s later)");
            s.AppendLine();
            s.Append("  every moment:");
            foreach (var e in r.Window.Events) s.Append(inv, $" {e.Name} {e.Time:0.##} (-{e.Earlier:0.##}/+{e.Later:0.##})");
        }
        s.AppendLine();
        s.Append(inv, $"  random inputs with 3 stars: {r.Measure.SampleThreeStars} of {r.Measure.SampleSize} ({Pct(r.Measure.RandomShare)})");
        s.AppendLine();
        s.Append(inv, $"  rating {(r.Rating is { } rating ? rating.ToString("0.0", inv) : "none")}");
        if (r.Measure.Rating is { } recorded) s.Append(inv, $"; the recorded solution rates {recorded:0.0} with {r.Measure.SolutionHolds} holds");
        else s.Append("; the recorded solution does not win 3 stars");
        if (r.Measure.SolutionHolds is { } rh && r.Holds is { } bh && bh < rh) s.Append(inv, $" ({bh} would do)");
        s.AppendLine();
        s.Append(inv, $"  hazards: {(level.Hazards.Count == 0 ? "none" : string.Join(", ", level.Hazards))}; {r.Runs} runs in {r.Elapsed.TotalSeconds:0.0} s");
        return s.ToString();
    }

    public static string Table(IEnumerable<(ShippedLevel Level, SolveReport Report)> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.AppendLine("# Levels");
        s.AppendLine();
        s.AppendLine("Generated by `gravemarch --solve all`; do not edit by hand. Each level's idea comes from the `\"idea\"` of its");
        s.AppendLine("recorded solution (`LevelNN.solution.json`).");
        s.AppendLine();
        s.AppendLine("- **holds**: the fewest holds of a 3-star input the solver found (holds on a 0.05 s grid).");
        s.AppendLine("- **window**: that input's narrowest timing window: how far its least forgiving press or release can move");
        s.AppendLine("  alone, earlier plus later, and still win 3 stars (measured up to 0.5 s each way).");
        s.AppendLine("- **random**: the share of a fixed seeded sample of random inputs (holds and pauses of 0.1–3 s until the");
        s.AppendLine("  level ends) that win 3 stars.");
        s.AppendLine("- **rating**: holds + 2 × log10(1 / random share) + log2(1 s / window); the share counts as at least half a");
        s.AppendLine("  run of the sample and a window as at least 0.05 s; a window of 1 s or more adds nothing.");
        s.AppendLine();
        s.AppendLine("| level | hazards | holds | window | random | rating | idea |");
        s.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var (level, r) in rows)
        {
            var holds = r.Holds?.ToString(inv) ?? "unsolved";
            var window = r.Window is null ? "–" : r.Window.Narrowest.ToString("0.00", inv) + " s";
            var rating = r.Rating?.ToString("0.0", inv) ?? "–";
            var hazards = level.Hazards.Count == 0 ? "none" : string.Join(", ", level.Hazards);
            var name = level.Id + (level.IsBoss ? " (boss)" : "");
            s.AppendLine(inv, $"| {name} | {hazards} | {holds} | {window} | {Pct(r.Measure.RandomShare)} | {rating} | {Cell(level.Idea ?? "")} |");
        }
        return s.ToString();
    }

    private static string Pct(double share) => (share * 100).ToString(share is > 0 and < 0.1 ? "0.#" : "0", CultureInfo.InvariantCulture) + "%";

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal).Replace('\n', ' ');
}
