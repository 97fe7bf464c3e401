/*
 * Drives the title, level select, levels, pause and settings as a player would, and checks scenes,
 * panels and saved data. Keys wraps the host's pointer input and adds scripted key presses; tests
 * queue presses or call buttons, then run frames until a scene or panel appears. FrontDoorTests
 * writes a save before loading, so start-up reads a chosen position. PauseTests starts the game
 * through GameFixture and loads the game room directly. SettingsTests builds its own hosts on one
 * folder, so a second host acts as a restart.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Content;
using Gravemarch.Front;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Hazards;
using Gravemarch.Level;
using Gravemarch.Localization;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.UI;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Front;

/// <summary>Keys pressed from a test: each goes down in the next frame and up in the one after.</summary>
internal sealed class Keys : IInputBackend
{
    /// <summary>
    /// The wrapped backend stays in charge of the pointer, so tests can use scripted pointer and
    /// keys together.
    /// </summary>
    private readonly IInputBackend pointer;
    private readonly Queue<Key[]> pending = new();
    /// <summary>
    /// Keys set down by the last Poll, which the next Poll lets go.
    /// </summary>
    private Key[] down = [];

    public Keys(IInputBackend pointer) => this.pointer = pointer;

    /// <summary>
    /// Each call takes one frame of its own; keys passed in the same call go down together.
    /// </summary>
    public void Press(params Key[] keys) => pending.Enqueue(keys);

    /// <summary>
    /// Old keys are released before the next entry goes down. With an empty queue the poll just
    /// releases, so a press lasts exactly one frame unless the next entry repeats the key.
    /// </summary>
    public void Poll(InputState state)
    {
        pointer.Poll(state);
        foreach (var k in down) state.SetKey(k, false);
        down = pending.Count > 0 ? pending.Dequeue() : [];
        foreach (var k in down) state.SetKey(k, true);
    }
}

/// <summary>The title, the level select and replays of won levels, driven as a player would.</summary>
public sealed class FrontDoorTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly Keys keys;

    public FrontDoorTests()
    {
        LoadingCanvasController.Output = TextWriter.Null;
        // Must wrap the existing pointer before the backend is replaced, or pointer presses
        // scripted on the host would no longer arrive.
        keys = new Keys(game.Host.Pointer);
        game.Host.Runtime.InputBackend = keys;
    }

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    private string RecordsPath => Path.Combine(Host.DataDirectory, LevelRecordsFile.FILE_NAME);

    /// <summary>
    /// Gives false when the time runs out, so callers must assert the result.
    /// </summary>
    private bool RunUntilScene(string name, float seconds = 3f) => Host.RunUntil(() => SceneManager.GetActiveScene().Name == name, seconds);

    /// <summary>
    /// The save goes to disk before the Loading scene runs, so the game starts from this record as
    /// after a real launch.
    /// </summary>
    private void StartAtTitle(PlayerData record)
    {
        game.WriteSave(record);
        Host.LoadScene("Loading");
        Assert.True(RunUntilScene(PlaySession.TITLE_SCENE));
    }

    /// <summary>
    /// Overwrites the whole file, leaving one level on record. In this raw string, double braces
    /// insert a value and single ones are JSON.
    /// </summary>
    private void WriteBest(string level, int stars, double seconds = 9, string holds = "[[1.0, 3.5]]")
        => File.WriteAllText(RecordsPath, $$"""{ "levels": { "{{level}}": { "stars": {{stars}}, "seconds": {{seconds}}, "holds": {{holds}} } } }""");

    /// <summary>
    /// The total grows by the run's stars less the best, if positive: 3 - 1 = 2 takes 10 to 12,
    /// while 2 - 3 adds nothing.
    /// </summary>
    [Theory]
    [InlineData(3, true, 2, 10, 3)]   // fewer stars than the best: nothing added, the best stays
    [InlineData(2, true, 2, 10, 2)]   // as many: nothing added
    [InlineData(1, false, 3, 12, 3)]  // more: only the difference is added, and the run becomes the best
    public void A_won_level_played_again_adds_only_the_stars_above_its_best_pays_nothing_and_keeps_the_position(
        int best, bool loseOne, int stars, int starsCount, int bestAfter)
    {
        // Written before start-up, so the records are on disk when the game loads them.
        WriteBest("1-1", best);
        // The 10-star skin was taken when it was reached (else its offer would come again at this win).
        StartAtTitle(new PlayerData { currentLevel = 2, currentAbsoluteLevel = 2, starsCount = 10, money = 50, unlockedSkins = ["Miner"] });

        SceneObject.FindObjectOfType<UI_TitleScreen>()!.OpenLevels();
        Assert.True(RunUntilScene(PlaySession.LEVEL_SELECT_SCENE));
        var select = SceneObject.FindObjectOfType<UI_LevelSelect>()!;
        // Levels count from 0, so a saved level of 2 leaves tiles 0 and 1 won, 2 current and 3
        // locked.
        Assert.Equal([LevelTileState.Won, LevelTileState.Won, LevelTileState.Current, LevelTileState.Locked],
            select.tiles.Take(4).Select(t => t.State));
        select.Choose(new LevelId(1, 1), LevelTileState.Won);
        var popup = SceneObject.FindObjectOfType<UI_LevelPopup>()!;
        popup.playButton!.onClick.Invoke();
        Assert.True(RunUntilScene(LoadingCanvasController.GAME_ROOM_SCENE));
        Host.Step(2);
        var controller = SceneObject.FindObjectOfType<GameController>()!;
        // The saved position is level 2 but the played level is 1, so the room must follow the
        // choice and not the save.
        Assert.Equal((true, new LevelId(1, 1)), (controller.isReplay, controller.playedLevel));
        // One zombie lost at the start turns a three-star run into a two-star one.
        if (loseOne) SceneObject.FindObjectsOfType<ZombieCharacter>()[0].OnZombieKilledByDefault();
        // Holds the pointer for up to 2.5 s, enough for the crowd to reach the finish of this
        // level.
        Host.Pointer.Press(Host.Now + 1.0);
        Host.Pointer.Release(Host.Now + 3.5);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null, 15f));
        Host.Step(5);

        var saved = game.Saved();
        // Money and all three position values are as they were; only the star total may differ.
        Assert.Equal((starsCount, 50f, 2, 2, 1), (saved.starsCount, saved.money, saved.currentLevel, saved.currentAbsoluteLevel, saved.currentWorld));
        // The record in memory must agree with the file, or a later save would write the
        // difference.
        Assert.Equal(50f, UserPreferences.instance!.playerData.money);
        Assert.Equal(bestAfter, new LevelRecordsFile(RecordsPath).Read()[new LevelId(1, 1)].Stars);
        // Worked out again from the crowd left in the level, which proves that the run really
        // earned the stars the case expects.
        Assert.Equal(stars, Score(controller));

        // The keyboard drives the win panel too: Enter presses its next button, back to the level select.
        Host.RunFor(1f);
        keys.Press(Key.Enter);
        Assert.True(RunUntilScene(PlaySession.LEVEL_SELECT_SCENE));
        Assert.Equal(2, game.Saved().currentLevel);
        Host.Step();
        var again = SceneObject.FindObjectOfType<UI_LevelSelect>()!;
        // Focus goes to the level just played, tile 0 here being 1-0 would be wrong: it is the
        // tile the screen returns to after this replay.
        Assert.Same(again.tiles[0].Tile, again.Focused);
    }

    /// <summary>
    /// Uses the game's own scoring with the zombies still alive and the number spawned, so the test
    /// keeps no second copy of the rule.
    /// </summary>
    private static int Score(GameController c) => GameController.Score(c.zombiesController!.ZombiesAlive, c.startPoint!.spawnZombiesNumber);

    [Fact]
    public void Continue_plays_the_saved_position_and_its_win_keeps_the_best_run()
    {
        // A fresh record stands at the first level. Enter works at once because the title opens
        // with its continue button focused.
        StartAtTitle(new PlayerData());
        keys.Press(Key.Enter);
        Assert.True(RunUntilScene(LoadingCanvasController.GAME_ROOM_SCENE));
        Host.Pointer.Press(Host.Now + 1.0);
        Host.Pointer.Release(Host.Now + 3.5);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null, 15f));

        var best = new LevelRecordsFile(RecordsPath).Read()[new LevelId(1, 1)];
        Assert.Equal(3, best.Stars);
        var (down, up) = Assert.Single(best.Input.Holds);
        // The press was scripted for 1.0 s; the margin of 0.05 leaves room for frame steps.
        Assert.InRange(down, 0.95, 1.05);
        // The crowd reaches the finish while the button is still down: the hold ends with the win.
        Assert.Equal(best.Seconds, up, 3);
        Assert.InRange(best.Seconds, 1.2, 3.5);
        // Three stars are added and the position moves on from 0 to 1, unlike in a replay.
        Assert.Equal((3, 1), (game.Saved().starsCount, game.Saved().currentLevel));
    }

    [Fact]
    public void A_best_run_played_back_wins_by_itself_with_a_replay_label_changes_nothing_and_returns_to_the_level_select()
    {
        WriteBest("1-1", 3);
        StartAtTitle(new PlayerData { currentLevel = 1, currentAbsoluteLevel = 1, starsCount = 3, money = 60 });
        // Taken after start-up, so anything the game writes while loading is already in it and the
        // later comparison covers just the playback.
        var recordBefore = File.ReadAllText(RecordsPath);
        // Starts playback from the stored record; the hold of 1.0 to 3.5 s written above supplies
        // the input.
        PlaySession.Watch(new LevelId(1, 1), LevelRecords.instance!.Get(new LevelId(1, 1))!);
        Assert.True(RunUntilScene(LoadingCanvasController.GAME_ROOM_SCENE));
        Host.Step(2);
        Assert.NotNull(SceneObject.Find("ReplayLabel"));
        var finished = false;
        Gravemarch.Core.GameplayActions.OnLevelFinished += () => finished = true;
        // The player's own presses are not taken while a run plays back.
        Host.Pointer.Press(Host.Now + 0.9);
        Assert.True(Host.RunUntil(() => finished, 15f));
        // No key or button is pressed here: the return to the level select comes by itself.
        Assert.True(RunUntilScene(PlaySession.LEVEL_SELECT_SCENE, 5f));

        var saved = game.Saved();
        Assert.Equal((3, 60f, 1), (saved.starsCount, saved.money, saved.currentLevel));
        // The text is compared whole, so even rewriting the record with other numbers would be
        // noticed.
        Assert.Equal(recordBefore, File.ReadAllText(RecordsPath));
    }

    [Fact]
    public void The_keyboard_moves_a_visible_focus_presses_and_escape_closes_the_top_panel_first()
    {
        StartAtTitle(new PlayerData());
        var title = SceneObject.FindObjectOfType<UI_TitleScreen>()!;
        Host.Step();
        Assert.Same(title.continueButton, title.Focused);

        keys.Press(Key.Escape);
        // The key goes down in the first of these frames; the second gives the new panel time to
        // settle.
        Host.Step(2);
        var confirm = SceneObject.FindObjectOfType<UI_ConfirmPanel>();
        Assert.NotNull(confirm);
        Assert.Same(confirm, MenuScreen.Top);
        keys.Press(Key.Escape);
        Host.Step(3);
        Assert.Null(SceneObject.FindObjectOfType<UI_ConfirmPanel>());
        Assert.Same(title, MenuScreen.Top);
        // Closing the question with Escape must count as a no and not as the quit it asks about.
        Assert.False(Application.IsQuitRequested);

        // Down and Tab both move forward, from continue to levels to settings; Up then goes back
        // to levels, which is why Enter opens the level select.
        keys.Press(Key.Down);
        Host.Step(2);
        Assert.Same(title.levelsButton, title.Focused);
        keys.Press(Key.Tab);
        Host.Step(2);
        Assert.Same(title.settingsButton, title.Focused);
        keys.Press(Key.Up);
        Host.Step(2);
        keys.Press(Key.Enter);
        Assert.True(RunUntilScene(PlaySession.LEVEL_SELECT_SCENE));
        Host.Step();
        // With no panel open over it, the level select itself answers Escape and goes back to the
        // title.
        keys.Press(Key.Escape);
        Assert.True(RunUntilScene(PlaySession.TITLE_SCENE));
    }

    [Fact]
    public void The_closing_screen_leads_on_to_the_level_select_and_the_title()
    {
        // With all levels completed there is no next level, so Continue leads to the closing
        // screen.
        StartAtTitle(new PlayerData { allLevelsCompleted = true, currentAbsoluteLevel = 10 });
        SceneObject.FindObjectOfType<UI_TitleScreen>()!.Continue();
        Assert.True(RunUntilScene(LoadingCanvasController.NEW_LEVELS_SOON_SCENE));
        SceneObject.FindObjectOfType<UI_EndScreen>()!.levelsButton!.onClick.Invoke();
        Assert.True(RunUntilScene(PlaySession.LEVEL_SELECT_SCENE));
        var select = SceneObject.FindObjectOfType<UI_LevelSelect>()!;
        Assert.All(select.tiles, t => Assert.Equal(LevelTileState.Won, t.State));
        // The pages turn through the worlds and stop at both ends.
        var worlds = select.worlds!.WorldsCount;
        // A page past the end stops at the last world and does not wrap to the first.
        select.ShowPage(worlds + 5);
        Assert.Equal(select.worlds.worldDatas[^1].WorldId, select.WorldId);
        Assert.All(select.tiles, t => Assert.Equal(select.WorldId, t.Level.World));
        // A negative page stops at the first, whose world id is 1.
        select.ShowPage(-1);
        Assert.Equal(1, select.WorldId);
        PlaySession.Continue();
        Assert.True(RunUntilScene(LoadingCanvasController.NEW_LEVELS_SOON_SCENE));
        Host.Step();
        keys.Press(Key.Escape);
        Assert.True(RunUntilScene(PlaySession.TITLE_SCENE));
    }

    /// <summary>
    /// The world is compared before the level: (1, 9) is won when the save stands at (2, 0),
    /// although 9 is greater than 0. The all-done flag overrides the position, so (3, 5) is won
    /// with the save at (3, 0).
    /// </summary>
    [Theory]
    [InlineData(1, 3, false, 1, 2, LevelTileState.Won)]
    [InlineData(1, 3, false, 1, 3, LevelTileState.Current)]
    [InlineData(1, 3, false, 1, 4, LevelTileState.Locked)]
    [InlineData(2, 0, false, 1, 9, LevelTileState.Won)]
    [InlineData(2, 0, false, 3, 0, LevelTileState.Locked)]
    [InlineData(3, 0, true, 3, 5, LevelTileState.Won)]
    public void A_tile_is_won_before_the_saved_position_current_at_it_and_locked_after(int world, int level, bool allDone, int tileWorld, int tileLevel, LevelTileState expected)
        => Assert.Equal(expected, UI_LevelSelect.StateOf(new PlayerData { currentWorld = world, currentLevel = level, allLevelsCompleted = allDone }, tileWorld, tileLevel));

    /// <summary>
    /// Tenths are cut and not rounded: 9.96 gives 0:09.9, where rounding would show 0:10.0. 65.34 s
    /// is one minute and 5.3 s.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.0")]
    [InlineData(9.96, "0:09.9")]
    [InlineData(65.34, "1:05.3")]
    [InlineData(600, "10:00.0")]
    public void Times_read_as_minutes_seconds_and_tenths(double seconds, string expected) => Assert.Equal(expected, UI_LevelSelect.FormatTime(seconds));
}

/// <summary>Pause in a level: the level's clock stands still, and the panel's ways out.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly Keys keys;

    public PauseTests()
    {
        LoadingCanvasController.Output = TextWriter.Null;
        keys = new Keys(game.Host.Pointer);
        game.Host.Runtime.InputBackend = keys;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Pausing_stops_saws_and_zombies_and_dims_the_music_and_resuming_lets_them_go_on()
    {
        // Start-up loads the record; the position is then changed in memory, before the game room
        // reads it.
        var prefs = game.StartUp();
        // World 1's boss level has saws, and the crowd can walk a while there before the bird comes down.
        prefs.playerData.currentLevel = 9;
        prefs.playerData.currentAbsoluteLevel = 9;
        // The test needs a live AudioController to ask whether the music is dimmed.
        Instantiate("Prefabs/Audio/AudioController");
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.Step();
        // This press has no release yet, so the pointer is still held when P pauses the level.
        game.Host.Pointer.Press(game.Host.Now + 1.6);
        game.Host.RunFor(1.6f);
        var saw = SceneObject.FindObjectOfType<Saw>()!;
        var zombie = SceneObject.FindObjectsOfType<ZombieController>()[0];
        var pause = PauseController.current!;

        keys.Press(Key.P);
        game.Host.Step(2);
        Assert.True(pause.IsPaused);
        Assert.NotNull(SceneObject.FindObjectOfType<UI_PausePanel>());
        Assert.True(AudioController.instance!.IsMusicDimmed);
        // Taken while paused, then compared after two more seconds of frames: if either moved, its
        // clock did not stop.
        var (angle, position) = (saw.rotationTransform!.Transform.LocalRotation, zombie.Position);
        game.Host.RunFor(2f);
        Assert.Equal((angle, position), (saw.rotationTransform!.Transform.LocalRotation, zombie.Position));

        // Escape closes the settings over the pause first, then resumes.
        SceneObject.FindObjectOfType<UI_PausePanel>()!.Focused!.GetComponent<Engine.UI.Button>();
        // Opened over the pause panel, so the first Escape must reach the settings and leave the
        // level paused.
        UI_SettingsPanel.Open();
        game.Host.Step();
        keys.Press(Key.Escape);
        game.Host.Step(3);
        Assert.Null(SceneObject.FindObjectOfType<UI_SettingsPanel>());
        Assert.True(pause.IsPaused);
        keys.Press(Key.Escape);
        game.Host.Step(2);
        Assert.False(pause.IsPaused);
        Assert.False(AudioController.instance!.IsMusicDimmed);
        // The press held into the pause was let go: the crowd waits for a new one.
        game.Host.Pointer.Release(game.Host.Now);
        // Pressing again after the release makes the crowd walk, so its position can differ from
        // the one noted in the pause.
        game.Host.Pointer.Press(game.Host.Now + 0.1);
        game.Host.RunFor(0.5f);
        Assert.NotEqual(angle, saw.rotationTransform!.Transform.LocalRotation);
        Assert.NotEqual(position, zombie.Position);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_unless_switched_off()
    {
        game.StartUp();
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.Step(2);
        // Switched off first, so that losing the focus must leave the level running.
        GameSettings.PauseOnFocusLoss = false;
        game.Host.Runtime.InputState.WindowFocused = false;
        game.Host.Step(2);
        Assert.False(PauseController.current!.IsPaused);
        GameSettings.PauseOnFocusLoss = true;
        // The focus has to come back for a frame; otherwise the second loss would be no change and
        // could not trigger the pause.
        game.Host.Runtime.InputState.WindowFocused = true;
        game.Host.Step();
        game.Host.Runtime.InputState.WindowFocused = false;
        game.Host.Step();
        Assert.True(PauseController.current!.IsPaused);
        // A zero time scale is what holds the level still.
        Assert.Equal(0f, Time.timeScale);

        // Leaving for the level select runs the time again, or the loading cover would wait for ever.
        PauseController.current!.Leave(PlaySession.OpenLevelSelect);
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == PlaySession.LEVEL_SELECT_SCENE, 3f));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void In_click_mode_one_click_walks_the_next_stops_and_the_hint_says_so()
    {
        game.StartUp();
        // Set before the game room loads, so the level and its hint start in click mode.
        GameSettings.InputMode = InputMode.Toggle;
        var (launched, stopped) = (0, 0);
        Gravemarch.Core.GameplayActions.OnLaunchZombies += () => launched++;
        Gravemarch.Core.GameplayActions.OnStopZombies += () => stopped++;
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.Step();
        var pointer = game.Host.Pointer;
        // A click of 0.1 s: the press launches, and its release must not stop the crowd as it
        // would in hold mode. The counts stay at (1, 0) long after the release.
        pointer.Press(game.Host.Now + 1.0);
        pointer.Release(game.Host.Now + 1.1);
        game.Host.RunFor(1.5f);
        Assert.Equal((1, 0), (launched, stopped));
        pointer.Press(game.Host.Now + 0.1);
        pointer.Release(game.Host.Now + 0.2);
        game.Host.RunFor(0.4f);
        Assert.Equal((1, 1), (launched, stopped));
        // Inactive objects are searched too, since the hint may already be hidden once the crowd
        // has walked.
        var hint = SceneObject.FindObjectOfType<HintController>(includeInactive: true)!;
        Assert.StartsWith("Click to walk", hint.SceneObject.GetComponentInChildren<Engine.UI.Text>(includeInactive: true)!.text);
    }

    private static void Instantiate(string template) => SceneObject.Instantiate(Resources.Load<SceneObject>(template)!);
}

/// <summary>The settings: every change applies at once and survives a restart; the language follows at once.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// One folder for the whole test, so a second Start finds what the first one stored. The random
    /// part keeps tests apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gravemarch-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The check avoids an exception from Delete when the folder does not exist.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// One launch of the game on the shared folder. The device language is fixed to English so that
    /// texts do not depend on the machine, and the player data is loaded before the audio
    /// controller appears. The caller disposes the host, which ends that launch.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(RuntimeOptions.ForDirectory(folder));
        GameLanguage.DeviceLanguageSource = () => SystemLanguage.English;
        UserPreferences.instance!.StartRoutine(UserPreferences.instance.InitializePlayerData());
        SceneObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Audio/AudioController")!);
        host.Step();
        return host;
    }

    [Fact]
    public void Every_setting_is_written_at_once_and_read_back_after_a_restart()
    {
        using (var host = Start())
        {
            var panel = UI_SettingsPanel.Open();
            host.Step();
            // Moves each of these rows one step from its starting value.
            foreach (var row in new[] { "music", "vibrations", "fullscreen", "focusPause", "inputMode", "language", "ads" }) panel.Change(row, 1);
            // A level step is 10%: one step down shows 90%, two show 80%.
            panel.Change("musicLevel", -1);
            panel.Change("effectsLevel", -1);
            panel.Change("effectsLevel", -1);
            // The language row was changed too, so the panel's words are already Polish here.
            Assert.Equal(("Wył.", "90%", "80%", "Polski"), (panel.ValueOf("music"), panel.ValueOf("musicLevel"), panel.ValueOf("effectsLevel"), panel.ValueOf("language")));
            Assert.True(Application.fullScreen);
        }

        // A new host on the same folder has nothing in memory from the first, so these values come
        // from disk.
        using (var host = Start())
        {
            Assert.Equal((0.9f, 0.8f, false, true, false, InputMode.Toggle),
                (GameSettings.MusicLevel, GameSettings.EffectsLevel, GameSettings.Vibrations, GameSettings.Fullscreen, GameSettings.PauseOnFocusLoss, GameSettings.InputMode));
            Assert.Equal(SystemLanguage.Polish, LanguageController.instance!.gameLanguage);
            Assert.False(Gravemarch.Services.AdsSettings.Setting);
            var audio = AudioController.instance!;
            Assert.True(audio.IsMusicMuted);
            Assert.False(UserPreferences.instance!.playerData.music);
            // Muting reaches the mixer as a volume at or below its silent level, not just as a
            // flag.
            Assert.True(audio.audioMixer!.GetFloat("MusicVolume", out var music) && music <= AudioMixer.SilentDecibels);
            Assert.True(audio.audioMixer.GetFloat("EffectsVolume", out var effects));
            // A level of 0.8 is 20 × log10(0.8) = -1.94 decibels.
            Assert.InRange(effects, -2.1f, -1.8f);
            // The stored choice reaches the window through this call, which the test makes itself.
            GameSettings.ApplyWindow();
            Assert.True(Application.fullScreen);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_whole_panel_with_its_title_ribbon_fits_the_window(int width, int height)
    {
        using var host = Start();
        // The size is set before the panel opens, so its layout is worked out for this window:
        // tall, wide and very wide.
        Runtime.Current.ScreenWidth = width;
        Runtime.Current.ScreenHeight = height;
        var panel = UI_SettingsPanel.Open();
        host.Step(2);
        var ribbon = panel.SceneObject.Transform.Find("Content/Header/Ribbon")!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect();
        var back = panel.SceneObject.Transform.Find("Content/Back")!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect();
        // The title ribbon and the Back button are the panel's outer parts, so their outer edges
        // show whether the whole panel fits.
        Assert.InRange(ribbon.yMax, 0f, height);
        Assert.InRange(back.yMin, 0f, height);
    }

    [Fact]
    public void Switching_the_language_changes_the_open_panels_words_at_once()
    {
        using var host = Start();
        var panel = UI_SettingsPanel.Open();
        host.Step();
        // The same text component is read again after the switch, so the words must change in
        // place without reopening the panel.
        var title = panel.SceneObject.Transform.Find("Content/Header/Title")!.SceneObject.GetComponentInChildren<UI_LocalizedText>()!.GetComponent<Engine.UI.Text>()!;
        Assert.Equal(("Settings", "English"), (title.text, panel.ValueOf("language")));
        panel.Change("language", 1);
        Assert.Equal(("Ustawienia", "Polski", "Wł."), (title.text, panel.ValueOf("language"), panel.ValueOf("sound")));
        // A second step leads from Polish back to English, so the row goes round.
        panel.Change("language", 1);
        Assert.Equal("Settings", title.text);
    }

    [Fact]
    public void Resetting_progress_after_the_question_starts_over_and_keeps_the_settings()
    {
        using var host = Start();
        UserPreferences.instance!.playerData.starsCount = 7;
        UserPreferences.instance.playerData.currentLevel = 4;
        UserPreferences.instance.Save();
        LevelRecords.instance!.Offer(new LevelId(1, 1), new LevelRecord(3, 5, new LevelReplay([(1.0, 2.0)])));
        // Differs from the value the game starts with, so a reset that also cleared the settings
        // would be seen at the end.
        GameSettings.Vibrations = false;
        var panel = UI_SettingsPanel.Open();
        host.Step();
        panel.SceneObject.Transform.Find("Content/Reset")!.SceneObject.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        var question = SceneObject.FindObjectOfType<UI_ConfirmPanel>()!;
        // Going back answers no: the stars must still be 7.
        question.OnBack();
        Assert.Equal(7, UserPreferences.instance.playerData.starsCount);

        panel.SceneObject.Transform.Find("Content/Reset")!.SceneObject.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        SceneObject.FindObjectOfType<UI_ConfirmPanel>()!.Yes();
        Assert.Equal((0, 0), (UserPreferences.instance.playerData.starsCount, UserPreferences.instance.playerData.currentLevel));
        Assert.Empty(LevelRecords.instance.All);
        // The records must vanish from disk as well as from memory, or the next start would bring
        // them back.
        Assert.False(File.Exists(Path.Combine(folder, LevelRecordsFile.FILE_NAME)));
        Assert.False(GameSettings.Vibrations);
    }
}
