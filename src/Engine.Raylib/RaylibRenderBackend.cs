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
/// powers of two) and kept, with mipmaps only once they are seen drawn smaller than their raster; fonts are
/// rasterised at a few sizes; texts arrive as cached UTF-8, so steady frames convert no strings. Between
/// <see cref="BeginFrame"/> and <see cref="LoadPending"/> new art is collected instead of drawn, then
/// rasterised side by side (or read from the raster cache) so the window can draw the frame again, whole.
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
    // raylib's gap between the lines of one text (its default; the game never changes it).
    private const float TextLineSpacing = 2f;

    private readonly Stack<EngineRect> clips = new();
    private EngineRect? clip;
    private readonly string? defaultFontFile;
    private FontSet? defaultFont;
    private readonly RasterCache? cache;
    private readonly List<(EngineTexture Texture, NativeTexture Native)> pending = new();
    private readonly List<(FontSet Set, int Size)> pendingFonts = new();
    private readonly List<(PictureJob[] Pictures, FontJob[] Fonts)> prepared = new();
    private bool deferring;
    private bool dry;
    // Drawing into a render target: the screen's clip waits until it ends.
    private bool inTarget;
    private EngineRect? screenClip;
    private MeshVertex[] flipped = new MeshVertex[64];
    private readonly List<Prefetched> prefetches = new();
    private ArtProfile? profile;

    /// <summary>When set, every picture made, uploaded or given mipmaps is named here (frame statistics read it).</summary>
    public List<string>? ArtLog { get; set; }

    /// <param name="cache">Where rasters are kept between runs; null draws every picture at every start.</param>
    public RaylibRenderBackend(string? defaultFontFile, RasterCache? cache = null)
    {
        this.cache = cache;
        // Made at its first text: the game names a font for its texts, so most runs never need it.
        if (defaultFontFile is not null && File.Exists(defaultFontFile)) this.defaultFontFile = defaultFontFile;
    }

    /// <summary>
    /// From now until <see cref="LoadPending"/>, art that needs rasterising is noted and left out. A dry frame
    /// only notes: it draws nothing at all (the first frame, whose art is all new, is drawn once, after).
    /// </summary>
    public void BeginFrame(bool dry = false)
    {
        deferring = true;
        this.dry = dry;
    }

    /// <summary>
    /// Makes the pixels of the art noted since <see cref="BeginFrame"/>: rasterised in parallel (or read from the
    /// cache), with mipmaps where it was seen drawn small. Makes no GL call, so a dry frame can be noted and
    /// prepared on another thread while the window opens; <see cref="LoadPending"/> then only uploads.
    /// </summary>
    public void PrepareNoted()
    {
        if (pending.Count == 0 && pendingFonts.Count == 0) return;
        var jobs = new PictureJob[pending.Count];
        for (var i = 0; i < jobs.Length; i++)
        {
            var (t, n) = pending[i];
            // A picture of the game's own pixels goes up at its size; an SVG at the scale it is drawn.
            var scale = t.Pixels is not null ? 1f : RasterScale(t);
            var (w, h) = t.Pixels is not null ? (t.width, t.height) : (Math.Max(1, (int)MathF.Round(t.width * scale)), Math.Max(1, (int)MathF.Round(t.height * scale)));
            // Seen drawn small while it was waiting: its mipmaps are made with it, off the drawing thread.
            var mipmaps = n.Mipmapped || n.SmallestDrawn / scale < MinifiedBelow;
            jobs[i] = new PictureJob { Texture = t, Native = n, Width = w, Height = h, Scale = scale, Mipmaps = mipmaps, Pixels = t.Pixels };
            // Art already on its way from a worker is waited for when it is big enough.
            if (t.Pixels is null && n.Prefetch is { } p && p.Scale >= scale * 0.999f)
            {
                (jobs[i].Width, jobs[i].Height, jobs[i].Scale, jobs[i].Prefetched) = (p.Width, p.Height, p.Scale, p);
                jobs[i].Mipmaps |= p.Mipmaps;
            }
            n.Prefetch = null;
        }
        pending.Clear();
        var fontJobs = new FontJob[pendingFonts.Count];
        for (var i = 0; i < fontJobs.Length; i++) fontJobs[i] = new FontJob { Set = pendingFonts[i].Set, Size = pendingFonts[i].Size };
        pendingFonts.Clear();
        Parallel.For(0, jobs.Length + fontJobs.Length, i =>
        {
            if (i >= jobs.Length)
            {
                var f = fontJobs[i - jobs.Length];
                f.Mipmaps = f.Set.MakeMipmaps(f.Size);
                return;
            }
            var j = jobs[i];
            var chained = false;
            if (j.Prefetched is { } p && p.Pixels.Result is { } ready) (j.Pixels, chained) = (ready, p.Mipmaps);
            j.Pixels ??= Rasterize(j.Texture.SourceFile!, j.Width, j.Height, out j.Problem);
            if (j.Pixels is not null && j.Mipmaps && !chained) j.Pixels = MipChain.Make(j.Pixels, j.Width, j.Height, 4);
        });
        LogCacheNotes();
        StartupLog.Mark($"{jobs.Length} pictures rasterised or read");
        prepared.Add((jobs, fontJobs));
    }

    /// <summary>
    /// Prepares what is noted and not yet prepared (<see cref="PrepareNoted"/>) and uploads it all. True when
    /// there was any, or the frame was dry: what was drawn so far lacks it, so the caller draws the frame again.
    /// </summary>
    public bool LoadPending()
    {
        deferring = false;
        var wasDry = dry;
        dry = false;
        PrepareNoted();
        if (prepared.Count == 0) return wasDry;
        foreach (var (jobs, fontJobs) in prepared)
        {
            foreach (var f in fontJobs) f.Set.Load(f.Size, f.Mipmaps);
            foreach (var j in jobs)
            {
                j.Native.Pending = false;
                if (j.Pixels is null)
                {
                    Log.Error($"{j.Texture.Path}: the art could not be drawn ({j.Problem}); it is left out.");
                    j.Native.Failed = true;
                    continue;
                }
                j.Native.RequestedFor = j.Texture.RequiredScale;
                if (j.Mipmaps) j.Native.Mipmapped = true;
                Place(j.Texture, j.Native, j.Pixels, j.Width, j.Height, j.Scale, j.Mipmaps);
            }
        }
        prepared.Clear();
        StartupLog.Mark("pictures uploaded");
        // The frame drawn so far goes out now, so the clear of the drawing again erases it.
        if (!wasDry) Rlgl.DrawRenderBatchActive();
        return true;
    }

    private sealed class PictureJob
    {
        public required EngineTexture Texture;
        public required NativeTexture Native;
        public int Width, Height;
        public float Scale;
        public bool Mipmaps;
        public byte[]? Pixels;
        public string? Problem;
        public Prefetched? Prefetched;
    }

    private sealed class FontJob
    {
        public required FontSet Set;
        public int Size;
        public byte[]? Mipmaps;
    }

    // Texture kinds a software GL (llvmpipe) treats apart: each side a power of two or not, and the fonts' atlases
    // (grey and alpha, sides of two's powers).
    private static readonly (int Width, int Height, PixelFormat Format)[] WarmUpKinds =
    [
        (16, 16, PixelFormat.UncompressedR8G8B8A8), (17, 16, PixelFormat.UncompressedR8G8B8A8),
        (16, 17, PixelFormat.UncompressedR8G8B8A8), (17, 17, PixelFormat.UncompressedR8G8B8A8),
        (16, 16, PixelFormat.UncompressedGrayAlpha),
    ];
    private Texture2D warmUpTexture;
    private int warmUpStep;

    /// <summary>Whether <see cref="WarmUp"/> has more to do (each kind with and without mipmaps, then a render target).</summary>
    public bool WarmingUp => warmUpStep <= WarmUpKinds.Length * 2;

    /// <summary>
    /// One step of readying the GL for the kinds of textures the game's art becomes (sides of two's powers or
    /// not; clamped or repeated; with mipmaps or without): a software GL builds a shader for each kind the first
    /// time it draws it or makes its mipmaps, 50–100 ms each, which would otherwise fall on a frame in play (the
    /// first death figure, the win panel). Each step draws invisible pixels; one step a frame after the first.
    /// </summary>
    public void WarmUp()
    {
        if (!WarmingUp) return;
        if (warmUpStep == WarmUpKinds.Length * 2)
        {
            warmUpStep++;
            WarmUpTarget();
            return;
        }
        var (w, h, format) = WarmUpKinds[warmUpStep / 2];
        var mipmapped = warmUpStep % 2 == 1;
        warmUpStep++;
        if (!mipmapped)
        {
            var pixels = new byte[w * h * 4];
            fixed (byte* p = pixels)
            {
                warmUpTexture = LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = format });
            }
        }
        else
        {
            GenTextureMipmaps(ref warmUpTexture);
        }
        // What is drawn so far goes out first: a batch draws with the texture states of its end.
        Rlgl.DrawRenderBatchActive();
        SetTextureFilter(warmUpTexture, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        foreach (var wrap in (ReadOnlySpan<TextureWrap>)[TextureWrap.Clamp, TextureWrap.Repeat])
        {
            SetTextureWrap(warmUpTexture, wrap);
            DrawTexturePro(warmUpTexture, new Rectangle(0, 0, w, h), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, new RlColor(0, 0, 0, 0));
            Rlgl.DrawRenderBatchActive();
        }
        if (mipmapped) UnloadTexture(warmUpTexture);
    }

    // The first drawing into a render target (a camera shown on an image: the skins shop) and the first draw of
    // one readies the GL's framebuffer paths; done here on invisible pixels, not on the shop's first frame.
    private void WarmUpTarget()
    {
        Rlgl.DrawRenderBatchActive();
        var target = LoadRenderTexture(4, 4);
        BeginTextureMode(target);
        ClearBackground(new RlColor(0, 0, 0, 0));
        DrawRectangle(0, 0, 1, 1, new RlColor(0, 0, 0, 0));
        EndTextureMode();
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        DrawTexturePro(target.Texture, new Rectangle(0, 0, 4, -4), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, new RlColor(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        UnloadRenderTexture(target);
    }

    /// <summary>
    /// Starts rasterising, on worker threads, the art among <paramref name="textures"/> that nothing has drawn yet
    /// (what the scene's hidden panels and templates show: death figures, effects, the end panels), at the scale
    /// it was last drawn at in a window of this size, else at <paramref name="defaultScale"/>.
    /// <see cref="UploadPrefetched"/> hands it to the GL a little a frame. The number started.
    /// </summary>
    public int Prefetch(IReadOnlyList<EngineTexture> textures, int screenWidth, int screenHeight, float defaultScale)
    {
        if (cache is not null && (profile is null || !profile.IsFor(screenWidth, screenHeight)))
        {
            profile?.Save();
            profile = ArtProfile.Read(cache.Folder, screenWidth, screenHeight);
        }
        var started = 0;
        foreach (var t in textures)
        {
            if (t.SourceFile is not { } file || t.Pixels is not null) continue;
            var n = t.Native as NativeTexture;
            if (n is not null && (n.Pending || n.Failed || n.Prefetch is not null)) continue;
            var seen = profile?.Find(t.Path);
            var (scale, mipmaps) = seen ?? (defaultScale, false);
            scale = RasterScale(t, scale);
            // Art already drawn is made again ahead only when an earlier run drew it bigger (a star of the
            // meter that the win panel shows large).
            if (n is { Loaded: true } && (seen is null || scale <= n.Scale * 1.001f)) continue;
            if (n is null)
            {
                n = new NativeTexture();
                t.Native = n;
                this.textures.Add(n);
            }
            var w = Math.Max(1, (int)MathF.Round(t.width * scale));
            var h = Math.Max(1, (int)MathF.Round(t.height * scale));
            // Art seen drawn small gets its mipmaps made on the worker too.
            mipmaps |= n.Mipmapped;
            n.Prefetch = new Prefetched(t, n, w, h, scale, mipmaps, Task.Run(() =>
            {
                var pixels = Rasterize(file, w, h, out _);
                return pixels is not null && mipmaps ? MipChain.Make(pixels, w, h, 4) : pixels;
            }));
            prefetches.Add(n.Prefetch);
            started++;
        }

        return started;
    }

    /// <summary>
    /// Uploads prefetched art that is ready, for about <paramref name="budgetMilliseconds"/> (at least one picture),
    /// and fonts' mipmaps made on workers. Call it before a frame draws: a texture it replaces may not be in a
    /// batch still to go out.
    /// </summary>
    public void UploadPrefetched(double budgetMilliseconds)
    {
        // A size is uploaded when first drawn; one an earlier run drew small gets its mipmaps from then on.
        if (profile is not null)
        {
            defaultFont?.PrefetchMipmaps(profile);
            foreach (var f in fonts) f.PrefetchMipmaps(profile);
        }
        defaultFont?.TakeMipmaps();
        foreach (var f in fonts) f.TakeMipmaps();
        if (prefetches.Count == 0) return;
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        var placed = false;
        for (var i = 0; i < prefetches.Count;)
        {
            var p = prefetches[i];
            if (!ReferenceEquals(p.Native.Prefetch, p))
            {
                // Taken by a frame that needed it first.
                prefetches.RemoveAt(i);
                continue;
            }
            if (!p.Pixels.IsCompleted)
            {
                i++;
                continue;
            }
            if (placed && System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds >= budgetMilliseconds) break;
            prefetches.RemoveAt(i);
            p.Native.Prefetch = null;
            LogCacheNotes();
            // A picture that cannot be drawn is said when something draws it, as before.
            if (p.Native.Loaded && p.Native.Scale >= p.Scale * 0.999f && (!p.Mipmaps || p.Native.Mipmapped) || p.Pixels.Result is not { } pixels) continue;
            var chain = p.Mipmaps;
            if (!chain && p.Native.Mipmapped)
            {
                pixels = MipChain.Make(pixels, p.Width, p.Height, 4);
                chain = true;
            }
            p.Native.Mipmapped = chain;
            Place(p.Texture, p.Native, pixels, p.Width, p.Height, p.Scale, chain);
            placed = true;
        }
    }

    public void Clear(EngineColor color)
    {
        if (!dry) ClearBackground(ToRl(color));
    }

    public void DrawTexture(EngineTexture texture, EngineRect source, EngineRect destination, Vector2 origin, float rotation, EngineColor tint)
    {
        var n = Native(texture);
        if (n is null) return;
        var s = n.Scale;
        if (n.IsTarget)
        {
            // A render target's rows run bottom-up.
            source = new EngineRect(source.x, texture.height - source.y - source.height, source.width, -source.height);
        }
        else if (!n.Mipmapped && source.width != 0f && source.height != 0f)
        {
            var perUnit = MathF.Min(MathF.Abs(destination.width / source.width), MathF.Abs(destination.height / source.height));
            if (n.Loaded) Minified(texture, n, perUnit / s);
            else n.SmallestDrawn = MathF.Min(n.SmallestDrawn, perUnit);
        }
        if (dry || !n.Loaded) return;
        DrawQuad(n.Texture, new Rectangle(source.x * s, source.y * s, source.width * s, source.height * s),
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
            if (n.IsTarget)
            {
                if (dry) return;
                vertices = FlipV(vertices);
            }
            else if (!n.Mipmapped)
            {
                if (n.Loaded) Minified(texture, n, TriangleScale(vertices, n.Texture.Width, n.Texture.Height));
                else n.SmallestDrawn = MathF.Min(n.SmallestDrawn, TriangleScale(vertices, texture.width, texture.height));
            }
            if (!n.Loaded) return;
            id = n.Texture.Id;
        }
        if (dry) return;
        if (clip is { } c)
        {
            DrawTrianglesClipped(id, vertices, c);
            return;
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

    private static void DrawTrianglesClipped(uint textureId, ReadOnlySpan<MeshVertex> vertices, EngineRect clip)
    {
        Span<MeshVertex> cut = stackalloc MeshVertex[ClipGeometry.MaxQuadVertices];
        Span<MeshVertex> scratch = stackalloc MeshVertex[ClipGeometry.MaxQuadVertices];
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            var triangle = vertices.Slice(i, 3);
            switch (ClipGeometry.Classify(triangle, clip))
            {
                case ClipGeometry.Coverage.Outside:
                    continue;
                case ClipGeometry.Coverage.Inside:
                    Fan(textureId, triangle);
                    break;
                default:
                    Fan(textureId, cut[..ClipGeometry.Clip(triangle, clip, cut, scratch)]);
                    break;
            }
        }
    }

    // A convex polygon as a fan of triangles, each sent as a quad with its last corner doubled.
    private static void Fan(uint textureId, ReadOnlySpan<MeshVertex> polygon)
    {
        if (polygon.Length < 3) return;
        Rlgl.CheckRenderBatchLimit((polygon.Length - 2) * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlQuads);
        for (var i = 1; i + 1 < polygon.Length; i++)
        {
            Vertex(polygon[0]);
            Vertex(polygon[i]);
            Vertex(polygon[i + 1]);
            Vertex(polygon[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// <c>DrawTexturePro</c>, cut to the clip rectangle when one is set: a quad wholly inside goes to raylib as it is,
    /// one wholly outside is left out, and one across an edge is cut here, with the corners and texture
    /// coordinates raylib would give it.
    /// </summary>
    private void DrawQuad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint)
    {
        if (clip is not { } c)
        {
            DrawTexturePro(texture, source, dest, origin, rotation, tint);
            return;
        }
        if (texture.Id == 0) return;
        var (givenSource, givenDest) = (source, dest);
        var flipX = false;
        if (source.Width < 0) { flipX = true; source.Width = -source.Width; }
        if (source.Height < 0) source.Y -= source.Height;
        if (dest.Width < 0) dest.Width = -dest.Width;
        if (dest.Height < 0) dest.Height = -dest.Height;
        Vector2 tl, tr, bl, br;
        if (rotation == 0f)
        {
            var x = dest.X - origin.X;
            var y = dest.Y - origin.Y;
            tl = new Vector2(x, y);
            tr = new Vector2(x + dest.Width, y);
            bl = new Vector2(x, y + dest.Height);
            br = new Vector2(x + dest.Width, y + dest.Height);
        }
        else
        {
            var sin = MathF.Sin(rotation * (MathF.PI / 180f));
            var cos = MathF.Cos(rotation * (MathF.PI / 180f));
            float x = dest.X, y = dest.Y, dx = -origin.X, dy = -origin.Y;
            tl = new Vector2(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            tr = new Vector2(x + (dx + dest.Width) * cos - dy * sin, y + (dx + dest.Width) * sin + dy * cos);
            bl = new Vector2(x + dx * cos - (dy + dest.Height) * sin, y + dx * sin + (dy + dest.Height) * cos);
            br = new Vector2(x + (dx + dest.Width) * cos - (dy + dest.Height) * sin, y + (dx + dest.Width) * sin + (dy + dest.Height) * cos);
        }
        var minX = MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(bl.X, br.X));
        var maxX = MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(bl.X, br.X));
        var minY = MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(bl.Y, br.Y));
        var maxY = MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(bl.Y, br.Y));
        switch (ClipGeometry.Classify(minX, minY, maxX, maxY, c))
        {
            case ClipGeometry.Coverage.Outside:
                return;
            case ClipGeometry.Coverage.Inside:
                DrawTexturePro(texture, givenSource, givenDest, origin, rotation, tint);
                return;
        }
        float w = texture.Width, h = texture.Height;
        var left = (flipX ? source.X + source.Width : source.X) / w;
        var right = (flipX ? source.X : source.X + source.Width) / w;
        var top = source.Y / h;
        var bottom = (source.Y + source.Height) / h;
        var color = new EngineColor(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
        Span<MeshVertex> quad =
        [
            new(tl, new Vector2(left, top), color),
            new(bl, new Vector2(left, bottom), color),
            new(br, new Vector2(right, bottom), color),
            new(tr, new Vector2(right, top), color),
        ];
        Span<MeshVertex> cut = stackalloc MeshVertex[ClipGeometry.MaxQuadVertices];
        Span<MeshVertex> scratch = stackalloc MeshVertex[ClipGeometry.MaxQuadVertices];
        Fan(texture.Id, cut[..ClipGeometry.Clip(quad, c, cut, scratch)]);
    }

    public void DrawText(EngineFont? font, TextRun text, Vector2 position, float size, EngineColor color)
    {
        var set = Fonts(font);
        if (set is null) return;
        if (dry)
        {
            if (set.Note(size, out var index)) pendingFonts.Add((set, index));
            return;
        }
        var f = set.For(size);
        fixed (byte* p = text.Utf8)
        {
            if (clip is null) DrawTextEx(f, (sbyte*)p, position, size, 0f, ToRl(color));
            else DrawTextClipped(f, p, text.Utf8.Length, position, size, ToRl(color));
        }
    }

    // DrawTextEx's own layout (spacing 0), glyph by glyph, each glyph cut to the clip rectangle.
    private void DrawTextClipped(RlFont font, byte* text, int length, Vector2 position, float size, RlColor tint)
    {
        var scale = size / font.BaseSize;
        var pad = font.GlyphPadding;
        float x = 0f, y = 0f;
        var i = 0;
        while (i < length && text[i] != 0)
        {
            var bytes = 0;
            var codepoint = GetCodepointNext((sbyte*)text + i, &bytes);
            i += Math.Max(bytes, 1);
            var index = GetGlyphIndex(font, codepoint);
            if (codepoint == '\n')
            {
                y += size + TextLineSpacing;
                x = 0f;
                continue;
            }
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                var dest = new Rectangle(position.X + x + glyph.OffsetX * scale - pad * scale, position.Y + y + glyph.OffsetY * scale - pad * scale,
                    (rec.Width + 2f * pad) * scale, (rec.Height + 2f * pad) * scale);
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                DrawQuad(font.Texture, source, dest, Vector2.Zero, 0f, tint);
            }
            x += glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale;
        }
    }

    public float MeasureText(EngineFont? font, ReadOnlySpan<char> text, float size)
    {
        var set = Fonts(font);
        if (set is null || text.Length == 0) return 0f;
        var f = set.Metrics(48f);
        // The built-in font a broken one falls back to has no glyphs until the window is open.
        if (f.Glyphs is null) return 0f;
        var count = Encoding.UTF8.GetByteCount(text) + 1;
        var buffer = count <= 1024 ? stackalloc byte[count] : new byte[count];
        Encoding.UTF8.GetBytes(text, buffer);
        buffer[^1] = 0;
        fixed (byte* p = buffer)
        {
            // A font whose atlas is not uploaded yet measures with its glyphs alone (raylib's MeasureTextEx
            // answers 0 without a texture); the sum is the one MeasureTextEx makes, spacing 0.
            if (f.Texture.Id != 0) return MeasureTextEx(f, (sbyte*)p, 48f, 0f).X * size / 48f;
            return Width(f, p, count - 1) * (48f / f.BaseSize) * size / 48f;
        }
    }

    private static float Width(RlFont font, byte* text, int length)
    {
        float widest = 0f, width = 0f;
        var i = 0;
        while (i < length && text[i] != 0)
        {
            var bytes = 0;
            var codepoint = GetCodepointNext((sbyte*)text + i, &bytes);
            i += Math.Max(bytes, 1);
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                continue;
            }
            var index = GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            width += glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        }
        return MathF.Max(widest, width);
    }

    // Clipping is done on the CPU (see DrawQuad): a scissor change ends raylib's batch, and a screen with a few
    // dozen clipped parts then cost a draw call per part.
    public void PushClip(EngineRect screenRect)
    {
        clips.Push(PixelClip(screenRect));
        clip = clips.Peek();
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        clip = clips.Count > 0 ? clips.Peek() : null;
    }

    public void BeginTarget(EngineTexture target)
    {
        if (inTarget || !target.IsRenderTarget) return;
        var n = Native(target);
        if (n is null) return;
        inTarget = true;
        screenClip = clip;
        clip = null;
        if (!dry) BeginTextureMode(n.Target);
    }

    public void EndTarget()
    {
        if (!inTarget) return;
        inTarget = false;
        clip = screenClip;
        if (!dry) EndTextureMode();
    }

    public void Release(EngineTexture texture)
    {
        if (texture.Native is not NativeTexture n) return;
        Unload(n);
        textures.Remove(n);
        texture.Native = null;
    }

    private static void Unload(NativeTexture n)
    {
        if (!n.Loaded) return;
        if (n.IsTarget) UnloadRenderTexture(n.Target);
        else UnloadTexture(n.Texture);
        n.Loaded = false;
    }

    private ReadOnlySpan<MeshVertex> FlipV(ReadOnlySpan<MeshVertex> vertices)
    {
        if (flipped.Length < vertices.Length) flipped = new MeshVertex[Math.Max(vertices.Length, flipped.Length * 2)];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            flipped[i] = new MeshVertex(v.position, new Vector2(v.uv.X, 1f - v.uv.Y), v.color);
        }
        return flipped.AsSpan(0, vertices.Length);
    }

    public void Dispose()
    {
        profile?.Save();
        if (warmUpStep < WarmUpKinds.Length * 2 && warmUpStep % 2 == 1) UnloadTexture(warmUpTexture);
        warmUpStep = WarmUpKinds.Length * 2 + 1;
        foreach (var t in textures) Unload(t);
        textures.Clear();
        foreach (var f in fonts) f.Dispose();
        defaultFont?.Dispose();
        fonts.Clear();
    }

    // The whole pixels a scissor on the rectangle would keep.
    private static EngineRect PixelClip(EngineRect r) => new((int)r.x, (int)r.y, Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));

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
        if (texture.IsRenderTarget)
        {
            // A dry frame may be drawn off the GL's thread: the target is made when it is drawn for real.
            if (!n.Loaded && dry) return n;
            if (!n.Loaded)
            {
                n.Target = LoadRenderTexture(texture.width, texture.height);
                n.Texture = n.Target.Texture;
                n.IsTarget = true;
                n.Loaded = true;
                SetTextureFilter(n.Texture, TextureFilter.Bilinear);
                // Nothing drawn yet: clear, not whatever the memory held.
                BeginTextureMode(n.Target);
                ClearBackground(new RlColor(0, 0, 0, 0));
                EndTextureMode();
            }
            return n;
        }
        if (n.RequestedFor != texture.RequiredScale || !n.Loaded || texture.Pixels is not null && n.Version != texture.Version)
        {
            n.RequestedFor = texture.RequiredScale;
            var wanted = texture.Pixels is not null ? 1f : RasterScale(texture);
            if (!n.Loaded || (texture.SourceFile is not null && wanted > n.Scale * 1.001f) || texture.Pixels is not null && n.Version != texture.Version)
            {
                // A dry frame may be drawn off the GL's thread: even the game's own pixels wait for LoadPending.
                if (deferring && (texture.Pixels is null || dry))
                {
                    // Asked again after LoadPending has it, since the scale it was noted at is out of date.
                    n.RequestedFor = -1f;
                    if (!n.Pending)
                    {
                        n.Pending = true;
                        pending.Add((texture, n));
                    }
                    return n;
                }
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

    // Drawn by something that never says its scale: at its design size, as everything used to be.
    private static float RasterScale(EngineTexture t) => RasterScale(t, t.RequiredScale > 0f ? t.RequiredScale : 1f);

    private static float RasterScale(EngineTexture t, float required)
    {
        var s = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(required, 1f / 8f)) - 0.01f));
        var maxSide = Math.Max(t.width, t.height);
        while (maxSide * s > MaxTextureSide && s > 1f / 64f) s /= 2f;
        return s;
    }

    private void Upload(EngineTexture texture, NativeTexture n, float scale)
    {
        var w = Math.Max(1, (int)MathF.Round(texture.width * scale));
        var h = Math.Max(1, (int)MathF.Round(texture.height * scale));
        byte[]? pixels;
        var chained = false;
        if (texture.Pixels is not null)
        {
            (pixels, w, h, scale) = (texture.Pixels, texture.width, texture.height, 1f);
        }
        else
        {
            string? problem = null;
            pixels = null;
            // Art already on its way from a worker is waited for when it is big enough.
            if (n.Prefetch is { } p && p.Scale >= scale * 0.999f && p.Pixels.Result is { } ready)
            {
                (pixels, w, h, scale, chained) = (ready, p.Width, p.Height, p.Scale, p.Mipmaps);
                n.Mipmapped |= chained;
            }
            n.Prefetch = null;
            pixels ??= Rasterize(texture.SourceFile!, w, h, out problem);
            LogCacheNotes();
            if (pixels is null)
            {
                Log.Error($"{texture.Path}: the art could not be drawn ({problem}); it is left out.");
                n.Failed = true;
                return;
            }
        }
        // A texture once seen drawn small keeps its mipmaps when it is rasterised again at a bigger scale.
        var mipmaps = n.Mipmapped;
        if (mipmaps && !chained) pixels = MipChain.Make(pixels, w, h, 4);
        Place(texture, n, pixels, w, h, scale, mipmaps || chained);
    }

    private byte[]? Rasterize(string file, int width, int height, out string? problem)
        => cache is not null ? cache.Get(file, width, height, out problem) : SvgRasterizer.Rasterize(file, width, height, out problem);

    private void LogCacheNotes()
    {
        if (cache is null) return;
        foreach (var note in cache.TakeNotes()) Log.Warning(note);
    }

    /// <param name="chain">Whether <paramref name="pixels"/> hold the full mip chain (<see cref="MipChain"/>).</param>
    private void Place(EngineTexture texture, NativeTexture n, byte[] pixels, int w, int h, float scale, bool chain)
    {
        ArtLog?.Add($"{texture.Path} {w}x{h}{(chain ? " with mipmaps" : "")}{(n.Loaded ? " again" : "")}");
        if (texture.SourceFile is not null) profile?.Note(texture.Path, scale, n.Mipmapped || chain);
        if (n.Loaded) UnloadTexture(n.Texture);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = chain ? MipChain.Levels(w, h) : 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            n.Texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(n.Texture, n.Mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(n.Texture, texture.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        n.Repeat = texture.repeat;
        n.Loaded = true;
        n.Scale = scale;
        n.Version = texture.Version;
        if (texture.SourceFile is not null) n.Path = texture.Path;
    }

    // Below three quarters of its raster's pixels a picture starts to shimmer without mipmaps; above, it needs none.
    private const float MinifiedBelow = 0.75f;

    private void Minified(EngineTexture texture, NativeTexture n, float screenPerTexel)
    {
        if (!(screenPerTexel < MinifiedBelow) || !n.Loaded || n.Prefetch is { Mipmaps: true }) return;
        if (n.Path is { } path) profile?.Note(path, n.Scale, true);
        if (texture.SourceFile is { } file && texture.Pixels is null)
        {
            // Made again on a worker with its mip chain and swapped in before a later frame (drawn without until
            // then): the GL making mipmaps now would first have to finish everything drawn so far.
            AskMipmaps(texture, n, file);
            return;
        }
        ArtLog?.Add($"mipmaps {n.Texture.Width}x{n.Texture.Height}");
        n.Mipmapped = true;
        GenTextureMipmaps(ref n.Texture);
        SetTextureFilter(n.Texture, TextureFilter.Trilinear);
    }

    // Apart from Minified, which runs for every draw of such art: a lambda there would make its captures on each call.
    private void AskMipmaps(EngineTexture texture, NativeTexture n, string file)
    {
        var (w, h, scale) = (n.Texture.Width, n.Texture.Height, n.Scale);
        ArtLog?.Add($"mipmaps asked {w}x{h}");
        n.Prefetch = new Prefetched(texture, n, w, h, scale, true, Task.Run(() =>
            Rasterize(file, w, h, out _) is { } pixels ? MipChain.Make(pixels, w, h, 4) : null));
        prefetches.Add(n.Prefetch);
    }

    // Screen pixels per texel of a mesh over a texture of that size, from the extents of its positions and
    // texture coordinates.
    private static float TriangleScale(ReadOnlySpan<MeshVertex> vertices, int width, int height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float minU = float.MaxValue, minV = float.MaxValue, maxU = float.MinValue, maxV = float.MinValue;
        foreach (ref readonly var v in vertices)
        {
            minX = MathF.Min(minX, v.position.X);
            maxX = MathF.Max(maxX, v.position.X);
            minY = MathF.Min(minY, v.position.Y);
            maxY = MathF.Max(maxY, v.position.Y);
            minU = MathF.Min(minU, v.uv.X);
            maxU = MathF.Max(maxU, v.uv.X);
            minV = MathF.Min(minV, v.uv.Y);
            maxV = MathF.Max(maxV, v.uv.Y);
        }
        var texelsX = (maxU - minU) * width;
        var texelsY = (maxV - minV) * height;
        var x = texelsX > 1f ? (maxX - minX) / texelsX : float.PositiveInfinity;
        var y = texelsY > 1f ? (maxY - minY) / texelsY : float.PositiveInfinity;
        return MathF.Min(x, y);
    }

    /// <summary>
    /// Starts making a font's glyphs on worker threads ahead of its first text (any thread, before drawing begins).
    /// </summary>
    public void PrepareFont(EngineFont? font) => Fonts(font);

    private FontSet? Fonts(EngineFont? font)
    {
        if (font is null) return defaultFontFile is null ? null : defaultFont ??= new FontSet(defaultFontFile, this);
        if (font.Native is FontSet s) return s;
        var set = new FontSet(font.File, this);
        font.Native = set;
        fonts.Add(set);
        return set;
    }

    // Latin with its extensions (Polish and the other game languages), Greek and Cyrillic, and a few symbols.
    private static readonly int[] Codepoints = MakeCodepoints();

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 592; c++) list.Add(c);
        for (var c = 880; c < 1024; c++) list.Add(c);
        for (var c = 1024; c < 1120; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2713]);
        return list.ToArray();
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
        public bool Pending;
        public bool Mipmapped;
        public bool IsTarget;
        public RenderTexture2D Target;
        // Screen pixels per design unit of the smallest draw seen before the texture was loaded.
        public float SmallestDrawn = float.PositiveInfinity;
        public Prefetched? Prefetch;
        public string? Path;
    }

    // Art rasterised (or read from the cache) on a worker before anything draws it; with its mip chain when
    // <see cref="Mipmaps"/>.
    private sealed class Prefetched(EngineTexture texture, NativeTexture native, int width, int height, float scale, bool mipmaps, Task<byte[]?> pixels)
    {
        public EngineTexture Texture { get; } = texture;
        public NativeTexture Native { get; } = native;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public float Scale { get; } = scale;
        public bool Mipmaps { get; } = mipmaps;
        public Task<byte[]?> Pixels { get; } = pixels;
    }

    /// <summary>
    /// One font file at a few raster sizes; text picks the nearest size at or above it. The glyphs of every size
    /// are rasterised on worker threads from the moment the set is made (raylib's CPU half of loading a font);
    /// the first text of a size waits for its atlas and uploads it. Mipmaps come once a size is drawn small.
    /// </summary>
    private sealed class FontSet : IDisposable
    {
        // raylib's own padding around each glyph of a TrueType atlas.
        private const int GlyphPadding = 4;

        private readonly string file;
        private readonly RlFont?[] bySize = new RlFont?[FontSizes.Length];
        private readonly bool[] mipmapped = new bool[FontSizes.Length];
        private readonly bool[] noted = new bool[FontSizes.Length];
        private readonly bool[] smallNoted = new bool[FontSizes.Length];
        private readonly Task<Prepared?>[] preparing = new Task<Prepared?>[FontSizes.Length];
        // An uploaded atlas's pixels (raylib's memory, outside the collected heap), kept so its mipmaps can be made
        // on a worker when text is first drawn small.
        private readonly Image?[] uploaded = new Image?[FontSizes.Length];
        // An atlas that went up as its alpha alone keeps those bytes instead: its image holds no pixels.
        private readonly byte[]?[] uploadedAlpha = new byte[]?[FontSizes.Length];
        private readonly Task<byte[]?>?[] chains = new Task<byte[]?>?[FontSizes.Length];
        private bool failed;

        private readonly RaylibRenderBackend owner;

        public FontSet(string file, RaylibRenderBackend owner)
        {
            this.file = file;
            this.owner = owner;
            byte[]? data = null;
            try
            {
                data = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The font {file} could not be read ({e.Message}); texts use the built-in font.");
                failed = true;
            }
            for (var i = 0; i < FontSizes.Length; i++)
            {
                var size = FontSizes[i];
                preparing[i] = data is null ? Task.FromResult<Prepared?>(null) : Task.Run(() => Prepare(data, size));
            }
        }

        /// <summary>
        /// The size's glyph metrics, enough to measure text; its atlas reaches the GPU only once text is drawn
        /// at that size (measuring is done at one size whatever the drawn sizes are).
        /// </summary>
        public RlFont Metrics(float size)
        {
            var i = Index(size);
            if (bySize[i] is { } f) return f;
            if (!failed && preparing[i].Result is { } p)
            {
                return new RlFont { BaseSize = FontSizes[i], GlyphCount = p.Count, GlyphPadding = GlyphPadding, Recs = (Rectangle*)p.Recs, Glyphs = (GlyphInfo*)p.Glyphs };
            }
            return For(size);
        }

        private static int Index(float size)
        {
            var i = 0;
            while (i < FontSizes.Length - 1 && FontSizes[i] < size) i++;
            return i;
        }

        /// <summary>
        /// Notes a size a dry frame would draw; true when it is new to <see cref="Load"/> (its atlas is not up yet).
        /// </summary>
        public bool Note(float size, out int index)
        {
            var i = index = Index(size);
            if (failed || bySize[i] is not null) return false;
            if (size < FontSizes[i] * MinifiedBelow) smallNoted[i] = true;
            if (noted[i]) return false;
            noted[i] = true;
            return true;
        }

        /// <summary>
        /// On any thread: waits for a noted size's glyphs and, when it was noted drawn small, makes its atlas's
        /// mipmaps; hand the result to <see cref="Load"/>.
        /// </summary>
        public byte[]? MakeMipmaps(int i)
        {
            if (!smallNoted[i] || preparing[i].Result is not { } p) return null;
            var atlas = p.Atlas;
            if (p.Alpha is not null) return MipChain.Make(p.Alpha, atlas.Width, atlas.Height, 1);
            var channels = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : atlas.Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : 0;
            if (channels == 0) return null;
            return MipChain.Make(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, channels);
        }

        /// <summary>Uploads a noted size's atlas, with the mipmaps made for it if any.</summary>
        public void Load(int i, byte[]? mipmaps)
        {
            noted[i] = false;
            if (bySize[i] is null && !failed) Upload(i, mipmaps);
        }

        public RlFont For(float size)
        {
            var i = Index(size);
            if (bySize[i] is not { } f)
            {
                if (failed || !Upload(i, null)) return GetFontDefault();
                f = bySize[i]!.Value;
            }
            if (!mipmapped[i] && chains[i] is null && size < FontSizes[i] * MinifiedBelow)
            {
                owner.profile?.Note(ProfileKey(i), 1f, true);
                if (uploaded[i] is not null)
                {
                    // Made on a worker and taken before a later frame (see TakeMipmaps); until then drawn without.
                    owner.ArtLog?.Add($"font mipmaps asked {FontSizes[i]}");
                    MakeChain(i);
                }
                else
                {
                    mipmapped[i] = true;
                    owner.ArtLog?.Add($"font mipmaps {FontSizes[i]}");
                    GenTextureMipmaps(ref f.Texture);
                    SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                    bySize[i] = f;
                }
            }
            return f;
        }

        private static int Channels(PixelFormat format) => format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;

        // How the art profile names a size of this font (made once: looked up every frame).
        private string[]? profileKeys;

        private string ProfileKey(int i) => (profileKeys ??= FontSizes.Select(size => $"font/{Path.GetFileName(file)}/{size}").ToArray())[i];

        private void MakeChain(int i)
        {
            if (uploaded[i] is not { } atlas || chains[i] is not null) return;
            if (uploadedAlpha[i] is { } alpha)
            {
                chains[i] = Task.Run(() => (byte[]?)MipChain.Make(alpha, atlas.Width, atlas.Height, 1));
                return;
            }
            if (atlas.Data is null) return;
            chains[i] = Task.Run(() => (byte[]?)MipChain.Make(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * Channels(atlas.Format)), atlas.Width, atlas.Height, Channels(atlas.Format)));
        }

        /// <summary>Starts the mipmaps of the uploaded sizes an earlier run drew small (swapped in by <see cref="TakeMipmaps"/>).</summary>
        public void PrefetchMipmaps(ArtProfile profile)
        {
            for (var i = 0; i < FontSizes.Length; i++)
            {
                if (!mipmapped[i] && uploaded[i] is not null && chains[i] is null && profile.Find(ProfileKey(i)) is { Mipmaps: true }) MakeChain(i);
            }
        }

        /// <summary>Swaps in the atlases whose mipmaps a worker has made; call before a frame draws.</summary>
        public void TakeMipmaps()
        {
            for (var i = 0; i < chains.Length; i++)
            {
                if (chains[i] is not { IsCompleted: true } task || bySize[i] is not { } f || uploaded[i] is not { } atlas) continue;
                chains[i] = null;
                if (task.Result is not { } chain) continue;
                Texture2D texture;
                var alphaOnly = uploadedAlpha[i] is not null;
                fixed (byte* data = chain)
                {
                    texture = LoadTextureFromImage(new Image
                    {
                        Data = data,
                        Width = atlas.Width,
                        Height = atlas.Height,
                        Mipmaps = MipChain.Levels(atlas.Width, atlas.Height),
                        Format = alphaOnly ? PixelFormat.UncompressedGrayscale : atlas.Format,
                    });
                }
                if (alphaOnly) AlphaTextures.ReadAsAlpha(texture.Id);
                owner.ArtLog?.Add($"font atlas {FontSizes[i]} {atlas.Width}x{atlas.Height} with mipmaps");
                UnloadTexture(f.Texture);
                SetTextureFilter(texture, TextureFilter.Trilinear);
                f.Texture = texture;
                bySize[i] = f;
                mipmapped[i] = true;
                if (atlas.Data is not null) UnloadImage(atlas);
                uploaded[i] = null;
                uploadedAlpha[i] = null;
            }
        }

        private bool Upload(int i, byte[]? mipmaps)
        {
            if (preparing[i].Result is not { } p)
            {
                Log.Error($"The font {file} could not be loaded; texts use the built-in font.");
                failed = true;
                return false;
            }
            var atlas = p.Atlas;
            var pixels = mipmaps ?? p.Alpha;
            Texture2D texture;
            if (pixels is null)
            {
                texture = LoadTextureFromImage(atlas);
            }
            else
            {
                fixed (byte* data = pixels)
                {
                    texture = LoadTextureFromImage(new Image
                    {
                        Data = data,
                        Width = atlas.Width,
                        Height = atlas.Height,
                        Mipmaps = mipmaps is null ? 1 : MipChain.Levels(atlas.Width, atlas.Height),
                        Format = p.Alpha is not null ? PixelFormat.UncompressedGrayscale : atlas.Format,
                    });
                }
                if (p.Alpha is not null) AlphaTextures.ReadAsAlpha(texture.Id);
                mipmapped[i] = mipmaps is not null;
            }
            owner.ArtLog?.Add($"font atlas {FontSizes[i]} {atlas.Width}x{atlas.Height}{(mipmaps is null ? "" : " with mipmaps")}");
            if (mipmaps is null && atlas.Format is PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedR8G8B8A8)
            {
                uploaded[i] = atlas;
                uploadedAlpha[i] = p.Alpha;
            }
            else if (atlas.Data is not null) UnloadImage(atlas);
            preparing[i] = Task.FromResult<Prepared?>(null);
            SetTextureFilter(texture, mipmaps is null ? TextureFilter.Bilinear : TextureFilter.Trilinear);
            bySize[i] = new RlFont
            {
                BaseSize = FontSizes[i],
                GlyphCount = p.Count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = (Rectangle*)p.Recs,
                Glyphs = (GlyphInfo*)p.Glyphs,
            };
            StartupLog.Mark($"font {FontSizes[i]}: atlas {atlas.Width}x{atlas.Height} uploaded{(mipmaps is null ? "" : " with mipmaps")}");
            return true;
        }

        public void Dispose()
        {
            for (var i = 0; i < bySize.Length; i++)
            {
                if (bySize[i] is { } f) UnloadFont(f);
                bySize[i] = null;
                if (uploaded[i] is { } kept)
                {
                    // A worker may still be reading it for mipmaps.
                    try
                    {
                        chains[i]?.Wait();
                    }
                    catch (AggregateException)
                    {
                    }
                    if (kept.Data is not null) UnloadImage(kept);
                    uploaded[i] = null;
                    uploadedAlpha[i] = null;
                }
                // Glyphs made but never shown are freed here; nothing of them reached the GPU.
                if (preparing[i].Result is { } p)
                {
                    UnloadImage(p.Atlas);
                    UnloadFontData((GlyphInfo*)p.Glyphs, p.Count);
                    MemFree((void*)p.Recs);
                }
                preparing[i] = Task.FromResult<Prepared?>(null);
            }
        }

        private static Prepared? Prepare(byte[] data, int size)
        {
            try
            {
                return PrepareGlyphs(data, size);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return null;
            }
        }

        private static Prepared? PrepareGlyphs(byte[] data, int size)
        {
            var codepoints = Codepoints;
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
            {
                glyphs = LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
            }
            if (glyphs is null) return null;
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            if (atlas.Data is null || recs is null)
            {
                if (atlas.Data is not null) UnloadImage(atlas);
                UnloadFontData(glyphs, codepoints.Length);
                if (recs is not null) MemFree(recs);
                return null;
            }
            StartupLog.Mark($"font {size}: glyphs made");
            // Its gray is all white: where the GL can read one channel as alpha, that channel alone goes up.
            byte[]? alpha = null;
            if (atlas.Format == PixelFormat.UncompressedGrayAlpha && AlphaTextures.Available)
            {
                alpha = AlphaTextures.AlphaOf(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2));
                UnloadImage(atlas);
                atlas.Data = null;
            }
            return new Prepared((nint)glyphs, (nint)recs, atlas, codepoints.Length, alpha);
        }

        /// <param name="Alpha">The atlas's alpha alone; its image then holds no pixels, only the size.</param>
        private readonly record struct Prepared(nint Glyphs, nint Recs, Image Atlas, int Count, byte[]? Alpha);
    }
}
