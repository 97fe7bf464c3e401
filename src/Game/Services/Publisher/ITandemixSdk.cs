namespace Gravemarch.Services.Publisher;

/// <summary>
/// The publisher SDK as the bridge sees it. Every callback arrives on the main thread; of a success and a
/// failure callback exactly one is called.
/// </summary>
public interface ITandemixSdk
{
    void SetRewardedVideoListener(ITandemixRewardedListener listener);

    void SetInterstitialListener(ITandemixInterstitialListener listener);

    void SetUnconsumedItemListener(Action<List<PurchasedItem>?> listener);

    void Init(Action onSuccess, Action<TandemixError?> onFailure);

    void Login(Action onSuccess, Action<TandemixError?> onFailure);

    void FetchPaymentItemDetails(Action<List<PaymentItemDetails>?> onSuccess, Action<TandemixError?> onFailure);

    void FetchUnconsumedPurchasedItems(Action<List<PurchasedItem>?> onSuccess, Action<TandemixError?> onFailure);

    void ConsumePurchase(string sdkOrderID);

    void StartPayment(StartPaymentInfo info, Action<PaymentInfo?> onSuccess, Action<TandemixError?> onFailure);

    bool HasInterstitial(string placement);

    /// <summary>An interstitial is coming (its notice is up): what it shows may be readied now.</summary>
    void PrepareInterstitial(string placement)
    {
    }

    bool HasRewardedVideo(string placement);

    void ShowInterstitial(string placement);

    void ShowRewardedVideo(string placement);

    void ShowBanner(BannerPosition position);

    void DismissBanner();
}
