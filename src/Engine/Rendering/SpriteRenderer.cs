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

    // What the box and the draw were made from, and what they came to: most sprites stand still, and a moved one
    // bumps its transform's version. One walk up the parents serves the culling and the drawing.
    private int shapeVersion = -1;
    private Sprite? shapeSprite;
    private SpriteDrawMode shapeMode;
    private Vector2 shapeSize;
    private Rect shapeBox;
    private Vector2 posePosition;
    private float poseRotation;
    private bool mirroredX;
    private bool mirroredY;
    // The absolute world scale, and the whole sprite's corners about the pivot at that scale.
    private Vector2 drawScale;
    private Vector2 pieceMin;
    private Vector2 pieceMax;

    public override Rect bounds
    {
        get
        {
            if (sprite is null) return default;
            Shape();
            return shapeBox;
        }
    }

    // Brings the cached pose and shape up to date; sprite is not null.
    private void Shape()
    {
        var v = Transform.Version;
        if (v == shapeVersion && ReferenceEquals(sprite, shapeSprite) && drawMode == shapeMode && size == shapeSize) return;
        var s = sprite!;
        var t = Transform;
        posePosition = t.Position;
        poseRotation = t.Rotation;
        var lossy = t.LossyScale;
        mirroredX = lossy.X < 0f;
        mirroredY = lossy.Y < 0f;
        var drawn = DrawnSize;
        drawScale = Abs(lossy);
        var boxSize = drawn * drawScale;
        var boxMin = -s.pivot * boxSize;
        shapeBox = WorldBounds(posePosition, poseRotation, boxMin, boxMin + boxSize);
        var min = -s.pivot * drawn;
        pieceMin = min * drawScale;
        pieceMax = (min + drawn) * drawScale;
        shapeVersion = v;
        shapeSprite = s;
        shapeMode = drawMode;
        shapeSize = size;
    }

    /// <summary>
    /// The draw's culling without a virtual call: brings the shape up to date and says whether the box (the
    /// visibility pass's, when watched) meets the view.
    /// </summary>
    internal bool Seen(in Rect view)
    {
        if (sprite is null) return (watched ? frameBounds : default).Overlaps(view);
        Shape();
        return (watched ? frameBounds : shapeBox).Overlaps(view);
    }

    protected internal override void Render(RenderContext context)
    {
        if (sprite is null) return;
        Shape();
        DrawShaped(context);
    }

    /// <summary>Draws with the shape <see cref="Seen"/> brought up to date this frame.</summary>
    internal void DrawShaped(RenderContext context)
    {
        var s = sprite;
        if (s is null) return;
        var m = material;
        var fill = Math.Clamp(m.fillValue, 0f, 1f);
        var tint = color * m.color;
        if (fill <= 0f || tint.a <= 0f) return;
        var scale = drawScale;
        s.texture.RequireScale(context.PixelsPerUnit * MathF.Max(scale.X, scale.Y) / s.pixelsPerUnit);
        var repeats = MathF.Max(m.scale, 0.0001f);
        var phase = m.Phase(context.Time);
        if (drawMode == SpriteDrawMode.Simple && fill >= 1f && repeats <= 1.0001f && phase == 0f)
        {
            // One whole piece, as the painter would send it.
            context.DrawPiece(s.texture, s.rect, pieceMin, pieceMax, posePosition, poseRotation, flipX ^ mirroredX, flipY ^ mirroredY, tint);
            return;
        }
        // Sliced, tiled, cut or repeated: cut into pieces on the unscaled corners (the shape is this frame's).
        var drawn = DrawnSize;
        var min = -s.pivot * drawn;
        context.Painter.Draw(context, s, drawMode, min, min + drawn, posePosition, poseRotation, scale,
            flipX ^ mirroredX, flipY ^ mirroredY, tint, min.X + drawn.X * fill, repeats, phase, s.Size);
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
