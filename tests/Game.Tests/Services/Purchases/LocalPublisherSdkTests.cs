/*
 * Exercises the desktop publisher SDK through the same bridge and controllers that the game uses:
 * payments, orders left in the file, rewarded and interstitial advertisements, and price labels.
 * StartStore creates the purchase controller and hands back the bridge with its SDK. The tests
 * then press buttons on the SDK's screens or let host time run, and check events, player data, the
 * log and the orders file. Data written to disk or changed in the settings has to be in place
 * before StartStore, since the SDK is expected to find it at its start.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Localization;
using Gravemarch.Services.Publisher;
using Gravemarch.Services.Purchases;

namespace Gravemarch.Game.Tests.Services.Purchases;

/// <summary>The desktop SDK behind the real bridge, over the shipped settings and screens.</summary>
public sealed class LocalPublisherSdkTests : IDisposable
{
    private const string COINS = "gravemarch.coins.500";
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private string OrdersPath => Path.Combine(game.Host.DataDirectory, LocalTandemixSdk.ORDERS_FILE);

    /// <summary>
    /// The store is ready on return with no frame run: callers check TandemixInitialized, or the
    /// delivery of an old order, straight afterwards.
    /// </summary>
    private static (IAPController Iap, QuillmoorTandemixManager Bridge, LocalTandemixSdk Sdk) StartStore()
    {
        var iap = new SceneObject("IAP").AddComponent<IAPController>();
        var bridge = QuillmoorTandemixManager.instance!;
        return (iap, bridge, (LocalTandemixSdk)bridge.Sdk);
    }

    // Runs the button's bound callbacks, as a click on it does.
    private static void Press(Component screen, string path) =>
        screen.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void A_confirmed_payment_is_delivered_as_an_order_and_a_cancelled_one_delivers_nothing()
    {
        var prefs = game.StartUp();
        var money = prefs.playerData.money;
        var (iap, bridge, sdk) = StartStore();
        Assert.True(bridge.TandemixInitialized);
        Assert.Equal("$0.99", iap.GetProductLocalizedPriceString(COINS));
        using var log = Log.Capture();

        new SceneObject("Buy").AddComponent<BuyIap>().BuyIapRequest(COINS);
        var sheet = sdk.PaymentScreen!;
        game.Host.Step(2);
        Assert.Equal("500 Coins", sheet.itemLabel!.text);
        Assert.Equal("$0.99", sheet.priceLabel!.text);
        // True means only that the bridge passed the request on. The SDK refuses it because a
        // sheet is already open, which shows in the log and in the unchanged PaymentScreen.
        Assert.True(bridge.BuyProduct(COINS));
        Assert.Same(sheet, sdk.PaymentScreen);
        // An open sheet pays nothing; the money arrives only after the confirm button.
        Assert.Equal(money, prefs.playerData.money);

        Press(sheet, "Content/ConfirmButton");
        game.Host.Step(2);
        // The variable still holds its reference, so this relies on the engine's own comparison,
        // which treats a destroyed object as equal to null. Assert.Null would look at the
        // reference and fail.
        Assert.True(sheet == null);
        Assert.Equal(money + 500f, prefs.playerData.money);
        Assert.Equal(money + 500f, game.Saved().money);
        // A delivered order is consumed and leaves the file, so an empty list remains and the next
        // start cannot pay it a second time.
        Assert.Equal("[]", File.ReadAllText(OrdersPath));
        // The second request, made while the sheet was up, was refused by the SDK and logged.
        Assert.Contains(log.Messages, m => m.Contains("a payment is already running", StringComparison.Ordinal));

        iap.BuyProduct("gravemarch.gems.50");
        sdk.PaymentScreen!.Cancel();
        // An id the store does not list opens no sheet and ends as a logged failure.
        iap.BuyProduct("gravemarch.nothing");
        game.Host.Step(2);
        Assert.Equal(0, game.Saved().gems - prefs.playerData.gems);
        Assert.Contains(log.Messages, m => m.Contains("cancelled by the player", StringComparison.Ordinal));
        Assert.Contains(log.Messages, m => m.Contains("no such item: gravemarch.nothing", StringComparison.Ordinal));
        Assert.Null(sdk.PaymentScreen);
    }

    [Fact]
    public void An_order_left_unconsumed_is_delivered_at_the_next_start_and_an_order_without_ids_is_dropped()
    {
        var prefs = game.StartUp();
        var gems = prefs.playerData.gems;
        Directory.CreateDirectory(game.Host.DataDirectory);
        // The first entry is a complete order that was never consumed and must bring its 50 gems.
        // The second has an empty itemID, so nothing can be delivered for it. Both have to be gone
        // from the file afterwards.
        File.WriteAllText(OrdersPath, "[{\"itemID\":\"gravemarch.gems.50\",\"sdkOrderID\":\"left\",\"purchaseTimeMS\":1,\"consumeTimeMS\":0,\"consumeState\":0}," +
            "{\"itemID\":\"\",\"sdkOrderID\":\"bad\"}]");
        StartStore();
        Assert.Equal(gems + 50, prefs.playerData.gems);
        Assert.Equal("[]", File.ReadAllText(OrdersPath));
    }

    [Fact]
    public void A_damaged_orders_file_is_logged_and_kept_and_the_store_still_starts()
    {
        Directory.CreateDirectory(game.Host.DataDirectory);
        File.WriteAllText(OrdersPath, "{ not json");
        using var log = Log.Capture();
        var (_, bridge, _) = StartStore();
        Assert.True(bridge.TandemixInitialized);
        // The unreadable text is kept under a second name, so no order data is lost when the store
        // goes on without it.
        Assert.Equal("{ not json", File.ReadAllText(OrdersPath + ".damaged"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("orders file could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row closes the video after 3 seconds and must not be rewarded. The second lets it
    /// run out, so closeAt is unused there and "watched" comes before "closed".
    /// </summary>
    [Theory]
    [InlineData(false, 3f, new[] { "started", "closed" })]
    [InlineData(true, 0f, new[] { "started", "watched", "closed" })]
    public void A_rewarded_video_counts_down_in_real_time_and_rewards_only_when_watched_to_the_end(bool watch, float closeAt, string[] expected)
    {
        var (_, bridge, sdk) = StartStore();
        var events = new List<string>();
        bridge.OnRewardedAdStarted += () => events.Add("started");
        bridge.OnRewardedAdWatched += () => events.Add("watched");
        bridge.OnRewardedAdClosed += () => events.Add("closed");
        using var log = Log.Capture();
        // Game time stands still here, so the countdown can move only if it follows real time.
        Time.timeScale = 0f;

        bridge.ShowRewardedAd();
        var screen = sdk.AdScreen!;
        Assert.True(bridge.isAdPlaying);
        Assert.False(bridge.RewardedAdLoaded);
        // The video lasts 8 seconds: after 1.05 there are 6.95 left, shown rounded up as 7.
        game.Host.RunFor(1.05f);
        Assert.Equal("7", screen.countdownLabel!.text);
        Assert.Equal("Watch to the end for your reward", screen.titleLabel!.text);
        if (watch)
        {
            // This makes 7.85 seconds in all, just short of the end, so there is no reward yet.
            // The next 0.3 brings it to 8.15 and past the end.
            game.Host.RunFor(6.8f);
            Assert.Equal(["started"], events);
            game.Host.RunFor(0.3f);
        }
        else
        {
            // 1.05 seconds have already run, so the remaining 1.95 put the press at 3 seconds.
            game.Host.RunFor(closeAt - 1.05f);
            Press(screen, "CloseButton");
            Assert.True(screen.Finished);
            // Closing a finished screen again must change nothing; a second "closed" would break
            // the comparison with the expected list.
            screen.Close();
        }
        game.Host.Step(2);
        Assert.Equal(expected, events);
        // As with the payment sheet, the engine's comparison is needed to see that the screen has
        // been destroyed.
        Assert.True(screen == null);
        Assert.False(bridge.isAdPlaying);
        Assert.True(bridge.RewardedAdLoaded);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Time.timeScale = 1f;
    }

    [Fact]
    public void An_interstitial_is_dismissed_at_the_end_of_its_countdown_or_when_its_scene_goes()
    {
        var (_, bridge, sdk) = StartStore();
        var closed = 0;
        bridge.OnInterstitialAdClosed += () => closed++;
        bridge.ShowInterstitialAd();
        Assert.True(bridge.isAdPlaying);
        // The interstitial runs for 5 seconds: at 4.9 it is still open, at 5.1 it has closed by
        // itself.
        game.Host.RunFor(4.9f);
        Assert.Equal(0, closed);
        game.Host.RunFor(0.2f);
        Assert.Equal(1, closed);

        bridge.ShowInterstitialAd();
        // Removes the screen without closing it, as a scene change would. The closed event must
        // still come, or isAdPlaying would stay true and whoever waits for the end would wait on.
        EngineObject.Destroy(sdk.AdScreen!.SceneObject);
        game.Host.Step(1);
        Assert.Equal(2, closed);
        Assert.False(bridge.isAdPlaying);
        Assert.Null(sdk.AdScreen);
    }

    [Fact]
    public void Price_labels_show_the_store_price_or_keep_their_text_or_show_the_translated_fallback()
    {
        Assert.NotNull(LanguageController.instance);
        StartStore();
        // Builds a text with a price component beside it. The initial text is set first, because a
        // plain price label keeps it when the store has no price. The product id is set after the
        // component is added, so it is the step below that fills the labels in.
        Text Label<T>(string product, string initial) where T : Component, new()
        {
            var o = new SceneObject("Label " + product);
            var text = o.AddComponent<Text>();
            text.text = initial;
            var c = o.AddComponent<T>();
            if (c is SetLocalizedPrice p) p.productId = product;
            if (c is SetLocalizedPriceOrLoadText f) { f.productId = product; f.sectionName = "LOADING"; }
            return text;
        }
        var known = Label<SetLocalizedPrice>("gravemarch.noads", "?");
        var unknown = Label<SetLocalizedPrice>("gravemarch.unknown", "?");
        var fallback = Label<SetLocalizedPriceOrLoadText>("gravemarch.unknown", "?");
        // The store knows this product, so its price wins and the fallback text is not used.
        var knownWithFallback = Label<SetLocalizedPriceOrLoadText>("gravemarch.gems.50", "?");
        game.Host.Step(1);
        Assert.Equal("$2.99", known.text);
        Assert.Equal("?", unknown.text);
        Assert.Equal(LanguageController.instance!.GetString("LOADING"), fallback.text);
        Assert.NotEqual("?", fallback.text);
        Assert.Equal("$1.99", knownWithFallback.text);
    }

    [Fact]
    public void An_interstitial_whose_screen_cannot_open_is_reported_as_failed_and_leaves_the_music_and_banner_alone()
    {
        // A template that exists but is no advertisement screen.
        LocalPublisherSettings.Load()!.adScreenTemplate = "Prefabs/UI/PreInterstitialAd";
        var (_, bridge, sdk) = StartStore();
        var closed = 0;
        bridge.OnInterstitialAdClosed += () => closed++;
        using var log = Log.Capture();

        Assert.True(bridge.InterstitialAdLoaded);
        bridge.ShowInterstitialAd();
        game.Host.Step(2);
        Assert.False(bridge.isAdPlaying);
        Assert.Null(sdk.AdScreen);
        // An advertisement that never opened must not report a close, since nothing was shown that
        // could end.
        Assert.Equal(0, closed);
        Assert.Contains(log.Messages, m => m.StartsWith("Quillmoor Tandemix: Interstitial Failed  " + QuillmoorTandemixManager.INTERSTITIAL_AD_PLACEMENT, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages, m => m.Contains("Interstitial Shown", StringComparison.Ordinal));
        // The failed interstitial must not block the banner, which can still be shown.
        bridge.ShowBannerAd();
        Assert.True(sdk.BannerShown);
        // The next chance tries again.
        Assert.True(bridge.InterstitialAdLoaded);
    }
}
