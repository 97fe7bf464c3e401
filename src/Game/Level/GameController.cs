using System.Collections;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Front;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.UI;
using Gravemarch.Zombies;

namespace Gravemarch.Level;

/// <summary>
/// Runs one level of the game room: loads the current layout, counts arrivals and deaths, and decides the
/// outcome. A win pays stars and money, shows its panel and moves progress on; a loss shows the lose panel.
/// </summary>
public sealed class GameController : Component
{
    public const float OUTCOME_DELAY = 0.75f;
    public const int LEVEL_MONEY = 10;

    public AllWorldsData? worldsData;
    public WorldData? currentWorld;
    public ZombiesController? zombiesController;
    public LevelInfoFactory? levelInfoFactory;
    public EndGamePanelFactory? endGamePanelFactory;

    /// <summary>The skins-shop button; hidden on the very first level.</summary>
    public SceneObject? skinShopButton;

    [NonSerialized] public int zombiesOnFinishPoint;
    [NonSerialized] public StartPoint? startPoint;
    [NonSerialized] public bool gameFinished;
    [NonSerialized] public HintController? hintController;

    /// <summary>The layout in play; null when the current level could not be loaded.</summary>
    [NonSerialized] public SceneObject? levelLayout;

    /// <summary>The level in play: the saved position, or a won level played again from the level select.</summary>
    [NonSerialized] public LevelId playedLevel;

    /// <summary>Levels before the one in play over all worlds (its number shown to the player, less one).</summary>
    [NonSerialized] public int playedAbsoluteLevel;

    /// <summary>True when a won level is played again: the saved position stays, only stars above its best count.</summary>
    [NonSerialized] public bool isReplay;

    /// <summary>True when the level's best run is played back instead of the player's input.</summary>
    [NonSerialized] public bool isWatching;

    [NonSerialized] private readonly RunRecorder recorder = new();

    private static BasicProgress? Progress => BasicProgress.instance;

    /// <summary>Seconds of game time since the level's layout loaded (paused time does not count).</summary>
    public double LevelTime => recorder.Elapsed(Time.fixedTime);

    /// <summary>The player's holds so far on the level's clock; a hold still down ends now.</summary>
    public LevelReplay InputSoFar => recorder.Finish(Time.fixedTime).Input;

    protected override void Awake()
    {
        worldsData ??= Resources.Load<AllWorldsData>(AllWorldsData.PATH);
        ChooseLevel();
        levelInfoFactory?.SpawnLevelInfo(currentWorld, playedLevel.LevelIndex, playedAbsoluteLevel);
        hintController = SceneObject.FindObjectOfType<HintController>(includeInactive: true);
        hintController?.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        GameplayActions.OnZombieReachFinishPoint += OnZombieReachFinishPoint;
        GameplayActions.OnEnemyDied += OnEnemyDied;
        GameplayActions.OnLevelSkipped += SkipLevel;
        recorder.Listen();
    }

    protected override void OnDisable()
    {
        GameplayActions.OnZombieReachFinishPoint -= OnZombieReachFinishPoint;
        GameplayActions.OnEnemyDied -= OnEnemyDied;
        GameplayActions.OnLevelSkipped -= SkipLevel;
        recorder.StopListening();
    }

    protected override void Start()
    {
        var template = currentWorld?.LoadLevel(playedLevel.LevelIndex);
        if (template is not null) levelLayout = Instantiate(template);
        else
        {
            // A level that cannot be built would never end; wait on the closing screen, progress untouched.
            Log.Error("[Level] The current level could not be loaded; showing the closing screen instead.");
            LoadingCanvasController.LoadScene(LoadingCanvasController.NEW_LEVELS_SOON_SCENE);
        }
        recorder.Start(Time.fixedTime);
        GameplayActions.OnLevelLoaded?.Invoke();
        startPoint = SceneObject.FindObjectOfType<StartPoint>();
        if (levelLayout is not null) StartRoutine(LeaveIfNoZombie());
        if (isWatching && PlaySession.Watching is { } best) StartRoutine(PlayBack(best.Input));
        if (IsBossLevel) endGamePanelFactory?.PrepareBossList(worldsData);
        if (isReplay) skinShopButton?.SetActive(false);
        if (!isReplay && Progress?.CurrentAbsoluteLevel == 0)
        {
            hintController?.SceneObject.SetActive(true);
            skinShopButton?.SetActive(false);
        }
    }

    /// <summary>The level in play is its world's last, the boss's.</summary>
    public bool IsBossLevel => currentWorld is not null && playedLevel.LevelIndex == currentWorld.levels.Count - 1;

