using System.Numerics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.UI;

/// <summary>
/// A sprite over the element's rectangle: simple (optionally keeping its aspect), sliced, tiled, or filled
/// to <see cref="fillAmount"/> horizontally, vertically or radially. Without a sprite it is a solid colour.
/// A sprite at 100 pixels per unit shows one texture pixel per canvas unit.
/// </summary>
public sealed class Image : Graphic
{
    private const float ReferencePixelsPerUnit = 100f;

    public Sprite? sprite;

    /// <summary>The draw mode ("imageType" in content, where "type" names the component).</summary>
    public ImageType imageType;

    public bool preserveAspect;

    public FillMethod fillMethod = FillMethod.Horizontal;

    public int fillOrigin;

    public float fillAmount = 1f;

    public bool fillClockwise = true;

    public ImageType type
    {
        get => imageType;
        set => imageType = value;
    }

    public Sprite? overrideSprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Sizes the element to the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var k = ReferencePixelsPerUnit / sprite.pixelsPerUnit;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, sprite.rect.width * k);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, sprite.rect.height * k);
    }

    internal override void Draw(RenderContext ctx, float alpha)
    {
        var c = FinalColor(alpha);
        if (c.a <= 0f) return;
        var r = rectTransform.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        if (sprite is null)
        {
            if (imageType == ImageType.Filled) DrawFilled(ctx, r, c, null);
            else DrawSolid(ctx, r, c);
            return;
        }
        var lossy = Transform.LossyScale;
        var scale = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        var k = ReferencePixelsPerUnit / sprite.pixelsPerUnit;
        // Sliced and tiled images show the art at its own size; simple and filled ones stretch it over the rectangle.
        var stretched = imageType is ImageType.Simple or ImageType.Filled;
        sprite.texture.RequireScale(stretched
            ? MathF.Max(r.width * scale.X / sprite.rect.width, r.height * scale.Y / sprite.rect.height)
            : MathF.Max(scale.X, scale.Y) * k);
        if (type == ImageType.Filled)
        {
            DrawFilled(ctx, r, c, sprite);
            return;
        }
        if (type == ImageType.Simple && preserveAspect) r = FitAspect(r, sprite.rect.width / sprite.rect.height);
        // The painter works in sprite units (pixels / pixelsPerUnit): hand it the rectangle in those.
        var unit = ReferencePixelsPerUnit;
        var min = r.position / unit;
        var max = (r.position + r.size) / unit;
        var mode = type switch { ImageType.Sliced => SpriteDrawMode.Sliced, ImageType.Tiled => SpriteDrawMode.Tiled, _ => SpriteDrawMode.Simple };
        ctx.Painter.Draw(ctx, sprite, mode, min, max, Transform.Position, Transform.Rotation, scale * unit, lossy.X < 0f, lossy.Y < 0f,
            c, float.MaxValue, 1f, 0f, sprite.Size * k);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2f, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }

    private void DrawFilled(RenderContext ctx, Rect r, Color c, Sprite? s)
    {
        var f = Math.Clamp(fillAmount, 0f, 1f);
        if (f <= 0f) return;
        Span<Vector2> poly = stackalloc Vector2[40];
        var n = 0;
        switch (fillMethod)
        {
            case FillMethod.Vertical:
            {
                var (y0, y1) = fillOrigin == 1 ? (1f - f, 1f) : (0f, f);
                poly[n++] = new(0f, y0);
                poly[n++] = new(0f, y1);
                poly[n++] = new(1f, y1);
                poly[n++] = new(1f, y0);
                break;
            }
            case FillMethod.Radial360:
            {
                poly[n++] = new(0.5f, 0.5f);
                // Start direction per origin: bottom, right, top, left; then sweep f of a turn.
                var start = fillOrigin switch { 1 => 0f, 2 => MathF.PI / 2f, 3 => MathF.PI, _ => -MathF.PI / 2f };
                var dir = fillClockwise ? -1f : 1f;
                const int steps = 32;
                for (var i = 0; i <= steps; i++)
                {
                    var a = start + dir * f * MathF.Tau * i / steps;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Project the direction onto the unit square's edge so the fill covers corners.
                    var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
                    poly[n++] = new Vector2(0.5f, 0.5f) + d / m * 0.5f;
                }
                break;
            }
            default:
            {
                var (x0, x1) = fillOrigin == 1 ? (1f - f, 1f) : (0f, f);
                poly[n++] = new(x0, 0f);
                poly[n++] = new(x0, 1f);
                poly[n++] = new(x1, 1f);
                poly[n++] = new(x1, 0f);
                break;
            }
        }
        var verts = ctx.Vertices((n - 2) * 3);
        var t = Transform;
        var src = s?.rect ?? default;
        var tw = s is null ? 1f : s.texture.width;
        var th = s is null ? 1f : s.texture.height;
        var k = 0;
        for (var i = 1; i + 1 < n; i++)
        {
            verts[k++] = Vertex(poly[0]);
            verts[k++] = Vertex(poly[i]);
            verts[k++] = Vertex(poly[i + 1]);
        }
        ctx.DrawTriangles(s?.texture, verts[..k]);

        MeshVertex Vertex(Vector2 uv01)
        {
            var local = new Vector2(r.x + r.width * uv01.X, r.y + r.height * uv01.Y);
            var uv = new Vector2((src.x + src.width * uv01.X) / tw, (src.y + src.height * (1f - uv01.Y)) / th);
            return new MeshVertex(ctx.ToPixels(t.TransformPoint(local)), uv, c);
        }
    }
}
