namespace Gravemarch.Level.Checker;

/// <summary>One input to play: the holds, how long to wait for an outcome, and whether the first death ends it.</summary>
public sealed record LevelRunRequest(LevelReplay Input, double MaxSeconds, bool StopAtFirstDeath = true);

/// <summary>Plays batches of inputs on one level; results come back in the order of the requests.</summary>
public interface ILevelRunPool : IDisposable
{
    LevelId Level { get; }

    /// <summary>How many runs go on side by side; batches at least this big keep every worker busy.</summary>
    int Width { get; }

    /// <summary>Runs played so far.</summary>
    int Runs { get; }

    IReadOnlyList<LevelRunResult> RunAll(IReadOnlyList<LevelRunRequest> requests);
}

/// <summary>All runs one after another on one simulator in this process.</summary>
public sealed class SerialRunPool : ILevelRunPool
{
    private readonly LevelSimulator simulator;

    public SerialRunPool(LevelId level, int seed = LevelSimulator.DEFAULT_SEED, string? contentRoot = null)
        => simulator = new LevelSimulator(level, seed, contentRoot);

    public LevelId Level => simulator.Level;

    public int Width => 1;

    public int Runs => simulator.Runs;

    public IReadOnlyList<LevelRunResult> RunAll(IReadOnlyList<LevelRunRequest> requests)
    {
        var results = new LevelRunResult[requests.Count];
        for (var i = 0; i < requests.Count; i++)
        {
            var r = requests[i];
            results[i] = simulator.Run(r.Input, r.MaxSeconds, r.StopAtFirstDeath);
        }
        return results;
    }

    public void Dispose() => simulator.Dispose();
}
