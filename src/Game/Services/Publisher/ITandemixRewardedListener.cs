namespace Gravemarch.Services.Publisher;

/// <summary>What the SDK reports about rewarded videos, each with the placement name.</summary>
public interface ITandemixRewardedListener
{
    void OnRewardedVideoStarted(string placement);

    void OnRewardedVideoClicked(string placement);

    void OnRewardedVideoCompleted(string placement);

    void OnRewardedVideoClosed(string placement);

    void OnRewardedVideoPlaybackError(string placement, int code, string message);
}
