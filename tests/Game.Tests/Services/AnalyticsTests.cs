/*
 * Checks the analytics path from AnalyticsController through the fan-out listener to
 * GAAnaliticsListener and the JSON lines GameAnalytics writes. The constructor fixes the clock so
 * that whole lines can be compared as text, and the session id is read back from the file because
 * it differs between runs. GameAnalytics.Initialize must come before an event for it to be
 * written, and it puts a session_start line first. Lines is also used by AnalyticsReportTests.
 */
using System.Text.Json;
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// The two-hour offset is deliberate in effect: 10:30:15.250 here must be written as
    /// 08:30:15.250Z, which shows the conversion to UTC.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 5, 4, 10, 30, 15, 250, TimeSpan.FromHours(2));

    private readonly GameFixture game = new();

    public AnalyticsTests() => GameAnalytics.Now = () => At;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Recorders share one list, so the order of calls between listeners can be checked, not just
    /// the calls of one.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls) : IAnalyticsListener
    {
        public void OnBuySkin(int skinId) => calls.Add($"{name} buy {skinId}");

        public void OnLevelFinished(int worldId, int levelId) => calls.Add($"{name} finished {worldId}/{levelId}");

        public void OnLevelSkip(int worldId, int levelId) => calls.Add($"{name} skip {worldId}/{levelId}");
    }

    /// <summary>
    /// A missing file gives an empty array, so callers cannot tell "no file" from "no events".
    /// </summary>
    public static string[] Lines(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, GameAnalytics.EVENTS_FILE);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    [Fact]
    public void Every_event_reaches_every_listener_in_the_order_added_and_a_missing_listener_is_ignored()
    {
        var calls = new List<string>();
        var compact = new AnalyticsListenersCompact();
        compact.AddListener(new Recorder("a", calls));
        compact.AddListener(null);
        compact.AddListener(new Recorder("b", calls));
        AnalyticsController.listener = compact;

        AnalyticsController.OnLevelFinished(2, 5);
        AnalyticsController.OnLevelSkip(1, 0);
        AnalyticsController.OnBuySkin(7);

        Assert.Equal(["a finished 2/5", "b finished 2/5", "a skip 1/0", "b skip 1/0", "a buy 7", "b buy 7"], calls);
        // Three AddListener calls leave two entries: the null is not stored.
        Assert.Equal(2, compact.analyticsListeners.Count);
    }

    [Fact]
    public void The_shipped_chain_is_one_game_analytics_listener_behind_the_fan_out()
    {
        var chain = Assert.IsType<AnalyticsListenersCompact>(AnalyticsListenerFactory.Create());
        Assert.IsType<GAAnaliticsListener>(Assert.Single(chain.analyticsListeners));
        // This test assigns no listener, so the check covers the one already in place.
        Assert.IsType<AnalyticsListenersCompact>(AnalyticsController.listener);
    }

    /// <summary>
    /// The expected lines are compared as text, so property order and number format count. The "S"
    /// session value is swapped for the id read from the file.
    /// </summary>
    public static TheoryData<string, string> EventCases => new()
    {
        { "finished", """{"time":"2026-05-04T08:30:15.250Z","session":"S","category":"progression","status":"Complete","progression01":"2","progression02":"5"}""" },
        { "skip", """{"time":"2026-05-04T08:30:15.250Z","session":"S","category":"design","event_id":"Level_Skip:2:5"}""" },
        { "buy", """{"time":"2026-05-04T08:30:15.250Z","session":"S","category":"design","event_id":"Buy Skin","value":12}""" },
        { "fail", """{"time":"2026-05-04T08:30:15.250Z","session":"S","category":"design","event_id":"Level_Fail","value":5}""" },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Each_event_is_one_json_line_with_the_sdk_call_contents(string kind, string expected)
    {
        GameAnalytics.Initialize();
        var listener = new GAAnaliticsListener();
        switch (kind)
        {
            case "finished": listener.OnLevelFinished(2, 5); break;
            case "skip": listener.OnLevelSkip(2, 5); break;
            case "buy": listener.OnBuySkin(12); break;
            // The "fail" case lands here, and so would a new kind added to EventCases without its
            // own case.
            default: listener.OnAmmunitionDepleted(5); break;
        }

        var lines = Lines(game.Host.DataDirectory);
        Assert.Equal(2, lines.Length);
        var session = JsonDocument.Parse(lines[0]).RootElement.GetProperty("session").GetString()!;
        Assert.Equal($$"""{"time":"2026-05-04T08:30:15.250Z","session":"{{session}}","category":"session_start"}""", lines[0]);
        // The quotes are part of the search text, so the capital S in "Level_Skip" or "Buy Skin"
        // stays untouched.
        Assert.Equal(expected.Replace("\"S\"", "\"" + session + "\""), lines[1]);
    }

    [Fact]
    public void Events_before_initialisation_are_dropped_with_a_warning_and_a_second_initialisation_keeps_the_session()
    {
        using var log = Log.Capture();
        AnalyticsController.OnLevelSkip(0, 1);
        Assert.Empty(Lines(game.Host.DataDirectory));
        Assert.Contains("GameAnalytics: the SDK is not initialised; a design event is dropped.", log.Messages);

        GameAnalytics.Initialize();
        GameAnalytics.Initialize();
        AnalyticsController.OnLevelSkip(0, 1);
        var lines = Lines(game.Host.DataDirectory);
        // One session_start and one skip: the dropped event is not written later, and the second
        // Initialize adds no line.
        Assert.Equal(2, lines.Length);
        Assert.Single(lines, l => l.Contains("session_start"));
        Assert.Single(lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("session").GetString()).Distinct());
    }

    [Fact]
    public void An_unwritable_events_file_is_logged_once_per_outage_and_the_game_goes_on()
    {
        GameAnalytics.Initialize();
        var path = GameAnalytics.EventsPath;
        // Initialize has already written session_start here, and a directory cannot be created
        // while a file holds the same path.
        File.Delete(path);
        // A folder where the file should be: no write can succeed, whoever runs the test.
        Directory.CreateDirectory(path);
        using var log = Log.Capture();

        AnalyticsController.OnLevelFinished(0, 1);
        AnalyticsController.OnLevelFinished(0, 2);
        // Two events fail but one error is logged, so a lasting outage does not fill the log.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("GameAnalytics: events cannot be written to " + path));

        Directory.Delete(path);
        AnalyticsController.OnLevelFinished(0, 3);
        // Writing resumes without a new Initialize. The file holds just the third event, so the
        // two sent during the outage are lost, not queued.
        Assert.Contains("\"progression02\":\"3\"", Assert.Single(Lines(game.Host.DataDirectory)));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }
}
