/*
 * Drives the purchase and ad bridge, QuillmoorTandemixManager, against an SDK whose answers are
 * scripted, and checks player money, saved record, log lines and SDK calls. A test installs the
 * scripted SDK first and then starts an IAPController, since the bridge takes its SDK from a
 * static factory. Start-up then runs init, login, price list and unconsumed orders in turn. After
 * that the test plays the SDK's side itself by invoking the listeners the bridge registered. The
 * tests that look at money also call the fixture's StartUp before the store starts, because orders
 * are delivered during that start.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Services;
using Gravemarch.Services.Publisher;
using Gravemarch.Services.Purchases;

namespace Gravemarch.Game.Tests.Services.Purchases;

public sealed class PublisherBridgeTests : IDisposable
{
    /// <summary>
    /// Worth 500 coins: the tests below expect the player's money to rise by 500 for one delivered
    /// order.
    /// </summary>
    private const string COINS = "gravemarch.coins.500";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a fixture, and
    /// Dispose runs after each one.
    /// </summary>
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Adding the component is enough to run the first start-up steps: the bridge instance exists
    /// and the first answers are logged when this returns. Script the SDK's failures and orders
    /// before calling it.
    /// </summary>
    private static IAPController StartStore() => new SceneObject("IAP").AddComponent<IAPController>();

    /// <summary>
    /// Matches the whole recorded text, so it suits calls logged without an argument, such as
    /// "init". Consumed orders and payments are kept in lists of their own and do not show up here.
    /// </summary>
    private static int Count(ScriptedTandemixSdk sdk, string call) => sdk.Calls.Count(c => c == call);

    [Fact]
    public void Start_up_steps_retry_every_five_real_seconds_and_nothing_is_sold_or_priced_before_sign_in()
    {
        // Timeline with one failure per step: init fails at 0 s and succeeds at about 5 s, where
        // login fails at once. Login succeeds at about 10 s, where the price list fails, and the
        // list arrives at about 15 s.
        var sdk = ScriptedTandemixSdk.Install();
        sdk.InitFailures = 1;
        sdk.LoginFailures = 1;
        sdk.ItemDetailFailures = 1;
        sdk.PriceList = [new PaymentItemDetails { itemID = COINS, formattedPrice = "$0.99" }, null!, new PaymentItemDetails { itemID = COINS, formattedPrice = "later" }];
        using var log = Log.Capture();
        Time.timeScale = 0f; // the waits are real time: a paused game still retries
        var iap = StartStore();
        var bridge = QuillmoorTandemixManager.instance!;

        Assert.Contains("Quillmoor: Initialized IAP Controller: QuillmoorTandemixManager", log.Messages);
        Assert.Contains(log.Messages, m => m.StartsWith("Quillmoor Tandemix: {\"errorDomain\":\"Scripted\"", StringComparison.Ordinal));
        // Before sign-in the purchase is turned down by the bridge itself: it returns false and no
        // payment reaches the SDK.
        Assert.False(bridge.BuyProduct(COINS));
        Assert.Empty(sdk.Payments);
        Assert.Equal("", iap.GetProductLocalizedPriceString(COINS));
        // The scripted SDK has ads ready from the beginning, so false here comes from the missing
        // sign-in and not from a lack of ads.
        Assert.False(bridge.RewardedAdLoaded);

        // 4.8 s stays just short of the five-second wait, so init still counts one call. The next
        // 0.4 s brings the total to 5.2 s and the second call.
        game.Host.RunFor(4.8f);
        Assert.Equal(1, Count(sdk, "init"));
        game.Host.RunFor(0.4f);
        Assert.Equal(2, Count(sdk, "init"));
        Assert.Equal(1, Count(sdk, "login"));
        Assert.False(bridge.TandemixInitialized);
        game.Host.RunFor(5.2f);
        Assert.True(bridge.TandemixInitialized);
        // Signed in, but the first price request has just been refused, so the price is still the
        // empty string and not null.
        Assert.Equal("", iap.GetProductLocalizedPriceString(COINS));
        game.Host.RunFor(5.2f);
        Assert.Equal(2, Count(sdk, "items"));
        // Unconsumed orders are asked for once although the price list took two attempts: that
        // retry does not repeat the other steps.
        Assert.Equal(1, Count(sdk, "unconsumed"));
        // The first matching entry counts; a null entry sent by the SDK is skipped.
        Assert.Equal("$0.99", iap.GetProductLocalizedPriceString(COINS));
        Assert.Equal("", iap.GetProductLocalizedPriceString("unknown"));
        Assert.True(bridge.RewardedAdLoaded);
        Assert.True(bridge.InterstitialAdLoaded);
        Time.timeScale = 1f;

        // The scripted SDK confirms a payment before StartPayment returns, so the success line is
        // already logged when the next checks run. It is the first payment, hence order-1.
        Assert.True(bridge.BuyProduct(COINS));
        Assert.Equal(COINS, Assert.Single(sdk.Payments).itemID);
        Assert.Contains("Quillmoor Tandemix: Purchases Finalized Successfull: order-1   " + COINS, log.Messages);
    }

    [Fact]
    public void An_order_is_applied_once_per_run_but_consumed_every_time_and_bad_orders_are_skipped()
    {
        var sdk = ScriptedTandemixSdk.Install();
        var prefs = game.StartUp();
        var bought = new List<string>();
        // Subscribed before the store starts, because order A is delivered during start-up and
        // would otherwise be missed in the list.
        IAPController.OnIAPBought += p => bought.Add(p.ID);
        sdk.Unconsumed = [new PurchasedItem { itemID = COINS, sdkOrderID = "A" }];
        // Read before StartStore: afterwards the balance already holds the 500 coins.
        var money = prefs.playerData.money;
        var gems = prefs.playerData.gems;
        using var log = Log.Capture();
        StartStore();
        Assert.Equal(money + 500f, prefs.playerData.money);
        Assert.Equal(money + 500f, game.Saved().money);

        // A is repeated, B has no item id, one entry is null and C is new. Only C changes the
        // record. A is consumed again without being applied, while B is neither applied nor
        // consumed.
        sdk.UnconsumedListener!([
            new PurchasedItem { itemID = COINS, sdkOrderID = "A" },
            new PurchasedItem { itemID = "", sdkOrderID = "B" },
            null!,
            new PurchasedItem { itemID = "gravemarch.gems.50", sdkOrderID = "C" },
        ]);
        // A null list is handled like an empty one and logged as 0 items.
        sdk.UnconsumedListener!(null);

        Assert.Equal(money + 500f, prefs.playerData.money);
        Assert.Equal(gems + 50, game.Saved().gems);
        Assert.Equal([COINS, "gravemarch.gems.50"], bought);
        // The first A comes from the fetch at start-up, the second A and C from the pushed list.
        Assert.Equal(["A", "A", "C"], sdk.Consumed);
        Assert.Contains("Quillmoor Tandemix: Already Server Item: " + COINS, log.Messages);
        Assert.Contains("Quillmoor Tandemix: UncosumedItemUpdate: will add item to player's package, sdkOrderID: C Item: gravemarch.gems.50", log.Messages);
        Assert.Contains("Quillmoor Tandemix: Consuming Product: C", log.Messages);
        Assert.Contains("Quillmoor Tandemix: Fetching Unconsumed Items: 0", log.Messages);
    }

    [Fact]
    public void An_order_no_manager_can_deliver_stays_unconsumed_until_one_can()
    {
        var sdk = ScriptedTandemixSdk.Install();
        var prefs = game.StartUp();
        var money = prefs.playerData.money;
        // The id looks like a coin pack but is not in the catalogue, so delivery ends with
        // UnknownProduct and the order must stay at the store.
        sdk.Unconsumed = [new PurchasedItem { itemID = "gravemarch.coins.9999", sdkOrderID = "U" }];
        using var log = Log.Capture();
        var first = StartStore();
        Assert.Empty(sdk.Consumed);
        Assert.Contains("ProcessPurchase: FAIL. Unrecognized product: gravemarch.coins.9999", log.Messages);
        Assert.Contains("Quillmoor Tandemix: Keeping order U of gravemarch.coins.9999 unconsumed: UnknownProduct", log.Messages);

        // The manager goes; an order paid meanwhile waits for the next one.
        EngineObject.Destroy(first.SceneObject);
        // One step lets the destruction take effect. The bridge outlives the manager and still
        // answers the listener call below.
        game.Host.Step(1);
        sdk.Unconsumed.Add(new PurchasedItem { itemID = COINS, sdkOrderID = "K" });
        // Handed over as a copy, because consuming an order removes it from sdk.Unconsumed and
        // would change the list while it is being walked.
        sdk.UnconsumedListener!(sdk.Unconsumed.ToList());
        Assert.Empty(sdk.Consumed);
        Assert.Equal(money, prefs.playerData.money);
        Assert.Contains("Quillmoor Tandemix: Keeping order K of " + COINS + " unconsumed: no purchase manager yet", log.Messages);

        // The new manager makes the waiting orders be processed again: K is delivered and
        // consumed, U is refused a second time and stays listed.
        var second = StartStore();
        Assert.Equal(["K"], sdk.Consumed);
        Assert.Equal(money + 500f, game.Saved().money);
        Assert.Equal(["U"], sdk.Unconsumed.Select(o => o.sdkOrderID));

        // A second manager beside the live one removes itself, so nothing is delivered twice.
        var third = StartStore();
        game.Host.Step(1);
        // Compared with == and not Assert.Null: the variable still holds a reference, and it is
        // the engine's operator that reports a destroyed object as null.
        Assert.True(third == null);
        Assert.Same(second, IAPController.instance);
        sdk.UnconsumedListener!(sdk.Unconsumed.ToList());
        Assert.Equal(money + 500f, prefs.playerData.money);
        Assert.Equal(["K"], sdk.Consumed);
    }

    [Fact]
    public void An_order_whose_save_fails_is_applied_once_and_stays_at_the_store()
    {
        var sdk = ScriptedTandemixSdk.Install();
        var prefs = game.StartUp();
        Directory.CreateDirectory(game.SavePath); // a folder where the record should go: every save fails
        var money = prefs.playerData.money;
        sdk.Unconsumed = [new PurchasedItem { itemID = COINS, sdkOrderID = "A" }];
        using var log = Log.Capture();
        StartStore();
        // The order was not consumed at start-up, so the store offers it again in the same run.
        // The coins are already in the live record and must not be added twice, giving +500 and
        // not +1000.
        sdk.UnconsumedListener!(sdk.Unconsumed.ToList());
        Assert.Empty(sdk.Consumed);
        Assert.Equal(money + 500f, prefs.playerData.money);
        Assert.Contains("Quillmoor Tandemix: Keeping order A unconsumed: its item is not saved yet", log.Messages);
    }

    [Fact]
    public void Delivered_ad_removal_stops_interstitials_and_an_unknown_id_changes_nothing()
    {
        var sdk = ScriptedTandemixSdk.Install();
        var prefs = game.StartUp();
        var iap = StartStore();
        var bought = 0;
        IAPController.OnIAPBought += _ => bought++;
        using var log = Log.Capture();

        iap.ConsumeProduct("gravemarch.unknown");
        // Equality on the whole list also proves that nothing else was logged, such as a delivery
        // message.
        Assert.Equal(["Zakupiono: gravemarch.unknown", "ProcessPurchase: FAIL. Unrecognized product: gravemarch.unknown"], log.Messages);
        Assert.False(File.Exists(game.SavePath));
        Assert.Equal(0, bought);

        // Routes the game's ads to the bridge, so an interstitial would leave a "show
        // interstitial" entry in sdk.Calls.
        AdsController.BackendFactory = () => QuillmoorTandemixManager.instance!;
        Assert.True(AdsController.instance!.InterstitialAdLoaded);
        sdk.UnconsumedListener!([new PurchasedItem { itemID = "gravemarch.noads", sdkOrderID = "N" }]);
        Assert.True(prefs.playerData.adsDisabled_IAP);
        Assert.True(game.Saved().adsDisabled_IAP);
        Assert.Equal(1, bought);
        prefs.playerData.completedGamesNumber = 3;
        AdsHelper.AdsOnGameCompleted();
        // The ad is shown after a delay, not inside AdsOnGameCompleted, so checking at once would
        // pass even with ads still enabled.
        game.Host.RunFor(2f);
        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("show interstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void Listener_reports_drive_the_callbacks_the_music_and_the_banner()
    {
        var sdk = ScriptedTandemixSdk.Install();
        StartStore();
        var bridge = QuillmoorTandemixManager.instance!;
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        var audio = music.SceneObject.AddComponent<AudioController>();
        audio.backgroundMusic = music;
        var events = new List<string>();
        bridge.OnRewardedAdStarted += () => events.Add("started");
        bridge.OnRewardedAdWatched += () => events.Add("watched");
        bridge.OnRewardedAdClosed += () => events.Add("closed");
        bridge.OnInterstitialAdClosed += () => events.Add("interstitial closed");
        using var log = Log.Capture();

        bridge.ShowRewardedAd();
        // The order matters: the banner is taken down before the video is requested.
        Assert.Equal(["dismiss banner", "show rewarded Zombie_RewardedVideo"], sdk.Calls.TakeLast(2));
        sdk.Rewarded!.OnRewardedVideoStarted(QuillmoorTandemixManager.REWARDED_AD_PLACEMENT);
        Assert.True(bridge.isAdPlaying);
        Assert.Equal(0f, music.volume);
        sdk.Rewarded.OnRewardedVideoClosed(QuillmoorTandemixManager.REWARDED_AD_PLACEMENT);
        // The video was closed without a completion report, so "watched" is absent and no reward
        // would be paid.
        Assert.Equal(["started", "closed"], events);
        Assert.Equal(0.5f, music.volume);
        Assert.Contains("Quillmoor Tandemix: Video Ad Closed Zombie_RewardedVideo", log.Messages);

        sdk.Interstitial!.OnInterstitialShown(QuillmoorTandemixManager.INTERSTITIAL_AD_PLACEMENT);
        // The count is taken first so that a banner request ignored during an ad shows up as an
        // unchanged number.
        var calls = sdk.Calls.Count;
        bridge.ShowBannerAd();
        Assert.Equal(calls, sdk.Calls.Count);
        sdk.Interstitial.OnInterstitialDismissed(QuillmoorTandemixManager.INTERSTITIAL_AD_PLACEMENT);
        Assert.Contains("Quillmoor Tandemix: Interstitial Dismissed  Zombie_Interstitial_GameRoom", log.Messages);
        Assert.False(bridge.isAdPlaying);
        bridge.ShowBannerAd();
        Assert.Equal("show banner BottomCenter", sdk.Calls[^1]);
        Assert.Equal(["started", "closed", "interstitial closed"], events);

        sdk.AdsReady = false;
        bridge.ShowInterstitialAd();
        // With no ad ready the banner is still dismissed, but no show call follows it.
        Assert.Equal("dismiss banner", sdk.Calls[^1]);
    }

    [Fact]
    public void A_reward_needs_a_started_video_of_our_placement_and_is_paid_once()
    {
        var sdk = ScriptedTandemixSdk.Install();
        StartStore();
        var bridge = QuillmoorTandemixManager.instance!;
        var events = new List<string>();
        bridge.OnRewardedAdWatched += () => events.Add("watched");
        bridge.OnRewardedAdClosed += () => events.Add("closed");
        const string OURS = QuillmoorTandemixManager.REWARDED_AD_PLACEMENT;

        // A completion with no started video, and a whole video of another placement, raise no
        // event and leave isAdPlaying false.
        sdk.Rewarded!.OnRewardedVideoCompleted(OURS);
        sdk.Rewarded.OnRewardedVideoStarted("Other_Placement");
        sdk.Rewarded.OnRewardedVideoCompleted("Other_Placement");
        Assert.Empty(events);
        Assert.False(bridge.isAdPlaying);

        sdk.Rewarded.OnRewardedVideoStarted(OURS);
        sdk.Rewarded.OnRewardedVideoCompleted(OURS);
        // After the first completion, the second one, the late playback error and the completion
        // after closing add nothing: the six reports give one "watched" and one "closed".
        sdk.Rewarded.OnRewardedVideoCompleted(OURS);
        sdk.Rewarded.OnRewardedVideoPlaybackError(OURS, 3, "late");
        sdk.Rewarded.OnRewardedVideoClosed(OURS);
        sdk.Rewarded.OnRewardedVideoCompleted(OURS);
        Assert.Equal(["watched", "closed"], events);
    }
}
