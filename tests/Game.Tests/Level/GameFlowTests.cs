/*
 * Plays levels in the real game room on a headless host and checks the outcome, the saved record
 * and the panels. A test usually calls StartUp, adjusts the record in memory, loads the room scene
 * and then schedules pointer input at times counted from Host.Now. RunUntil and RunFor then
 * advance the host, so waits are measured on its clock. The record must be set before the scene is
 * loaded, because the room picks its level from it.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Progress;
using Gravemarch.Level;
using Gravemarch.UI;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Level;

/// <summary>Whole levels in the real game room: the outcome, what is paid and saved, and what shows.</summary>
public sealed class GameFlowTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    /// <summary>
    /// Pins rounding down: 3 of 5 alive gives 1.8 and so 1 star, 1 of 4 gives 0.75 and so none. One
    /// of 3 gives exactly 1 and must not slip below it.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(3, 5, 1)]
    [InlineData(5, 5, 3)]
    [InlineData(1, 4, 0)]
    [InlineData(1, 3, 1)]
    [InlineData(7, 10, 2)]
    public void Stars_are_the_floor_of_three_times_the_share_alive(int alive, int spawned, int stars)
        => Assert.Equal(stars, GameController.Score(alive, spawned));

    [Fact]
    public void Winning_the_first_level_pays_stars_and_money_saves_and_points_at_level_two()
    {
        var prefs = game.StartUp();
        // Read before the level is played, because the payment is checked as a difference and not
        // as a fixed sum.
        var money = prefs.playerData.money;
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        var controller = SceneObject.FindObjectOfType<GameController>()!;
        Assert.True(controller.hintController!.SceneObject.ActiveSelf);
        Assert.NotNull(SceneObject.FindObjectOfType<UI_LevelInfo>());

        Host.Pointer.Press(Host.Now + 1.0);
        Host.Pointer.Release(Host.Now + 3.5);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null, 15f));

        var saved = game.Saved();
        // currentLevel counts from zero, so 1 means that level two is next.
        Assert.Equal((3, money + 10f, 1, 1), (saved.starsCount, saved.money, saved.currentLevel, saved.currentAbsoluteLevel));
        Assert.Equal("+ 10", SceneObject.FindObjectOfType<UI_LevelWinPanel>()!.coinsAmount!.text);
    }

    [Fact]
    public void A_win_reaches_the_record_in_one_write_so_no_kill_can_pay_it_twice()
    {
        var prefs = game.StartUp();
        var money = prefs.playerData.money;
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        var finished = false;
        GameplayActions.OnLevelFinished += () => finished = true;
        var writes = new List<PlayerData>();
        // Looks at the save file each time a finished write is renamed into place, when Saved()
        // can already read the new content. Writes before the level is finished are not counted.
        AtomicFile.Step = (step, path) =>
        {
            if (finished && step == AtomicWriteStep.Renamed && path == game.SavePath) writes.Add(game.Saved());
        };
        try
        {
            Host.Pointer.Press(Host.Now + 1.0);
            Host.Pointer.Release(Host.Now + 3.5);
            Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null, 15f));
            // Runs on past the panel so that a late second write would be caught too.
            Host.RunFor(1f);
        }
        finally
        {
            // The hook is static, so left in place it would go on running for saves made by later
            // tests.
            AtomicFile.Step = null;
        }

        var write = Assert.Single(writes);
        Assert.Equal((3, money + 10f, 1, 1), (write.starsCount, write.money, write.currentLevel, write.currentAbsoluteLevel));
    }

    [Fact]
    public void Next_on_the_win_panel_opens_level_two_with_its_banner()
    {
        LoadingCanvasController.Output = TextWriter.Null;
        game.StartUp();
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        Host.Pointer.Press(Host.Now + 1.0);
        Host.Pointer.Release(Host.Now + 3.5);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null, 15f));

        SceneObject.FindObjectOfType<UI_LevelWinPanel>()!.OnNextButtonPressed();
        Host.Step(2);
        var banner = SceneObject.FindObjectOfType<UI_LevelInfo>()!;
        Assert.Equal("2", banner.levelText!.text);
        Assert.Equal(1, game.Saved().completedGamesNumber);
        Assert.False(SceneObject.FindObjectOfType<GameController>()!.hintController!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_last_level_of_the_last_world_shows_the_boss_list_pays_nothing_and_its_next_button_opens_the_closing_scene()
    {
        LoadingCanvasController.Output = TextWriter.Null;
        var prefs = game.StartUp();
        var world = Engine.Content.Resources.Load<Gravemarch.Progress.AllWorldsData>(Gravemarch.Progress.AllWorldsData.PATH)!.worldDatas[^1];
        prefs.playerData.currentWorld = world.WorldId;
        // Levels are indexed from zero, so the last is Count - 1. The absolute level is set to
        // match, keeping the three position fields in agreement.
        prefs.playerData.currentLevel = world.levels.Count - 1;
        prefs.playerData.currentAbsoluteLevel = Gravemarch.Level.LevelPosition.AbsoluteLevel(Engine.Content.Resources.Load<Gravemarch.Progress.AllWorldsData>(Gravemarch.Progress.AllWorldsData.PATH)!, world.WorldId, world.levels.Count - 1);
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        var solution = Gravemarch.Level.LevelReplay.Load(Path.Combine(Engine.Content.ContentRoot.Find(), world.levels[^1] + ".solution.json"), out _)!;
        // The recorded times start at zero, so they are shifted by the host's present time, just
        // after the room has loaded.
        solution.Schedule(Host.Pointer, Host.Now);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_BossList>() is not null, 60f));
        Assert.Null(SceneObject.FindObjectOfType<UI_LevelWinPanel>());
        Assert.True(game.Saved().allLevelsCompleted);
        // The win is recorded as completing all levels, yet no stars are added.
        Assert.Equal(0, game.Saved().starsCount);

        SceneObject.FindObjectOfType<UI_BossList>()!.OnNextButtonPressed();
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == "NewLevelsSoon", 2f));
    }

    [Fact]
    public void The_win_waits_three_quarters_and_a_celebration_before_the_panel()
    {
        game.StartUp();
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        double? finished = null;
        // Keeps the first time only, even if the event is raised again.
        GameplayActions.OnLevelFinished += () => finished ??= Host.Now;
        Host.Pointer.Press(Host.Now + 1.0);
        Assert.True(Host.RunUntil(() => finished is not null, 15f));
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null, 5f));
        // Three quarters of a second leave about 1.5 for the celebration, 2.25 in all; the range
        // allows a few frames around that.
        Assert.InRange(Host.Now - finished!.Value, 2.24, 2.3);
    }

    [Fact]
    public void Losing_every_zombie_shows_the_lose_panel_later_without_skip_and_restart_replays_the_level()
    {
        var prefs = game.StartUp();
        prefs.playerData.currentLevel = 2;
        prefs.playerData.currentAbsoluteLevel = 2;
        using var log = Log.Capture();
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        double? lastDeath = null;
        // Overwritten at each death, so it ends as the time of the last one, from which the
        // panel's delay is measured.
        GameplayActions.OnZombieKilled += _ => lastDeath = Host.Now;
        // Never released, so the crowd walks on to its death on the third level, index 2.
        Host.Pointer.Press(Host.Now + 1.6);

        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelLostPanel>() is not null, 20f));
        // Several zombies die, but the loss must be announced only once.
        Assert.Equal(1, log.Count("All zombies died"));
        Assert.InRange(Host.Now - lastDeath!.Value, 0.74, 0.78);
        var panel = SceneObject.FindObjectOfType<UI_LevelLostPanel>()!;
        Host.Step();
        Assert.False(panel.skipButton!.ActiveSelf);

        // Lets go before the restart, so the old press is not still held when the level begins
        // again.
        Host.Pointer.Release(Host.Now);
        panel.OnRestartPressed();
        Host.Step(2);
        Assert.Null(SceneObject.FindObjectOfType<UI_LevelLostPanel>());
        Assert.Equal(2, prefs.playerData.currentLevel);
        Assert.Equal(3, SceneObject.FindObjectsOfType<ZombieController>().Length);
        Assert.False(SceneObject.FindObjectOfType<GameController>()!.hintController!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_title_banner_holds_the_crowd_back_for_three_quarters_of_a_second()
    {
        game.StartUp();
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        // Press and release both fall inside the banner's 0.75 seconds. The positions are taken at
        // 0.7 and compared at 1.0, so the tap must not set the crowd moving once the banner has
        // gone either.
        Host.Pointer.Press(Host.Now + 0.3);
        Host.Pointer.Release(Host.Now + 0.6);
        Host.RunFor(0.7f);
        var zombies = SceneObject.FindObjectsOfType<ZombieController>();
        var start = zombies.Select(z => z.Position.X).ToArray();
        Host.RunFor(0.3f);
        Assert.Equal(start, zombies.Select(z => z.Position.X).ToArray());

        Host.Pointer.Press(Host.Now + 0.05);
        Host.RunFor(0.4f);
        // A real press gives about 0.35 seconds of walking. No zombie may then be more than 1.2
        // behind where the front one stood, so the whole crowd has to follow.
        Assert.All(zombies, z => Assert.True(z.Position.X > start.Max() - 1.2f));
        Assert.True(zombies[0].Position.X > start[0] + 1f);
    }
}
