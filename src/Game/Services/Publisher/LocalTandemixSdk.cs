/*
 * Plays the publisher's part on the desktop without a network. The calls have an order: Init loads
 * the settings and the kept orders, Login then opens the price list, orders, payments and
 * advertisements, and a call made too early answers through its failure callback or reports no
 * advertisement. Init, Login and the fetches answer before they return, while payments and
 * advertisements answer later, when their screen closes. The two screen fields double as busy
 * flags, so one payment and one advertisement can be up at a time. Orders live in a list in memory
 * that is written to disk after each change.
 */
using System.Text.Json;
using Gravemarch.Engine;

namespace Gravemarch.Services.Publisher;

/// <summary>
/// The publisher SDK on the desktop: starts and signs in locally, lists the prices of its settings file, shows
/// advertisements as an in-game countdown screen, and takes payments through a confirmation screen. A confirmed
/// payment becomes an unconsumed order, kept in the data directory until the game consumes it.
/// </summary>
public sealed class LocalTandemixSdk : ITandemixSdk
{
    public const string ORDERS_FILE = "publisherOrders.json";
    public const string DOMAIN = "LocalPublisher";
    public const int ERROR_NOT_STARTED = 1;
    public const int ERROR_UNKNOWN_ITEM = 2;
    /// <summary>
    /// Covers two cases: a payment is already running, or a payment or advertisement screen could
    /// not be opened.
    /// </summary>
    public const int ERROR_BUSY = 3;
    public const int ERROR_CANCELLED = 4;
    public const int ERROR_NO_SETTINGS = 5;

    /// <summary>
    /// The records keep their data in public fields, which System.Text.Json skips by default;
    /// without this option an order would be written as an empty object.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    private ITandemixRewardedListener? rewardedListener;
    private ITandemixInterstitialListener? interstitialListener;
    private Action<List<PurchasedItem>?>? unconsumedListener;
    private LocalPublisherSettings? settings;
    /// <summary>
    /// Set by Login and not cleared in this class. Because a repeated Init can still set the
    /// settings to null, the other methods test both.
    /// </summary>
    private bool signedIn;
    /// <summary>
    /// Null until the first successful Init, which is how the order methods tell "not started" from
    /// "no orders".
    /// </summary>
    private List<PurchasedItem>? orders;
    private TandemixAdScreen? adScreen;
    private TandemixPurchaseConfirmation? paymentScreen;

    public bool BannerShown { get; private set; }

    public TandemixAdScreen? AdScreen => adScreen;

    public TandemixPurchaseConfirmation? PaymentScreen => paymentScreen;

    private static string OrdersPath => Path.Combine(DataPaths.PersistentDataPath, ORDERS_FILE);

    public void SetRewardedVideoListener(ITandemixRewardedListener listener) => rewardedListener = listener;

    public void SetInterstitialListener(ITandemixInterstitialListener listener) => interstitialListener = listener;

    public void SetUnconsumedItemListener(Action<List<PurchasedItem>?> listener) => unconsumedListener = listener;

    public void Init(Action onSuccess, Action<TandemixError?> onFailure)
    {
        settings = LocalPublisherSettings.Load();
        if (settings is null)
        {
            onFailure(Error(ERROR_NO_SETTINGS, "settings " + LocalPublisherSettings.PATH + " are missing or damaged"));
            return;
        }
        // A repeated Init keeps the list already in memory, which may be ahead of the file if a
        // write failed.
        orders ??= ReadOrders();
        // The caller may go straight on to Login and the fetches inside this callback, so settings
        // and orders must be in place before it.
        onSuccess();
    }

    public void Login(Action onSuccess, Action<TandemixError?> onFailure)
    {
        if (settings is null)
        {
            onFailure(Error(ERROR_NOT_STARTED, "login before init"));
            return;
        }
        signedIn = true;
        onSuccess();
    }

    public void FetchPaymentItemDetails(Action<List<PaymentItemDetails>?> onSuccess, Action<TandemixError?> onFailure)
    {
        if (!signedIn || settings is null)
        {
            onFailure(Error(ERROR_NOT_STARTED, "price list before login"));
            return;
        }
        // Copies go out, so a caller that edits an entry does not change the price a later payment
        // uses.
        onSuccess(settings.items.Select(i => i.Copy()).ToList());
    }

    public void FetchUnconsumedPurchasedItems(Action<List<PurchasedItem>?> onSuccess, Action<TandemixError?> onFailure)
    {
        if (!signedIn || orders is null)
        {
            onFailure(Error(ERROR_NOT_STARTED, "orders before login"));
            return;
        }
        onSuccess(Unconsumed());
    }

