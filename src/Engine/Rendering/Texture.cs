using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// An image a back-end can draw: an SVG file rasterised on demand, pixels made at run time, or a render target
/// a camera draws into. Sizes are in design pixels (an SVG's own units); the back-end rasterises at whatever
/// scale the screen needs.
/// </summary>
public sealed class Texture : Asset
{
    private float requiredScale;

    public Texture(int width, int height, string? sourceFile = null)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        SourceFile = sourceFile;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>The SVG file behind the texture; null for pixels set in code.</summary>
    public string? SourceFile { get; }

    /// <summary>RGBA bytes, row by row from the top, for a texture made in code.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Repeat instead of clamping outside 0..1 (scrolling and tiling images).</summary>
    public bool repeat { get; set; }

    /// <summary>Bumped when the pixels change, so a back-end re-uploads them.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The largest screen pixels per design pixel anything has drawn this texture at; 0 until a drawing asks.
    /// Art only ever drawn small is rasterised small (no bigger raster to filter down).
    /// </summary>
    public float RequiredScale => requiredScale;

    /// <summary>Back-end data (the uploaded texture); owned by the back-end that set it.</summary>
    public object? Native { get; set; }

    /// <summary>A texture a camera draws into (<see cref="Camera.targetTexture"/>); its size is in screen pixels.</summary>
    public bool IsRenderTarget { get; private init; }

    public static Texture RenderTarget(int width, int height) => new(width, height) { IsRenderTarget = true };

    public static Texture FromPixels(int width, int height, byte[] rgba)
    {
        var t = new Texture(width, height);
        t.SetPixels(rgba);
        return t;
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Expected width × height × 4 bytes.", nameof(rgba));
        Pixels = rgba;
        Version++;
    }

    /// <summary>Asks for at least this many screen pixels per design pixel (sharp art on big windows).</summary>
    public void RequireScale(float scale)
    {
        if (scale > requiredScale && float.IsFinite(scale)) requiredScale = Math.Min(scale, 16f);
    }
}
