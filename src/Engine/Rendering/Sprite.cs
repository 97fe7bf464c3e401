using System.Numerics;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// A region of a texture with a pivot, slicing borders and a size in world units (<see cref="pixelsPerUnit"/>).
/// Loaded from an SVG in content/Art/; an optional "Name.sprite.json" beside it sets pivot, border and scale.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        this.border = border;
    }

    public Texture texture { get; }

    /// <summary>The region in texture pixels, origin top-left.</summary>
    public Rect rect { get; }

    /// <summary>Normalised pivot (0,0 bottom-left … 1,1 top-right).</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Slicing borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    public string name => System.IO.Path.GetFileName(Path);

    /// <summary>Size in world units when drawn at scale 1.</summary>
    public Vector2 Size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        => new(texture, rect, pivot, pixelsPerUnit, border);
}
