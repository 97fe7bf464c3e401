using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.UI;

/// <summary>Shows arrival bubbles at a horizontal position and sets off fireworks at free places.</summary>
public sealed class BubbleTextManager : Component
{
    public BubbleText[] bubbleTexts = [];
    public SceneObject[] fireworksParticles = [];
    public SceneObject[] fireworksTransforms = [];

    [NonSerialized] private readonly List<SceneObject> freePlaces = new();

    public void Play(float position)
    {
        SpawnBubble(position);
        SpawnFireworks();
    }

    public void SpawnBubble(float position)
    {
        foreach (var bubble in bubbleTexts)
        {
            if (bubble is null || bubble.IsPlaying) continue;
            var p = bubble.Transform.Position;
            bubble.Transform.Position = new Vector2(InView(bubble, position), p.Y);
            bubble.Play();
            return;
        }
    }

    /// <summary>Space kept between a bubble and the edge of the view.</summary>
    public const float VIEW_MARGIN = 0.15f;

    // Over the zombie, but never cut by the edge of the view: a finish near a side pulls its bubbles in.
    private static float InView(BubbleText bubble, float x)
    {
        var camera = Camera.main;
        var sprite = bubble.GetComponent<SpriteRenderer>()?.sprite;
        if (camera is null || sprite is null) return x;
        var parent = bubble.Transform.Parent?.LossyScale ?? Vector2.One;
        var width = sprite.Size.X * MathF.Abs(bubble.FullScale.X * parent.X);
        var view = camera.ViewRect;
        var min = view.xMin + VIEW_MARGIN + width * sprite.pivot.X;
        var max = view.xMax - VIEW_MARGIN - width * (1f - sprite.pivot.X);
        return min > max ? (view.xMin + view.xMax) / 2f : Math.Clamp(x, min, max);
    }

    public void SpawnFireworks()
    {
        freePlaces.Clear();
        foreach (var place in fireworksTransforms)
        {
            if (place is not null && place && place.Transform.ChildCount == 0) freePlaces.Add(place);
        }
        if (freePlaces.Count == 0 || fireworksParticles.Length == 0) return;
        var at = freePlaces[Rng.Range(0, freePlaces.Count)];
        var firework = fireworksParticles[Rng.Range(0, fireworksParticles.Length)];
        if (firework is not null) Instantiate(firework, at.Transform);
    }
}
