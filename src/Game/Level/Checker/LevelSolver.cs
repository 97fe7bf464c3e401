namespace Gravemarch.Level.Checker;

/// <summary>How hard the solver looks.</summary>
public sealed record SolverOptions
{
    /// <summary>Grid of the search; found inputs are then fitted to the 0.05 s grid.</summary>
    public double CoarseStep { get; init; } = 0.25;

    /// <summary>Latest first press tried, in seconds from the level's start.</summary>
    public double Horizon { get; init; } = 30;

    public int MaxHolds { get; init; } = 4;

    /// <summary>Inputs carried from one number of holds to the next.</summary>
    public int BeamWidth { get; init; } = 12;

    /// <summary>How long before a death a release is still tried.</summary>
    public double ReleaseReach { get; init; } = 3.0;

    /// <summary>Runs the search may spend, beyond the sample and the windows.</summary>
    public int RunBudget { get; init; } = 12000;

    public LevelMeasureOptions Measure { get; init; } = new();
}

/// <summary>What the solver found for a level.</summary>
public sealed class SolveReport
{
    public required LevelId Level { get; init; }

    /// <summary>The best 3-star input: fewest holds, then the widest narrowest window. Null when none was found.</summary>
    public LevelReplay? Best { get; init; }

    public LevelRunResult? BestResult { get; init; }

    public TimingWindow? Window { get; init; }

    public int? Holds => Best is null || BestResult is null ? null : InputTimes.Holds(InputTimes.Of(Best), BestResult.Seconds);

    public required LevelMeasure Measure { get; init; }

    public double? Rating => Holds is { } h && Window is not null ? LevelRating.Compute(h, Window.Narrowest, Measure.RandomShare, Measure.SampleSize) : null;

    public int Runs { get; init; }

    public TimeSpan Elapsed { get; init; }
}

/// <summary>
/// Searches for inputs that win a level with 3 stars, fewest holds first. Runs are deterministic and a run
/// only depends on the input before each moment, so a run that loses a zombie at time t rules out every input
/// that agrees with it before t: after each press held to the end, only releases before that run's first death
/// are tried, followed by a new press after a short wait. The inputs that keep the crowd running longest
/// without a death go on to the next hold (a beam). Wins found by the recorded solution and the random sample
/// join in; every win is then thinned (holds dropped or merged while it still wins) and fitted to the 0.05 s
/// grid at the middle of its timing windows.
/// </summary>
public sealed class LevelSolver
{
    private readonly ILevelRunPool pool;
    private readonly SolverOptions options;
    private readonly List<double[]> wins = new();
    private readonly Dictionary<string, LevelRunResult> tried = new();
    private readonly Dictionary<string, double[]> thinned = new();

    public LevelSolver(ILevelRunPool pool, SolverOptions? options = null)
    {
        this.pool = pool;
        this.options = options ?? new SolverOptions();
    }

    public SolveReport Solve(LevelReplay? recorded)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var startRuns = pool.Runs;
        var measure = LevelMeasure.Take(pool, recorded, options.Measure);
        if (measure.NoInput.ThreeStars) wins.Add([]);
        if (measure.HoldAll.ThreeStars) wins.Add([measure.InputOpens]);
        if (recorded is not null && measure.SolutionResult is { ThreeStars: true }) wins.Add(InputTimes.Of(recorded));
        // The random sample's winners with the fewest holds are worth thinning too.
        foreach (var w in measure.SampleWins.OrderBy(w => w.Holds.Count).Take(5)) wins.Add(InputTimes.Of(w));
        // The search need not look as far as a win already in hand.
        var known = wins.Count == 0 ? int.MaxValue : wins.Min(w => (Thin(w).Length + 1) / 2);

        Search(pool.Runs - startRuns, measure.InputOpens, Math.Min(options.MaxHolds, known - 1));

