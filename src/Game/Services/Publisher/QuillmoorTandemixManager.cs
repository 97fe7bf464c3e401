/*
 * Connects the game to an ITandemixSdk in three flows. Start-up runs from Initialize through init
 * and sign-in to the price list and the kept orders. Advertisement reports arrive at the two
 * nested listeners, which check the placement and pass them to OnAdOpened and OnAdFinished; these
 * set isAdPlaying and the music and call the game's callbacks. Paid orders arrive at
 * UncosumedItemUpdate, whether fetched or pushed after a payment, go to the purchase manager, and
 * are consumed at the SDK only after delivery. Two sets of order ids keep an order from being
 * applied twice in one run.
 */
using System.Collections;
using System.Text.Json;
using Gravemarch.Engine;
using Gravemarch.Services.Purchases;

namespace Gravemarch.Services.Publisher;

/// <summary>
/// The single bridge to the publisher SDK: the ad back-end and the store back-end at once. Start-up (init,
/// sign-in, price list) retries every 5 s of real time until it succeeds. Whatever the SDK sends is checked
/// before use: a malformed record is logged and skipped.
/// </summary>
public sealed class QuillmoorTandemixManager : Singleton<QuillmoorTandemixManager>, IAdsController, IStore
{
    public const string INTERSTITIAL_AD_PLACEMENT = "Zombie_Interstitial_GameRoom";
    public const string REWARDED_AD_PLACEMENT = "Zombie_RewardedVideo";
    public const string BANNER_AD_PLACEMENT = "Zombie_Banner";
    public const float RETRY_SECONDS = 5f;
    /// <summary>
    /// The music goes to this fixed level after an advertisement, whatever its volume was before.
    /// </summary>
    public const float MUSIC_VOLUME_AFTER_AD = 0.5f;

    private sealed class RunState
    {
        public Func<ITandemixSdk> SdkFactory = () => new LocalTandemixSdk();
    }

    /// <summary>Makes the SDK when the bridge is created; tests put a scripted one here for their run.</summary>
    public static Func<ITandemixSdk> SdkFactory
    {
        // Awake reads this once, so a replacement must be set before the bridge is created; a
        // later one does not change the SDK already in use.
        get => Runtime.Current.Service<RunState>().SdkFactory;
        set => Runtime.Current.Service<RunState>().SdkFactory = value;
    }

    /// <summary>
    /// The SDK's records hold their data in public fields; without this option they would be logged
    /// as empty objects.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    private bool tandemixInit;
    private bool tandemixLogin;
    public bool isAdPlaying;

    [NonSerialized]
    private IAPController? mainController;

    private Action? _onRewardedAdWatched;
    private Action? _onRewardedAdClosed;
    private Action? _onRewardedAdStarted;
    private Action? _onInterstitialAdClosed;

    [NonSerialized]
    private HashSet<string> hasSendedSdkOrders = new();

    [NonSerialized]
    private List<PaymentItemDetails> items = new();

    // Orders applied to a record whose save failed: never applied twice, never consumed in this run.
    [NonSerialized]
    private HashSet<string> unsavedSdkOrders = new();

    [NonSerialized]
    private ITandemixSdk sdk = null!;

    // A reward is owed only for a video this bridge saw start, and only once.
    [NonSerialized]
    private bool rewardedVideoRunning;

    /// <summary>
    /// True from a successful sign-in on, which may be before the price list has arrived.
    /// </summary>
    public bool TandemixInitialized => tandemixInit && tandemixLogin;

    public ITandemixSdk Sdk => sdk;

    public IReadOnlyList<PaymentItemDetails> Items => items;

    public Action? OnRewardedAdWatched { get => _onRewardedAdWatched; set => _onRewardedAdWatched = value; }

    public Action? OnRewardedAdClosed { get => _onRewardedAdClosed; set => _onRewardedAdClosed = value; }

    public Action? OnRewardedAdStarted { get => _onRewardedAdStarted; set => _onRewardedAdStarted = value; }

    public Action? OnInterstitialAdClosed { get => _onInterstitialAdClosed; set => _onInterstitialAdClosed = value; }