    // A layout without a crowd can be neither won nor lost: wait on the closing screen, progress untouched.
    private IEnumerator LeaveIfNoZombie()
    {
        var starts = SceneObject.FindObjectsOfType<StartPoint>().Length;
        if (starts > 1)
        {
            // Stars count one start point's crowd, and crowds stacked on crowds stall the physics.
            Log.Error($"[Level] The current level has {starts} start points instead of one; showing the closing screen instead.");
            LoadingCanvasController.LoadScene(LoadingCanvasController.NEW_LEVELS_SOON_SCENE);
            yield break;
        }
        yield return null;
        if (gameFinished || SceneObject.FindObjectsOfType<ZombieController>().Length > 0) yield break;
        Log.Error("[Level] The current level spawns no zombie, so it could never end; showing the closing screen instead.");
        LoadingCanvasController.LoadScene(LoadingCanvasController.NEW_LEVELS_SOON_SCENE);
    }

    public void OnZombieReachFinishPoint(ZombieController zombie)
    {
        zombiesOnFinishPoint += 1;
        CheckForGameFinish();
    }

    public void OnZombieDied()
    {
        if (GameplayActions.OnLevelProgressChanged is not null && startPoint is not null && zombiesController is not null)
        {
            GameplayActions.OnLevelProgressChanged((float)zombiesController.ZombiesAlive / (float)Math.Max(1, startPoint.spawnZombiesNumber));
        }
        CheckForGameFinish();
    }

    public void OnAllZombiesKilled()
    {
        Log.Info("All zombies died");
        OnGameLost();
    }

    public void OnEnemyDied(EnemyController enemy)
    {
        foreach (var boss in SceneObject.FindObjectsOfType<Bosses.BossEnemy>())
        {
            if (boss.IsAlive) return;
        }
        OnGameFinished();
    }

    /// <summary>A skip moves the saved position on; a level played again has nothing to skip to.</summary>
    public void SkipLevel()
    {
        if (!isReplay) Progress?.OnLevelCompleted(worldsData);
    }

    public void CheckForGameFinish()
    {
        if (zombiesController is null) return;
        if (zombiesOnFinishPoint == zombiesController.ZombiesAlive && zombiesController.ZombiesAlive > 0) OnGameFinished();
    }

    public void OnGameFinished() => StartRoutine(SpawnWinPanel());

    public void OnGameLost() => StartRoutine(SpawnLosePanel());

