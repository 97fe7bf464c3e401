/*
 * Draws an SVG into a premultiplied Skia bitmap, then turns its bytes into the straight-alpha form
 * handed back to the caller. Rasterize runs the steps in a fixed order: load, fit to the target
 * size, copy the pixels out, Unpremultiply, then Bleed. Bleed comes last because it averages
 * neighbours' colours as straight values. Both helpers edit the one byte array in place, four
 * bytes a pixel with alpha fourth.
 */
using SkiaSharp;
using Svg.Skia;

namespace Gravemarch.Engine.Raylib;

/// <summary>Renders an SVG file to straight-alpha RGBA pixels at a given size (Svg.Skia on SkiaSharp).</summary>
public static class SvgRasterizer
{
    /// <summary>The pixels, or null with a reason when the file cannot be drawn.</summary>
    public static byte[]? Rasterize(string file, int width, int height, out string? problem)
    {
        problem = null;
        try
        {
            using var svg = new SKSvg();
            var picture = svg.Load(file);
            if (picture is null)
            {
                problem = "the SVG could not be parsed";
                return null;
            }
            var cull = picture.CullRect;
            if (cull.Width <= 0 || cull.Height <= 0)
            {
                problem = "the SVG has no size";
                return null;
            }
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                // The later Translate acts on the picture first, so its top-left corner lands on
                // 0,0 before scaling. With a cull rect from x = 10 to 60 and width 100, the scale
                // is 2 and x = 60 maps to 100. The axes scale separately, so a different aspect
                // ratio stretches the picture.
                canvas.Scale(width / cull.Width, height / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
                canvas.DrawPicture(picture);
            }
            var pixels = bitmap.Bytes;
            Unpremultiply(pixels);
            Bleed(pixels, width, height, passes: 4);
            return pixels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.Message;
            return null;
        }
    }

    // Raylib blends straight alpha; Skia draws premultiplied.
    private static void Unpremultiply(byte[] p)
    {
        for (var i = 0; i < p.Length; i += 4)
        {
            var a = p[i + 3];
            // Alpha 0 would divide by zero, and at 255 both forms are equal.
            if (a == 0 || a == 255) continue;
            // A premultiplied 64 at alpha 128 becomes 64 * 255 / 128 = 127; the cap keeps the cast
            // from wrapping.
            p[i] = (byte)Math.Min(255, p[i] * 255 / a);
            p[i + 1] = (byte)Math.Min(255, p[i + 1] * 255 / a);
            p[i + 2] = (byte)Math.Min(255, p[i + 2] * 255 / a);
        }
    }

    // Transparent pixels take their neighbours' colour so filtering and mipmaps leave no dark fringes.
    private static void Bleed(byte[] p, int w, int h, int passes)
    {
        var known = new bool[w * h];
        for (var i = 0; i < known.Length; i++) known[i] = p[i * 4 + 3] != 0;
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var yy = y + dy;
                        if (yy < 0 || yy >= h) continue;
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var xx = x + dx;
                            if (xx < 0 || xx >= w || !known[yy * w + xx]) continue;
                            var j = (yy * w + xx) * 4;
                            r += p[j];
                            g += p[j + 1];
                            b += p[j + 2];
                            n++;
                        }
                    }
                    if (n > 0) next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            }
            if (next.Count == 0) return;
            // Written only after the whole scan, so a pass spreads colour by one pixel whatever
            // the scan order, and four passes reach four pixels. Alpha stays 0, so the filled
            // pixels remain invisible.
            foreach (var (i, r, g, b) in next)
            {
                p[i * 4] = r;
                p[i * 4 + 1] = g;
                p[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }
}