    /// <summary>
    /// Asked afresh on each read. The local SDK loads its screen template to answer, so this is
    /// more than a flag test.
    /// </summary>
    public bool InterstitialAdLoaded => TandemixInitialized && sdk.HasInterstitial(INTERSTITIAL_AD_PLACEMENT);

    public bool RewardedAdLoaded => TandemixInitialized && sdk.HasRewardedVideo(REWARDED_AD_PLACEMENT);

    protected override void Awake()
    {
        hasSendedSdkOrders = new HashSet<string>();
        unsavedSdkOrders = new HashSet<string>();
        items = new List<PaymentItemDetails>();
        // The other methods use sdk without a null check, so they depend on Awake having run.
        sdk = SdkFactory();
    }

    // ---- IStore ----

    public void Initialize(IAPController mainController, List<IAPProduct> products)
    {
        // Replaced on each call, so orders go to the newest manager.
        this.mainController = mainController;
        if (TandemixInitialized)
        {
            // A manager that comes after the start (the first one went): give it the orders kept meanwhile.
            FetchUnconsumedItems();
            return;
        }
        // The listeners are set before Init because an SDK may answer within the call: with the
        // local one, sign-in, price list and kept orders are all done by the time TandemixInit
        // returns.
        sdk.SetRewardedVideoListener(new QuillmoorTandemixRewardedAdsListener(this));
        sdk.SetInterstitialListener(new QuillmoorTandemixInterstitialListener(this));
        sdk.SetUnconsumedItemListener(UncosumedItemUpdate);
        TandemixInit();
    }

    /// <summary>
    /// True means only that the request went to the SDK, not that it was paid. The item itself
    /// arrives through UncosumedItemUpdate; the two callbacks passed here just write to the log.
    /// </summary>
    public bool BuyProduct(string productId)
    {
        if (!TandemixInitialized) return false;
        var info = new StartPaymentInfo { itemID = productId ?? "" };
        TandemixLog.Log(string.Format("Starting Pament With Data: {0}", ToJson(info)));
        sdk.StartPayment(info, OnProductPurchasesSuccess, OnProductPurchasesFail);
        return true;
    }

    /// <summary>
    /// Takes the same path as start-up, so an order already applied in this run is not applied
    /// again.
    /// </summary>
    public void RestorePurchases() => FetchUnconsumedItems();

    /// <summary>
    /// Gives an empty string for an unknown id and while the price list has not arrived, so callers
    /// need no null check.
    /// </summary>
    public string GetLocalizedPrice(string productId) =>
        items.FirstOrDefault(i => i.itemID == productId)?.formattedPrice ?? "";

    /// <summary>
    /// Despite its name the argument is the SDK's order id: ConsumePurchase looks orders up by
    /// sdkOrderID, and an item id would match none. Without a bridge the call does nothing.
    /// </summary>
    public static void ConsumeProduct(string itemID)
    {
        TandemixLog.Log("Consuming Product: " + itemID);
        instance?.sdk.ConsumePurchase(itemID);
    }

    // ---- IAdsController ----

    public void Initialize()
    {
    }

    public void Reconfigure(bool status)
    {
    }

    public void PrepareInterstitialAd()
    {
        if (TandemixInitialized) sdk.PrepareInterstitial(INTERSTITIAL_AD_PLACEMENT);
    }

    public void ShowInterstitialAd()
    {
        // The banner goes first, and it goes even when no advertisement turns out to be ready.
        DissmisBannerAd();
        if (InterstitialAdLoaded) sdk.ShowInterstitial(INTERSTITIAL_AD_PLACEMENT);
    }

    public void ShowRewardedAd()
    {
        DissmisBannerAd();
        if (RewardedAdLoaded) sdk.ShowRewardedVideo(REWARDED_AD_PLACEMENT);
    }

    public void ShowBannerAd()
    {
        // Does not wait for sign-in; the one condition is that no full-screen advertisement is up.
        if (!isAdPlaying) sdk.ShowBanner(BannerPosition.BottomCenter);
    }

    public void DissmisBannerAd() => sdk.DismissBanner();

    public void RewarededAdCompleted() => _onRewardedAdWatched?.Invoke();

    public void RewardedAdClosed() => _onRewardedAdClosed?.Invoke();

    public void RewardedAdStarted() => _onRewardedAdStarted?.Invoke();

