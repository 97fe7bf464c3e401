using BenchmarkDotNet.Attributes;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Level;
using Gravemarch.Progress;

namespace Gravemarch.Bench;

/// <summary>
/// The busiest level of world 1's hazards (level 9: crusher, acid pipe, laser, a saw circling its wheel)
/// played headless, one second of game time per invocation. The reported mean and allocations are per frame;
/// simulated seconds per wall second = (1/60 s) / the mean (target: at least 200, a mean under 83 µs).
/// Allocations per frame target: 0.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmark
{
    private const int FramesPerSecond = 60;

    private HeadlessHost host = null!;

    [Params(9)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        LevelPosition.ChosenLevel = new LevelId(1, Level);
        var prefs = UserPreferences.instance;
        if (prefs is not null) prefs.StartRoutine(prefs.InitializePlayerData());
        var loaded = false;
        GameplayActions.OnLevelLoaded += () => loaded = true;
        SceneManager.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        if (!host.RunUntil(() => loaded, 30f)) throw new InvalidOperationException($"Level 1-{Level} did not load.");
        // Past the first flood, crusher stroke and beam measurement, so every hazard has reached its steady rhythm.
        host.RunFor(10f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One second of the level: 60 frames.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerSecond)]
    public void Frame() => host.Step(FramesPerSecond);
}
