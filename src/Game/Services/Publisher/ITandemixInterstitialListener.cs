namespace Gravemarch.Services.Publisher;

/// <summary>What the SDK reports about interstitials, each with the placement name.</summary>
public interface ITandemixInterstitialListener
{
    void OnInterstitialShown(string placement);

    void OnInterstitialClicked(string placement);

    void OnInterstitialDismissed(string placement);
}
