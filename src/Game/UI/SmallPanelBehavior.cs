/*
 * Opens and closes a small pop-up by tweening its background's darkness and its panel's size
 * together. Open activates the object, starts both tweens and registers for the back button; Close
 * and the back button share OnBackAction, which runs them in reverse. When the panel has shrunk,
 * closeType decides whether the object is disabled or destroyed.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>A small pop-up over a darkened background; the back button closes it.</summary>
public sealed class SmallPanelBehavior : Component, IBackAction
{
    public CloseType closeType;
    public Image? backgroundImage;
    public SceneObject? panelTransform;

    protected override void Start()
    {
        OnDarkenTween(0f);
        if (panelTransform is not null) panelTransform.Transform.LocalScale = Vector2.Zero;
    }

    public void OnDarkenTween(float v)
    {
        if (backgroundImage is null) return;
        var c = backgroundImage.color;
        backgroundImage.color = c.WithAlpha(v);
    }

    public void OnPoppingTween(float v)
    {
        if (panelTransform is not null) panelTransform.Transform.LocalScale = new Vector2(v, v);
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        // The tween finds its callback by name, so the setter must keep taking a single float.
        Tween.ValueTo(SceneObject, Tween.Hash("from", 0f, "to", 0.8f, "time", 0.2f, "onupdate", nameof(OnDarkenTween)));
        Tween.ValueTo(SceneObject, Tween.Hash("from", 0f, "to", 1f, "time", 0.3f, "easetype", EaseType.easeOutBack, "onupdate", nameof(OnPoppingTween)));
        BackManager.instance?.RegisterObject(this);
    }

    public void Close() => OnBackAction();

    public void OnBackAction()
    {
        // Starts from 0.8 and 1, the values Open ends on, so a fully open panel closes without a
        // jump.
        Tween.ValueTo(SceneObject, Tween.Hash("from", 0.8f, "to", 0f, "time", 0.2f, "onupdate", nameof(OnDarkenTween)));
        Tween.ValueTo(SceneObject, Tween.Hash("from", 1f, "to", 0f, "time", 0.2f, "easetype", EaseType.easeInOutQuad,
            "onupdate", nameof(OnPoppingTween), "oncomplete", nameof(OnPanelPopOutCompleted)));
    }

    public void OnPanelPopOutCompleted()
    {
        // Disabling keeps the object for another Open; any other close type destroys it.
        if (closeType == CloseType.Disable) SceneObject.SetActive(false);
        else Destroy(SceneObject);
    }
}
