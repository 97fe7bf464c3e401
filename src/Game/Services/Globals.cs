using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Localization;

namespace Gravemarch.Services;

/// <summary>Application-wide settings, the studio's links and service tuning values.</summary>
public sealed class Globals : Singleton<Globals>
{
    public const int APPLICATION_ID = 37;
    public const int TARGET_FRAME_RATE = 60;

    // The tuning values belong to the run: a test or tool may change them without touching any other run.
    private sealed class Tuning
    {
        public int ShowAdsAfter = 4;
        public int ShowAdsFrequency = 3;
        public int RestartAdsFrequency = 3;
        public GamePlatform RunningPlatform = GamePlatform.Desktop;
    }

    private static Tuning Run => Runtime.Current.Service<Tuning>();

    /// <summary>Completed levels before the first interstitial.</summary>
    public static int ShowAdsAfter { get => Run.ShowAdsAfter; set => Run.ShowAdsAfter = value; }

    /// <summary>Completed levels between interstitials.</summary>
    public static int ShowAdsFrequency { get => Run.ShowAdsFrequency; set => Run.ShowAdsFrequency = value; }

    /// <summary>Restarts between restart interstitials.</summary>
    public static int RestartAdsFrequency { get => Run.RestartAdsFrequency; set => Run.RestartAdsFrequency = value; }

    /// <summary>The platform the game believes it runs on; the desktop build runs on Desktop.</summary>
    public static GamePlatform RunningPlatform { get => Run.RunningPlatform; set => Run.RunningPlatform = value; }

    public int applicationId = APPLICATION_ID;
    public string privacyPolicyLink = "https://brackenfell.games/privacy";
    public string ourGamesLink_Android = "https://play.google.com/store/apps/dev?id=6318450120774412690";
    public string ourGamesLink_IOS = "https://play.google.com/store/apps/dev?id=6318450120774412690";
    public string ourGamesLink = "";
    public string fbFanpageLink = "https://www.facebook.com/brackenfellgames";
    public string fbFanpageApplication = "fb://page/104729318846620";
    public bool iapEnabled;
    public bool ios;
    public bool googlePlayLoggedIn;
    public int watchedAdPrize;
    public int rateAppPanelFirstAppearAfterLevel = 9;
    public int rateAppPanelShowFrequency = 20;
    public int showAdsFirstAppearAfterLevel = 3;
    public int showDiscountAdsAfter = 3;
    public int showDiscountAdsRatio = 5;
    public int gemsForInterstitialAd = 1;
    public int gemsForRewardAd = 1;
    public bool isUserPrefenecesNetworkSync;
    public bool serverLoggedIn;
    public bool unlockAll;

    public string RateAppLink => "";

    protected override void Awake() => InitializeGlobalsVariables();

    public void InitializeGlobalsVariables()
    {
        InitializeDisplaySettings();
        SetPlatformDependecies();
        GameLanguage.GetSystemLanguageForDevice();
        SetApplicationID();
    }

    /// <summary>
    /// 60 frames a second. The desktop window never syncs to the display, reads one pointer and does not dim,
    /// so the phone's other switches have nothing to set; the random numbers keep the run's seed so a
    /// headless replay repeats exactly.
    /// </summary>
    public void InitializeDisplaySettings() => Display.targetFrameRate = TARGET_FRAME_RATE;

    public void SetApplicationID() => applicationId = APPLICATION_ID;

    public void SetPlatformDependecies()
    {
        switch (RunningPlatform)
        {
            case GamePlatform.IOS:
                SetIOSDependecies();
                break;
            case GamePlatform.Android:
                SetAndroidDependecies();
                break;
            default:
                SetDefaultPlatformDependecies();
                break;
        }
    }

    public void SetAndroidDependecies()
    {
        ourGamesLink = ourGamesLink_Android;
        iapEnabled = true;
    }

    public void SetIOSDependecies()
    {
        ourGamesLink = ourGamesLink_IOS;
        iapEnabled = true;
        ios = true;
    }

    public void SetDefaultPlatformDependecies()
    {
        iapEnabled = false;
        ourGamesLink = "";
    }

    public void OnRodoAccepted()
    {
    }

    public void OnRodoConsentWithhold()
    {
    }
}
