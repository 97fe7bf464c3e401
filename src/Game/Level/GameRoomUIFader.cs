using Gravemarch.Engine;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;

namespace Gravemarch.Level;

/// <summary>Fades the whole game room interface in and out (the skins shop hides it behind its own screen).</summary>
public sealed class GameRoomUIFader : Component
{
    [NonSerialized] public CanvasGroup? canvasGroup;

    protected override void Start() => canvasGroup = GetComponent<CanvasGroup>();

    public void FadeIn(float time, float delay) => Fade(0f, 1f, time, delay);

    public void FadeOut(float time, float delay) => Fade(1f, 0f, time, delay);

    public void SetAlpha(float alpha)
    {
        if (canvasGroup is not null) canvasGroup.alpha = alpha;
    }

    private void Fade(float from, float to, float time, float delay)
    {
        Tween.Stop(SceneObject);
        Tween.ValueTo(SceneObject, Tween.Hash("from", from, "to", to, "time", time, "delay", delay,
            "easetype", EaseType.linear, "onupdate", nameof(SetAlpha)));
    }
}