        var best = PickBest(measure);
        return new SolveReport
        {
            Level = pool.Level,
            Best = best?.Input,
            BestResult = best?.Result,
            Window = best?.Window,
            Measure = measure,
            Runs = pool.Runs - startRuns,
            Elapsed = clock.Elapsed,
        };
    }

    private void Search(int spent, double opens, int maxHolds)
    {
        if (maxHolds < 1) return;
        var step = options.CoarseStep;
        var budget = options.RunBudget + spent;
        var spentAtStart = pool.Runs;
        var firstPresses = new List<double[]>();
        for (var p = opens; p <= options.Horizon + 1e-9; p += step) firstPresses.Add([InputTimes.Round(p)]);
        var level = Evaluate(firstPresses);
        for (var holds = 1; ; holds++)
        {
            var found = false;
            foreach (var (times, result) in level)
            {
                if (!result.ThreeStars) continue;
                wins.Add(times);
                found = true;
            }
            if (found || holds >= maxHolds || pool.Runs - spentAtStart >= budget) return;
            var beam = level.Where(x => !x.Result.ThreeStars)
                .OrderByDescending(x => Running(x.Times, End(x.Result)))
                .ThenBy(x => x.Times[^1])
                .Take(options.BeamWidth)
                .ToList();
            var children = new List<double[]>();
            foreach (var (times, result) in beam)
            {
                var press = times[^1];
                // A crowd stuck without dying gives no bound; releases past the horizon are not worth trying.
                var end = Math.Min(End(result), options.Horizon + 20);
                for (var r = end - step; r > press + step / 2 && r >= end - options.ReleaseReach - 1e-9; r -= step)
                {
                    foreach (var wait in Waits(step))
                    {
                        var next = r + wait;
                        if (next > options.Horizon + 20) continue;
                        children.Add([.. times, InputTimes.Round(r), InputTimes.Round(next)]);
                    }
                }
            }
            if (children.Count == 0) return;
            var room = budget - (pool.Runs - spentAtStart);
            if (children.Count > room) children = children.Take(Math.Max(room, 0)).ToList();
            level = Evaluate(children);
        }
    }

    private static IEnumerable<double> Waits(double step)
    {
        for (var w = step; w <= 2.0 + 1e-9; w += step) yield return w;
        for (var w = 2.5; w <= 6.0 + 1e-9; w += 0.5) yield return w;
    }

    /// <summary>The end of the good part of a run: its first death, else where it stopped.</summary>
    private static double End(LevelRunResult r) => r.FirstDeath ?? r.Seconds;

    /// <summary>Seconds the crowd ran before <paramref name="end"/>: how far the input got.</summary>
    private static double Running(IReadOnlyList<double> times, double end)
    {
        var total = 0.0;
        for (var i = 0; i < times.Count; i += 2)
        {
            var up = i + 1 < times.Count ? times[i + 1] : end;
            total += Math.Max(0, Math.Min(up, end) - times[i]);
        }
        return total;
    }

    /// <summary>Plays the inputs not played before (side by side) and gives every input with its result.</summary>
    private List<(double[] Times, LevelRunResult Result)> Evaluate(List<double[]> inputs)
    {
        var fresh = new List<double[]>();
        var seen = new HashSet<string>();
        foreach (var t in inputs)
        {
            var key = Key(t);
            if (!tried.ContainsKey(key) && seen.Add(key)) fresh.Add(t);
        }
        var results = pool.RunAll(fresh.Select(t => new LevelRunRequest(InputTimes.ToReplay(t), options.Measure.MaxSeconds)).ToList());
        for (var i = 0; i < fresh.Count; i++) tried[Key(fresh[i])] = results[i];
        return inputs.Select(t => (t, tried[Key(t)])).ToList();
    }

    private static string Key(IReadOnlyList<double> times) => string.Join(",", times.Select(t => t.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)));

    private sealed record Candidate(LevelReplay Input, LevelRunResult Result, TimingWindow Window, int Holds);

    private Candidate? PickBest(LevelMeasure measure)
    {
        if (wins.Count == 0) return null;
        // Thin every win: fewer holds is the better answer, and the first found is rarely the simplest.
        var distinct = new Dictionary<string, double[]>();
        foreach (var w in wins)
        {
            var t = Thin(w);
            distinct.TryAdd(Key(t), t);
        }
        var fewest = distinct.Values.Select(t => (Times: t, Holds: (t.Length + 1) / 2)).OrderBy(x => x.Holds).ToList();
        var least = fewest[0].Holds;
        var candidates = new List<Candidate>();
        foreach (var (times, _) in fewest.Where(x => x.Holds == least).OrderBy(x => x.Times.Length == 0 ? 0 : x.Times[0]).Take(4))
        {
            var fitted = Fit(times);
            if (fitted is not null) candidates.Add(fitted);
        }
        // Equal windows: the input that finishes first asks the player to wait least.
        return candidates.OrderBy(c => c.Holds).ThenByDescending(c => Math.Round(c.Window.Narrowest, 3)).ThenBy(c => c.Result.Seconds).FirstOrDefault();
    }

    /// <summary>Drops the moments after the outcome, then holds, and merges neighbouring holds, while the input still wins 3 stars.</summary>
    private double[] Thin(double[] times)
    {
        var key = Key(times);
        if (thinned.TryGetValue(key, out var done)) return done;
        var current = Trim(times);
        var improved = true;
        while (improved && current.Length > 0)
        {
            improved = false;
            var options = new List<double[]>();
            for (var h = 0; h < (current.Length + 1) / 2; h++)
            {
                var i = 2 * h;
                // Without hold h.
                options.Add(current.Where((_, j) => j != i && j != i + 1).ToArray());
                // Hold h merged into the next one (its release and the next press go).
                if (i + 2 < current.Length) options.Add(current.Where((_, j) => j != i + 1 && j != i + 2).ToArray());
            }
            foreach (var (candidate, result) in Evaluate(options))
            {
                if (!result.ThreeStars) continue;
                current = Trim(candidate, result);
                improved = true;
                break;
            }
        }
        thinned[key] = current;
        return current;
    }

    private double[] Trim(double[] times, LevelRunResult? known = null)
    {
        var result = known ?? pool.RunAll([new LevelRunRequest(InputTimes.ToReplay(times), options.Measure.MaxSeconds)])[0];
        if (!result.ThreeStars) return times;
        var keep = InputTimes.Relevant(times, result.Seconds);
        return times.Take(keep).ToArray();
    }

    /// <summary>Snaps the input to the 0.05 s grid and moves each moment to the middle of its window.</summary>
    private Candidate? Fit(double[] times)
    {
        var snapped = times.Select(RandomInputs.Snap).ToArray();
        for (var i = 1; i < snapped.Length; i++) if (snapped[i] <= snapped[i - 1]) snapped[i] = InputTimes.Round(snapped[i - 1] + TimingWindow.STEP);
        var result = Run(snapped);
        if (!result.ThreeStars)
        {
            snapped = times;
            result = Run(snapped);
            if (!result.ThreeStars) return null;
        }
        var window = TimingWindow.Measure(pool, snapped, result.Seconds, options.Measure.MaxSeconds);
        for (var round = 0; round < 2; round++)
        {
            var centred = snapped.ToArray();
            // A moment free on both sides stays put; otherwise it moves to the middle of what it has.
            foreach (var e in window.Events)
            {
                if (e.Earlier >= TimingWindow.MAX_SHIFT - 1e-6 && e.Later >= TimingWindow.MAX_SHIFT - 1e-6) continue;
                centred[e.Index] = RandomInputs.Snap(e.Time + (e.Later - e.Earlier) / 2);
            }
            if (centred.SequenceEqual(snapped)) break;
            var ordered = true;
            for (var i = 1; i < centred.Length; i++) ordered &= centred[i] > centred[i - 1];
            if (!ordered) break;
            var r = Run(centred);
            if (!r.ThreeStars) break;
            var w = TimingWindow.Measure(pool, centred, r.Seconds, options.Measure.MaxSeconds);
            if (w.Narrowest < window.Narrowest) break;
            (snapped, result, window) = (centred, r, w);
        }
        var holds = InputTimes.Holds(snapped, result.Seconds);
        return new Candidate(InputTimes.ToReplay(snapped), result, window, holds);
    }

    private LevelRunResult Run(double[] times) => pool.RunAll([new LevelRunRequest(InputTimes.ToReplay(times), options.Measure.MaxSeconds)])[0];
}
