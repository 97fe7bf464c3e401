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

/// <summary>
/// Runs side by side on threads, one simulator each. Every run owns its engine (the current run is per thread
/// of control), so runs on two threads never see each other.
/// </summary>
public sealed class ParallelRunPool : ILevelRunPool
{
    private readonly LevelSimulator[] simulators;

    public ParallelRunPool(LevelId level, int width, int seed = LevelSimulator.DEFAULT_SEED, string? contentRoot = null)
    {
        Level = level;
        simulators = new LevelSimulator[Math.Max(1, width)];
        for (var i = 0; i < simulators.Length; i++) simulators[i] = new LevelSimulator(level, seed, contentRoot);
    }

    public LevelId Level { get; }

    public int Width => simulators.Length;

    public int Runs => simulators.Sum(s => s.Runs);

    public IReadOnlyList<LevelRunResult> RunAll(IReadOnlyList<LevelRunRequest> requests)
    {
        var results = new LevelRunResult[requests.Count];
        if (requests.Count == 0) return results;
        var next = -1;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var threads = new List<Thread>();
        for (var w = 0; w < Math.Min(simulators.Length, requests.Count); w++)
        {
            var simulator = simulators[w];
            var thread = new Thread(() =>
            {
                try
                {
                    for (var i = Interlocked.Increment(ref next); i < requests.Count; i = Interlocked.Increment(ref next))
                    {
                        var r = requests[i];
                        results[i] = simulator.Run(r.Input, r.MaxSeconds, r.StopAtFirstDeath);
                    }
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                    Interlocked.Exchange(ref next, requests.Count);
                }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = "level run " + w };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var t in threads) t.Join();
        if (!failures.IsEmpty) throw new AggregateException("A level run failed.", failures);
        return results;
    }

    public void Dispose()
    {
        foreach (var s in simulators) s.Dispose();
    }
}
