using System.Numerics;
using Gravemarch.Engine.Rendering;
using EngineFont = Gravemarch.Engine.UI.Font;

namespace Gravemarch.Engine.Raylib.Tests;

/// <summary>
/// The window's first frame is noted and its art prepared on another thread while the window (and its GL) is
/// still being made: that half must run with no GL at all. Here there is no window, so any GL call would crash.
/// </summary>
public sealed class DryFrameTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("dry-frame-tests-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task A_dry_frame_notes_and_prepares_every_kind_of_art_without_a_window()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var svg = Path.Combine(root, "picture.svg");
        File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="32"><rect width="40" height="20" fill="#3a7"/></svg>""");
        var fontFile = FontFile();
        using var backend = new RaylibRenderBackend(fontFile);
        var picture = new Texture(64, 32, svg);
        picture.RequireScale(1f);
        var pixels = Texture.FromPixels(2, 2, new byte[16]);
        var target = Texture.RenderTarget(16, 16);
        var font = new EngineFont(fontFile);
        backend.PrepareFont(font);

        backend.BeginFrame(dry: true);
        backend.Clear(Color.black);
        backend.PushClip(new Rect(0, 0, 100, 100));
        // Drawn at a quarter of its pixels: it gets mipmaps, made beside the rasterising.
        backend.DrawTexture(picture, new Rect(0, 0, 64, 32), new Rect(0, 0, 16, 8), Vector2.Zero, 0f, Color.white);
        backend.DrawTriangles(pixels, [new(Vector2.Zero, Vector2.Zero, Color.white), new(Vector2.UnitX, Vector2.UnitX, Color.white), new(Vector2.One, Vector2.One, Color.white)]);
        backend.BeginTarget(target);
        backend.DrawTexture(target, new Rect(0, 0, 16, 16), new Rect(0, 0, 16, 16), Vector2.Zero, 0f, Color.white);
        backend.DrawText(font, new TextRun("Gravemarch", 100f), Vector2.Zero, 20f, Color.white);
        backend.DrawText(null, new TextRun("Loading", 70f), Vector2.Zero, 60f, Color.white);
        backend.EndTarget();
        backend.PopClip();
        var width = backend.MeasureText(font, "Gravemarch", 20f);
        // Off the test's thread, as the window does it.
        await Task.Run(backend.PrepareNoted);

        // Measured from the glyphs alone: a font's atlas needs the window, its metrics do not.
        Assert.InRange(width, 60f, 200f);
    }

    private static string FontFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "content", "Fonts", "DejaVuSans.ttf");
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException("content/Fonts/DejaVuSans.ttf was not found above the test folder");
    }
}
