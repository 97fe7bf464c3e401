/*
 * Runs the button that opens the skins shop, with its unlocked-skins counter and two idle
 * animations. Start fills the counter, loads the star skins' pictures ahead and starts the squash
 * and eye loops. While enabled, the button listens for the zombies' launch, which slides it away,
 * and after Start also for unlocks, which refresh the count. A press creates a new shop panel from
 * the prefab.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;
using Gravemarch.Skins;

namespace Gravemarch.UI;

/// <summary>The heads-up button that opens the skins shop; it slides away once the level is under way.</summary>
public sealed class UI_SkinShopButtonController : Component
{
    /// <summary>
    /// Also the latch for HideButton: once true, later launches do nothing. A value of true set
    /// beforehand keeps the button from sliding at all.
    /// </summary>
    public bool hiddenInLevel;
    public UI_SkinsShopController? SkinsShopPrefab;
    public RectTransform? buttonTransform;
    public RectTransform? eyePupil;
    public Text? SkinsAmount;

    /// <summary>
    /// Tells a first enabling from a later one: Start makes the first unlock subscription, OnEnable
    /// restores it after a disable.
    /// </summary>
    [NonSerialized] private bool started;

    protected override void OnEnable()
    {
        GameplayActions.OnLaunchZombies += HideButton;
        // A button switched off and on again keeps counting.
        if (started) ListenToUnlocks();
    }

    protected override void OnDisable()
    {
        GameplayActions.OnLaunchZombies -= HideButton;
        GameplayActions.OnSkinUnlocked -= UpdateSkinsAmount;
    }

    protected override void Start()
    {
        started = true;
        ListenToUnlocks();
        UpdateSkinsAmount();
        // The shop opens on its star tab: its tiles' pictures are made ahead with the level's art.
        if (SkinsManager.instance is { } skins)
            Front.MenuKit.LoadAhead(skins.GetSkinsByUnlockType(SkinUnlockType.Stars).SelectMany(s => new[] { s.SkinPreview, s.SkinPreviewLocked }));
        StartRoutine(SquashLoop());
        StartRoutine(EyeLoop());
    }

    private void ListenToUnlocks()
    {
        // Removing a handler that is not there does nothing, so this order leaves one subscription
        // however often it is called; a doubled one would refresh the text twice per unlock.
        GameplayActions.OnSkinUnlocked -= UpdateSkinsAmount;
        GameplayActions.OnSkinUnlocked += UpdateSkinsAmount;
    }

    public void OnButtonPressed()
    {
        if (SkinsShopPrefab is null)
        {
            Log.Error("The skins shop button has no shop panel to open.");
            return;
        }
        Instantiate(SkinsShopPrefab.SceneObject);
    }

    public void UpdateSkinsAmount()
    {
        var skins = SkinsManager.instance;
        if (SkinsAmount is null || skins is null) return;
        // Three skins unlocked out of twelve reads "3/12".
        SkinsAmount.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", skins.UnlockedSkins.Count, skins.AllSkins.Count);
    }

    public void HideButton()
    {
        if (hiddenInLevel || buttonTransform is null) return;
        hiddenInLevel = true;
        Tween.Value(SceneObject, 0f, 400f, 0.2f,
            x => buttonTransform.anchoredPosition = buttonTransform.anchoredPosition with { X = x }, EaseType.easeInQuad);
    }

    public void ShakeButton(float value)
    {
        // Width gains what height loses: 0.2 gives a scale of 1.2 by 0.8, and 0 restores the
        // normal shape.
        if (buttonTransform is not null) buttonTransform.Transform.LocalScale = new Vector2(1f + value, 1f - value);
    }

    public void EyeJump(float angle)
    {
        if (eyePupil is not null) eyePupil.Transform.LocalRotation = angle;
    }

    /// <summary>
    /// After a first second of rest, one cycle is 0.25 s out, 0.25 s back and 0.92 s still, or 1.42
    /// s. Each wait matches its tween's length, so the two tweens do not compete for the scale.
    /// </summary>
    private IEnumerator SquashLoop()
    {
        yield return Wait.Seconds(1f);
        while (true)
        {
            Tween.Value(SceneObject, 0f, 0.2f, 0.25f, shake ??= ShakeButton, EaseType.easeOutBack);
            yield return Wait.Seconds(0.25f);
            Tween.Value(SceneObject, 0.2f, 0f, 0.25f, shake ??= ShakeButton, EaseType.easeOutBack);
            yield return Wait.Seconds(0.25f);
            yield return Wait.Seconds(0.92f);
        }
    }

    // The eye's turns last a random time: one timer, set before each wait.
    private readonly WaitTimer eyeWait = new();

    // The loops' tween updates, made once.
    private Action<float>? shake;
    private Action<float>? eyeJump;

    private IEnumerator EyeLoop()
    {
        while (true)
        {
            // Checked before every turn; a missing pupil ends the loop for good.
            if (eyePupil is null) yield break;
            var angle = Rng.Range(-150f, 150f);
            // Keeps the turning speed at 150 degrees a second whatever the angle: 150 degrees
            // takes 1 s, -75 degrees takes 0.5 s.
            var time = MathF.Abs(angle / 30f) * 0.2f;
            var from = eyePupil.Transform.LocalRotation;
            // Each turn starts from where the last one left the pupil, so the angles add up rather
            // than returning to zero.
            Tween.Value(eyePupil.SceneObject, from, from + angle, time, eyeJump ??= EyeJump);
            yield return eyeWait.For(time);
            yield return Wait.Seconds(1f);
        }
    }
}
