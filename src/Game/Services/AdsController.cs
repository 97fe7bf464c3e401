using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>The one way the game shows advertisements and learns how they ended.</summary>
public sealed class AdsController : Singleton<AdsController>
{
    public const string PRE_INTERSTITIAL_TEMPLATE = "Prefabs/UI/PreInterstitialAd";

    // What the run's code and tests may change; a new run starts from these values.
    private sealed class RunState
    {
        public float AdDelay = 1.5f;
        public Action? OnRewardedAdWatched;
        public Action? OnRewardedAdClosed;
        public Action? OnRewardedAdStarted;
        public Action? OnInterstitialAdClosed;
        public Action? OnInterstitialAdOpen;
        public Func<IAdsController> BackendFactory = DefaultBackend;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    public static float AD_DELAY { get => Run.AdDelay; set => Run.AdDelay = value; }

    public static Action? OnRewardedAdWatched { get => Run.OnRewardedAdWatched; set => Run.OnRewardedAdWatched = value; }

    public static Action? OnRewardedAdClosed { get => Run.OnRewardedAdClosed; set => Run.OnRewardedAdClosed = value; }

    public static Action? OnRewardedAdStarted { get => Run.OnRewardedAdStarted; set => Run.OnRewardedAdStarted = value; }

    public static Action? OnInterstitialAdClosed { get => Run.OnInterstitialAdClosed; set => Run.OnInterstitialAdClosed = value; }

    public static Action? OnInterstitialAdOpen { get => Run.OnInterstitialAdOpen; set => Run.OnInterstitialAdOpen = value; }

    /// <summary>Makes the back-end when the controller starts and when the ads are switched on or off.</summary>
    public static Func<IAdsController> BackendFactory { get => Run.BackendFactory; set => Run.BackendFactory = value; }

    /// <summary>The publisher SDK bridge while advertisements are on; the do-nothing back-end when they are off.</summary>
    public static IAdsController DefaultBackend() =>
        AdsSettings.AdsOn && Publisher.QuillmoorTandemixManager.instance is { } bridge ? bridge : new NullAdsController();

    [NonSerialized]
    private IAdsController adsController = null!;

    /// <summary>A short full-screen panel shown before an interstitial; may be empty.</summary>
    public SceneObject? PreInterstitialAdPrefab;

    public IAdsController Backend => adsController;

    public bool RewardedAdLoaded => adsController.RewardedAdLoaded;

    public bool InterstitialAdLoaded => adsController.InterstitialAdLoaded;

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        UseBackend(BackendFactory());
        if (PreInterstitialAdPrefab is null && Runtime.Current.Resources.FindFile(PRE_INTERSTITIAL_TEMPLATE, ".json") is not null)
        {
            PreInterstitialAdPrefab = Runtime.Current.Resources.LoadTemplate(PRE_INTERSTITIAL_TEMPLATE);
        }
        Log.Info("Quillmoor: Initializing Ads Controller Of Type: " + adsController.GetType().Name);
    }

    /// <summary>Takes the back-end the factory gives now (the player switched advertisements on or off).</summary>
    public void ChooseBackend()
    {
        var next = BackendFactory();
        if (ReferenceEquals(next, adsController)) return;
        UseBackend(next);
        Log.Info("Quillmoor: Ads Controller now uses: " + next.GetType().Name);
    }

    /// <summary>Re-chooses the back-end of the run's controller, if it has one; never creates it.</summary>
    public static void ChooseBackendIfRunning()
    {
        if (Runtime.Current.Service<Created>().Controller is { } controller && controller != null) controller.ChooseBackend();
    }

    private sealed class Created
    {
        public AdsController? Controller;
    }

    private void UseBackend(IAdsController next)
    {
        if (adsController is not null)
        {
            adsController.OnRewardedAdClosed -= ForwardRewardedClosed;
            adsController.OnRewardedAdStarted -= ForwardRewardedStarted;
            adsController.OnRewardedAdWatched -= ForwardRewardedWatched;
            adsController.OnInterstitialAdClosed -= ForwardInterstitialClosed;
        }
        adsController = next;
        adsController.OnRewardedAdClosed += ForwardRewardedClosed;
        adsController.OnRewardedAdStarted += ForwardRewardedStarted;
        adsController.OnRewardedAdWatched += ForwardRewardedWatched;
        adsController.OnInterstitialAdClosed += ForwardInterstitialClosed;
        Runtime.Current.Service<Created>().Controller = this;
    }

    private static void ForwardRewardedClosed() => OnRewardedAdClosed?.Invoke();

    private static void ForwardRewardedStarted() => OnRewardedAdStarted?.Invoke();

    private static void ForwardRewardedWatched() => OnRewardedAdWatched?.Invoke();

    private static void ForwardInterstitialClosed() => OnInterstitialAdClosed?.Invoke();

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
        // Not on this frame, which opens the notice (and, from "next", loads the level after it).
        Invoke(nameof(PrepareInterstitialPlacement), AD_DELAY * PREPARE_AT);
        var panel = Instantiate(PreInterstitialAdPrefab);
        // The "next" buttons load the next level at once: the notice must outlive that load to be seen.
        DontDestroyOnLoad(panel);
        Destroy(panel, AD_DELAY + 0.15f);
        panel.GetComponent<UI.CanvasPanelAnimation>()?.FadeIn();
    }

    /// <summary>How far into the notice the interstitial is readied.</summary>
    public const float PREPARE_AT = 0.2f;

    public void PrepareInterstitialPlacement() => adsController.PrepareInterstitialAd();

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
