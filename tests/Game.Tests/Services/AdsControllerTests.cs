/*
 * Checks when AdsController shows interstitials and rewarded videos, and which events it passes
 * on. A test first installs FakeAds or switches ads off for the run, and only then touches
 * AdsController.instance, because the controller picks its back end when it comes up. Completed
 * levels are reported through AdsHelper, which counts them in the player record. Since an
 * interstitial waits behind a notice, the fixture's host has to run for a while before the fake's
 * counter is read.
 */
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Progress;
using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Services;

public sealed class AdsControllerTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Interstitials_follow_the_completed_level_count_and_every_count_is_saved()
    {
        var ads = FakeAds.Install();
        var prefs = game.StartUp();
        var shownAt = new List<int>();
        for (var level = 1; level <= 10; level++)
        {
            // The counter only grows, so comparing it before and after ties an interstitial to the
            // level that brought it.
            var before = ads.InterstitialsShown;
            AdsHelper.AdsOnGameCompleted();
            // The notice before an interstitial stays up for a moment.
            game.Host.RunFor(AdsController.AD_DELAY + 0.1f);
            if (ads.InterstitialsShown > before) shownAt.Add(level);
            Assert.Equal(level, game.Saved().completedGamesNumber);
        }
        Assert.Equal([4, 7, 10], shownAt);
        Assert.Equal(10, prefs.playerData.completedGamesNumber);
    }

    [Fact]
    public void A_missed_chance_waits_for_the_next_one_and_bought_ad_removal_stops_interstitials_only()
    {
        var ads = FakeAds.Install();
        var prefs = game.StartUp();
        // The first call makes the count 4, when an interstitial is due but none is loaded. The
        // next two make 5 and 6, which are not due even with one loaded, and the fourth makes 7
        // and shows it.
        prefs.playerData.completedGamesNumber = 3;
        ads.InterstitialAdLoaded = false;
        AdsHelper.AdsOnGameCompleted();
        ads.InterstitialAdLoaded = true;
        AdsHelper.AdsOnGameCompleted();
        AdsHelper.AdsOnGameCompleted();
        // Longer than the notice stays up, so an interstitial already on its way would have been
        // counted.
        game.Host.RunFor(2f);
        Assert.Equal(0, ads.InterstitialsShown);
        AdsHelper.AdsOnGameCompleted();
        game.Host.RunFor(2f);
        Assert.Equal(1, ads.InterstitialsShown);

        // Ten completed levels and three restarts would each make an interstitial due, so the two
        // false answers come from the purchase alone.
        prefs.playerData.adsDisabled_IAP = true;
        prefs.playerData.gameRestarts = 3;
        prefs.playerData.completedGamesNumber = 10;
        Assert.False(AdsHelper.CanAdBeShow());
        Assert.False(AdsHelper.CanRestartAdBeShow());
        Assert.True(AdsController.instance!.RewardedAdLoaded);
    }

    [Fact]
    public void The_null_back_end_never_has_an_ad_and_the_controller_says_which_back_end_it_uses()
    {
        using var log = Log.Capture();
        // Must precede the first use of instance below, which brings up the controller and logs
        // the chosen back end.
        AdsSettings.OffForRun = true;
        var ads = AdsController.instance!;
        Assert.Contains("Quillmoor: Initializing Ads Controller Of Type: NullAdsController", log.Messages);
        Assert.False(ads.RewardedAdLoaded);
        Assert.False(ads.InterstitialAdLoaded);
        Assert.Equal("DontDestroyOnLoad", ads.SceneObject.Scene!.Name);
    }

    [Fact]
    public void A_reward_runs_once_after_the_video_was_watched_and_closing_alone_rewards_nothing()
    {
        var fake = FakeAds.Install();
        var ads = AdsController.instance!;
        var rewards = 0;
        var closed = 0;
        void Reward()
        {
            rewards++;
            // The handler removes itself, so a second watched video finds no one to reward.
            AdsController.OnRewardedAdWatched -= Reward;
        }
        AdsController.OnRewardedAdClosed += () => closed++;
        AdsController.OnRewardedAdWatched += Reward;

        // Raises the closing event without a watched video: the close is counted and no reward is
        // given.
        fake.OnRewardedAdClosed!();
        Assert.Equal((0, 1), (rewards, closed));
        ads.ShowRewardedAd();
        ads.ShowRewardedAd();
        // Two shown videos add two closes to the first, making three, while the reward ran for the
        // first video only.
        Assert.Equal((1, 3), (rewards, closed));
    }

    [Fact]
    public void With_a_pre_ad_panel_the_interstitial_is_asked_for_after_one_and_a_half_seconds_and_the_panel_goes_soon_after()
    {
        var fake = FakeAds.Install();
        var ads = AdsController.instance!;
        var opened = 0;
        AdsController.OnInterstitialAdOpen += () => opened++;
        var template = new SceneObject("PreAdPanel");
        ads.PreInterstitialAdPrefab = template;

        using var log = Log.Capture();
        ads.ShowInterstitialAd();
        Assert.Equal(["Showing Interstitial Ad"], log.Messages);
        var panel = SceneObject.Find("PreAdPanel(Clone)") ?? FindCopy(template);
        Assert.True(panel);

        // The three runs bracket the delay: at 1.45 seconds nothing is shown, at 1.55 the
        // interstitial has opened with the panel still up, and at 1.7 the panel is gone.
        game.Host.RunFor(1.45f);
        Assert.Equal((0, 0), (fake.InterstitialsShown, opened));
        game.Host.RunFor(0.1f);
        Assert.Equal((1, 1), (fake.InterstitialsShown, opened));
        Assert.True(panel);
        game.Host.RunFor(0.15f);
        // The variable still holds its reference; the engine's conversion to bool turns false once
        // the object is destroyed. The template must outlive its copy.
        Assert.False(panel);
        Assert.True(template);
    }

    [Fact]
    public void The_shipped_notice_before_an_interstitial_fades_in_and_goes()
    {
        FakeAds.Install();
        var ads = AdsController.instance!;
        Assert.NotNull(ads.PreInterstitialAdPrefab);
        ads.ShowInterstitialAd();
        var panel = SceneObject.FindObjectOfType<Gravemarch.UI.CanvasPanelAnimation>()!;
        game.Host.RunFor(0.5f);
        Assert.Equal(1f, panel.AnimationProgress);
        game.Host.RunFor(1.2f);
        Assert.False(panel);
    }

    // The notice lives beside the controller, so the next level's load does not take it away.
    private static SceneObject FindCopy(SceneObject template)
        => AdsController.instance!.SceneObject.Scene!.RootObjects.First(o => o != template && o.Name.StartsWith(template.Name, StringComparison.Ordinal));
}
