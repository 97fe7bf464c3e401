/*
 * Draws a texture, or a plain coloured rectangle when there is none, as two triangles across the
 * element's rectangle. Draw reads the rectangle left by the last layout, takes its corners through
 * the transform to pixels and maps uvRect onto them.
 */
using System.Numerics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.UI;

/// <summary>A texture over the element's rectangle through <see cref="uvRect"/> (moving it scrolls the texture endlessly).</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>The part of the texture shown, in 0..1 texture units (origin bottom-left; beyond 1 repeats).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    internal override void Draw(RenderContext ctx, float alpha)
    {
        var c = FinalColor(alpha);
        if (c.a <= 0f) return;
        var r = rectTransform.rect;
        if (texture is null)
        {
            DrawSolid(ctx, r, c);
            return;
        }
        texture.repeat = true;
        var lossy = Transform.LossyScale;
        texture.RequireScale(MathF.Max(MathF.Abs(lossy.X) * r.width / texture.width, MathF.Abs(lossy.Y) * r.height / texture.height));
        var v = ctx.Vertices(6);
        var t = Transform;
        var u0 = uvRect.xMin;
        var u1 = uvRect.xMax;
        // uvRect counts upwards while v here grows downwards, so the edges swap: a uvRect with y 0
        // and height 0.25 gives v0 = 0.75 for the top corners and v1 = 1 for the bottom ones.
        var v0 = 1f - uvRect.yMax;
        var v1 = 1f - uvRect.yMin;
        var a = new MeshVertex(ctx.ToPixels(t.TransformPoint(new Vector2(r.xMin, r.yMax))), new Vector2(u0, v0), c);
        var b = new MeshVertex(ctx.ToPixels(t.TransformPoint(new Vector2(r.xMax, r.yMax))), new Vector2(u1, v0), c);
        var d = new MeshVertex(ctx.ToPixels(t.TransformPoint(new Vector2(r.xMin, r.yMin))), new Vector2(u0, v1), c);
        var e = new MeshVertex(ctx.ToPixels(t.TransformPoint(new Vector2(r.xMax, r.yMin))), new Vector2(u1, v1), c);
        v[0] = a;
        v[1] = d;
        v[2] = b;
        v[3] = b;
        v[4] = d;
        v[5] = e;
        ctx.DrawTriangles(texture, v);
    }
}
