using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gravemarch.Level;

namespace Gravemarch.Bench;

/// <summary>
/// What the level checker pays per run: one whole ten-second run of a level in process, from a fresh engine
/// through loading the level to ten seconds of play (no input, so every run lasts the full ten seconds).
/// Runs per second on one core = 1 s / the mean; target: at least 100 (a mean under 10 ms).
/// Level 1-9 is world 1's busiest; 1-1 the plainest.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 4)]
public class LevelRunsBenchmark
{
    private LevelSimulator simulator = null!;
    private readonly LevelReplay nothing = new([]);

    [Params("1-1", "1-9")]
    public string Level { get; set; } = "1-9";

    [GlobalSetup]
    public void Setup()
    {
        if (!LevelId.TryParse(Level, out var id)) throw new ArgumentException("bad level " + Level);
        simulator = new LevelSimulator(id);
        if (simulator.Run(nothing, 10).Spawned == 0) throw new InvalidOperationException($"Level {Level} did not load.");
    }

    [GlobalCleanup]
    public void Cleanup() => simulator.Dispose();

    [Benchmark]
    public LevelRunResult TenSecondRun() => simulator.Run(nothing, 10);
}
