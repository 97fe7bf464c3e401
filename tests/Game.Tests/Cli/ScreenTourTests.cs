using Gravemarch.Cli;
using Gravemarch.Engine;
using Gravemarch.Level;

namespace Gravemarch.Game.Tests.Cli;

/// <summary>The screens --show brings up are reached by the game's own paths (played here without a window).</summary>
public sealed class ScreenTourTests
{
    // The screens reached without a recorded input; the others are reached by a level's solution, in the window.
    [Theory]
    [InlineData("start")]
    [InlineData("title")]
    [InlineData("settings")]
    [InlineData("store")]
    [InlineData("quit")]
    [InlineData("level-select")]
    [InlineData("loading")]
    [InlineData("closing")]
    [InlineData("hud")]
    [InlineData("pause")]
    [InlineData("skins-shop")]
    public void A_screen_comes_up_is_measured_and_ends_the_run(string screen)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        LoadingCanvasController.Output = TextWriter.Null;
        var driver = ScreenTour.Attach(screen);
        if (ScreenTour.LevelOf(screen) is { } level)
        {
            LevelPosition.ChosenLevel = level;
            host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        }
        else host.LoadScene("Loading");
        var seen = new HashSet<string>();
        Assert.True(host.RunUntil(() =>
        {
            if (ScreenFrames.Current is { } name) seen.Add(name);
            return Application.IsQuitRequested;
        }, 60f), $"the run did not end; log: {string.Join(" | ", log.Lines.Select(l => l.Message))}");
        Assert.True(driver.Reached, string.Join(" | ", log.Lines.Select(l => l.Message)));
        Assert.Contains(screen, seen);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
