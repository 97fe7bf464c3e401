using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Tweening;

namespace Gravemarch.UI;

/// <summary>A speech bubble that pops up above an arrived zombie and fades away.</summary>
public sealed class BubbleText : Component
{
    public const float SHOW_DELAY = 0.15f;
    public const float PLAY_TIME = 1f;

    /// <summary>Plays the bubble's own animation when set; without one the bubble pops by a tween.</summary>
    public Animator? bubbleAnimator;

    public string animationTrigger = "Show";

    [NonSerialized] private bool isPlaying;
    [NonSerialized] private Vector2 fullScale = Vector2.One;

    public bool IsPlaying => isPlaying;

    /// <summary>The bubble's scale when fully shown: the one its template gives it.</summary>
    public Vector2 FullScale => fullScale;

    protected override void Awake()
    {
        fullScale = Transform.LocalScale;
        if (bubbleAnimator is null) SetPop(0f);
    }

    public void Play()
    {
        Invoke(nameof(Show), SHOW_DELAY);
        isPlaying = true;
        Invoke(nameof(ResetPlaying), PLAY_TIME);
    }

    /// <summary>Pops the bubble in, holds it, and shrinks it away before it can be used again.</summary>
    public void Show()
    {
        if (bubbleAnimator is not null)
        {
            bubbleAnimator.SetTrigger(animationTrigger);
            return;
        }
        Tween.Stop(SceneObject);
        Tween.ValueTo(SceneObject, Tween.Hash("from", 0f, "to", 1f, "time", 0.3f, "easetype", EaseType.easeOutBack, "onupdate", nameof(SetPop)));
        Tween.ValueTo(SceneObject, Tween.Hash("from", 1f, "to", 0f, "time", 0.2f, "delay", 0.6f, "easetype", EaseType.easeInQuad, "onupdate", nameof(SetPop)));
    }

    public void ResetPlaying() => isPlaying = false;

    // The pop scales the template's own size: a bubble must not grow past what its template made it.
    public void SetPop(float v) => Transform.LocalScale = fullScale * v;
}