    public void OnRestartLevel() => LoadingCanvasController.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);

    // The first level's hint has said its piece once the level is decided: it must not stay under the panels.
    private void HideHint()
    {
        if (hintController is not { } hint || !hint || !hint.SceneObject.ActiveInHierarchy) return;
        hint.AppearDisappearHint(false);
        StartRoutine(PutAwayHint(hint));
    }

    // The words fade first; then the card they sit on goes too.
    private static IEnumerator PutAwayHint(HintController hint)
    {
        yield return Wait.Seconds(0.45f);
        if (hint) hint.SceneObject.SetActive(false);
    }

    /// <summary>Stars for a win: the floor of three times the share of spawned zombies still alive.</summary>
    public static int Score(int alive, int spawned)
        => spawned <= 0 ? 0 : Math.Clamp((int)MathF.Floor((float)alive / (float)spawned * 3f), 0, 3);

    public IEnumerator SpawnWinPanel()
    {
        var score = Score(zombiesController?.ZombiesAlive ?? 0, startPoint?.spawnZombiesNumber ?? 1);
        if (gameFinished) yield break;
        var run = recorder.Finish(Time.fixedTime);
        GameplayActions.OnLevelFinished?.Invoke();
        gameFinished = true;
        HideHint();
        yield return Wait.Seconds(OUTCOME_DELAY);
        var progress = Progress;
        var isBoss = IsBossLevel;
        if (isWatching)
        {
            var shown = EndGamePanelFactory.CELEBRATION_TIME;
            endGamePanelFactory?.CreateAwesomeExplosion(isBoss, out shown);
            yield return Wait.Seconds(shown);
            PlaySession.OpenLevelSelect();
            yield break;
        }
        var previousBest = LevelRecords.instance?.BestStars(playedLevel) ?? 0;
        LevelRecords.instance?.Offer(playedLevel, new LevelRecord(score, run.Seconds, run.Input));
        if (isReplay)
        {
            yield return ReplayWon(isBoss, score, previousBest);
            yield break;
        }
        var celebration = 0f;
        endGamePanelFactory?.CreateAwesomeExplosion(isBoss, out celebration);
        yield return Wait.Seconds(celebration);
        if (isBoss && endGamePanelFactory is not null && !endGamePanelFactory.HasBossList)
        {
            // Without the boss list the player would be left with no way on: pay and show the win panel instead.
            Log.Error("The game room has no boss list; the boss level ends with the win panel.");
            isBoss = false;
        }
        if (isBoss)
        {
            endGamePanelFactory?.CreateBossList(currentWorld?.WorldId ?? 0);
        }
        else
        {
            // Stars and money are saved with the move to the next level, in one write: a kill in between
            // would otherwise leave the level to be won, and paid, again.
            var prefs = UserPreferences.instance;
            if (prefs is not null) prefs.playerData.starsCount += score;
            PlayerCurrency.AddMoney(LEVEL_MONEY);
            Log.Info($"Level {playedLevel} won with {score} of 3 stars: the win panel is up.");
            endGamePanelFactory?.CreateWinPanel(progress?.CurrentLevel ?? 0, currentWorld?.levels.Count ?? 0,
                progress?.CurrentAbsoluteLevel ?? 0, score, LEVEL_MONEY);
        }
        if (progress is not null) AnalyticsController.OnLevelFinished(progress.CurrentWorld, progress.CurrentLevel);
        if (progress is not null) progress.OnLevelCompleted(worldsData);
        else UserPreferences.instance?.Save();
    }

    public IEnumerator SpawnLosePanel()
    {
        if (gameFinished) yield break;
        gameFinished = true;
        HideHint();
        GameSounds.PlayLose();
        yield return Wait.Seconds(OUTCOME_DELAY);
        if (isWatching)
        {
            PlaySession.OpenLevelSelect();
            yield break;
        }
        endGamePanelFactory?.CreateLosePanel();
    }

    /// <summary>
    /// A won level played again: only the stars above its best are added (no farming), no money is paid and
    /// the saved position stays where it is. The win panel's next button leads back to the level select.
    /// </summary>
    private IEnumerator ReplayWon(bool isBoss, int score, int previousBest)
    {
        var celebration = 0f;
        endGamePanelFactory?.CreateAwesomeExplosion(isBoss, out celebration);
        yield return Wait.Seconds(celebration);
        var added = Math.Max(0, score - previousBest);
        var prefs = UserPreferences.instance;
        if (prefs is not null && added > 0)
        {
            prefs.playerData.starsCount += added;
            prefs.Save();
        }
        endGamePanelFactory?.CreateWinPanel(playedLevel.LevelIndex, currentWorld?.levels.Count ?? 0, playedAbsoluteLevel, score, 0, added);
    }

    /// <summary>Plays a recorded input back on the level's clock, the physics clock it was noted on (paused time does not count).</summary>
    private IEnumerator PlayBack(LevelReplay input)
    {
        var input0 = SceneObject.FindObjectOfType<Core.InputController>();
        var start = Time.fixedTime;
        foreach (var (down, up) in input.Holds)
        {
            while (Time.fixedTime - start + 1e-4 < down) yield return null;
            if (gameFinished) yield break;
            if (input0 is not null) input0.OnPressedInput();
            else GameplayActions.OnLaunchZombies?.Invoke();
            while (Time.fixedTime - start + 1e-4 < up) yield return null;
            if (gameFinished) yield break;
            if (input0 is not null) input0.OnReleasedInput();
            else GameplayActions.OnStopZombies?.Invoke();
        }
    }

    /// <summary>The level to play: a replay chosen in the level select, else the saved position (made valid).</summary>
    private void ChooseLevel()
    {
        if (PlaySession.Replaying is { } chosen && worldsData?.GetWorldById(chosen.World) is { } world && chosen.LevelIndex < world.levels.Count)
        {
            currentWorld = world;
            playedLevel = chosen;
            playedAbsoluteLevel = LevelPosition.AbsoluteLevel(worldsData, chosen.World, chosen.LevelIndex);
            isReplay = true;
            isWatching = PlaySession.Watching is not null;
            return;
        }
        if (PlaySession.Replaying is { } missing)
        {
            Log.Error($"[Level] Level {missing} is not in the catalogue; playing the saved position instead.");
            PlaySession.Clear();
        }
        currentWorld = LevelPosition.Resolve(worldsData);
        var record = UserPreferences.instance?.playerData;
        playedLevel = new LevelId(currentWorld?.WorldId ?? 1, (record?.currentLevel ?? 0) + 1);
        playedAbsoluteLevel = Progress?.CurrentAbsoluteLevel ?? 0;
    }
}
