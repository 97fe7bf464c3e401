using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform: tint and alpha, flips, and simple, sliced or tiled drawing at
/// <see cref="size"/>. The material's "_FillValue" shows only the left part; "_scale" above 1 repeats the
/// texture along the width, shifted by "_timeOffset" when the material scrolls.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    public Color color = Color.white;

    public bool flipX;

    public bool flipY;

    public SpriteDrawMode drawMode;

    /// <summary>Size in world units for sliced and tiled drawing (before the transform's scale).</summary>
    public Vector2 size = Vector2.One;

    /// <summary>The unscaled size drawn: the sprite's own in simple mode, else <see cref="size"/>.</summary>
    public Vector2 DrawnSize => drawMode == SpriteDrawMode.Simple ? sprite?.Size ?? Vector2.Zero : size;

    public override Rect bounds
    {
        get
        {
            if (sprite is null) return default;
            var s = DrawnSize * Abs(Transform.LossyScale);
            var min = -sprite.pivot * s;
            return WorldBounds(Transform.Position, Transform.Rotation, min, min + s);
        }
    }

    protected internal override void Render(RenderContext context)
    {
        if (sprite is null) return;
        var fill = Math.Clamp(material.fillValue, 0f, 1f);
        var tint = color * material.color;
        if (fill <= 0f || tint.a <= 0f) return;
        var lossy = Transform.LossyScale;
        var scale = Abs(lossy);
        sprite.texture.RequireScale(context.PixelsPerUnit * MathF.Max(scale.X, scale.Y) / sprite.pixelsPerUnit);
        var drawn = DrawnSize;
        var min = -sprite.pivot * drawn;
        var max = min + drawn;
        context.Painter.Draw(context, sprite, drawMode, min, max, Transform.Position, Transform.Rotation, scale,
            flipX ^ (lossy.X < 0f), flipY ^ (lossy.Y < 0f), tint, min.X + drawn.X * fill,
            MathF.Max(material.scale, 0.0001f), material.Phase(context.Time), sprite.Size);
    }

    internal static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    /// <summary>The world box around a local rectangle turned about the pivot.</summary>
    internal static Rect WorldBounds(Vector2 pivot, float rotation, Vector2 min, Vector2 max)
    {
        if (rotation == 0f) return Rect.MinMax(pivot.X + min.X, pivot.Y + min.Y, pivot.X + max.X, pivot.Y + max.Y);
        var a = Transform.Rotate(min, rotation);
        var b = Transform.Rotate(new Vector2(max.X, min.Y), rotation);
        var c = Transform.Rotate(max, rotation);
        var d = Transform.Rotate(new Vector2(min.X, max.Y), rotation);
        return Rect.MinMax(pivot.X + Min4(a.X, b.X, c.X, d.X), pivot.Y + Min4(a.Y, b.Y, c.Y, d.Y),
            pivot.X + Max4(a.X, b.X, c.X, d.X), pivot.Y + Max4(a.Y, b.Y, c.Y, d.Y));
    }

    private static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));

    private static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
}