    public void InterstitialAdClosed() => _onInterstitialAdClosed?.Invoke();

    /// <summary>Runs <paramref name="action"/> after <paramref name="time"/> seconds of real time.</summary>
    public Routine ScheduleAction(float time, Action action) => StartRoutine(Scheduled(time, action));

    // ---- start-up ----

    private void TandemixInit() => sdk.Init(OnInitSuccess, error => RetryAfterFailure(error, TandemixInit));

    private void OnInitSuccess()
    {
        TandemixLog.Log("Initialization Completed");
        tandemixInit = true;
        TandemixLogin();
    }

    /// <summary>
    /// On failure only the sign-in is tried again; the init that already succeeded is not repeated.
    /// </summary>
    private void TandemixLogin() => sdk.Login(OnLoginSuccess, error => RetryAfterFailure(error, TandemixLogin));

    private void OnLoginSuccess()
    {
        TandemixLog.Log("Login Success");
        // Set before the fetches: from here on purchases and advertisements are open, even if the
        // price list fails and has to be retried.
        tandemixLogin = true;
        FetchItemDetails();
        FetchUnconsumedItems();
    }

    private void FetchItemDetails() =>
        sdk.FetchPaymentItemDetails(OnItemDetailsFetched, error => RetryAfterFailure(error, FetchItemDetails));

    /// <summary>
    /// Replaces the whole list, and a null answer leaves it empty. If an id appears twice both
    /// entries stay, and GetLocalizedPrice uses the first.
    /// </summary>
    private void OnItemDetailsFetched(List<PaymentItemDetails>? received)
    {
        items.Clear();
        foreach (var item in received ?? new List<PaymentItemDetails>())
        {
            if (item is null || string.IsNullOrEmpty(item.itemID))
            {
                TandemixLog.Log("Skipping a price list entry without an item id");
                continue;
            }
            items.Add(item.Copy());
            TandemixLog.Log(ToJson(item));
        }
    }

    /// <summary>
    /// Unlike the start-up steps, a failure here is logged and not retried. The orders stay with
    /// the SDK until the next fetch, from RestorePurchases, a new manager or the next start.
    /// </summary>
    private void FetchUnconsumedItems() => sdk.FetchUnconsumedPurchasedItems(UncosumedItemUpdate, FetchUnconsumedPurchasedItemsError);

    private void FetchUnconsumedPurchasedItemsError(TandemixError? error) => LogError(error);

    /// <summary>
    /// Schedules one more attempt at the failed step, which comes back here if it fails too. The
    /// wait counts from the failure: when answers are immediate, attempts fall at 0, 5 and 10
    /// seconds.
    /// </summary>
    private void RetryAfterFailure(TandemixError? error, Action step)
    {
        LogError(error);
        // The SDK may answer after this bridge has been destroyed, hence the test before a routine
        // is started on it.
        if (this != null) ScheduleAction(RETRY_SECONDS, step);
    }

    private static IEnumerator Scheduled(float time, Action action)
    {
        yield return Wait.RealSeconds(time);
        action();
    }

    // ---- delivery ----

