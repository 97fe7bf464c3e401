namespace Gravemarch.Level.Checker;

/// <summary>How a level is measured: the random sample, and how long runs may go on.</summary>
public sealed record LevelMeasureOptions
{
    /// <summary>Random inputs tried per level; the same seed gives the same sample for every level.</summary>
    public int SampleSize { get; init; } = 100;

    public int SampleSeed { get; init; } = RandomInputs.DEFAULT_SEED;

    /// <summary>Seconds a random player keeps pressing; a run of the sample ends there at the latest.</summary>
    public double SampleHorizon { get; init; } = 45;

    /// <summary>Longest run of a recorded or found input, in seconds of game time.</summary>
    public double MaxSeconds { get; init; } = 120;

    /// <summary>Longest run of no input and of holding all the way: long enough for a boss to die by itself.</summary>
    public double WaitSeconds { get; init; } = 60;
}

/// <summary>
/// The measures of one level that the rules judge: its recorded solution and that input's timing window,
/// no input, holding all the way, the share of the random sample that wins 3 stars, and the rating.
/// </summary>
public sealed class LevelMeasure
{
    public required LevelId Level { get; init; }

    public LevelReplay? Solution { get; init; }

    public LevelRunResult? SolutionResult { get; init; }

    /// <summary>The recorded solution's windows; null when it does not win 3 stars.</summary>
    public TimingWindow? SolutionWindow { get; init; }

    public required LevelRunResult NoInput { get; init; }

    /// <summary>The first moment on the 0.05 s grid at which a press counts.</summary>
    public double InputOpens { get; init; }

    public required LevelRunResult HoldAll { get; init; }

    public required int SampleSize { get; init; }

    public required int SampleThreeStars { get; init; }

    /// <summary>The inputs of the sample that won 3 stars.</summary>
    public IReadOnlyList<LevelReplay> SampleWins { get; init; } = [];

    public double RandomShare => SampleSize == 0 ? 0 : (double)SampleThreeStars / SampleSize;

    /// <summary>Holds of the recorded solution that come before its outcome.</summary>
    public int? SolutionHolds => SolutionResult is { ThreeStars: true } r && Solution is not null
        ? InputTimes.Holds(InputTimes.Of(Solution), r.Seconds) : null;

    /// <summary>The level's rating from its recorded solution; null when that does not win 3 stars.</summary>
    public double? Rating => SolutionWindow is null || SolutionHolds is not { } holds
        ? null : LevelRating.Compute(holds, SolutionWindow.Narrowest, RandomShare, SampleSize);

    /// <summary>
    /// The first grid moment at which a press counts, from a run that saw the input open: strictly after the frame
    /// that opened it, since that frame read the pointer while input was still held back.
    /// </summary>
    public static double InputOpensAt(LevelRunResult run)
        => run.InputOpens is { } t ? Math.Round(Math.Ceiling((t + 1e-4) / TimingWindow.STEP) * TimingWindow.STEP, 2) : 0;

    /// <summary>Plays everything the rules need on the pool's level.</summary>
    public static LevelMeasure Take(ILevelRunPool pool, LevelReplay? solution, LevelMeasureOptions? options = null)
    {
        options ??= new LevelMeasureOptions();
        var sample = RandomInputs.Sample(options.SampleSize, options.SampleHorizon, options.SampleSeed);
        var noInput = pool.RunAll([new LevelRunRequest(new LevelReplay([]), options.WaitSeconds)])[0];
        var opens = InputOpensAt(noInput);
        var requests = new List<LevelRunRequest> { new(new LevelReplay([(opens, InputTimes.HOLD_TO_END)]), options.WaitSeconds) };
        if (solution is not null) requests.Add(new LevelRunRequest(solution, options.MaxSeconds));
        requests.AddRange(sample.Select(s => new LevelRunRequest(s, options.SampleHorizon)));
        var results = pool.RunAll(requests);
        var solutionResult = solution is null ? null : results[1];
        var first = solution is null ? 1 : 2;
        var wins = new List<LevelReplay>();
        for (var i = first; i < results.Count; i++) if (results[i].ThreeStars) wins.Add(sample[i - first]);
        TimingWindow? window = null;
        if (solution is not null && solutionResult is { ThreeStars: true })
        {
            window = TimingWindow.Measure(pool, InputTimes.Of(solution), solutionResult.Seconds, options.MaxSeconds);
        }
        return new LevelMeasure
        {
            Level = pool.Level,
            Solution = solution,
            SolutionResult = solutionResult,
            SolutionWindow = window,
            NoInput = noInput,
            HoldAll = results[0],
            InputOpens = opens,
            SampleSize = sample.Count,
            SampleThreeStars = wins.Count,
            SampleWins = wins,
        };
    }
}
