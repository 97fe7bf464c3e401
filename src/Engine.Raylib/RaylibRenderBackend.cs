using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Gravemarch.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Gravemarch.Engine.Color;
using EngineFont = Gravemarch.Engine.UI.Font;
using EngineRect = Gravemarch.Engine.Rendering.Rect;
using EngineTexture = Gravemarch.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Gravemarch.Engine.Raylib;

/// <summary>
/// Draws the engine's frames with raylib. SVG textures are rasterised at the scale the screen asks for (in
/// powers of two, with mipmaps) and kept; fonts are rasterised at a few sizes; texts arrive as cached UTF-8, so
/// steady frames convert no strings.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    // rlgl keeps a texture only for quad batches (a change of mode resets it), so triangles go out as quads
    // with the last corner doubled, as raylib's own textured shapes do.
    private const int RlQuads = 0x0007;
    private const int MaxTextureSide = 4096;
    private static readonly int[] FontSizes = [24, 48, 96];

    private readonly List<NativeTexture> textures = new();
    private readonly List<FontSet> fonts = new();
    private readonly Stack<EngineRect> clips = new();
    private readonly FontSet? defaultFont;
    private int[]? codepoints;

    public RaylibRenderBackend(string? defaultFontFile)
    {
        if (defaultFontFile is not null && File.Exists(defaultFontFile)) defaultFont = new FontSet(defaultFontFile);
    }

    public void Clear(EngineColor color) => ClearBackground(ToRl(color));

    public void DrawTexture(EngineTexture texture, EngineRect source, EngineRect destination, Vector2 origin, float rotation, EngineColor tint)
    {
        var n = Native(texture);
        if (n is null) return;
        var s = n.Scale;
        DrawTexturePro(n.Texture, new Rectangle(source.x * s, source.y * s, source.width * s, source.height * s),
            new Rectangle(destination.x, destination.y, destination.width, destination.height), origin, rotation, ToRl(tint));
    }

    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<MeshVertex> vertices)
    {
        if (vertices.Length < 3) return;
        var id = Rlgl.GetTextureIdDefault();
        if (texture is not null)
        {
            var n = Native(texture);
            if (n is null) return;
            id = n.Texture.Id;
        }
        Rlgl.CheckRenderBatchLimit(vertices.Length / 3 * 4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(RlQuads);
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            Vertex(vertices[i]);
            Vertex(vertices[i + 1]);
            Vertex(vertices[i + 2]);
            Vertex(vertices[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(EngineFont? font, TextRun text, Vector2 position, float size, EngineColor color)
    {
        var set = Fonts(font);
        if (set is null) return;
        var f = set.For(size, Codepoints());
        fixed (byte* p = text.Utf8)
        {
            DrawTextEx(f, (sbyte*)p, position, size, 0f, ToRl(color));
        }
    }

    public float MeasureText(EngineFont? font, ReadOnlySpan<char> text, float size)
    {
        var set = Fonts(font);
        if (set is null || text.Length == 0) return 0f;
        var f = set.For(48f, Codepoints());
        var count = Encoding.UTF8.GetByteCount(text) + 1;
        var buffer = count <= 1024 ? stackalloc byte[count] : new byte[count];
        Encoding.UTF8.GetBytes(text, buffer);
        buffer[^1] = 0;
        fixed (byte* p = buffer)
        {
            return MeasureTextEx(f, (sbyte*)p, 48f, 0f).X * size / 48f;
        }
    }

    public void PushClip(EngineRect screenRect)
    {
        if (clips.Count > 0) EndScissorMode();
        clips.Push(screenRect);
        Scissor(screenRect);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        EndScissorMode();
        if (clips.Count > 0) Scissor(clips.Peek());
    }

    public void Dispose()
    {
        foreach (var t in textures)
        {
            if (t.Loaded) UnloadTexture(t.Texture);
        }
        textures.Clear();
        foreach (var f in fonts) f.Dispose();
        defaultFont?.Dispose();
        fonts.Clear();
    }

    private static void Scissor(EngineRect r) => BeginScissorMode((int)r.x, (int)r.y, Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));

    private static void Vertex(in MeshVertex v)
    {
        var c = ToRl(v.color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    private NativeTexture? Native(EngineTexture texture)
    {
        var n = texture.Native as NativeTexture;
        if (n is null)
        {
            n = new NativeTexture();
            texture.Native = n;
            textures.Add(n);
        }
        if (n.Failed) return null;
        if (n.RequestedFor != texture.RequiredScale || !n.Loaded || texture.Pixels is not null && n.Version != texture.Version)
        {
            n.RequestedFor = texture.RequiredScale;
            var wanted = texture.Pixels is not null ? 1f : RasterScale(texture);
            if (!n.Loaded || (texture.SourceFile is not null && wanted > n.Scale * 1.001f) || texture.Pixels is not null && n.Version != texture.Version)
            {
                Upload(texture, n, wanted);
                if (n.Failed) return null;
            }
        }
        if (n.Repeat != texture.repeat)
        {
            n.Repeat = texture.repeat;
            SetTextureWrap(n.Texture, texture.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return n;
    }

    private static float RasterScale(EngineTexture t)
    {
        var s = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(t.RequiredScale, 1f / 8f)) - 0.01f));
        var maxSide = Math.Max(t.width, t.height);
        while (maxSide * s > MaxTextureSide && s > 1f / 64f) s /= 2f;
        return s;
    }

    private static void Upload(EngineTexture texture, NativeTexture n, float scale)
    {
        var w = Math.Max(1, (int)MathF.Round(texture.width * scale));
        var h = Math.Max(1, (int)MathF.Round(texture.height * scale));
        byte[]? pixels;
        if (texture.Pixels is not null)
        {
            (pixels, w, h, scale) = (texture.Pixels, texture.width, texture.height, 1f);
        }
        else
        {
            pixels = SvgRasterizer.Rasterize(texture.SourceFile!, w, h, out var problem);
            if (pixels is null)
            {
                Log.Error($"{texture.Path}: the art could not be drawn ({problem}); it is left out.");
                n.Failed = true;
                return;
            }
        }
        if (n.Loaded) UnloadTexture(n.Texture);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            n.Texture = LoadTextureFromImage(image);
        }
        GenTextureMipmaps(ref n.Texture);
        SetTextureFilter(n.Texture, TextureFilter.Trilinear);
        SetTextureWrap(n.Texture, texture.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        n.Repeat = texture.repeat;
        n.Loaded = true;
        n.Scale = scale;
        n.Version = texture.Version;
    }

    private FontSet? Fonts(EngineFont? font)
    {
        if (font is null) return defaultFont;
        if (font.Native is FontSet s) return s;
        var set = new FontSet(font.File);
        font.Native = set;
        fonts.Add(set);
        return set;
    }

    // Latin with its extensions (Polish and the other game languages), Greek and Cyrillic, and a few symbols.
    private int[] Codepoints()
    {
        if (codepoints is not null) return codepoints;
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 592; c++) list.Add(c);
        for (var c = 880; c < 1024; c++) list.Add(c);
        for (var c = 1024; c < 1120; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2713]);
        return codepoints = list.ToArray();
    }

    private static RlColor ToRl(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private sealed class NativeTexture
    {
        public Texture2D Texture;
        public float Scale = 1f;
        public float RequestedFor = -1f;
        public int Version;
        public bool Loaded;
        public bool Failed;
        public bool Repeat;
    }

    /// <summary>One font file at a few raster sizes; text picks the nearest size at or above it.</summary>
    private sealed class FontSet(string file) : IDisposable
    {
        private readonly RlFont?[] bySize = new RlFont?[FontSizes.Length];
        private bool failed;

        public RlFont For(float size, int[] codepoints)
        {
            var i = 0;
            while (i < FontSizes.Length - 1 && FontSizes[i] < size) i++;
            if (bySize[i] is { } f) return f;
            if (failed) return GetFontDefault();
            var loaded = LoadFontEx(file, FontSizes[i], codepoints, codepoints.Length);
            if (!IsFontValid(loaded) || loaded.Texture.Id == 0)
            {
                Log.Error($"The font {file} could not be loaded; texts use the built-in font.");
                failed = true;
                return GetFontDefault();
            }
            GenTextureMipmaps(ref loaded.Texture);
            SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
            bySize[i] = loaded;
            return loaded;
        }

        public void Dispose()
        {
            for (var i = 0; i < bySize.Length; i++)
            {
                if (bySize[i] is { } f) UnloadFont(f);
                bySize[i] = null;
            }
        }
    }
}
