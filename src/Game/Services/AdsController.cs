using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>The one way the game shows advertisements and learns how they ended.</summary>
public sealed class AdsController : Singleton<AdsController>
{
    public const string PRE_INTERSTITIAL_TEMPLATE = "Prefabs/UI/PreInterstitialAd";

    public static float AD_DELAY = 1.5f;

    public static Action? OnRewardedAdWatched;
    public static Action? OnRewardedAdClosed;
    public static Action? OnRewardedAdStarted;
    public static Action? OnInterstitialAdClosed;
    public static Action? OnInterstitialAdOpen;

    /// <summary>Makes the back-end when the controller starts; the publisher SDK bridge replaces the default.</summary>
    public static Func<IAdsController> BackendFactory = () => new NullAdsController();

    [NonSerialized]
    private IAdsController adsController = null!;

    /// <summary>A short full-screen panel shown before an interstitial; may be empty.</summary>
    public SceneObject? PreInterstitialAdPrefab;

    static AdsController() => Runtime.RegisterStaticReset(() =>
    {
        AD_DELAY = 1.5f;
        OnRewardedAdWatched = null;
        OnRewardedAdClosed = null;
        OnRewardedAdStarted = null;
        OnInterstitialAdClosed = null;
        OnInterstitialAdOpen = null;
        BackendFactory = () => new NullAdsController();
    });

    public IAdsController Backend => adsController;

    public bool RewardedAdLoaded => adsController.RewardedAdLoaded;

    public bool InterstitialAdLoaded => adsController.InterstitialAdLoaded;

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        adsController = BackendFactory();
        adsController.OnRewardedAdClosed += () => OnRewardedAdClosed?.Invoke();
        adsController.OnRewardedAdStarted += () => OnRewardedAdStarted?.Invoke();
        adsController.OnRewardedAdWatched += () => OnRewardedAdWatched?.Invoke();
        adsController.OnInterstitialAdClosed += () => OnInterstitialAdClosed?.Invoke();
        if (PreInterstitialAdPrefab is null && Runtime.Current.Resources.FindFile(PRE_INTERSTITIAL_TEMPLATE, ".json") is not null)
        {
            PreInterstitialAdPrefab = Runtime.Current.Resources.LoadTemplate(PRE_INTERSTITIAL_TEMPLATE);
        }
        Log.Info("Quillmoor: Initializing Ads Controller Of Type: " + adsController.GetType().Name);
    }

    /// <summary>The paced entry point: a short panel first when there is one, then the interstitial.</summary>
    public void ShowInterstitialAd()
    {
        Log.Warning("Showing Interstitial Ad");
        if (PreInterstitialAdPrefab is null)
        {
            ShowInterstitialPlacement();
            return;
        }
        Invoke(nameof(ShowInterstitialPlacement), AD_DELAY);
        var panel = Instantiate(PreInterstitialAdPrefab);
        Destroy(panel, AD_DELAY + 0.15f);
        panel.GetComponent<UI.CanvasPanelAnimation>()?.FadeIn();
    }

    public void ShowInterstitialPlacement()
    {
        OnInterstitialAdOpen?.Invoke();
        adsController.ShowInterstitialAd();
    }

    public void ShowRewardedAd() => adsController.ShowRewardedAd();

    public void ShowBannerAd() => adsController.ShowBannerAd();

    public void DissmisBannerAd() => adsController.DissmisBannerAd();

    public void InitializeAds() => adsController.Initialize();

    public void Reconfigure(bool state) => adsController.Reconfigure(state);
}