    public void ConsumePurchase(string sdkOrderID)
    {
        // An unknown or already consumed order id, or a call before Init, finds nothing and is
        // ignored, so consuming twice does no harm.
        var order = orders?.FirstOrDefault(o => o.sdkOrderID == sdkOrderID && o.consumeState == ConsumeState.Unconsumed);
        if (order is null) return;
        order.consumeState = ConsumeState.Consumed;
        order.consumeTimeMS = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Removing the order keeps it out of the next write, so it is not offered again after a
        // restart.
        orders!.Remove(order);
        WriteOrders();
    }

    public void StartPayment(StartPaymentInfo info, Action<PaymentInfo?> onSuccess, Action<TandemixError?> onFailure)
    {
        if (!signedIn || settings is null || orders is null)
        {
            onFailure(Error(ERROR_NOT_STARTED, "payment before login"));
            return;
        }
        // A null request takes the same path as an unknown id: it matches no item and ends in
        // ERROR_UNKNOWN_ITEM.
        var item = settings.items.FirstOrDefault(i => i.itemID == info?.itemID);
        if (item is null)
        {
            onFailure(Error(ERROR_UNKNOWN_ITEM, "no such item: " + info?.itemID));
            return;
        }
        if (paymentScreen != null)
        {
            onFailure(Error(ERROR_BUSY, "a payment is already running"));
            return;
        }
        // If the screen does not open, the field stays null and a later payment can try again.
        paymentScreen = Open<TandemixPurchaseConfirmation>(settings.purchaseTemplate);
        if (paymentScreen is null)
        {
            onFailure(Error(ERROR_BUSY, "the payment screen could not be opened"));
            return;
        }
        // Runs once, when the sheet is answered. A sheet destroyed by a scene change answers
        // false, so it is reported as cancelled and no order is made.
        paymentScreen.Begin(item, confirmed =>
        {
            // Cleared before any callback, so a handler may start the next payment without getting
            // ERROR_BUSY.
            paymentScreen = null;
            if (!confirmed)
            {
                onFailure(Error(ERROR_CANCELLED, "cancelled by the player"));
                return;
            }
            var order = new PurchasedItem
            {
                itemID = item.itemID,
                sdkOrderID = Guid.NewGuid().ToString("N"),
                purchaseTimeMS = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            };
            // The order is stored before anyone hears of it: if the game stops during the
            // callbacks, the file still offers it at the next start. The listener then gets the
            // whole unconsumed list, not just this order, and that is the call through which the
            // item is delivered.
            orders.Add(order);
            WriteOrders();
            onSuccess(new PaymentInfo { itemID = item.itemID, sdkOrderID = order.sdkOrderID, price = item.price, currency = item.currency });
            unconsumedListener?.Invoke(Unconsumed());
        });
    }

    public bool HasInterstitial(string placement) => CanShowAd(placement) && AdScreenLoads();

    /// <summary>
    /// Only checks that the template file exists. One that exists but does not load is reported
    /// later as a playback error.
    /// </summary>
    public bool HasRewardedVideo(string placement) => CanShowAd(placement);

    public void ShowInterstitial(string placement)
    {
        if (!CanShowAd(placement)) return;
        // The watched flag is ignored: an interstitial closed early is dismissed just like one
        // that ran out.
        ShowAd(placement, "AD_INTERSTITIAL", settings!.interstitialSeconds, _ => interstitialListener?.OnInterstitialDismissed(placement));
        // Shown only when the screen is really up: a "shown" with no dismissal to follow would keep the music muted.
        if (adScreen is null) interstitialListener?.OnInterstitialFailed(placement, ERROR_BUSY, "the advertisement screen could not be opened");
        else interstitialListener?.OnInterstitialShown(placement);
    }

    public void ShowRewardedVideo(string placement)
    {
        if (!CanShowAd(placement)) return;
        // Completed must come before Closed, because the bridge forgets the running video on
        // Closed and would then ignore the completion. An early close sends Closed alone.
        ShowAd(placement, "AD_REWARDED", settings!.rewardedSeconds, watched =>
        {
            if (watched) rewardedListener?.OnRewardedVideoCompleted(placement);
            rewardedListener?.OnRewardedVideoClosed(placement);
        });
        if (adScreen is null) rewardedListener?.OnRewardedVideoPlaybackError(placement, ERROR_BUSY, "the advertisement screen could not be opened");
        else rewardedListener?.OnRewardedVideoStarted(placement);
    }

