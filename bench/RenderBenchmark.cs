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
/// each benchmark says so and does nothing. Target: engine frame time at most 1.2 × the bare one
/// (BenchmarkDotNet times wall clock; "render-report" times the game thread's CPU, in rounds).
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

    private static readonly int[] ReportSizes = [500, 1000, 2000, 4000, 6000, 8000, 10000, 20000, 40000];

    /// <summary>
    /// Prints, per sprite count, the game thread's CPU time per frame through bare raylib and through the engine,
    /// and their ratio, as the median of several rounds; also the largest count the engine draws at 60 fps.
    /// Arguments: sprite counts (default 500 … 40,000) and <c>--rounds R</c> (default 5).
    /// </summary>
    public static int Report(string[] args)
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("render-report: no display, skipped (run under xvfb-run).");
            return 0;
        }
        var rounds = 5;
        var sizes = new List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0)
            {
                rounds = r;
                i++;
            }
            else if (int.TryParse(args[i], out var n) && n > 0) sizes.Add(n);
            else
            {
                Console.Error.WriteLine($"render-report: \"{args[i]}\" is neither a sprite count nor --rounds R.");
                return 2;
            }
        }
        if (sizes.Count == 0) sizes.AddRange(ReportSizes);
        var clock = ThreadCpu.Available ? "CPU time of the game thread" : "wall time (no thread clock here)";
        Console.WriteLine($"Per frame: {clock}, BeginDrawing to EndDrawing included. Bare and engine frames are taken");
        Console.WriteLine($"in turns (first one, then the other), median of each per round (>= {MinFramesPerRound} frames or {RoundSeconds} s);");
        Console.WriteLine($"ratio = engine / bare per round; shown: median of {rounds} rounds and their lowest-highest. Wall ms for reference.");
        Console.WriteLine("sprites   bare ms   engine ms   ratio   (rounds low-high)   wall bare/engine ms");
        var best = 0;
        foreach (var n in sizes)
        {
            using var s = Scene.Open(n)!;
            var ratios = new double[rounds];
            var bares = new double[rounds];
            var engines = new double[rounds];
            var wallBare = new double[rounds];
            var wallEngine = new double[rounds];
            for (var r = 0; r < rounds; r++)
            {
                var m = s.Measure();
                bares[r] = m.Bare;
                engines[r] = m.Engine;
                ratios[r] = m.Engine / m.Bare;
                wallBare[r] = m.WallBare;
                wallEngine[r] = m.WallEngine;
            }
            var ratio = Median(ratios);
            if (s.Drawn != n) Console.WriteLine($"  note: the engine drew {s.Drawn} renderers a frame, not {n}");
            var engineMs = Median(engines);
            Console.WriteLine($"{n,7}   {Median(bares),7:F2}   {engineMs,9:F2}   {ratio,5:F2}   ({ratios.Min(),4:F2}-{ratios.Max(),4:F2})" +
                $"         {Median(wallBare),6:F2} / {Median(wallEngine),6:F2}");
            if (Median(wallEngine) <= 1000.0 / 60.0) best = n;
        }
        Console.WriteLine($"largest tested count at 60 fps (wall) through the engine: {best}");
        return 0;
    }

    private const int MinFramesPerRound = 30;
    private const double RoundSeconds = 1.5;

    private static double Median(double[] values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>One window with the same sprites set up both ways.</summary>
    private sealed class Scene : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly WindowHost window;
        private readonly Texture2D bareTexture;
        private readonly (Rectangle Dest, float Rotation)[] bare;
        private readonly Rectangle bareSource;
        private readonly RaylibRenderBackend backend;

        private Scene(HeadlessHost host, WindowHost window, Texture2D texture, Rectangle source, (Rectangle, float)[] bare)
        {
            this.host = host;
            this.window = window;
            bareTexture = texture;
            bareSource = source;
            this.bare = bare;
            backend = (RaylibRenderBackend)host.Runtime.GetSystem<RenderSystem>().Backend;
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

        public int Drawn => host.Runtime.GetSystem<RenderSystem>().DrawnLastFrame;

        public void EngineFrame()
        {
            BeginDrawing();
            // As the window's loop does: the mipmaps the back-end asked a worker for go up here. Without it the
            // engine would draw its art without them for ever, other pixels than the bare side's.
            backend.UploadPrefetched(1.0);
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
        /// One round: median frame times in milliseconds, game-thread CPU (bare, engine) and wall. Frames are taken
        /// in turns, each side first every other time, so drift in the machine's speed falls on both alike.
        /// </summary>
        public (double Bare, double Engine, double WallBare, double WallEngine) Measure()
        {
            for (var i = 0; i < 10; i++)
            {
                BareFrame();
                EngineFrame();
            }
            var bare = new List<double>();
            var engine = new List<double>();
            var wallBare = new List<double>();
            var wallEngine = new List<double>();
            var total = Stopwatch.StartNew();
            while (bare.Count < MinFramesPerRound || total.Elapsed.TotalSeconds < RoundSeconds && bare.Count < 400)
            {
                if (bare.Count % 2 == 0)
                {
                    Take(BareFrame, bare, wallBare);
                    Take(EngineFrame, engine, wallEngine);
                }
                else
                {
                    Take(EngineFrame, engine, wallEngine);
                    Take(BareFrame, bare, wallBare);
                }
            }
            return (Median([.. bare]), Median([.. engine]), Median([.. wallBare]), Median([.. wallEngine]));
        }

        private static void Take(Action frame, List<double> cpu, List<double> wall)
        {
            var c0 = ThreadCpu.Available ? ThreadCpu.Milliseconds() : 0;
            var t0 = Stopwatch.GetTimestamp();
            frame();
            var elapsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            wall.Add(elapsed);
            cpu.Add(ThreadCpu.Available ? ThreadCpu.Milliseconds() - c0 : elapsed);
        }

        public void Dispose()
        {
            UnloadTexture(bareTexture);
            window.Dispose();
            host.Dispose();
        }
    }
}
