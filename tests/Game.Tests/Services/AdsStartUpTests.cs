using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Services;
using Gravemarch.Services.Publisher;
using Gravemarch.Services.Purchases;

namespace Gravemarch.Game.Tests.Services;

/// <summary>The loading scene brings up the publisher SDK; advertisements can be switched off for a run or for good.</summary>
public sealed class AdsStartUpTests : IDisposable
{
    private readonly GameFixture game = new();

    public AdsStartUpTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    private void StartGame()
    {
        game.Host.LoadScene("Loading");
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == Gravemarch.Front.PlaySession.TITLE_SCENE, 3f));
    }

    [Fact]
    public void The_loading_scene_starts_the_bridge_with_the_local_sdk_and_the_ads_use_it()
    {
        using var log = Log.Capture();
        StartGame();

        var bridge = QuillmoorTandemixManager.instance!;
        Assert.IsType<LocalTandemixSdk>(bridge.Sdk);
        Assert.True(bridge.TandemixInitialized);
        Assert.NotNull(SceneObject.FindObjectOfType<IAPController>());
        Assert.Same(bridge, AdsController.instance!.Backend);
        Assert.True(AdsController.instance.RewardedAdLoaded);
        Assert.True(AdsController.instance.InterstitialAdLoaded);
        Assert.Contains("Quillmoor: Initialized IAP Controller: QuillmoorTandemixManager", log.Messages);
        Assert.Contains("Quillmoor: Initializing Ads Controller Of Type: QuillmoorTandemixManager", log.Messages);

        // The title and the game room come and go; the managers stay the same ones.
        Gravemarch.Front.PlaySession.Continue();
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == LoadingCanvasController.GAME_ROOM_SCENE, 3f));
        Assert.Single(SceneObject.FindObjectsOfType<IAPController>());
        Assert.Same(bridge, AdsController.instance.Backend);
    }

    [Fact]
    public void No_ads_for_the_run_uses_the_do_nothing_back_end_and_keeps_the_purchases()
    {
        AdsSettings.OffForRun = true;
        StartGame();

        Assert.IsType<NullAdsController>(AdsController.instance!.Backend);
        Assert.False(AdsController.instance.RewardedAdLoaded);
        Assert.True(QuillmoorTandemixManager.instance!.TandemixInitialized);
        // The player's setting is left as it was: the switch is for this run only.
        Assert.True(AdsSettings.Setting);
    }

    [Fact]
    public void The_setting_switches_the_back_end_at_once_and_is_written_to_the_settings()
    {
        StartGame();
        var ads = AdsController.instance!;

        AdsSettings.Setting = false;
        Assert.IsType<NullAdsController>(ads.Backend);
        Assert.False(ads.InterstitialAdLoaded);
        Assert.Equal(0, SettingsStore.GetInt(AdsSettings.SETTING, 1));

        AdsSettings.Setting = true;
        Assert.Same(QuillmoorTandemixManager.instance, ads.Backend);
        // Rewards reach the game through the back-end taken last, once each.
        var watched = 0;
        AdsController.OnRewardedAdWatched += () => watched++;
        QuillmoorTandemixManager.instance!.RewarededAdCompleted();
        Assert.Equal(1, watched);
    }
}
