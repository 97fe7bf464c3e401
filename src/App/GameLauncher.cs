/*
 * Turns parsed options into a run and returns its exit code. Run resolves the folders, builds the
 * runtime options and picks one of three ways: LevelRunner for a level or replay, a fixed number
 * of frames without a window, or RunWindow. Both paths here create the Runtime before they ask
 * SceneManager for the first scene.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Raylib;

namespace Gravemarch.App;

/// <summary>Sets up a run from the options and drives it until it ends.</summary>
public static class GameLauncher
{
    public const string FirstScene = "Loading";
    /// <summary>
    /// At the fixed step of 1/60 s, 600 frames are 10 seconds of game time.
    /// </summary>
    public const int DefaultHeadlessFrames = 600;
    public const int DefaultScreenshotFrames = 60;

    public static int Run(CommandLine options)
    {
        var (data, config) = DataPaths.Resolve(options.DataDir);
        var runtimeOptions = new RuntimeOptions
        {
            ContentRoot = ContentRoot.Find(),
            DataDirectory = data,
            ConfigDirectory = config,
            Seed = options.Seed ?? Environment.TickCount,
        };
        Log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        // Tested before Headless, so a level or replay goes to LevelRunner with or without that
        // option.
        if (options.Level is not null || options.Replay is not null) return LevelRunner.Run(options, runtimeOptions);
        if (options.Headless)
        {
            if (options.Screenshot is not null) Log.Warning("--screenshot needs the window; a headless run draws nothing.");
            using var headless = new Runtime(runtimeOptions);
            SceneManager.LoadScene(options.Scene ?? FirstScene);
            var frames = options.Frames ?? DefaultHeadlessFrames;
            for (var i = 0; i < frames; i++) headless.Frame(1f / 60f);
            return 0;
        }
        return RunWindow(options, runtimeOptions, null);
    }

    /// <summary>Opens the window and plays until it closes; <paramref name="started"/> runs once the engine is up.</summary>
    public static int RunWindow(CommandLine options, RuntimeOptions runtimeOptions, Action? started)
    {
        using var runtime = new Runtime(runtimeOptions) { ScreenWidth = options.WindowWidth, ScreenHeight = options.WindowHeight };
        // Declared after the runtime, so it is disposed before it. An explicit frame count wins; a
        // screenshot without one gets 60 frames, and otherwise no count is set.
        using var window = WindowHost.Open(runtime, new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames ?? (options.Screenshot is not null ? DefaultScreenshotFrames : null),
            ScreenshotFile = options.Screenshot,
        });
        if (window is null)
        {
            Console.Error.WriteLine("gravemarch: the window could not be opened; run with --headless to play without one.");
            return 1;
        }
        // Runs before the first scene is requested, and not at all if the window failed to open.
        started?.Invoke();
        SceneManager.LoadScene(options.Scene ?? FirstScene);
        return window.Run();
    }
}
