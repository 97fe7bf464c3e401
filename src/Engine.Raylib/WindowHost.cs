using System.Diagnostics;
using System.Numerics;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gravemarch.Engine.Raylib;

/// <summary>
/// The desktop window: opens it (portrait 540×960 by default, resizable, F11 for borderless fullscreen), plugs
/// the raylib drawing, input and sound back-ends into the run and drives one frame per displayed frame at 60
/// frames per second. The game adapts to any window shape through its camera and canvas scalers.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly Runtime runtime;
    private readonly WindowOptions options;
    private RaylibRenderBackend? renderer;
    private RaylibAudioBackend? audio;
    private bool open;
    private bool fullScreen;
    // Frame 1's updates and dry draw ran while the window opened (WindowOptions.FirstFrameWhileOpening).
    private bool firstFrameRan;

    private WindowHost(Runtime runtime, WindowOptions options)
    {
        this.runtime = runtime;
        this.options = options;
    }

    /// <summary>Whether a window can be opened here (a display answers).</summary>
    public static bool HasDisplay() => DisplayProbe.CanOpen(out _);

    /// <summary>
    /// Opens the window for a run; null (with the reason logged) when there is no display. <paramref name="whileOpening"/>
    /// runs on a worker thread, in the run, while the window and its GL context are made (building the first scene):
    /// the run then has its sound but no drawing or input yet, and its screen has the size asked for.
    /// </summary>
    public static WindowHost? Open(Runtime runtime, WindowOptions options, Action? whileOpening = null)
    {
        // The probe's connection stays open until the window has its own (see DisplayProbe).
        using var display = DisplayProbe.Hold(out var problem);
        if (problem is not null)
        {
            Log.Error($"No display is available to open the game window ({problem}); run with --headless.");
            return null;
        }
        var host = new WindowHost(runtime, options);
        if (StartupLog.Enabled && ThreadCpu.Available) StartupLog.ThreadCpu = ThreadCpu.Milliseconds;
        StartupLog.Mark("display held");
        // Raylib reports its own failures as errors; its warnings (glyph metrics and the like) are noise here.
        SetTraceLogLevel(TraceLogLevel.Error);
        // The glyphs and the icon are drawn on worker threads while the window opens.
        var cache = new RasterCache(RasterCache.DefaultFolder(runtime.Options.Product));
        host.renderer = new RaylibRenderBackend(Path.Combine(runtime.Options.ContentRoot, "Fonts", "DejaVuSans.ttf"), cache);
        var icon = options.IconFile is { } iconFile ? Task.Run(() => IconPixels(iconFile, cache)) : null;
        // What the game may read or change while its scene is built: set before it starts, never after.
        Application.fullScreen = options.Fullscreen;
        Application.windowPlacementFixed = options.PlacementFixed;
        StartupLog.Mark("renderer made");
        host.audio = RaylibAudioBackend.TryOpen();
        StartupLog.Mark("sound opened");
        if (host.audio is not null) runtime.GetSystem<AudioSystem>().Backend = host.audio;
        var renderer = host.renderer;
        var building = whileOpening is null ? null : Task.Run(() =>
        {
            whileOpening();
            // The glyphs of the scene's texts are made while the window still opens, not when the first frame asks.
            foreach (var text in SceneObject.FindObjectsOfType<Gravemarch.Engine.UI.Text>()) renderer.PrepareFont(text.font);
            if (options.FirstFrameWhileOpening && host.ShapeKept()) host.FirstFrameAhead();
        });
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        StartupLog.Mark("window: opening");
        InitWindow(Math.Max(options.Width, 90), Math.Max(options.Height, 160), options.Title.Length > 0 ? options.Title : runtime.Options.Product.Name);
        StartupLog.Mark("window: open");
        if (!IsWindowReady())
        {
            try
            {
                building?.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Exception(e, "The first scene could not be built");
            }
            icon?.Wait();
            host.renderer.Dispose();
            Log.Error("The game window could not be opened (no usable display or graphics driver); run with --headless.");
            return null;
        }
        host.open = true;
        try
        {
            building?.GetAwaiter().GetResult();
        }
        catch
        {
            // The window goes with the run that failed to build its scene.
            icon?.Wait();
            host.Dispose();
            throw;
        }
        StartupLog.Mark("first scene joined");
        if (icon is not null) SetIcon(options.IconFile!, icon.Result, cache);
        StartupLog.Mark("icon set");
        SetWindowMinSize(90, 160);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(options.TargetFps);
        if (options.Fullscreen)
        {
            ToggleBorderlessWindowed();
            host.fullScreen = true;
        }
        Rlgl.DisableBackfaceCulling();
        runtime.GetSystem<RenderSystem>().Backend = host.renderer;
        runtime.InputBackend = new RaylibInputBackend();
        host.UpdateScreenSize();
        return host;
    }

    // Whether the window keeps the shape the scene was built for: a switch to fullscreen or to another size
    // asked for while building comes at the start of frame 1, and its updates must see the new size.
    private bool ShapeKept()
        => Application.fullScreen == options.Fullscreen
            && (Application.RequestedPlacement is not { } p || (p.Width == runtime.ScreenWidth && p.Height == runtime.ScreenHeight));

    // Frame 1 up to its drawing, on the thread that built the scene, in the order the main loop keeps: the
    // frame rate the window asks for, the drawing back-end (which only notes art in a dry frame and makes no GL
    // call), the updates, the dry draw and the art's pixels. The window then only uploads and draws. The time
    // step is the first frame's (raylib's frame time is 0 until a frame has ended; a screenshot run steps at a
    // fixed 1/60 s), and before its first poll the window reports no input, so the frame misses none.
    private void FirstFrameAhead()
    {
        Display.targetFrameRate = options.TargetFps;
        runtime.GetSystem<RenderSystem>().Backend = renderer!;
        StartupLog.Mark("frame 1: begins (while the window opens)");
        renderer!.BeginFrame(dry: true);
        runtime.Frame(options.ScreenshotFile is not null ? 1f / 60f : 0f, draw: true);
        StartupLog.Mark("frame 1: updated and noted");
        renderer.PrepareNoted();
        firstFrameRan = true;
    }

    // The icon the window manager shows in the title bar, task bar and switcher. A missing or broken icon
    // leaves the default one: the game plays the same without it.
    private const int IconSize = 128;

    private static (byte[]? Pixels, string? Problem) IconPixels(string file, RasterCache cache)
    {
        if (!File.Exists(file)) return (null, "the file is missing");
        var pixels = cache.Get(file, IconSize, IconSize, out var problem);
        return (pixels, problem);
    }

    private static unsafe void SetIcon(string file, (byte[]? Pixels, string? Problem) icon, RasterCache cache)
    {
        const int size = IconSize;
        var (pixels, problem) = icon;
        foreach (var note in cache.TakeNotes()) Log.Warning(note);
        if (pixels is null)
        {
            Log.Warning($"The window icon {file} could not be drawn ({problem}); the window keeps the default icon.");
            return;
        }
        fixed (byte* p = pixels)
        {
            // raylib copies the pixels: the buffer may go after the call.
            SetWindowIcon(new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Runs until the window closes or the frame count is reached; the process exit code.</summary>
    public int Run()
    {
        var fixedStep = options.ScreenshotFile is not null;
        // CPU time of the game's thread where the system gives it (a busy machine then does not count against
        // the frame), else wall time, named as such.
        var cpuClock = options.FrameStats && ThreadCpu.Available;
        var stats = options.FrameStats ? new FrameTimes(cpuClock ? "Frame CPU (update + draw)" : "Frame time (update + draw)") : null;
        var wall = cpuClock ? new FrameTimes("Frame wall time (update + draw)") : null;
        var lastBatch = options.FrameStats ? new FrameTimes("Last batch out (wall)") : null;
        var worst = options.FrameStats ? new WorstFrames() : null;
        var screens = options.FrameStats ? new ScreenFrames() : null;
        if (worst is not null) renderer!.ArtLog = new List<string>();
        var frame = 0;
        if (!firstFrameRan) Display.targetFrameRate = options.TargetFps;
        var pacing = options.TargetFps;
        while (!WindowShouldClose() && !Application.IsQuitRequested)
        {
            var altEnter = IsKeyPressed(KeyboardKey.Enter) && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt));
            if (IsKeyPressed(KeyboardKey.F11) || altEnter) Application.fullScreen = !fullScreen;
            if (Application.fullScreen != fullScreen)
            {
                ToggleBorderlessWindowed();
                fullScreen = !fullScreen;
            }
            Place();
            if (Display.targetFrameRate != pacing)
            {
                pacing = Display.targetFrameRate;
                SetTargetFPS(pacing);
            }
            UpdateScreenSize();
            var dt = fixedStep ? 1f / 60f : Math.Clamp(GetFrameTime(), 0f, 0.25f);
            frame++;
            var last = options.Frames is { } n && frame >= n;
            BeginDrawing();
            var began = Stopwatch.GetTimestamp();
            var cpuBegan = cpuClock ? ThreadCpu.Milliseconds() : 0;
            var counters = worst is not null ? FrameCounters.Now() : default;
            var clockBegan = worst is not null ? Clock() : 0;
            var bytesBegan = screens is not null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            renderer!.ArtLog?.Clear();
            // New art is rasterised side by side once the draw has named it all; then the frame is drawn whole.
            if (frame == 1) StartupLog.Mark(firstFrameRan ? "frame 1: drawing" : "frame 1: begins");
            // Art made ahead goes up before anything is drawn: a texture it replaces is in no batch then.
            if (frame > 1) renderer!.UploadPrefetched(UploadBudgetMs);
            double updated = clockBegan, drawn = clockBegan;
            if (frame > 1 || !firstFrameRan)
            {
                renderer!.BeginFrame(dry: frame == 1);
                // Updates and draw apart (the same calls as one Frame with drawing), so a slow frame says which it was.
                runtime.Frame(dt);
                updated = worst is not null ? Clock() : 0;
                // A run that ends itself ends on this frame: it is drawn, reported and captured as the last.
                if (Application.IsQuitRequested) last = true;
                runtime.Redraw();
                drawn = worst is not null ? Clock() : 0;
                if (frame == 1) StartupLog.Mark("frame 1: updated and noted");
            }
            var redrawn = renderer!.LoadPending();
            var loaded = worst is not null ? Clock() : 0;
            if (redrawn)
            {
                if (frame == 1) StartupLog.Mark("frame 1: art loaded");
                runtime.Redraw();
            }
            if (frame == 1) StartupLog.Mark("frame 1: drawn");
            // The first frame is shown as soon as it can be; the GL is readied for later art in the frames after,
            // and art the scene may show later is made ahead on workers and handed over a little a frame.
            if (frame > 1)
            {
                renderer.WarmUp();
                PrefetchArt();
            }
            if (stats is not null)
            {
                var frameMs = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBegan;
                var ended = Clock();
                if (cpuClock)
                {
                    // The CPU clock is read first: the wall line's report is no part of the frame.
                    var wallMs = frameMs;
                    frameMs = ThreadCpu.Milliseconds() - cpuBegan;
                    Report(wall!.Add(wallMs));
                }
                // Draw CPU: everything after the updates (draw calls, art handed over, the GL warm-up and prefetch).
                if (ScreenFrames.Current is { } screen) screens!.Add(screen, frame, frameMs, ended - updated, bytes);
                // The last batch would go out in EndDrawing; timed apart, as with a software GL it mostly waits for
                // the previous frame's pixels.
                var flushed = Stopwatch.GetTimestamp();
                Rlgl.DrawRenderBatchActive();
                Report(stats.Add(frameMs));
                if (frame > FrameTimes.StartupFrames && worst!.Ranks(frameMs)) worst.Add(frame, frameMs, Describe(counters, updated - clockBegan, drawn - updated, loaded - drawn, Clock() - loaded));
                Report(lastBatch!.Add(Stopwatch.GetElapsedTime(flushed).TotalMilliseconds));
            }
            var result = 0;
            if (last && options.ScreenshotFile is not null) result = Capture(options.ScreenshotFile) ? 0 : 1;
            EndDrawing();
            if (frame == 1)
            {
                StartupLog.Mark("frame 1: shown");
                options.FirstFrameShown?.Invoke();
                // After the first frame, so compiling ahead does not compete with showing it.
                JitProfile.Start(runtime.Options.Product);
            }
            if (last)
            {
                Report(stats?.Summary());
                Report(wall?.Summary());
                Report(lastBatch?.Summary());
                Report(worst?.Report(WorstTitle));
                if (worst is not null) Report(CollectionsLine());
                if (screens is { Any: true }) Report(screens.Report());
                return result;
            }
        }
        Report(stats?.Summary());
        Report(wall?.Summary());
        Report(lastBatch?.Summary());
        Report(worst?.Report(WorstTitle));
        if (worst is not null) Report(CollectionsLine());
        if (screens is { Any: true }) Report(screens.Report());
        return 0;
    }

    // Per frame, for handing prefetched art to the GL: well inside a frame's budget, enough for a few pictures.
    private const double UploadBudgetMs = 1.0;
    private readonly List<Texture> loadedArt = new();
    private Scene? artScene;
    private int artSceneFrames;

    // A scene's art is looked over on its 2nd, 10th and 60th frames: what loads with its first starts is in by then.
    private void PrefetchArt()
    {
        var scene = runtime.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, artScene))
        {
            artScene = scene;
            artSceneFrames = 0;
        }
        artSceneFrames++;
        if (artSceneFrames is not (2 or 10 or 60)) return;
        loadedArt.Clear();
        runtime.Resources.CollectLoaded(loadedArt);
        var (w, h) = (runtime.ScreenWidth, runtime.ScreenHeight);
        renderer!.Prefetch(loadedArt, w, h, MathF.Max(0.25f, MathF.Min(w / 540f, h / 960f)));
        loadedArt.Clear();
        runtime.Resources.PrepareCopies();
    }

    private static string CollectionsLine() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Collections in the run: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}; paused {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms in all");

    private const string WorstTitle = "Slowest frames after start-up (frame CPU), with what happened in them:";

    private double Clock() => ThreadCpu.Available ? ThreadCpu.Milliseconds() : Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    private string Describe(FrameCounters counters, double update, double draw, double artMs, double redraw)
    {
        var what = new List<string>(3)
        {
            // The monotonic clock's seconds at the frame's end find it in a profiler's trace.
            $"scene {runtime.Scenes.ActiveScene.Name}, t {Time.time:0.00} s, at {Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency:0.000}, update {update:0.00} draw {draw:0.00} art {artMs:0.00} redraw {redraw:0.00} ms",
        };
        if (counters.Since() is { Length: > 0 } changed) what.Add(changed);
        if (renderer!.ArtLog is { Count: > 0 } art) what.Add($"art made: {string.Join(", ", art)}");
        return string.Join("; ", what);
    }

    private static void Report(string? line)
    {
        if (line is null) return;
        Log.Info(line);
        Console.WriteLine(line);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        // Sound stays up until the run ends: the audio system closes its back-end then.
        renderer?.Dispose();
        CloseWindow();
    }

    // Takes the game's placement request (a kept window restored) and reports where the window stands.
    private void Place()
    {
        if (Application.TakeRequestedPlacement() is { } want && !fullScreen)
        {
            var (w, h) = FitToMonitor(want.Width, want.Height);
            SetWindowSize(w, h);
            // A position kept from a monitor that is gone would put the window out of sight.
            var monitor = GetCurrentMonitor();
            var origin = GetMonitorPosition(monitor);
            var (mw, mh) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            var x = mw > 0 ? Math.Clamp(want.X, (int)origin.X, (int)origin.X + Math.Max(0, mw - 80)) : want.X;
            var y = mh > 0 ? Math.Clamp(want.Y, (int)origin.Y, (int)origin.Y + Math.Max(0, mh - 80)) : want.Y;
            SetWindowPosition(x, y);
        }
        if (fullScreen) return;
        var at = GetWindowPosition();
        Application.windowPlacement = new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    // A window kept from a bigger monitor must still fit on this one.
    private static (int Width, int Height) FitToMonitor(int width, int height)
    {
        var monitor = GetCurrentMonitor();
        var mw = GetMonitorWidth(monitor);
        var mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return (Math.Max(width, 90), Math.Max(height, 160));
        return (Math.Clamp(width, 90, Math.Max(90, mw)), Math.Clamp(height, 160, Math.Max(160, mh)));
    }

    private void UpdateScreenSize()
    {
        runtime.ScreenWidth = Math.Max(1, GetScreenWidth());
        runtime.ScreenHeight = Math.Max(1, GetScreenHeight());
    }

    private static bool Capture(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (ExportImage(image, full))
            {
                Log.Info($"Screenshot written to {full}");
                return true;
            }
            Log.Error($"The screenshot could not be written to {full}.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The screenshot could not be written to {file}: {e.Message}");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
