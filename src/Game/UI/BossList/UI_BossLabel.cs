/*
 * Draws one boss entry and plays its change of state. Initialize comes first: it stores the type,
 * loads the picture and sets the still look through SetVisuals. UI_BossList then calls
 * AnimateCrossingOut on the beaten boss, or AnimateActivating on the next one. Both start tweens
 * that call back into this class by method name, and both share LabelFade, which blends the name
 * between actualColor and targetColor while LabelImageNew fades in.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;
using Gravemarch.Progress;

namespace Gravemarch.UI;

/// <summary>
/// One world's boss in the boss list: its picture and name on a background whose look says defeated, current
/// or not reached, with the crossing-out of the boss just beaten and the lighting-up of the next one.
/// </summary>
public sealed class UI_BossLabel : Component
{
    public const string EASE_FADE = "easeInQuint";
    public const string EASE_BOUNCE = "easeInSine";

    /// <summary>
    /// Set by Initialize only; the animations change the look but not this value, so a crossed-out
    /// label still reports Current.
    /// </summary>
    [SerializeField] private BossLabelType labelType;

    public Image? LabelImage;
    public Image? LabelImageNew;
    public Image? BossImage;
    public Image? CrossImage;
    public Text? BossName;
    public Image? CrossName;
    public Image? UpperLine;
    public Image? LowerLine;
    public Image? PinImage;

    public Color DefeatedColor = Color.gray;
    public Color CurrentColor = Color.white;
    public Color DefaultColor = Color.white;

    /// <summary>
    /// Start and end of the name's colour blend. Each animation sets both before its first
    /// LabelFadingTween call, which reads them.
    /// </summary>
    [SerializeField] private Color actualColor;
    [SerializeField] private Color targetColor;

    public Sprite? DefaultLabel;
    public Sprite? DefeatedLabel;
    public Sprite? CurrentLabel;
    public Sprite? DefaultLine;
    public Sprite? DefeatedLine;
    public Sprite? DefaultPin;
    public Sprite? DefeatedPin;

    public BossLabelType LabelType => labelType;

    public void Initialize(BossData bossData, BossLabelType labelType)
    {
        this.labelType = labelType;
        if (BossImage is not null)
        {
            var picture = string.IsNullOrWhiteSpace(bossData.BossImage) ? null : Resources.Load<Sprite>(bossData.BossImage);
            // Reached for a blank path as well as for a picture that fails to load; the label
            // still gets its name and look.
            if (picture is null) Log.Error($"{SceneObject.Path}: no picture \"{bossData.BossImage}\" for the boss \"{bossData.BossName}\"; the label shows none.");
            BossImage.sprite = picture;
            // Must follow the sprite assignment, because the size is taken from the sprite.
            BossImage.SetNativeSize();
        }
        if (BossName is not null) BossName.text = bossData.BossName;
        SetVisuals();
    }

    public void SetVisuals()
    {
        switch (labelType)
        {
            case BossLabelType.Default:
                SetLook(DefaultLabel, DefaultColor, DefaultPin, DefaultLine, DefaultLine);
                break;
            // The list runs from the last world down to the first, so the lower line leads to
            // worlds already beaten and the upper one to the world still ahead.
            case BossLabelType.Current:
                SetLook(CurrentLabel, CurrentColor, DefeatedPin, DefaultLine, DefeatedLine);
                break;
            case BossLabelType.Defeated:
                SetLook(DefeatedLabel, DefeatedColor, DefeatedPin, DefeatedLine, DefeatedLine);
                // The finished state of the cross, the same fill and alpha that AnimateCrossingOut
                // reaches through its tweens.
                Show(CrossName);
                Show(CrossImage);
                if (CrossName is not null) CrossName.fillAmount = 1f;
                SetAlpha(CrossImage, 1f);
                break;
        }
    }

    /// <summary>The boss just beaten: the cross drops in, the name is struck through, the label turns defeated.</summary>
    public void AnimateCrossingOut()
    {
        Show(CrossName);
        Show(CrossImage);
        SetSprite(LabelImageNew, DefeatedLabel);
        // Starts from the colour SetVisuals gave the name, so the blend begins without a jump.
        actualColor = BossName?.color ?? DefaultColor;
        targetColor = DefeatedColor;
        SetSprite(PinImage, DefeatedPin);
        SetSprite(UpperLine, DefeatedLine);
        SetSprite(LowerLine, DefeatedLine);
        // The tweens' first values, so nothing flashes at full strength while they wait out their delays.
        CrossScalingTween(1.5f);
        CrossFadingTween(0f);
        CrossNameFilling(0f);
        LabelFadingTween(0f);
        // The steps overlap: the cross shrinks from 0 to 1 s and fades in from 0.1 to 1.1 s, the
        // name is struck through from 0.8 to 1.5 s, and the label turns defeated from 0 to 0.7 s.
        Tween.ValueTo(this, Tween.Hash("from", 1.5f, "to", 1f, "time", 1f, "delay", 0f, "easetype", EASE_FADE, "onupdate", nameof(CrossScalingTween)));
        Tween.ValueTo(this, Tween.Hash("from", 0f, "to", 1f, "time", 1f, "delay", 0.1f, "easetype", EASE_FADE, "onupdate", nameof(CrossFadingTween)));
        Tween.ValueTo(this, Tween.Hash("from", 0f, "to", 1f, "time", 0.7f, "delay", 0.8f, "easetype", EASE_FADE, "onupdate", nameof(CrossNameFilling)));
        LabelFade(0.7f, 0f, "");
    }

    /// <summary>The next world's boss: the label lights up as current, then the boss swells once.</summary>
    public void AnimateActivating()
    {
        SetSprite(LabelImageNew, CurrentLabel);
        actualColor = BossName?.color ?? DefaultColor;
        targetColor = CurrentColor;
        SetSprite(PinImage, DefeatedPin);
        SetSprite(UpperLine, DefaultLine);
        SetSprite(LowerLine, DefeatedLine);
        LabelFadingTween(0f);
        // The 0.7 s delay matches the beaten label's fade, so when both start together this one
        // lights up as that one ends. It finishes at 1.7 s and then starts the bounce.
        LabelFade(1f, 0.7f, nameof(BossBounce));
    }

    /// <summary>
    /// Runs twice: true grows the boss from 1 to 1.2 and on completion calls this again with false,
    /// which shrinks it back to 1. The empty oncomplete of the second run ends the chain.
    /// </summary>
    public void BossBounce(bool bouncesIn)
    {
        Tween.ValueTo(this, Tween.Hash(
            "from", bouncesIn ? 1f : 1.2f, "to", bouncesIn ? 1.2f : 1f, "time", 0.2f, "easetype", EASE_BOUNCE,
            "onupdate", nameof(BoucingTween),
            "oncomplete", bouncesIn ? nameof(BossBounce) : "", "oncompleteparams", false));
    }

    /// <summary>
    /// The true in oncompleteparams becomes BossBounce's bouncesIn; with an empty oncomplete
    /// nothing follows the fade.
    /// </summary>
    public void LabelFade(float time, float delay, string oncomplete)
    {
        Tween.ValueTo(this, Tween.Hash(
            "from", 0f, "to", 1f, "time", time, "delay", delay, "easetype", EASE_FADE,
            "onupdate", nameof(LabelFadingTween), "oncomplete", oncomplete, "oncompleteparams", true));
    }

    public void CrossScalingTween(float value)
    {
        if (CrossImage is not null) CrossImage.Transform.LocalScale = new Vector2(value, value);
    }

    public void CrossFadingTween(float value) => SetAlpha(CrossImage, value);

    public void CrossNameFilling(float value)
    {
        if (CrossName is not null) CrossName.fillAmount = value;
    }

    /// <summary>
    /// LabelImage keeps the old sprite while LabelImageNew gains alpha. At 0 the name has
    /// actualColor, at 0.5 the midpoint, at 1 targetColor.
    /// </summary>
    public void LabelFadingTween(float value)
    {
        SetAlpha(LabelImageNew, value);
        if (BossName is not null) BossName.color = Color.Lerp(actualColor, targetColor, value);
    }

    /// <summary>
    /// Scales name and picture together, leaving the label background at its size.
    /// </summary>
    public void BoucingTween(float value)
    {
        var scale = new Vector2(value, value);
        if (BossName is not null) BossName.Transform.LocalScale = scale;
        if (BossImage is not null) BossImage.Transform.LocalScale = scale;
    }

    private void SetLook(Sprite? label, Color nameColor, Sprite? pin, Sprite? upper, Sprite? lower)
    {
        SetSprite(LabelImage, label);
        if (BossName is not null) BossName.color = nameColor;
        SetSprite(PinImage, pin);
        SetSprite(UpperLine, upper);
        SetSprite(LowerLine, lower);
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null) image.sprite = sprite;
    }

    /// <summary>
    /// Replaces only the alpha, so the graphic keeps its tint.
    /// </summary>
    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null) graphic.color = graphic.color.WithAlpha(alpha);
    }

    /// <summary>
    /// Activates the whole object; fill and alpha are set separately by the callers.
    /// </summary>
    private static void Show(Component? part) => part?.SceneObject.SetActive(true);
}
