namespace Gravemarch.Services;

/// <summary>An advertisement back-end: the publisher SDK bridge, or one that never has an ad.</summary>
public interface IAdsController
{
    Action? OnRewardedAdWatched { get; set; }

    Action? OnRewardedAdClosed { get; set; }

    Action? OnRewardedAdStarted { get; set; }

    Action? OnInterstitialAdClosed { get; set; }

    bool InterstitialAdLoaded { get; }

    bool RewardedAdLoaded { get; }

    void Initialize();

    void Reconfigure(bool status);

    void ShowInterstitialAd();

    /// <summary>An interstitial follows shortly (its notice is up).</summary>
    void PrepareInterstitialAd()
    {
    }

    void ShowRewardedAd();

    void ShowBannerAd();

    void DissmisBannerAd();
}
