using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Progress;
using Gravemarch.Services;

namespace Gravemarch.UI;

/// <summary>The panel of a lost level: restart, or skip the level for a rewarded video when one is ready.</summary>
public sealed class UI_LevelLostPanel : Component
{
    public CanvasPanelAnimation? panelAnimation;
    public SceneObject? skipButton;

    protected override void Start()
    {
        panelAnimation?.FadeIn();
        // A level played again from the level select has nothing to skip to.
        if (AdsController.instance?.RewardedAdLoaded != true || Front.PlaySession.Replaying is not null) skipButton?.SetActive(false);
    }

    public void OnRestartPressed() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);

    public void OnSkipPressed()
    {
        Log.Warning("Trying To Skip Level");
        AdsController.OnRewardedAdWatched -= SkipLevel;
        AdsController.OnRewardedAdWatched += SkipLevel;
        var ads = AdsController.instance;
        if (ads is not null && ads.RewardedAdLoaded) ads.ShowRewardedAd();
    }

    public void SkipLevel()
    {
        GameplayActions.OnLevelSkipped?.Invoke();
        // Progress has moved on: the report names the level the player is sent to.
        var progress = BasicProgress.instance;
        if (progress is not null) AnalyticsController.OnLevelSkip(progress.CurrentWorld, progress.CurrentLevel);
        AdsController.OnRewardedAdWatched -= SkipLevel;
        SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }

    // A handler left on the static list would outlive the scene and skip a level the player never lost.
    protected override void OnDestroy() => AdsController.OnRewardedAdWatched -= SkipLevel;
}
