/*
 * Stands in where there are no advertisements, so callers can use IAdsController without checking
 * for null. Both loaded flags are constantly false and the methods are empty.
 */
namespace Gravemarch.Services;

/// <summary>A back-end with no advertisements: nothing is ever loaded and every request is ignored.</summary>
public sealed class NullAdsController : IAdsController
{
    /// <summary>
    /// The handlers are stored and can be read back, but nothing here invokes them. Code that waits
    /// for a closed or watched callback must check the loaded flag before it shows an ad.
    /// </summary>
    private Action? _onRewardedAdWatched;
    private Action? _onRewardedAdClosed;
    private Action? _onRewardedAdStarted;
    private Action? _onInterstitialAdClosed;

    public Action? OnRewardedAdWatched { get => _onRewardedAdWatched; set => _onRewardedAdWatched = value; }

    public Action? OnRewardedAdClosed { get => _onRewardedAdClosed; set => _onRewardedAdClosed = value; }

    public Action? OnRewardedAdStarted { get => _onRewardedAdStarted; set => _onRewardedAdStarted = value; }

    public Action? OnInterstitialAdClosed { get => _onInterstitialAdClosed; set => _onInterstitialAdClosed = value; }

    public bool InterstitialAdLoaded => false;

    public bool RewardedAdLoaded => false;

    public void Initialize()
    {
    }

    public void Reconfigure(bool status)
    {
    }

    public void ShowInterstitialAd()
    {
    }

    public void ShowRewardedAd()
    {
    }

    public void ShowBannerAd()
    {
    }

    public void DissmisBannerAd()
    {
    }
}
