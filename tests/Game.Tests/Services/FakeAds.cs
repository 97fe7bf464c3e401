using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Services;

/// <summary>An ad back-end whose loaded flags a test sets and whose shows it counts.</summary>
public sealed class FakeAds : IAdsController
{
    public Action? OnRewardedAdWatched { get; set; }

    public Action? OnRewardedAdClosed { get; set; }

    public Action? OnRewardedAdStarted { get; set; }

    public Action? OnInterstitialAdClosed { get; set; }

    public bool InterstitialAdLoaded { get; set; } = true;

    public bool RewardedAdLoaded { get; set; } = true;

    public int InterstitialsShown { get; private set; }

    public int RewardedShown { get; private set; }

    public void Initialize()
    {
    }

    public void Reconfigure(bool status)
    {
    }

    public void ShowInterstitialAd() => InterstitialsShown++;

    /// <summary>Plays a rewarded video as the SDK does: started, watched to the end, closed.</summary>
    public void ShowRewardedAd()
    {
        RewardedShown++;
        OnRewardedAdStarted?.Invoke();
        OnRewardedAdWatched?.Invoke();
        OnRewardedAdClosed?.Invoke();
    }

    public void ShowBannerAd()
    {
    }

    public void DissmisBannerAd()
    {
    }

    /// <summary>Makes the ad controller use this back-end from its start.</summary>
    public static FakeAds Install()
    {
        var fake = new FakeAds();
        AdsController.BackendFactory = () => fake;
        return fake;
    }
}
