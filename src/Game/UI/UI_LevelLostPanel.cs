using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Level;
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
        // The report names the level skipped, so the position is read before progress moves on.
        var progress = BasicProgress.instance;
        var skipped = progress is null ? ((int, int)?)null : (progress.CurrentWorld, progress.CurrentLevel);
        GameplayActions.OnLevelSkipped?.Invoke();
        if (skipped is var (world, level)) AnalyticsController.OnLevelSkip(world, level);
        AdsController.OnRewardedAdWatched -= SkipLevel;
        // Skipping the very last level ends the game as winning it does.
        Front.PlaySession.PlayOn();
    }

    // A handler left on the static list would outlive the scene and skip a level the player never lost.
    protected override void OnDestroy() => AdsController.OnRewardedAdWatched -= SkipLevel;
}
