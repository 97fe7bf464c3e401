using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>
/// A strip of embers of adjustable length, always on. Its trigger (layer "Obstacle", tag "BurningGround") sets
/// zombies running on fire by their own rules, and burns one that stands still on it.
/// </summary>
public sealed class BurningGroundBehaviour : Component
{
    public float minPropSize = 1f;

    public float maxPropSize = 7f;

    public float actualPropSize = 1f;

    /// <summary>Added to the length for the sprite, whose burnt edges reach past the area.</summary>
    public float spriteSizeOffset = 0.6f;

    public SpriteRenderer? SpriteRenderer;

    public List<BurningParticle> BurningParticles = new();

    public float MinPropSize => minPropSize;

    public float MaxPropSize => maxPropSize;

    protected override void Start() => SetSize(actualPropSize);

    public void SetSize(float newSize)
    {
        actualPropSize = Math.Clamp(newSize, minPropSize, maxPropSize);
        if (SpriteRenderer is { } sprite) sprite.size = new Vector2(actualPropSize + spriteSizeOffset, sprite.size.Y);
        // The area follows the length too, or a long strip would only burn along its first unit.
        if (GetComponent<BoxCollider2D>() is { } area) area.Size = new Vector2(actualPropSize, area.Size.Y);
        foreach (var embers in BurningParticles)
        {
            if (embers?.Parts is not { } parts) continue;
            parts.shape.scale = embers.ShapeScale * actualPropSize;
            parts.emission.rateOverTime = new MinMaxCurve(embers.DefaultEmissionRate * actualPropSize);
        }
    }
}