    /// <summary>
    /// Hands every new order to the purchase manager and consumes it at the SDK once the manager delivered it.
    /// An order the manager cannot deliver (no manager yet, an id the game does not sell, a record that is not
    /// saved) stays unconsumed, so the SDK offers it again at the next start instead of the payment being lost.
    /// </summary>
    public void UncosumedItemUpdate(List<PurchasedItem>? list)
    {
        list ??= new List<PurchasedItem>();
        TandemixLog.Log("Fetching Unconsumed Items: " + list.Count);
        foreach (var item in list)
        {
            // An order without its ids can be neither applied nor consumed.
            if (item is null || string.IsNullOrEmpty(item.sdkOrderID) || string.IsNullOrEmpty(item.itemID))
            {
                TandemixLog.Log("Skipping a malformed unconsumed item: " + (item is null ? "null" : ToJson(item)));
                continue;
            }
            // This order was applied earlier in the run, so it must not reach the manager again.
            // If it was delivered and saved, only the consume is repeated, for an SDK that still
            // lists it. If its save failed, it is in both sets and is left alone.
            if (hasSendedSdkOrders.Contains(item.sdkOrderID))
            {
                TandemixLog.Log("Already Server Item: " + item.itemID);
                if (unsavedSdkOrders.Contains(item.sdkOrderID))
                {
                    TandemixLog.Log("Keeping order " + item.sdkOrderID + " unconsumed: its item is not saved yet");
                    continue;
                }
                ConsumeProduct(item.sdkOrderID);
                continue;
            }
            // The order is not marked here, so it is delivered normally when it is offered again
            // after a manager has registered.
            var manager = mainController;
            if (manager == null)
            {
                TandemixLog.Log("Keeping order " + item.sdkOrderID + " of " + item.itemID + " unconsumed: no purchase manager yet");
                continue;
            }
            TandemixLog.Log("UncosumedItemUpdate: will add item to player's package, sdkOrderID: " + item.sdkOrderID + " Item: " + item.itemID);
            // Not the static ConsumeProduct of this class: the manager's method takes the item id
            // and gives the player the item, while the static one takes the order id and closes
            // the order at the SDK.
            var delivery = manager.ConsumeProduct(item.itemID);
            // Marked before the consume call, so an SDK that offers the order again from inside
            // that call cannot have it applied twice. NotSaved counts too, since the player
            // already has the item in memory. With other results the order stays unmarked and is
            // tried again at its next offer.
            if (delivery is OrderDelivery.Delivered or OrderDelivery.NotSaved) hasSendedSdkOrders.Add(item.sdkOrderID);
            if (delivery == OrderDelivery.Delivered)
            {
                ConsumeProduct(item.sdkOrderID);
                continue;
            }
            // Applied in memory only: never again in this run, but the SDK keeps it until a later start saves it.
            if (delivery == OrderDelivery.NotSaved) unsavedSdkOrders.Add(item.sdkOrderID);
            TandemixLog.Log("Keeping order " + item.sdkOrderID + " of " + item.itemID + " unconsumed: " + delivery);
        }
    }

    /// <summary>
    /// Grants nothing, and must not: the same payment also arrives as an unconsumed order, so
    /// granting here would give the item twice.
    /// </summary>
    private void OnProductPurchasesSuccess(PaymentInfo? info) =>
        TandemixLog.Log("Purchases Finalized Successfull: " + info?.sdkOrderID + "   " + info?.itemID);

    /// <summary>
    /// A payment the player cancelled ends here as well, as an ordinary error record.
    /// </summary>
    private void OnProductPurchasesFail(TandemixError? error) => LogError(error);

    // ---- listeners ----

    private void SetMusicVolume(float volume)
    {
        if (AudioController.instance?.backgroundMusic is { } music) music.volume = volume;
    }

    /// <summary>
    /// The flag is cleared before the reward callback, so a repeated report pays nothing, even one
    /// raised inside that callback: started, completed, completed gives one reward.
    /// </summary>
    internal void OnRewardedVideoCompleted()
    {
        if (!rewardedVideoRunning)
        {
            TandemixLog.Log("Ignoring a video completion without a running video");
            return;
        }
        rewardedVideoRunning = false;
        RewarededAdCompleted();
    }

    /// <summary>
    /// The comparison is exact, including case. The local SDK hands back the placement it was
    /// given, so the bridge's own advertisements pass.
    /// </summary>
    internal static bool IsOwnPlacement(string? placement, string expected)
    {
        if (placement == expected) return true;
        TandemixLog.Log("Ignoring a report for an unknown placement: " + placement);
        return false;
    }

    /// <summary>
    /// The reward callback runs before isAdPlaying is set, so a handler still reads it as false.
    /// </summary>
    internal void OnAdOpened(bool rewarded)
    {
        if (rewarded)
        {
            rewardedVideoRunning = true;
            RewardedAdStarted();
        }
        isAdPlaying = true;
        SetMusicVolume(0f);
    }

    /// <summary>
    /// Undoes OnAdOpened for both kinds of advertisement. The closing callbacks run while
    /// isAdPlaying is still true, so a banner requested from inside one is not shown.
    /// </summary>
    internal void OnAdFinished(bool rewarded)
    {
        if (rewarded)
        {
            // From here a late completion is ignored, so an SDK must report completion before
            // closing for the reward to be paid.
            rewardedVideoRunning = false;
            RewardedAdClosed();
        }
        else
        {
            InterstitialAdClosed();
        }
        isAdPlaying = false;
        SetMusicVolume(MUSIC_VOLUME_AFTER_AD);
    }

