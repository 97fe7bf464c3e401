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

    // The last box and what it was made from: most sprites stand still, and a moved one bumps its transform's version.
    private int boundsVersion = -1;
    private Sprite? boundsSprite;
    private SpriteDrawMode boundsMode;
    private Vector2 boundsSize;
    private Rect boundsBox;

    public override Rect bounds
    {
        get
        {
            if (sprite is null) return default;
            var t = Transform;
            var v = t.Version;
            if (v == boundsVersion && ReferenceEquals(sprite, boundsSprite) && drawMode == boundsMode && size == boundsSize) return boundsBox;
            var s = DrawnSize * Abs(t.LossyScale);
            var min = -sprite.pivot * s;
            boundsBox = WorldBounds(t.Position, t.Rotation, min, min + s);
            boundsVersion = v;
            boundsSprite = sprite;
            boundsMode = drawMode;
            boundsSize = size;
            return boundsBox;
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
        // Turn the centre, and grow the half extents by the turned axes: one sine and cosine per box.
        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        var c = (min + max) / 2f;
        var e = (max - min) / 2f;
        var center = pivot + new Vector2(c.X * cos - c.Y * sin, c.X * sin + c.Y * cos);
        var ex = MathF.Abs(cos) * e.X + MathF.Abs(sin) * e.Y;
        var ey = MathF.Abs(sin) * e.X + MathF.Abs(cos) * e.Y;
        return Rect.MinMax(center.X - ex, center.Y - ey, center.X + ex, center.Y + ey);
    }
}
