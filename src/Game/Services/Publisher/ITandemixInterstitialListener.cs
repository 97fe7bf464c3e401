namespace Gravemarch.Services.Publisher;

/// <summary>What the SDK reports about interstitials, each with the placement name.</summary>
public interface ITandemixInterstitialListener
{
    void OnInterstitialShown(string placement);

    void OnInterstitialClicked(string placement);

    void OnInterstitialDismissed(string placement);

    /// <summary>The interstitial could not be put on screen; nothing was shown and no dismissal follows.</summary>
    void OnInterstitialFailed(string placement, int code, string message);
}
