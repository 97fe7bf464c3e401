using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;
using Gravemarch.Services;
using Gravemarch.Skins;

namespace Gravemarch.UI;

/// <summary>The offer of a reached star skin: take it for a rewarded video, or decline once the button shows.</summary>
public sealed class UI_UnlockSkinWithStarsPanel : Component
{
    public CanvasPanelAnimation? panelAnimation;
    public Button? noThanksButton;
    public float buttonUnlockWaitTime = 3f;

    /// <summary>Shows the skin's picture: zombie looks are world sprites and would be drawn under the interface.</summary>
    public Image? skinPreviewImage;

    [NonSerialized] private SkinData? toUnlock;

    public SkinData? ToUnlock => toUnlock;

    public void Initialize(SkinData skin)
    {
        panelAnimation?.FadeIn();
        toUnlock = skin;
        if (noThanksButton is not null) noThanksButton.Transform.LocalScale = Vector2.Zero;
        if (skinPreviewImage is not null && skin.SkinPreview.Length > 0)
        {
            skinPreviewImage.sprite = Engine.Content.Resources.Load<Engine.Rendering.Sprite>(skin.SkinPreview) ?? skinPreviewImage.sprite;
        }
        StartRoutine(ShowDeclineButton());
    }

    private IEnumerator ShowDeclineButton()
    {
        // The wait counts from when the offer shows: it may first wait for the win panel to make way.
        if (panelAnimation is not null) yield return Wait.Until(() => !panelAnimation || panelAnimation.EntranceStarted);
        yield return Wait.Seconds(buttonUnlockWaitTime);
        Tween.ValueTo(SceneObject, Tween.Hash("from", 0f, "to", 1f, "time", 0.7f, "delay", 0f, "easetype", EaseType.easeOutBack, "onupdate", nameof(PoppingTween)));
    }

    public void PoppingTween(float v)
    {
        if (noThanksButton is not null) noThanksButton.Transform.LocalScale = new Vector2(v, v);
    }

    public void WatchAd()
    {
        Log.Warning("Trying To Unlock Level");
        AdsController.OnRewardedAdWatched -= UnlockSkin;
        AdsController.OnRewardedAdWatched += UnlockSkin;
        var ads = AdsController.instance;
        if (ads is not null && ads.RewardedAdLoaded) ads.ShowRewardedAd();
    }

    public void UnlockSkin()
    {
        AdsController.OnRewardedAdWatched -= UnlockSkin;
        var skins = SkinsManager.instance;
        if (skins is not null && toUnlock is not null)
        {
            skins.UnlockSkin(toUnlock);
            skins.EquipSkin(toUnlock);
        }
        SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }

    public void OnNextButtonPressed()
    {
        if (Front.PlaySession.Replaying is not null) Front.PlaySession.OpenLevelSelect();
        else SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }

    protected override void OnDestroy() => AdsController.OnRewardedAdWatched -= UnlockSkin;
}
