/*
 * Hides both images on Awake and plays the reveal when ShowAnimation is called. The PlayAnimation
 * routine runs two tweens in turn: the first drives ScaleUpShine, the second FadeOutGlow, both
 * found by method name. SetAlpha tolerates an unset image, so a slot may lack either one.
 */
using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>One star slot of the win panel: the earned star pops in under a glow that then fades.</summary>
public sealed class UI_WinStar : Component
{
    public Image? unlockedStarImage;
    public Image? shineStarImage;

    protected override void Awake()
    {
        SetAlpha(unlockedStarImage, 0f);
        SetAlpha(shineStarImage, 0f);
    }

    public void ShowAnimation()
    {
        Services.GameSounds.PlayStar();
        StartRoutine(PlayAnimation());
    }

    public IEnumerator PlayAnimation()
    {
        Tween.ValueTo(SceneObject, Tween.Hash("from", 0f, "to", 1f, "time", 0.45f, "easetype", EaseType.easeOutBack, "onupdate", nameof(ScaleUpShine)));
        yield return Wait.Until(() => shineStarImage is null || shineStarImage.Transform.LocalScale.X < 1f);
        yield return Wait.Seconds(0.25f);
        Tween.ValueTo(SceneObject, Tween.Hash("from", 0f, "to", 1f, "time", 0.35f, "onupdate", nameof(FadeOutGlow)));
    }

    /// <summary>
    /// The back easing carries v a little past 1 before it settles, so both images swell beyond
    /// full size and return.
    /// </summary>
    public void ScaleUpShine(float v)
    {
        var scale = new Vector2(v, v);
        if (unlockedStarImage is not null) unlockedStarImage.Transform.LocalScale = scale;
        if (shineStarImage is not null) shineStarImage.Transform.LocalScale = scale;
        SetAlpha(shineStarImage, v);
    }

    /// <summary>
    /// A cross-fade: at v = 0.25 the glow is at 0.75 and the star at 0.25.
    /// </summary>
    public void FadeOutGlow(float v)
    {
        SetAlpha(shineStarImage, 1f - v);
        SetAlpha(unlockedStarImage, v);
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image is null) return;
        var c = image.color;
        image.color = c.WithAlpha(alpha);
    }
}
