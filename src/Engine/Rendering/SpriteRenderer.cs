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
    // The world pose at poseVersion: the box and the draw share one walk up the parents.
    private int poseVersion = -1;
    private Vector2 posePosition;
    private float poseRotation;
    private Vector2 poseScale;

    public override Rect bounds
    {
        get
        {
            if (sprite is null) return default;
            var v = Transform.Version;
            if (v == boundsVersion && ReferenceEquals(sprite, boundsSprite) && drawMode == boundsMode && size == boundsSize) return boundsBox;
            Pose(v);
            var s = DrawnSize * Abs(poseScale);
            var min = -sprite.pivot * s;
            boundsBox = WorldBounds(posePosition, poseRotation, min, min + s);
            boundsVersion = v;
            boundsSprite = sprite;
            boundsMode = drawMode;
            boundsSize = size;
            return boundsBox;
        }
    }

    private void Pose(int version)
    {
        if (version == poseVersion) return;
        var t = Transform;
        posePosition = t.Position;
        poseRotation = t.Rotation;
        poseScale = t.LossyScale;
        poseVersion = version;
    }

    protected internal override void Render(RenderContext context)
    {
        if (sprite is null) return;
        var m = material;
        var fill = Math.Clamp(m.fillValue, 0f, 1f);
        var tint = color * m.color;
        if (fill <= 0f || tint.a <= 0f) return;
        Pose(Transform.Version);
        var lossy = poseScale;
        var scale = Abs(lossy);
        var s = sprite;
        s.texture.RequireScale(context.PixelsPerUnit * MathF.Max(scale.X, scale.Y) / s.pixelsPerUnit);
        var drawn = DrawnSize;
        var min = -s.pivot * drawn;
        var max = min + drawn;
        var repeats = MathF.Max(m.scale, 0.0001f);
        var phase = m.Phase(context.Time);
        if (drawMode == SpriteDrawMode.Simple && fill >= 1f && repeats <= 1.0001f && phase == 0f)
        {
            // One whole piece, as the painter would send it.
            context.DrawPiece(s.texture, s.rect, min * scale, max * scale, posePosition, poseRotation,
                flipX ^ (lossy.X < 0f), flipY ^ (lossy.Y < 0f), tint);
            return;
        }
        context.Painter.Draw(context, s, drawMode, min, max, posePosition, poseRotation, scale,
            flipX ^ (lossy.X < 0f), flipY ^ (lossy.Y < 0f), tint, min.X + drawn.X * fill, repeats, phase, s.Size);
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
