/*
 * Follows the player from the Loading scene through the title to the scene the saved record calls
 * for, and checks a restart that brings up an advertisement. GameFixture supplies the host and the
 * save file. Counts are read back from that file, so they must have been written and not just
 * changed in memory. Scene changes take time, so each request is followed by running the host.
 */
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.Game.Tests.Services;

namespace Gravemarch.Game.Tests.Level;

public sealed class LoadingSceneTests : IDisposable
{
    private readonly GameFixture game = new();

    /// <summary>
    /// The loading canvas writes the name of each scene it opens, which these tests do not need.
    /// </summary>
    public LoadingSceneTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(false, "SinglePlayerGameRoom")]
    [InlineData(true, "NewLevelsSoon")]
    public void The_loading_scene_counts_the_start_saves_and_opens_the_title_whose_continue_opens_the_right_scene(bool allDone, string expected)
    {
        var record = new PlayerData { gameRuns = 4, allLevelsCompleted = allDone };
        game.WriteSave(record);

        game.Host.LoadScene("Loading");
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == Gravemarch.Front.PlaySession.TITLE_SCENE, 3f));
        // Four earlier starts plus this one, saved by the time the title is up.
        Assert.Equal(5, game.Saved().gameRuns);

        SceneObject.FindObjectOfType<Gravemarch.Front.UI_TitleScreen>()!.Continue();
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == expected, 3f));

        // Still 5: going on from the title must not count as another start.
        Assert.Equal(5, game.Saved().gameRuns);
        Assert.NotNull(SceneObject.FindObjectOfType<Globals>());
        Assert.NotNull(SceneObject.FindObjectOfType<Gravemarch.Localization.LanguageController>());
        Assert.NotNull(SceneObject.FindObjectOfType<Gravemarch.Skins.SkinsManager>());
    }

    [Fact]
    public void A_paced_restart_counts_saves_and_reloads_the_game_room()
    {
        var ads = FakeAds.Install();
        var prefs = game.StartUp();
        prefs.playerData.completedGamesNumber = 4;
        prefs.playerData.gameRestarts = 2;
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);

        AdsHelper.AdsOnRestartLevel();
        // The count goes from 2 to 3 and is saved within the call, before the room reloads.
        Assert.Equal(3, game.Saved().gameRestarts);
        var before = SceneObject.FindObjectOfType<GameController>();
        game.Host.RunFor(0.3f);
        // A different controller object shows that the room was really loaded again.
        Assert.NotSame(before, SceneObject.FindObjectOfType<GameController>());
        // The notice before the advertisement stays up for a moment, across the scene change.
        Assert.Equal(0, ads.InterstitialsShown);
        game.Host.RunFor(1.3f);
        Assert.Equal(1, ads.InterstitialsShown);

        AdsHelper.AdsOnRestartLevel();
        game.Host.RunFor(2f);
        // A second restart so soon after an advertisement must not bring another. The 2 s wait is
        // longer than the 1.6 s in which the first one came up.
        Assert.Equal(1, ads.InterstitialsShown);
    }
}
