/*
 * Turns one sprite draw into textured pieces. Draw stores the call's parameters in fields and
 * picks a cutter by mode; each cutter pairs source pixels with local rectangles and hands them to
 * Emit, which clips, scales and forwards them to RenderContext.DrawPiece. Because the fields hold
 * the current draw, one painter can serve only one draw at a time. Local y grows upward while
 * texture y grows downward, so the cutters flip the vertical order when choosing source pixels.
 */
using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Cuts a sprite into the pieces of its draw mode (simple, sliced, tiled, repeated along the width) and sends
/// them to the back-end, clipped at a fill line. Shared by world sprites and interface images.
/// </summary>
internal sealed class SpritePainter
{
    private RenderContext ctx = null!;
    private Sprite sprite = null!;
    private Vector2 pivotWorld;
    private Vector2 scale;
    private float rotation;
    private float cutX;
    private Color tint;

    /// <summary>
    /// Draws the sprite over the local rectangle <paramref name="min"/>..<paramref name="max"/> (relative to the
    /// pivot, before <paramref name="scale"/>), keeping only x below <paramref name="cut"/>.
    /// </summary>
    public void Draw(RenderContext context, Sprite s, SpriteDrawMode mode, Vector2 min, Vector2 max, Vector2 pivot, float rot,
        Vector2 scl, bool fx, bool fy, Color color, float cut, float repeats, float phase, Vector2 tile)
    {
        ctx = context;
        sprite = s;
        pivotWorld = pivot;
        rotation = rot;
        scale = scl;
        tint = color;
        cutX = cut;
        var src = s.rect;
        switch (mode)
        {
            case SpriteDrawMode.Sliced:
                DrawSliced(src, min, max, fx, fy);
                break;
            case SpriteDrawMode.Tiled:
                DrawTiled(src, min, max, tile, fx, fy);
                break;
            default:
                // A non-zero phase needs the loop even for a single repeat, because the shifted
                // image wraps round and shows as two parts.
                if (repeats > 1.0001f || phase != 0f) DrawRepeated(src, min, max, fx, fy, repeats, phase);
                else Emit(src, min, max, fx, fy);
                break;
        }
        // Dropping the references keeps the painter from holding a sprite alive between draws.
        ctx = null!;
        sprite = null!;
    }

    private void DrawSliced(Rect src, Vector2 min, Vector2 max, bool fx, bool fy)
    {
        var b = sprite.border;
        var ppu = sprite.pixelsPerUnit;
        float l = b.X / ppu, bo = b.Y / ppu, r = b.Z / ppu, t = b.W / ppu;
        var w = max.X - min.X;
        var h = max.Y - min.Y;
        // Borders wider than the size shrink together instead of overlapping.
        if (l + r > w && l + r > 0f) (l, r) = (l * w / (l + r), r * w / (l + r));
        // Both new values are computed from the old pair before assignment. Bottom 0.3 and top 0.1
        // in height 0.2 become 0.15 and 0.05, leaving practically no middle row.
        if (bo + t > h && bo + t > 0f) (bo, t) = (bo * h / (bo + t), t * h / (bo + t));
        Span<float> xs = [min.X, min.X + l, max.X - r, max.X];
        Span<float> ys = [min.Y, min.Y + bo, max.Y - t, max.Y];
        Span<float> us = [src.x, src.x + b.X, src.xMax - b.Z, src.xMax];
        // Runs from the bottom of the image to its top, matching ys. Source borders stay at full
        // pixel size, so shrunken borders squeeze the image instead of cropping it.
        Span<float> vs = [src.yMax, src.yMax - b.Y, src.y + b.W, src.y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var piece = Rect.MinMax(us[col], vs[row + 1], us[col + 1], vs[row]);
                Emit(piece, new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]), fx, fy);
            }
        }
    }

    private void DrawTiled(Rect src, Vector2 min, Vector2 max, Vector2 tile, bool fx, bool fy)
    {
        if (tile.X <= 0f || tile.Y <= 0f) return;
        // The small subtraction stops rounding from adding a sliver: a ratio of 3.00001 gives 3
        // columns, while 3.5 still gives 4.
        var cols = (int)MathF.Ceiling((max.X - min.X) / tile.X - 1e-4f);
        var rows = (int)MathF.Ceiling((max.Y - min.Y) / tile.Y - 1e-4f);
        // Above 4096 tiles nothing is drawn; the product is taken as long so that it cannot
        // overflow int.
        if ((long)cols * rows > 4096) return;
        for (var row = 0; row < rows; row++)
        {
            var y0 = min.Y + row * tile.Y;
            var y1 = MathF.Min(y0 + tile.Y, max.Y);
            // For height 2.5 and tile height 1, the third row gets 0.5, so its source starts
            // halfway down the image.
            var fracY = (y1 - y0) / tile.Y;
            for (var col = 0; col < cols; col++)
            {
                var x0 = min.X + col * tile.X;
                var x1 = MathF.Min(x0 + tile.X, max.X);
                var fracX = (x1 - x0) / tile.X;
                // A cut tile keeps its left and bottom part of the image.
                var piece = new Rect(src.x, src.y + src.height * (1f - fracY), src.width * fracX, src.height * fracY);
                Emit(piece, new Vector2(x0, y0), new Vector2(x1, y1), fx, fy);
            }
        }
    }

    private void DrawRepeated(Rect src, Vector2 min, Vector2 max, bool fx, bool fy, float repeats, float phase)
    {
        var tileW = (max.X - min.X) / repeats;
        if (tileW <= 0f) return;
        // Wraps the phase to a fraction, so -0.25 becomes 0.75, and the first tile starts at or
        // left of min.X.
        phase -= MathF.Floor(phase);
        var x = min.X - phase * tileW;
        // The guard bounds the loop at 1024 pieces, even if tileW is too small to advance x.
        for (var guard = 0; x < max.X && guard < 1024; guard++)
        {
            var x0 = MathF.Max(x, min.X);
            var x1 = MathF.Min(x + tileW, max.X);
            var u0 = (x0 - x) / tileW;
            var u1 = (x1 - x) / tileW;
            Emit(new Rect(src.x + src.width * u0, src.y, src.width * (u1 - u0), src.height), new Vector2(x0, min.Y), new Vector2(x1, max.Y), fx, fy);
            x += tileW;
        }
    }

    private void Emit(Rect src, Vector2 min, Vector2 max, bool fx, bool fy)
    {
        // Clipping comes before scaling and flipping, so cutX is measured in unscaled, unflipped
        // local units.
        if (min.X >= cutX) return;
        if (max.X > cutX)
        {
            // Source and target shrink by the same share, so the image is cropped, not squeezed: x
            // 0..4 cut at 1 keeps the left quarter of the source.
            var keep = (cutX - min.X) / (max.X - min.X);
            src.width *= keep;
            max.X = cutX;
        }
        ctx.DrawPiece(sprite.texture, src, min * scale, max * scale, pivotWorld, rotation, fx, fy, tint);
    }
}
