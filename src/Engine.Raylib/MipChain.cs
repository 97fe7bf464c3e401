namespace Gravemarch.Engine.Raylib;

/// <summary>
/// Mipmaps made on the CPU, so they can be made on a worker thread beside the rest of the start-up and go up
/// with the texture in one upload: a software GL makes them on the drawing thread at some 50 ms a call. Each
/// level is the one before it sampled bilinearly at the centres of its half-size pixels (the 2×2 average where a
/// side is even), with the rounding of Mesa's linear blit, so the pictures look as they did with the GL's own.
/// The levels lie one after the other, down to 1×1, each side halved and rounded down: the layout raylib
/// uploads an image's mipmaps from.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/>×<paramref name="height"/> image has.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// The image followed by all its smaller levels; <paramref name="channels"/> bytes a pixel
    /// (4 for RGBA, 2 for gray and alpha).
    /// </summary>
    public static byte[] Make(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height * channels) throw new ArgumentException("the pixels do not fill the image", nameof(pixels));
        var total = 0;
        for (int w = width, h = height, i = 0, n = Levels(width, height); i < n; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
        }
        var chain = new byte[total];
        pixels.CopyTo(chain);
        var at = 0;
        int sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            var source = chain.AsSpan(at, sw * sh * channels);
            var next = at + source.Length;
            Shrink(source, sw, sh, chain.AsSpan(next, dw * dh * channels), dw, dh, channels);
            at = next;
            (sw, sh) = (dw, dh);
        }
        return chain;
    }

    // Bilinear at the target's pixel centres with weights in 256ths, along the rows first, each step rounded:
    // the arithmetic of a software GL's linear blit, so the levels come out as the GL would make them.
    private static void Shrink(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int dw, int dh, int channels)
    {
        if (sw == dw * 2 && sh == dh * 2)
        {
            Halve(source, sw, target, dw, dh, channels);
            return;
        }
        var taps = new (int First, int Second, int Weight)[dw];
        for (var x = 0; x < dw; x++) taps[x] = Taps(x, sw, dw);
        var rowBytes = sw * channels;
        var to = 0;
        for (var y = 0; y < dh; y++)
        {
            var (y0, y1, wy) = Taps(y, sh, dh);
            var upper = source.Slice(y0 * rowBytes, rowBytes);
            var lower = source.Slice(y1 * rowBytes, rowBytes);
            for (var x = 0; x < dw; x++)
            {
                var (x0, x1, wx) = taps[x];
                int left = x0 * channels, right = x1 * channels;
                for (var c = 0; c < channels; c++)
                {
                    var top = Lerp(upper[left + c], upper[right + c], wx);
                    var bottom = Lerp(lower[left + c], lower[right + c], wx);
                    target[to++] = (byte)Lerp(top, bottom, wy);
                }
            }
        }
    }

    // Both sides even: every weight is a half, so each step is a rounded mean of two.
    private static void Halve(ReadOnlySpan<byte> source, int sw, Span<byte> target, int dw, int dh, int channels)
    {
        var rowBytes = sw * channels;
        var to = 0;
        for (var y = 0; y < dh; y++)
        {
            var upper = source.Slice(2 * y * rowBytes, rowBytes);
            var lower = source.Slice((2 * y + 1) * rowBytes, rowBytes);
            var row = target.Slice(to, dw * channels);
            for (int x = 0, from = 0; x < row.Length; x += channels, from += 2 * channels)
            {
                for (var c = 0; c < channels; c++)
                {
                    var top = (upper[from + c] + upper[from + channels + c] + 1) >> 1;
                    var bottom = (lower[from + c] + lower[from + channels + c] + 1) >> 1;
                    row[x + c] = (byte)((top + bottom + 1) >> 1);
                }
            }
            to += row.Length;
        }
    }

    private static int Lerp(int a, int b, int weight) => a + (((b - a) * weight + 128) >> 8);

    // The two source pixels around the centre of target pixel i, and the second's weight in 256ths.
    private static (int First, int Second, int Weight) Taps(int i, int sourceSize, int targetSize)
    {
        var u = (i + 0.5f) * sourceSize / targetSize - 0.5f;
        var fixedPoint = (int)MathF.Floor(u * 256f + 0.5f);
        var first = Math.Clamp(fixedPoint >> 8, 0, sourceSize - 1);
        return (first, Math.Min(first + 1, sourceSize - 1), fixedPoint & 255);
    }
}
