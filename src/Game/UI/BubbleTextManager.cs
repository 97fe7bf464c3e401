using Gravemarch.Engine;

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
            bubble.Transform.Position = new System.Numerics.Vector2(position, p.Y);
            bubble.Play();
            return;
        }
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