    /// <summary>
    /// Accepts null because the SDK's failure callbacks may pass no error record.
    /// </summary>
    private static void LogError(TandemixError? error) => TandemixLog.Log(error is null ? "unknown error" : ToJson(error));

    private static string ToJson<TRecord>(TRecord record) => JsonSerializer.Serialize(record, JsonOptions);

    public static class TandemixLog
    {
        public const string LOG_PREFIX = "Quillmoor Tandemix: ";

        /// <summary>
        /// Engine.Log is written out because inside this class the plain name Log means this
        /// method.
        /// </summary>
        public static void Log(object? obj) => Engine.Log.Info(LOG_PREFIX + obj);
    }

    public sealed class QuillmoorTandemixInterstitialListener : ITandemixInterstitialListener
    {
        public readonly QuillmoorTandemixManager tandemixManager;

        public QuillmoorTandemixInterstitialListener(QuillmoorTandemixManager tandemixManager) => this.tandemixManager = tandemixManager;

        /// <summary>
        /// Mutes the music through OnAdOpened, so the SDK must send a dismissal afterwards to bring
        /// it back.
        /// </summary>
        public void OnInterstitialShown(string placement)
        {
            TandemixLog.Log("Interstitial Shown  " + placement);
            if (IsOwnPlacement(placement, INTERSTITIAL_AD_PLACEMENT)) tandemixManager.OnAdOpened(rewarded: false);
        }

        public void OnInterstitialClicked(string placement) => TandemixLog.Log("Interstitial Clicked  " + placement);

        public void OnInterstitialDismissed(string placement)
        {
            TandemixLog.Log("Interstitial Dismissed  " + placement);
            if (IsOwnPlacement(placement, INTERSTITIAL_AD_PLACEMENT)) tandemixManager.OnAdFinished(rewarded: false);
        }

        // Nothing went on screen: the music and the banner are left as they were.
        public void OnInterstitialFailed(string placement, int code, string message) =>
            TandemixLog.Log("Interstitial Failed  " + placement + " " + code + " " + message);
    }

    /// <summary>
    /// Passes on only reports for the bridge's own rewarded placement; others are logged and change
    /// nothing. A full viewing arrives as started, completed, closed, and an early close as
    /// started, closed.
    /// </summary>
    public sealed class QuillmoorTandemixRewardedAdsListener : ITandemixRewardedListener
    {
        public readonly QuillmoorTandemixManager tandemixManager;

        public QuillmoorTandemixRewardedAdsListener(QuillmoorTandemixManager tandemixManager) => this.tandemixManager = tandemixManager;

        public void OnRewardedVideoStarted(string placement)
        {
            TandemixLog.Log("Video Ad Starded " + placement);
            if (IsOwnPlacement(placement, REWARDED_AD_PLACEMENT)) tandemixManager.OnAdOpened(rewarded: true);
        }

        public void OnRewardedVideoClicked(string placement) => TandemixLog.Log("Video Ad Clicked " + placement);

        public void OnRewardedVideoCompleted(string placement)
        {
            TandemixLog.Log("Video Ad Completed " + placement);
            if (IsOwnPlacement(placement, REWARDED_AD_PLACEMENT)) tandemixManager.OnRewardedVideoCompleted();
        }

        /// <summary>
        /// Comes after an early close too, so the music returns whether or not a reward was earned.
        /// </summary>
        public void OnRewardedVideoClosed(string placement)
        {
            TandemixLog.Log("Video Ad Closed " + placement);
            if (IsOwnPlacement(placement, REWARDED_AD_PLACEMENT)) tandemixManager.OnAdFinished(rewarded: true);
        }

        /// <summary>
        /// The local SDK sends this instead of a start, so there is no running video, muted music
        /// or isAdPlaying to reset.
        /// </summary>
        public void OnRewardedVideoPlaybackError(string placement, int code, string message) =>
            TandemixLog.Log("Video Ad Playback Error " + placement);
    }
}
