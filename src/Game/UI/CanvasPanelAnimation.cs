using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>
/// Shows and hides a panel with one value, 0 hidden to 1 visible, that drives its alpha, the content's
/// position and scale, and whether it takes input.
/// </summary>
public sealed class CanvasPanelAnimation : Component, IQueuedPanel
{
    public CallbackList OnPanelHide = new();
    public CallbackList OnPanelShow = new();

    [NonSerialized] private float animationProgress;

    public RectTransform? content;

    [NonSerialized] private CanvasGroup? canvasGroup;
    [NonSerialized] private CanvasGroup[] childsGroups = [];
    [NonSerialized] private Canvas? canvas;

    public Vector2 visibleAnchoredPosition;
    public Vector2 hidedAnchoredPosition;
    public EaseType fadeInEaseType = EaseType.linear;
    public EaseType fadeOutEaseType = EaseType.linear;
    public bool visibleOnStart;
    public bool destroyOnHide;
    public float animationTime = 0.35f;
    public float delay = 0.1f;
    public float alphaAnimationScale = 1f;
    public float minimalAnimationScale = 0.7f;
    public float maximalAnimationScale = 1f;
    public bool ignoreTimeScale;

    /// <summary>Shows through the scene's <see cref="PanelQueue"/>: one panel on screen at a time.</summary>
    public bool queued;

    /// <summary>How a queued panel takes the screen.</summary>
    public PanelEntry queueEntry = PanelEntry.AfterCurrent;

    [NonSerialized] private bool entranceStarted;

    public bool Visible => animationProgress > 0f;

    public float AnimationProgress => animationProgress;

    /// <summary>Whether the panel has begun to show (at once for a panel outside the queue, at its turn for a queued one).</summary>
    public bool EntranceStarted => entranceStarted;

    public bool Interactable
    {
        get => canvasGroup?.interactable ?? false;
        set
        {
            if (canvasGroup is not null) canvasGroup.interactable = value;
        }
    }

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        childsGroups = SceneObject.GetComponentsInChildren<CanvasGroup>(includeInactive: true);
        canvas = GetComponent<Canvas>();
        SetAnimationProgress(visibleOnStart ? 1f : 0f);
    }

    public void FadeIn()
    {
        if (queued) PanelQueue.Request(this, queueEntry);
        else ShowNow();
    }

    public void FadeOut()
    {
        if (queued) PanelQueue.Leave(this);
        Animate(0f, fadeOutEaseType, nameof(OnPanelHided));
    }

    /// <summary>Leaves the screen like <see cref="FadeOut"/> but stays in the scene (a panel making way for the next one).</summary>
    public void StepAside() => Animate(0f, fadeOutEaseType, null);

    private void ShowNow()
    {
        entranceStarted = true;
        Animate(1f, fadeInEaseType, null);
    }

    float IQueuedPanel.QueueShown => animationProgress;

    void IQueuedPanel.QueueEnter() => ShowNow();

    void IQueuedPanel.QueueStepAside() => StepAside();

    public void SetAnimationProgress(float progress)
    {
        animationProgress = progress;
        var alpha = Math.Clamp(alphaAnimationScale * progress, 0f, 1f);
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = alpha;
            canvasGroup.interactable = animationProgress == 1f;
        }
        if (content is not null)
        {
            content.anchoredPosition = hidedAnchoredPosition + (visibleAnchoredPosition - hidedAnchoredPosition) * progress;
            var scale = minimalAnimationScale + progress * (maximalAnimationScale - minimalAnimationScale);
            content.Transform.LocalScale = new Vector2(scale, scale);
        }
        if (canvas is not null) canvas.Enabled = destroyOnHide || progress > 0f;
        foreach (var group in childsGroups)
        {
            if (group != canvasGroup) group.alpha = alpha;
        }
        if (progress == 1f) OnPanelShow.Invoke();
    }

    public void OnPanelHided()
    {
        OnPanelHide.Invoke();
        if (destroyOnHide) Destroy(SceneObject);
    }

    private void Animate(float to, EaseType ease, string? onComplete)
    {
        Tween.Stop(SceneObject);
        var options = Tween.Hash(
            "from", animationProgress, "to", to, "time", animationTime, "delay", delay, "easetype", ease,
            "onupdate", nameof(SetAnimationProgress), "ignoretimescale", ignoreTimeScale);
        if (onComplete is not null) options["oncomplete"] = onComplete;
        Tween.ValueTo(SceneObject, options);
    }
}
