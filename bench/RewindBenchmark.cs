using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gravemarch.Engine;
using Gravemarch.Level;
using Gravemarch.Progress;

namespace Gravemarch.Bench;

/// <summary>
/// What one rewind step costs the player: the level is played to 11 s (no input, so it lasts), then one press
/// of Backspace takes it back to 10 s, which loads the level again and plays its 10 s unseen. The frame
/// that does it must feel instant: target well under 100 ms (a few frames).
/// Level 1-9 is world 1's busiest; 1-1 the plainest.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class RewindBenchmark
{
    private const double PLAYED = 11;

    private string folder = "";
    private HeadlessHost host = null!;

    [Params("1-1", "1-9")]
    public string Level { get; set; } = "1-9";

    [GlobalSetup]
    public void Setup()
    {
        if (!LevelId.TryParse(Level, out var id)) throw new ArgumentException("bad level " + Level);
        folder = Directory.CreateTempSubdirectory("gravemarch-bench-rewind-").FullName;
        host = new HeadlessHost(RuntimeOptions.ForDirectory(folder));
        LoadingCanvasController.Output = TextWriter.Null;
        LevelPosition.ChosenLevel = id;
        var prefs = UserPreferences.instance!;
        prefs.StartRoutine(prefs.InitializePlayerData());
        SceneManager.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        if (!host.RunUntil(() => Game is { levelLayout: not null }, 10f)) throw new InvalidOperationException($"Level {Level} did not load.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static GameController? Game => SceneObject.FindObjectOfType<GameController>();

    // Back at 11 s of play before each step.
    [IterationSetup]
    public void PlayOn()
    {
        for (var i = 0; i < 60 * 20 && Game is { gameFinished: false } game && game.LevelTime < PLAYED; i++) host.Step();
        if (Game is not { gameFinished: false } g || g.LevelTime < PLAYED - 0.01)
            throw new InvalidOperationException($"Level {Level} ended before {PLAYED} s.");
    }

    [Benchmark]
    public double StepBackOneSecond()
    {
        host.Pointer.SetKey(Key.Backspace, true);
        host.Step();
        host.Pointer.SetKey(Key.Backspace, false);
        host.Step();
        return LevelRewind.LastMilliseconds;
    }
}