    public void ShowBanner(BannerPosition position)
    {
        if (BannerShown) return;
        BannerShown = true;
        Log.Info("Local publisher SDK: banner shown at " + position);
    }

    public void DismissBanner()
    {
        // The bridge dismisses the banner before each advertisement it tries to show, so a call
        // with no banner up is ordinary and leaves no log line.
        if (!BannerShown) return;
        BannerShown = false;
        Log.Info("Local publisher SDK: banner dismissed");
    }

    /// <summary>
    /// The settings test comes before the template lookup, and callers rely on it: AdScreenLoads
    /// and ShowAd use settings without a check of their own.
    /// </summary>
    private bool CanShowAd(string placement) =>
        signedIn && settings is not null && !string.IsNullOrEmpty(placement) && adScreen == null &&
        Runtime.Current.Resources.FindFile(settings.adScreenTemplate, ".json") is not null;

    // An interstitial is asked for when one is due, just before its notice: the screen's template is loaded then,
    // so a window makes its art during the notice instead of on the advertisement's first frame (and a template
    // that does not load shows no advertisement, rather than one that never ends).
    private bool AdScreenLoads() => Runtime.Current.Resources.LoadTemplate(settings!.adScreenTemplate) is not null;

    /// <summary>
    /// Call only after CanShowAd. If the screen cannot be opened, adScreen stays null and finished
    /// is not called; both callers read the field afterwards to choose between the started and the
    /// failed report.
    /// </summary>
    private void ShowAd(string placement, string titleId, float seconds, Action<bool> finished)
    {
        adScreen = Open<TandemixAdScreen>(settings!.adScreenTemplate);
        // The player reads what kind of advertisement this is; the placement name is for the logs.
        var title = Front.UI_LocalizedText.Lookup(titleId);
        adScreen?.Begin(string.IsNullOrEmpty(title) ? placement : title, seconds, watched =>
        {
            // Cleared before finished runs, so a handler that asks for another advertisement is
            // not told that one is still up.
            adScreen = null;
            finished(watched);
        });
    }

    /// <summary>
    /// Returns null both when the template does not load and when it lacks the component; in the
    /// second case the new object is destroyed, so no unusable screen stays up.
    /// </summary>
    private static T? Open<T>(string templatePath) where T : Component
    {
        var template = Runtime.Current.Resources.LoadTemplate(templatePath);
        if (template is null) return null;
        var screen = EngineObject.Instantiate(template);
        screen.SetActive(true);
        var component = screen.GetComponent<T>();
        if (component is null)
        {
            Log.Error($"Local publisher SDK: template {templatePath} has no {typeof(T).Name}");
            EngineObject.Destroy(screen);
        }
        return component;
    }

    /// <summary>
    /// Returns a new list of copies. The bridge consumes orders while looping over it, which
    /// removes them from orders; looping over orders itself would throw once it changed.
    /// </summary>
    private List<PurchasedItem> Unconsumed() =>
        orders!.Where(o => o.consumeState == ConsumeState.Unconsumed).Select(o => o.Copy()).ToList();

    /// <summary>
    /// A missing file or a JSON null gives an empty list, and null entries are dropped, so later
    /// code can read each order without a null check.
    /// </summary>
    private static List<PurchasedItem> ReadOrders()
    {
        var path = OrdersPath;
        if (!File.Exists(path)) return new List<PurchasedItem>();
        try
        {
            var read = JsonSerializer.Deserialize<List<PurchasedItem>>(File.ReadAllText(path), JsonOptions);
            return read?.Where(o => o is not null && o.sdkOrderID != "" && o.itemID != "").ToList() ?? new List<PurchasedItem>();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // Keep the damaged file for inspection instead of overwriting its orders.
            var kept = path + ".damaged";
            try { File.Copy(path, kept, overwrite: true); } catch (IOException) { kept = "(could not be kept)"; }
            Log.Error($"Local publisher SDK: the orders file could not be read ({e.Message}); it was kept as {kept}");
            return new List<PurchasedItem>();
        }
    }

    /// <summary>
    /// Rewrites the whole list. A failed write is only logged: the list in memory stays in force
    /// and the next successful write brings the file level with it.
    /// </summary>
    private void WriteOrders()
    {
        try
        {
            AtomicFile.WriteAllText(OrdersPath, JsonSerializer.Serialize(orders, JsonOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Local publisher SDK: the orders file could not be written: " + e.Message);
        }
    }

    private static TandemixError Error(int code, string message) =>
        new() { errorDomain = DOMAIN, clientCode = code, clientMessage = message };
}
