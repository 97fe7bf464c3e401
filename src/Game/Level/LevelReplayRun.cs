using System.Globalization;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Progress;

namespace Gravemarch.Level;

/// <summary>
/// Plays a level headless with a recorded input, exactly as the window would, and reports the outcome.
/// The replay's times count from the moment the level's layout is loaded.
/// </summary>
public static class LevelReplayRun
{
    public const double DEFAULT_MAX_SECONDS = 300;

    /// <summary>Seconds the game goes on after the outcome, so the end panel shows and the record is saved as the game does.</summary>
    public const float AFTER_OUTCOME = 3f;

    /// <summary>Plays the level named on the command line; the record's position changes in memory only.</summary>
    public static LevelRunResult PlayLevel(HeadlessHost host, LevelId level, LevelReplay? replay, double maxSeconds = DEFAULT_MAX_SECONDS)
        => PlayLevel(host, level, replay, maxSeconds, AFTER_OUTCOME, stopAtFirstDeath: false);

    /// <summary>
    /// Plays the level named on the command line. With <paramref name="stopAtFirstDeath"/> the run ends at the
    /// first zombie death (outcome "died"), since no later input can bring 3 stars back; <paramref name="afterOutcome"/>
    /// is how long the game goes on once the outcome is known.
    /// </summary>
    public static LevelRunResult PlayLevel(HeadlessHost host, LevelId level, LevelReplay? replay, double maxSeconds, float afterOutcome, bool stopAtFirstDeath)
        => PlayLevel(host, level, replay, maxSeconds, afterOutcome, stopAtFirstDeath, null);

    /// <summary>As above; <paramref name="everyFrame"/> is called after each frame of play with the seconds since the level's start.</summary>
    public static LevelRunResult PlayLevel(HeadlessHost host, LevelId level, LevelReplay? replay, double maxSeconds, float afterOutcome, bool stopAtFirstDeath,
        Action<double>? everyFrame)
    {
        LevelPosition.ChosenLevel = level;
        var prefs = UserPreferences.instance;
        if (prefs is not null) prefs.StartRoutine(prefs.InitializePlayerData());
        SceneManager.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        return Play(host, replay, maxSeconds, level.ToString(), afterOutcome, stopAtFirstDeath, everyFrame);
    }

    /// <summary>Starts from the loading scene and plays the saved current level as the title's Continue does, saving as the game does.</summary>
    public static LevelRunResult PlayFromStart(HeadlessHost host, string loadingScene, LevelReplay? replay, double maxSeconds = DEFAULT_MAX_SECONDS)
    {
        SceneManager.LoadScene(loadingScene);
        if (host.RunUntil(() => SceneObject.FindObjectOfType<Front.UI_TitleScreen>() is not null, 10f))
            SceneObject.FindObjectOfType<Front.UI_TitleScreen>()!.Continue();
        return Play(host, replay, maxSeconds, null, AFTER_OUTCOME, stopAtFirstDeath: false, null);
    }

    private static LevelRunResult Play(HeadlessHost host, LevelReplay? replay, double maxSeconds, string? levelName, float afterOutcome, bool stopAtFirstDeath,
        Action<double>? everyFrame)
    {
        double? started = null;
        double? firstDeath = null;
        double? inputOpens = null;
        var won = false;
        var name = levelName ?? "";
        Action onLoaded = () =>
        {
            if (started is not null) return;
            started = host.Now;
            StartupLog.Mark("level loaded");
            if (levelName is null) name = CurrentLevelName();
            replay?.Schedule(host.Pointer, host.Now);
        };
        Action onFinished = () => won = true;
        Action<Zombies.ZombieCharacter> onKilled = _ =>
        {
            if (started is not null && firstDeath is null && !won) firstDeath = host.Now - started.Value;
        };
        GameplayActions.OnLevelLoaded += onLoaded;
        GameplayActions.OnLevelFinished += onFinished;
        GameplayActions.OnZombieKilled += onKilled;
        try
        {
            // The loading scene takes a few frames to reach the game room.
            host.RunUntil(() => started is not null, 30f);
            GameController? controller = null;
            while (started is not null && host.Now - started.Value < maxSeconds)
            {
                host.Step();
                everyFrame?.Invoke(host.Now - started.Value);
                if (inputOpens is null && !InputBlocker.IsBlockingInput) inputOpens = host.Now - started.Value;
                controller ??= SceneObject.FindObjectOfType<GameController>();
                if (controller is null) continue;
                if (!controller.gameFinished)
                {
                    if (!stopAtFirstDeath || firstDeath is null) continue;
                    var (_, living, count) = Count(controller);
                    return new LevelRunResult(name, LevelRunResult.DIED, 0, living, count, firstDeath.Value) { FirstDeath = firstDeath, InputOpens = inputOpens };
                }
                var (stars, alive, spawned) = Count(controller);
                var seconds = host.Now - started.Value;
                StartupLog.Mark("outcome known");
                if (afterOutcome > 0f) host.RunFor(afterOutcome);
                return new LevelRunResult(name, won ? "won" : "lost", won ? stars : 0, alive, spawned, seconds) { FirstDeath = firstDeath, InputOpens = inputOpens };
            }
            var (_, left, all) = controller is null ? (0, 0, 0) : Count(controller);
            return new LevelRunResult(name, "timeout", 0, left, all, started is null ? 0 : host.Now - started.Value) { FirstDeath = firstDeath, InputOpens = inputOpens };
        }
        finally
        {
            GameplayActions.OnLevelLoaded -= onLoaded;
            GameplayActions.OnLevelFinished -= onFinished;
            GameplayActions.OnZombieKilled -= onKilled;
        }
    }

    private static (int Stars, int Alive, int Spawned) Count(GameController controller)
    {
        var alive = controller.zombiesController?.ZombiesAlive ?? 0;
        var spawned = controller.startPoint?.spawnZombiesNumber ?? 0;
        return (spawned > 0 ? GameController.Score(alive, spawned) : 0, alive, spawned);
    }

    private static string CurrentLevelName()
    {
        var p = BasicProgress.instance;
        return p is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{p.CurrentWorld}-{p.CurrentLevel + 1}");
    }
}
