/*
 * Plays levels through the headless host and checks what ends up in the analytics events file. The
 * win, boss and skip tests call GameAnalytics.Initialize before loading the game room, because
 * events sent earlier are dropped; the loading-scene test leaves that to the scene itself.
 * Scheduled pointer input then drives the game until a panel appears, and Events reads the file
 * back through AnalyticsTests.Lines. The fixture owns the host and its data directory, and xUnit
 * builds a new instance per test case.
 */
using System.Text.Json;
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Services;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Services;

/// <summary>What the level flow reports, read back from the events file.</summary>
public sealed class AnalyticsReportTests : IDisposable
{
    private readonly GameFixture game = new();

    public AnalyticsReportTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    /// <summary>
    /// Rereads the file on each call, so call it after the frames that should have written the
    /// event. A line without a category property makes GetProperty throw instead of being skipped.
    /// </summary>
    private JsonElement[] Events(string category) =>
        AnalyticsTests.Lines(Host.DataDirectory)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("category").GetString() == category)
            .ToArray();

    [Fact]
    public void A_won_level_is_reported_once_as_complete_with_the_level_just_won()
    {
        GameAnalytics.Initialize();
        var prefs = game.StartUp();
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        // Both pointer actions are queued ahead of time and take effect while RunUntil steps the
        // game: the pointer is down for 2.5 seconds.
        Host.Pointer.Press(Host.Now + 1.0);
        Host.Pointer.Release(Host.Now + 3.5);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null, 15f));
        // The extra second gives a duplicate report time to arrive, which Assert.Single would then
        // catch.
        Host.RunFor(1f);

        var won = Assert.Single(Events("progression"));
        Assert.Equal(("Complete", "1", "0"), (won.GetProperty("status").GetString(), won.GetProperty("progression01").GetString(),
            won.GetProperty("progression02").GetString()));
        // The save has already moved on to level 1 while the event says 0, so the report has to
        // use the level just won and not the advanced save.
        Assert.Equal(1, prefs.playerData.currentLevel);
        Assert.Empty(Events("design"));
    }

    [Fact]
    public void A_won_boss_level_is_reported_after_the_boss_list_like_any_other_level()
    {
        GameAnalytics.Initialize();
        var prefs = game.StartUp();
        var world = Engine.Content.Resources.Load<Gravemarch.Progress.WorldData>("Worlds/World1")!;
        // Levels count from zero, so the last index is Count - 1 and the event's progression02
        // must equal it.
        var last = world.levels.Count - 1;
        prefs.playerData.currentLevel = last;
        prefs.playerData.currentAbsoluteLevel = last;
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        var solution = LevelReplay.Load(Path.Combine(Engine.Content.ContentRoot.Find(), world.levels[^1] + ".solution.json"), out _)!;
        // Replay times are offset by the current host time, so schedule only after the scene is
        // loaded.
        solution.Schedule(Host.Pointer, Host.Now);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_BossList>() is not null, 60f));
        Host.RunFor(0.5f);

        var won = Assert.Single(Events("progression"));
        Assert.Equal(("1", last.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (won.GetProperty("progression01").GetString(), won.GetProperty("progression02").GetString()));
    }

    [Fact]
    public void A_skipped_level_is_reported_once_naming_the_level_skipped_and_no_value()
    {
        FakeAds.Install();
        GameAnalytics.Initialize();
        var prefs = game.StartUp();
        prefs.playerData.currentLevel = 2;
        prefs.playerData.currentAbsoluteLevel = 2;
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        // The pointer goes down at 1.6 seconds with no release queued; it stays down until the
        // lost panel shows and is released by hand.
        Host.Pointer.Press(Host.Now + 1.6);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelLostPanel>() is not null, 20f));
        Host.Pointer.Release(Host.Now);

        SceneObject.FindObjectOfType<UI_LevelLostPanel>()!.OnSkipPressed();
        Host.Step(2);

        var skip = Assert.Single(Events("design"));
        // World 1, level 2: the event names the skipped level although the save ends on 3.
        Assert.Equal("Level_Skip:1:2", skip.GetProperty("event_id").GetString());
        Assert.False(skip.TryGetProperty("value", out _));
        Assert.Empty(Events("progression"));
        Assert.Equal(3, prefs.playerData.currentLevel);
    }

    [Fact]
    public void The_loading_scene_starts_analytics_first_then_attribution_and_the_reminders()
    {
        using var log = Log.Capture();
        Host.LoadScene("Loading");
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == Gravemarch.Front.PlaySession.TITLE_SCENE, 3f));

        Assert.True(GameAnalytics.IsInitialized);
        Assert.Single(Events("session_start"));
        Assert.True(AttributionSdk.IsStarted);
        Assert.Equal("AttributionObject", AttributionSdk.CallbackObjectName);
        Assert.Contains("Attribution: started in debug mode.", log.Messages);
        // Info lines are allowed; a warning or error that starts with either prefix fails the
        // test.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info && (l.Message.StartsWith("Attribution") || l.Message.StartsWith("Notifications")));
        var service = Assert.IsType<DesktopNotificationService>(NotificationManager.Service);
        Assert.Equal([1, 2], service.Scheduled().Select(s => s.Id));
        // The managers outlive the loading scene.
        Assert.NotNull(SceneObject.FindObjectOfType<AttributionObject>());
        Assert.NotNull(SceneObject.FindObjectOfType<NotificationManager>());
    }
}
