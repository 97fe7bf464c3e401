using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Level;

/// <summary>
/// Sizes a piece of level terrain (floor, wall, spikes...) from one width and height: its sliced or tiled
/// sprite and its box collider follow, so a level sets two numbers per piece.
/// </summary>
public sealed class TerrainPiece : Component
{
    public float width = 4f;
    public float height = 1f;

    /// <summary>How much of the drawn height the collider leaves out at the top (grass tufts above the walking line).</summary>
    public float colliderInsetTop;

    protected override void Awake() => Apply();

    public void Apply()
    {
        var size = new Vector2(MathF.Max(width, 0.05f), MathF.Max(height, 0.05f));
        foreach (var r in SceneObject.GetComponents<SpriteRenderer>()) r.size = size;
        var box = GetComponent<BoxCollider2D>();
        if (box is null) return;
        box.Size = new Vector2(size.X, MathF.Max(size.Y - colliderInsetTop, 0.05f));
        box.Offset = new Vector2(box.Offset.X, -colliderInsetTop / 2f);
    }
}
