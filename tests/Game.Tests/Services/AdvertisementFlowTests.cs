/*
 * Follows whole advertisement flows from the Loading scene to the saved record: skipping a lost
 * level, taking a skin, paced interstitials after wins and restarts, and the keys while an
 * advertisement is up. StartGame writes the record and plays on from the title, WinFirstLevel wins
 * by pointer, and Press works the panels' buttons. Tests then run the host's clock past the notice
 * and the advertisement and check the file, the events and the SDK's screen. Sdk and the manager
 * instances can be used only after StartGame.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.Services.Publisher;
using Gravemarch.Skins;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Services;

/// <summary>The advertisement flows as the player meets them: the game started by its loading scene, the real bridge and the desktop SDK.</summary>
public sealed class AdvertisementFlowTests : IDisposable
{
    private readonly GameFixture game = new();

    public AdvertisementFlowTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    private static LocalTandemixSdk Sdk => (LocalTandemixSdk)QuillmoorTandemixManager.instance!.Sdk;

    private static T? Find<T>() where T : Component => SceneObject.FindObjectOfType<T>();

    // Starts the game from its loading scene with this record and plays on from the title.
    private void StartGame(PlayerData record)
    {
        // Written before the scene loads, because the start-up reads the record from the file.
        game.WriteSave(record);
        Host.LoadScene("Loading");
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == Gravemarch.Front.PlaySession.TITLE_SCENE, 3f));
        Gravemarch.Front.PlaySession.Continue();
        // Waits for the level named by the record, not just for any controller, so a test never
        // acts on a level that is still being set up.
        Assert.True(Host.RunUntil(() => Find<GameController>() is { } c && c.playedLevel.LevelIndex == record.currentLevel, 3f));
    }

    // Level 1 is walked through in one hold.
    private UI_LevelWinPanel WinFirstLevel()
    {
        // Both times are absolute on the host's clock and are scheduled at once: a hold of 2.5
        // seconds that starts a second from now.
        Host.Pointer.Press(Host.Now + 1.0);
        Host.Pointer.Release(Host.Now + 3.5);
        Assert.True(Host.RunUntil(() => Find<UI_LevelWinPanel>() is not null, 15f));
        return Find<UI_LevelWinPanel>()!;
    }

    /// <summary>
    /// Invokes the click handlers directly, without the pointer, so it works whether or not
    /// something covers the button.
    /// </summary>
    private static void Press(SceneObject button) => button.GetComponent<Button>()!.onClick.Invoke();

    private static void Press(Component root, string path) => Press(root.SceneObject.Transform.Find(path)!.SceneObject);

    [Fact]
    public void A_lost_level_is_skipped_by_a_watched_video_once_and_a_video_closed_early_skips_nothing()
    {
        // The spikes level: holding all the way loses it.
        StartGame(new PlayerData { currentLevel = 2, currentAbsoluteLevel = 2 });
        // No release is scheduled: the hold lasts until the level is lost, and only then is the
        // pointer let go.
        Host.Pointer.Press(Host.Now + 1.6);
        Assert.True(Host.RunUntil(() => Find<UI_LevelLostPanel>() is not null, 20f));
        Host.Pointer.Release(Host.Now);
        Host.Step(2);
        var lost = Find<UI_LevelLostPanel>()!;
        Assert.True(lost.skipButton!.ActiveSelf);

        Press(lost.skipButton);
        var screen = Sdk.AdScreen!;
        // Two seconds is well short of the whole video, so closing now counts as not watched.
        Host.RunFor(2f);
        Press(screen, "CloseButton");
        Host.Step(2);
        // The local still holds its reference, so the comparison is true because the engine's
        // operator treats a destroyed object as null.
        Assert.True(screen == null);
        Assert.Equal(2, game.Saved().currentLevel);
        // The same panel must still be there, since the skip is tried again from it.
        Assert.Same(lost, Find<UI_LevelLostPanel>());

        Press(lost.skipButton);
        // This time the video runs to its end. The save still names level 2 at this point, and the
        // next level comes up within the two seconds allowed below.
        Host.RunFor(7.5f);
        Assert.Equal(2, game.Saved().currentLevel);
        Assert.True(Host.RunUntil(() => Find<GameController>() is { } c && c.playedLevel.LevelIndex == 3, 2f));
        // Leaves time for a second skip to show itself: both level numbers must stay at 3 and not
        // reach 4.
        Host.RunFor(1f);
        var saved = game.Saved();
        Assert.Equal((3, 3), (saved.currentLevel, saved.currentAbsoluteLevel));
        Assert.Equal(3, UserPreferences.instance!.playerData.currentLevel);
        Assert.Null(Sdk.AdScreen);
        Assert.False(QuillmoorTandemixManager.instance!.isAdPlaying);
    }

    [Fact]
    public void A_reached_star_skin_taken_by_a_watched_video_is_owned_equipped_and_kept()
    {
        StartGame(new PlayerData { starsCount = 9 });
        // Remembered so the end of the test can tell a newly equipped skin from one worn all
        // along.
        var before = UserPreferences.instance!.playerData.equippedSkin;
        WinFirstLevel();
        Assert.True(Host.RunUntil(() => Find<UI_UnlockSkinWithStarsPanel>() is not null, 6f));
        var offer = Find<UI_UnlockSkinWithStarsPanel>()!;
        var skin = offer.ToUnlock!;
        Assert.Equal(SkinUnlockType.Stars, skin.SkinUnlockType);
        // The record starts with nine stars, so a skin first reached by a win worth one to three
        // stars must cost between ten and twelve.
        Assert.InRange(skin.starsToUnlock, 10, 12);

        Press(offer, "Content/WatchButton");
        Assert.NotNull(Sdk.AdScreen);
        // Opening the video is not enough: the skin stays locked until it has been watched.
        Assert.False(SkinsManager.instance!.IsSkinUnlocked(skin));
        Assert.True(Host.RunUntil(() => Find<UI_UnlockSkinWithStarsPanel>() is null, 9f));

        var saved = game.Saved();
        Assert.Contains(skin.SkinName, saved.unlockedSkins);
        Assert.Equal(skin.SkinName, saved.equippedSkin);
        Assert.NotEqual(before, saved.equippedSkin);
        Assert.Same(skin, SkinsManager.instance.equippedSkin);
    }

    /// <summary>
    /// The rows give the completed games before the win. From 3 the win makes 4, which is due; from
    /// 2 it makes 3, which is not; with ads off even 4 shows nothing.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void An_interstitial_follows_the_paced_win_after_its_notice_and_none_when_ads_are_off(int completedBefore, bool adsOn, bool shown)
    {
        StartGame(new PlayerData { completedGamesNumber = completedBefore });
        // Set after StartGame, when the controller exists; the change of back end takes effect at
        // once.
        AdsSettings.Setting = adsOn;
        var bridge = QuillmoorTandemixManager.instance!;
        var opened = 0;
        AdsController.OnInterstitialAdOpen += () => opened++;
        WinFirstLevel().OnNextButtonPressed();
        // The completed level is counted and saved in each case, even when no advertisement
        // follows.
        Assert.Equal(completedBefore + 1, game.Saved().completedGamesNumber);

        Host.RunFor(0.5f);
        // The notice stays over the next level until the advertisement comes.
        var notice = SceneObject.FindObjectsOfType<CanvasPanelAnimation>().FirstOrDefault(a => a.SceneObject.Name.StartsWith("PreInterstitialAd", StringComparison.Ordinal));
        Assert.Equal(shown, notice is not null);
        if (notice is not null) Assert.Equal((1f, 1f), (notice.AnimationProgress, notice.GetComponent<CanvasGroup>()!.alpha));
        // With the half second already run, this brings the total to exactly AD_DELAY, when the
        // advertisement has to be open.
        Host.RunFor(AdsController.AD_DELAY - 0.5f);
        Assert.Equal(shown ? 1 : 0, opened);
        Assert.Equal(shown, Sdk.AdScreen is not null);
        Assert.Equal(shown, bridge.isAdPlaying);
        if (!shown) return;
        // The music is silent while the advertisement is up, and comes back at
        // MUSIC_VOLUME_AFTER_AD once it has closed by itself.
        Assert.Equal(0f, AudioController.instance!.backgroundMusic!.volume);
        Host.RunFor(5.2f);
        Assert.Null(Sdk.AdScreen);
        Assert.False(bridge.isAdPlaying);
        Assert.Equal(QuillmoorTandemixManager.MUSIC_VOLUME_AFTER_AD, AudioController.instance.backgroundMusic.volume);
    }

    [Fact]
    public void Restarts_asked_for_are_counted_and_every_third_brings_an_interstitial_after_four_completed_levels()
    {
        var keys = new Gravemarch.Game.Tests.Front.Keys(Host.Pointer);
        Host.Runtime.InputBackend = keys;
        // Four completed levels satisfy the minimum, and one earlier restart makes the R key the
        // second and the pause panel the third.
        StartGame(new PlayerData { completedGamesNumber = 4, gameRestarts = 1 });
        Host.RunFor(1f);

        // R in play, then the pause panel's Restart: the second of them is the third restart.
        keys.Press(Key.R);
        Assert.True(Host.RunUntil(() => game.Saved().gameRestarts == 2, 2f));
        // Runs past the whole notice delay, so an interstitial wrongly brought by the second
        // restart would be on screen by now.
        Host.RunFor(AdsController.AD_DELAY + 0.5f);
        Assert.Null(Sdk.AdScreen);

        keys.Press(Key.Escape);
        Host.Step(3);
        var pause = SceneObject.FindObjectOfType<Gravemarch.Front.UI_PausePanel>()!;
        Press(pause, "Content/RESTART");
        Assert.True(Host.RunUntil(() => game.Saved().gameRestarts == 3, 2f));
        Assert.True(Host.RunUntil(() => Sdk.AdScreen is not null, AdsController.AD_DELAY + 0.5f));
        Assert.True(Host.RunUntil(() => Sdk.AdScreen is null, 6f));
        // Neither the pause nor the advertisement may leave game time stopped.
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(Find<GameController>());
    }

    [Fact]
    public void The_advertisement_takes_the_keys_while_it_is_up_and_escape_closes_it_early()
    {
        // Keys is given the host's pointer, because WinFirstLevel still plays by pointer presses
        // after the input back end is replaced.
        var keys = new Gravemarch.Game.Tests.Front.Keys(Host.Pointer);
        Host.Runtime.InputBackend = keys;
        StartGame(new PlayerData { completedGamesNumber = 3 });
        var closed = 0;
        AdsController.OnInterstitialAdClosed += () => closed++;
        WinFirstLevel().OnNextButtonPressed();
        Assert.True(Host.RunUntil(() => Sdk.AdScreen is not null, AdsController.AD_DELAY + 0.5f));

        // R and the pause key belong to the advertisement now; the level under it waits.
        keys.Press(Key.R);
        Host.Step(3);
        // A restart would have been counted in the save, so zero shows that R did not reach the
        // level.
        Assert.Equal(0, game.Saved().gameRestarts);
        keys.Press(Key.Escape);
        Host.Step(3);
        Assert.Null(Sdk.AdScreen);
        Assert.Equal(1, closed);
        // The same key opens the pause panel during play, so one press must close the
        // advertisement without also pausing the level beneath.
        Assert.False(Gravemarch.Front.PauseController.current!.IsPaused);
        Assert.False(QuillmoorTandemixManager.instance!.isAdPlaying);
    }
}
