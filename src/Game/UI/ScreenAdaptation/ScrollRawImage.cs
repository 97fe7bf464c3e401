using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>Scrolls a raw image's texture endlessly by moving the part of it shown.</summary>
public sealed class ScrollRawImage : Component, IUpdatable
{
    public RawImage? targetImage;
    public float scrollSpeed = 1f;
    public Vector2 scrollDirection = Vector2.Zero;

    protected override void Start()
    {
        if (scrollDirection != Vector2.Zero) scrollDirection = Vector2.Normalize(scrollDirection);
        if (targetImage is null) Log.Error($"ScrollRawImage on '{SceneObject.Name}' has no image to scroll");
    }

    public void Update()
    {
        if (targetImage is null) return;
        var step = scrollDirection * scrollSpeed * Time.deltaTime;
        var r = targetImage.uvRect;
        targetImage.uvRect = r with { x = Wrap(r.x + step.X), y = Wrap(r.y + step.Y) };
    }

    // The texture repeats every whole unit; staying near zero keeps the float precise over a long session.
    private static float Wrap(float v) => v - MathF.Floor(v);
}
