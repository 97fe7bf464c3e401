/*
 * Renders an SVG to PNG, packs PNGs into a Windows icon file and checks whether an executable
 * contains such an icon. The bytes from RenderPng are what Ico stores unchanged, and
 * ExeCarriesIcon reads back the same directory layout that Ico writes. No state is kept between
 * calls, and unusable input ends in an exception.
 */
using SkiaSharp;
using Svg.Skia;

namespace Gravemarch.ReleaseKit;

public static class Icons
{
    /// <summary>The SVG drawn into a square of <paramref name="size"/> pixels, as PNG bytes.</summary>
    public static byte[] RenderPng(string svgFile, int size)
    {
        if (!File.Exists(svgFile)) throw new FileNotFoundException($"{svgFile} does not exist", svgFile);
        using var svg = new SKSvg();
        var picture = svg.Load(svgFile) ?? throw new InvalidDataException($"{svgFile} could not be parsed as SVG");
        var cull = picture.CullRect;
        // The scale below divides by both sides, so an empty drawing has to stop here.
        if (cull.Width <= 0 || cull.Height <= 0) throw new InvalidDataException($"{svgFile} has no size");
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Keep the aspect: a non-square drawing is centred in the square.
            var scale = Math.Min(size / cull.Width, size / cull.Height);
            // Transforms reach the drawing in reverse order: its corner moves to the origin, then
            // it is scaled, then centred. A 200 by 100 drawing at size 64 gets scale 0.32, becomes
            // 64 by 32 and is shifted down by 16.
            canvas.Translate((size - cull.Width * scale) / 2, (size - cull.Height * scale) / 2);
            canvas.Scale(scale);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A Windows icon file holding each PNG as one image (sizes 1..256).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        // Image data starts after the 6-byte header and one 16-byte entry per image; with three
        // images the first PNG lies at 54.
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            if (size < 1 || size > 256) throw new InvalidDataException($"an icon image must be 1 to 256 pixels, not {size}");
            w.Write((byte)(size == 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        // Must follow the order of the loop above, because the offsets were added up in that
        // order.
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Whether the PE file holds the icon file's largest image (the SDK copies the images into its resources).</summary>
    public static bool ExeCarriesIcon(string exe, string ico)
    {
        var icon = File.ReadAllBytes(ico);
        if (icon.Length < 6 || BitConverter.ToUInt16(icon, 2) != 1) throw new InvalidDataException($"{ico} is not an icon file");
        var count = BitConverter.ToUInt16(icon, 4);
        var (bestSize, bestOffset) = (-1, 0);
        for (var i = 0; i < count; i++)
        {
            // Within an entry, the data length is at byte 8 and the data offset at byte 12.
            // Largest therefore means most bytes, not most pixels, and the first wins a tie.
            var e = 6 + 16 * i;
            var size = BitConverter.ToInt32(icon, e + 8);
            if (size > bestSize) (bestSize, bestOffset) = (size, BitConverter.ToInt32(icon, e + 12));
        }
        if (bestSize <= 0) throw new InvalidDataException($"{ico} holds no image");
        var image = icon.AsSpan(bestOffset, bestSize);
        var pe = File.ReadAllBytes(exe);
        if (pe.Length < 2 || pe[0] != 'M' || pe[1] != 'Z') throw new InvalidDataException($"{exe} is not a Windows executable");
        // Searches the whole executable for the raw bytes without reading its resource table, so
        // the image must be embedded byte for byte.
        return pe.AsSpan().IndexOf(image) >= 0;
    }
}
