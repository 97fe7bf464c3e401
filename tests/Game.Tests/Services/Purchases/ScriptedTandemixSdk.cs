/*
 * Stands in for the publisher SDK in the bridge tests. Install puts one instance behind the
 * bridge's static factory, and the bridge then registers its listeners on it. Requests are
 * answered before the call returns, so a test needs no waiting except for the bridge's own
 * retries. Tests script the public fields and read the recorded lists afterwards.
 */
using Gravemarch.Services.Publisher;

namespace Gravemarch.Game.Tests.Services.Purchases;

/// <summary>A publisher SDK whose answers a test scripts and whose calls it records.</summary>
public sealed class ScriptedTandemixSdk : ITandemixSdk
{
    /// <summary>
    /// Refusals still to come: each refused call takes one off, so 1 means the first call fails and
    /// the second succeeds.
    /// </summary>
    public int InitFailures;
    public int LoginFailures;
    public int ItemDetailFailures;
    /// <summary>
    /// Read when the request is answered, so it can be changed after Install. A null is passed on
    /// as it is.
    /// </summary>
    public List<PaymentItemDetails>? PriceList = new();
    public List<PurchasedItem> Unconsumed = new();
    public bool AdsReady = true;

    public ITandemixRewardedListener? Rewarded { get; private set; }

    public ITandemixInterstitialListener? Interstitial { get; private set; }

    /// <summary>
    /// Null until the bridge registers. Tests invoke it to push orders as the store would.
    /// </summary>
    public Action<List<PurchasedItem>?>? UnconsumedListener { get; private set; }

    public List<string> Calls { get; } = new();

    public List<string> Consumed { get; } = new();

    public List<StartPaymentInfo> Payments { get; } = new();

    public static ScriptedTandemixSdk Install()
    {
        var sdk = new ScriptedTandemixSdk();
        // Hands out the same instance each time, so the test's reference stays the one in use. It
        // has to be set before the bridge asks for its SDK.
        QuillmoorTandemixManager.SdkFactory = () => sdk;
        return sdk;
    }

    public void SetRewardedVideoListener(ITandemixRewardedListener listener) => Rewarded = listener;

    public void SetInterstitialListener(ITandemixInterstitialListener listener) => Interstitial = listener;

    public void SetUnconsumedItemListener(Action<List<PurchasedItem>?> listener) => UnconsumedListener = listener;

    public void Init(Action onSuccess, Action<TandemixError?> onFailure) => Answer("init", ref InitFailures, onSuccess, onFailure);

    public void Login(Action onSuccess, Action<TandemixError?> onFailure) => Answer("login", ref LoginFailures, onSuccess, onFailure);

    public void FetchPaymentItemDetails(Action<List<PaymentItemDetails>?> onSuccess, Action<TandemixError?> onFailure) =>
        Answer("items", ref ItemDetailFailures, () => onSuccess(PriceList), onFailure);

    public void FetchUnconsumedPurchasedItems(Action<List<PurchasedItem>?> onSuccess, Action<TandemixError?> onFailure)
    {
        Calls.Add("unconsumed");
        // A copy, because the receiver may call ConsumePurchase, which removes from Unconsumed
        // during the walk.
        onSuccess(Unconsumed.ToList());
    }

    public void ConsumePurchase(string sdkOrderID)
    {
        // Recorded even when no order has this id, so repeated consumption is visible to the test.
        Consumed.Add(sdkOrderID);
        Unconsumed.RemoveAll(o => o.sdkOrderID == sdkOrderID);
    }

    public void StartPayment(StartPaymentInfo info, Action<PaymentInfo?> onSuccess, Action<TandemixError?> onFailure)
    {
        Payments.Add(info);
        // Counted after the payment was added, so the first order is order-1.
        onSuccess(new PaymentInfo { itemID = info.itemID, sdkOrderID = "order-" + Payments.Count });
    }

    public bool HasInterstitial(string placement) => AdsReady && placement == QuillmoorTandemixManager.INTERSTITIAL_AD_PLACEMENT;

    public bool HasRewardedVideo(string placement) => AdsReady && placement == QuillmoorTandemixManager.REWARDED_AD_PLACEMENT;

    public void ShowInterstitial(string placement) => Calls.Add("show interstitial " + placement);

    public void ShowRewardedVideo(string placement) => Calls.Add("show rewarded " + placement);

    public void ShowBanner(BannerPosition position) => Calls.Add("show banner " + position);

    public void DismissBanner() => Calls.Add("dismiss banner");

    /// <summary>
    /// The counter is passed by reference so that the field itself goes down. The call is recorded
    /// before the outcome is decided, so refused attempts count too.
    /// </summary>
    private void Answer(string name, ref int failures, Action onSuccess, Action<TandemixError?> onFailure)
    {
        Calls.Add(name);
        if (failures > 0)
        {
            failures--;
            onFailure(new TandemixError { errorDomain = "Scripted", clientCode = 7, clientMessage = name + " refused" });
            return;
        }
        onSuccess();
    }
}
