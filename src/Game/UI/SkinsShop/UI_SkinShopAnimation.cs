/*
 * Plays the shop panel's opening and closing as overlapping tweens, each fed to a small setter
 * that moves, scales or fades one part. Start puts the parts in their hidden state and then runs
 * AnimateIN, which relies on that state. The green panel, strip and small elements are switched on
 * when the white sheet has unfolded. The shop controller calls AnimateOUT to close, and the
 * completion of the shadow's fade-out destroys the whole panel.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;
using Gravemarch.Level;

namespace Gravemarch.UI;

/// <summary>The skins shop's entrance and exit; the exit ends the panel.</summary>
public sealed class UI_SkinShopAnimation : Component
{
    public float fadingTime = 0.3f;
    public float fadingDelay;
    public float whiteScaleTime = 0.4f;
    public float whiteScaleDelay = 0.1f;
    public float treadmillSlideTime = 0.5f;
    public float treadmillSlideDelay = 0.3f;
    public float greenRotateTime = 0.5f;
    public float greenRotateDelay = 0.2f;
    public float elementsPopTime = 0.4f;
    public float elementsPopDelay = 0.5f;
    public CanvasGroup? ShadowPanel;
    public RectTransform? WhitePanel;
    public RectTransform? GreenPanel;
    public RectTransform? TreadmillHolder;
    public RectTransform? WhiteContent;
    public List<RectTransform> littleElements = [];
    public RectTransform? ButtonRT;

    // Every tween lives on the panel itself: the backdrop, strip and elements are hidden until the sheet unfolds,
    // and a tween on a hidden object would wait.
    [NonSerialized] private bool closing;

    protected override void Start()
    {
        SetStartingValues();
        AnimateIN();
    }

    /// <summary>
    /// Must run before AnimateIN: RotateGreenPanel and TreadmillSlide read their starting points
    /// from the parts themselves, so the 70 degrees and -1200 units set here are where those tweens
    /// begin.
    /// </summary>
    public void SetStartingValues()
    {
        FadingTween(0f);
        SlidingTween(-1200f);
        if (GreenPanel is not null) GreenPanel.Transform.LocalRotation = 70f;
        ScalingTween(0f);
        PoppingTween(0f);
        SwitchActiveElements(false);
    }

    public void SwitchActiveElements(bool active)
    {
        GreenPanel?.SceneObject.SetActive(active);
        TreadmillHolder?.SceneObject.SetActive(active);
        foreach (var e in littleElements)
            e?.SceneObject.SetActive(active);
    }

    /// <summary>
    /// True brings the room's interface back, false hides it behind the shop. A scene without a
    /// fader is left as it is.
    /// </summary>
    public void FadeGameRoomUI(bool fadeIn)
    {
        var fader = SceneObject.FindObjectOfType<GameRoomUIFader>();
        if (fader is null) return;
        if (fadeIn) fader.FadeIn(1f, 0f);
        else fader.FadeOut(1f, 0f);
    }

    /// <summary>
    /// With the default times the white sheet unfolds from 0.1 to 0.5 s, and its completion reveals
    /// the other parts. The rotation (0.2 to 0.7 s) and the slide (0.3 to 0.8 s) are already
    /// running by then, so they appear in mid-movement, while the pop begins at 0.5 s.
    /// </summary>
    public void AnimateIN()
    {
        FadeGameRoomUI(false);
        FadeShadow(fadingTime, fadingDelay, true);
        ScaleWhitePanel(whiteScaleTime, whiteScaleDelay);
        RotateGreenPanel(greenRotateTime, greenRotateDelay);
        TreadmillSlide(treadmillSlideTime, treadmillSlideDelay);
        ElementsPop(elementsPopTime, elementsPopDelay, true);
    }

    public void AnimateOUT()
    {
        if (closing) return;
        closing = true;
        FadeGameRoomUI(true);
        ElementsPop(0.2f, 0f, false);
        PanelSlide(0.4f, 0.1f);
        // This fade sets the length of the exit: 0.1 s delay plus 0.3 s, so the panel is destroyed
        // about 0.4 s after the call. Lengthening the other tweens does not keep it alive longer.
        FadeShadow(0.3f, 0.1f, false);
    }

    /// <summary>
    /// Shrinks the button to nothing but leaves its object active; the shop sets the scale back to
    /// one when it shows the button again.
    /// </summary>
    public void HideButton()
    {
        if (ButtonRT is null) return;
        Tween.Value(SceneObject, 1f, 0f, 0.3f, HidingTween, EaseType.easeInBack);
    }

    public void ClosePanel() => Destroy(SceneObject);

    public void FadeShadow(float time, float delay, bool fadesIn)
    {
        if (ShadowPanel is null)
        {
            // With no shadow there is no tween to carry the completion, so the panel closes at
            // once; otherwise it would stay open for good.
            if (!fadesIn) ClosePanel();
            return;
        }
        Tween.Value(SceneObject, fadesIn ? 0f : 1f, fadesIn ? 1f : 0f, time, FadingTween, EaseType.linear, delay,
            onComplete: fadesIn ? null : (Action)ClosePanel);
    }

    public void ScaleWhitePanel(float time, float delay)
    {
        if (WhitePanel is null)
        {
            // The other parts wait for the sheet, so without one they are switched on directly.
            SwitchActiveElements(true);
            return;
        }
        Tween.Value(SceneObject, 0f, 1f, time, ScalingTween, EaseType.easeOutQuint, delay,
            onComplete: () => SwitchActiveElements(true));
    }

    public void RotateGreenPanel(float time, float delay)
    {
        if (GreenPanel is null) return;
        Tween.Value(SceneObject, GreenPanel.Transform.LocalRotation, 0f, time, RotatingTween, EaseType.easeOutQuint, delay);
    }

    public void TreadmillSlide(float time, float delay)
    {
        if (TreadmillHolder is null) return;
        Tween.Value(SceneObject, TreadmillHolder.anchoredPosition.X, 0f, time, SlidingTween, EaseType.easeOutQuint, delay);
    }

    public void ElementsPop(float time, float delay, bool popsIn)
    {
        // The ease overshoots its target, so elements popping in grow slightly past full size
        // before settling at 1.
        Tween.Value(SceneObject, popsIn ? 0f : 1f, popsIn ? 1f : 0f, time, PoppingTween, EaseType.easeOutBack, delay);
    }

    public void PanelSlide(float time, float delay)
    {
        if (WhiteContent is null) return;
        Tween.Value(SceneObject, 0f, 2000f, time, PanelSlidingTween, EaseType.easeOutSine, delay);
    }

    public void FadingTween(float value)
    {
        if (ShadowPanel is not null) ShadowPanel.alpha = value;
    }

    public void SlidingTween(float value)
    {
        if (TreadmillHolder is not null) TreadmillHolder.anchoredPosition = TreadmillHolder.anchoredPosition with { X = value };
    }

    // The screen is flat: of the Euler angles only the turn about the screen's normal shows.
    public void RotatingTween(Vector3 euler)
    {
        if (GreenPanel is not null) GreenPanel.Transform.LocalRotation = euler.Z;
    }

    /// <summary>
    /// Lets a plain float tween drive the rotation by passing its angle on as the Z turn.
    /// </summary>
    public void RotatingTween(float angle) => RotatingTween(new Vector3(0f, 0f, angle));

    public void ScalingTween(float value)
    {
        // Height alone changes, so the sheet unfolds vertically at its full width.
        if (WhitePanel is not null) WhitePanel.Transform.LocalScale = WhitePanel.Transform.LocalScale with { Y = value };
    }

    public void PoppingTween(float value)
    {
        foreach (var e in littleElements)
            if (e is not null) e.Transform.LocalScale = new Vector2(value, value);
    }

    public void PanelSlidingTween(float value)
    {
        if (WhiteContent is not null) WhiteContent.anchoredPosition = WhiteContent.anchoredPosition with { X = value };
    }

    public void HidingTween(float value)
    {
        if (ButtonRT is not null) ButtonRT.Transform.LocalScale = new Vector2(value, value);
    }
}
