using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Raylib;
using Gravemarch.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gravemarch.Bench;

/// <summary>
/// N sprites drawn through the engine (sprite renderers, sorting, culling, the back-end) against the same N
/// textures drawn with bare raylib calls, in one window. Needs a display (run under xvfb-run); without one
/// each benchmark says so and does nothing. Target: engine frame time at most 1.3 × the bare one.
/// "render-report" also finds the largest N the engine draws at 60 frames per second.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmark
{
    private Scene? scene;

    [Params(1000, 5000, 20000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = Scene.Open(Sprites);
        if (scene is null) Console.WriteLine("RenderBenchmark: no display, skipped (run under xvfb-run).");
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    [Benchmark(Baseline = true)]
    public void BareRaylib() => scene?.BareFrame();

    [Benchmark]
    public void Engine() => scene?.EngineFrame();

    /// <summary>Prints frame times, their ratio and the largest sprite count the engine holds at 60 fps.</summary>
    public static int Report()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("render-report: no display, skipped (run under xvfb-run).");
            return 0;
        }
        Console.WriteLine("sprites   bare ms   engine ms   ratio");
        var best = 0;
        foreach (var n in new[] { 500, 1000, 2000, 4000, 6000, 8000, 10000, 20000, 40000 })
        {
            using var s = Scene.Open(n)!;
            var (bare, engine) = s.Measure();
            Console.WriteLine($"{n,7}   {bare,7:F2}   {engine,9:F2}   {engine / bare,5:F2}");
            if (engine <= 1000.0 / 60.0) best = n;
        }
        Console.WriteLine($"largest tested count at 60 fps through the engine: {best}");
        return 0;
    }

    /// <summary>One window with the same sprites set up both ways.</summary>
    private sealed class Scene : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly WindowHost window;
        private readonly Texture2D bareTexture;
        private readonly (Rectangle Dest, float Rotation)[] bare;
        private readonly Rectangle bareSource;

        private Scene(HeadlessHost host, WindowHost window, Texture2D texture, Rectangle source, (Rectangle, float)[] bare)
        {
            this.host = host;
            this.window = window;
            bareTexture = texture;
            bareSource = source;
            this.bare = bare;
        }

        public static Scene? Open(int n)
        {
            if (!WindowHost.HasDisplay()) return null;
            var host = new HeadlessHost();
            var window = WindowHost.Open(host.Runtime, new WindowOptions { TargetFps = 0 });
            if (window is null)
            {
                host.Dispose();
                return null;
            }
            var camera = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            var sprite = Resources.Load<Sprite>("Art/Crate")!;
            var rng = new Random(7);
            var ppu = camera.PixelsPerUnit;
            var scale = 0.3f;
            var side = sprite.rect.width / sprite.pixelsPerUnit * scale * ppu;
            var bare = new (Rectangle, float)[n];
            var view = camera.ViewRect;
            for (var i = 0; i < n; i++)
            {
                var p = new Vector2(view.xMin + rng.NextSingle() * view.width, view.yMin + rng.NextSingle() * view.height);
                var r = rng.NextSingle() * 360f;
                var o = new SceneObject("s" + i);
                o.Transform.LocalPosition = p;
                o.Transform.LocalRotation = r;
                o.Transform.LocalScale = new Vector2(scale);
                o.AddComponent<SpriteRenderer>().sprite = sprite;
                var screen = camera.WorldToScreenPoint(p);
                bare[i] = (new Rectangle(screen.X, host.Runtime.ScreenHeight - screen.Y, side, side), -r);
            }
            // The bare path gets the very raster the engine will pick, so both fill the same pixels.
            sprite.texture.RequireScale(ppu * scale / sprite.pixelsPerUnit);
            var rasterScale = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(sprite.texture.RequiredScale, 1f / 8f)) - 0.01f));
            var w = (int)MathF.Round(sprite.texture.width * rasterScale);
            var h = (int)MathF.Round(sprite.texture.height * rasterScale);
            var pixels = SvgRasterizer.Rasterize(sprite.texture.SourceFile!, w, h, out _)!;
            Texture2D tex;
            unsafe
            {
                fixed (byte* px = pixels)
                {
                    tex = LoadTextureFromImage(new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                }
            }
            GenTextureMipmaps(ref tex);
            SetTextureFilter(tex, TextureFilter.Trilinear);
            var s = new Scene(host, window, tex, new Rectangle(0, 0, w, h), bare);
            for (var i = 0; i < 5; i++)
            {
                s.EngineFrame();
                s.BareFrame();
            }
            return s;
        }

        public void EngineFrame()
        {
            BeginDrawing();
            host.Runtime.Frame(1f / 60f, draw: true);
            EndDrawing();
        }

        public void BareFrame()
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
            for (var i = 0; i < bare.Length; i++)
            {
                var (dest, rot) = bare[i];
                DrawTexturePro(bareTexture, bareSource, dest, new Vector2(dest.Width / 2f, dest.Height / 2f), rot, Raylib_cs.Color.White);
            }
            EndDrawing();
        }

        /// <summary>
        /// Median frame times in milliseconds (bare, engine), frames taken in turns so that drift in the
        /// machine's speed falls on both alike.
        /// </summary>
        public (double Bare, double Engine) Measure()
        {
            for (var i = 0; i < 10; i++)
            {
                BareFrame();
                EngineFrame();
            }
            var bare = new List<double>();
            var engine = new List<double>();
            var total = Stopwatch.StartNew();
            while (bare.Count < 30 || total.Elapsed.TotalSeconds < 3 && bare.Count < 400)
            {
                var sw = Stopwatch.StartNew();
                BareFrame();
                bare.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                EngineFrame();
                engine.Add(sw.Elapsed.TotalMilliseconds);
            }
            bare.Sort();
            engine.Sort();
            return (bare[bare.Count / 2], engine[engine.Count / 2]);
        }

        public void Dispose()
        {
            UnloadTexture(bareTexture);
            window.Dispose();
            host.Dispose();
        }
    }
}
