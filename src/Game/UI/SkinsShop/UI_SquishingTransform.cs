/*
 * Squashes a screen element at a steady interval for as long as the component's routine runs.
 * Start picks the target, records its scale and starts SquishLoop, which triggers one squash per
 * round. SquishSkinButton plays it as two tweens, out and back, both applied by SquishingTween
 * relative to the recorded scale.
 */
using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>An idle squash that draws the eye to a screen element now and then.</summary>
public sealed class UI_SquishingTransform : Component
{
    public RectTransform? targetTransform;
    public Vector2 startingScale = Vector2.One;
    public float squishStrength = 0.2f;
    public float squishingTime = 0.4f;
    public float squishingStartDelay = 1f;
    public float squishingIntersectionDelay = 1f;
    public EaseType squishEase = EaseType.easeOutBack;

    protected override void Start()
    {
        targetTransform ??= GetComponent<RectTransform>();
        // Replaces any preset value, so the squash returns to the element's own size.
        if (targetTransform is not null) startingScale = targetTransform.Transform.LocalScale;
        StartRoutine(SquishLoop());
    }

    private IEnumerator SquishLoop()
    {
        yield return Wait.Seconds(squishingStartDelay);
        while (true)
        {
            SquishSkinButton(true);
            // Covers both halves plus the pause: with the defaults a squash begins every 1.4 s.
            yield return Wait.Seconds(squishingTime + squishingIntersectionDelay);
        }
    }

    public void SquishSkinButton(bool squish)
    {
        var half = squishingTime * 0.5f;
        if (squish)
            Tween.Value(SceneObject, 0f, squishStrength, half, SquishingTween, squishEase, onComplete: () => SquishSkinButton(false));
        else
            Tween.Value(SceneObject, squishStrength, 0f, half, SquishingTween, squishEase);
    }

    public void SquishingTween(float value)
    {
        // A value of 0.2 turns a scale of 1 by 1 into 1.2 by 0.8.
        if (targetTransform is not null) targetTransform.Transform.LocalScale = new Vector2(startingScale.X + value, startingScale.Y - value);
    }
}
