using Gravemarch.Cli;
using Gravemarch.Engine;
using Gravemarch.Engine.Raylib;

namespace Gravemarch.App;

/// <summary>Runs the game in the raylib window.</summary>
public sealed class RaylibWindowRunner : IWindowRunner
{
    public int Run(CommandLine options, RuntimeOptions runtimeOptions, Func<string?>? prepare, Action? started)
    {
        StartupLog.Mark("window runner");
        using var runtime = new Runtime(runtimeOptions) { ScreenWidth = options.WindowWidth, ScreenHeight = options.WindowHeight };
        StartupLog.Mark("run made");
        if (prepare?.Invoke() is { } problem)
        {
            Console.Error.WriteLine("gravemarch: " + problem);
            return 2;
        }
        // The window opens at the size the player left it at, as the game would put it there on its first frame.
        var placementFixed = options.WindowSizeGiven || options.Fullscreen || options.Screenshot is not null || options.Frames is not null
            || options.ExitAfterFirstFrame;
        var (width, height) = (options.WindowWidth, options.WindowHeight);
        if (!placementFixed && Gravemarch.Front.DesktopControls.KeptPlacement(quiet: true) is { } kept) (width, height) = (kept.Width, kept.Height);
        (runtime.ScreenWidth, runtime.ScreenHeight) = (width, height);
        var scene = options.Scene ?? GameLauncher.FirstScene;
        // The first scene is built while the window opens; fullscreen waits, as its size is the monitor's.
        Action? load = options.Fullscreen ? null : () =>
        {
            StartupLog.Mark("first scene: building");
            SceneManager.LoadScene(scene);
            runtime.LoadPendingScene();
            StartupLog.Mark("first scene: built");
        };
        using var window = WindowHost.Open(runtime, new WindowOptions
        {
            Width = width,
            Height = height,
            Fullscreen = options.Fullscreen,
            IconFile = Path.Combine(runtimeOptions.ContentRoot, "Art", "UI", "Icon.svg"),
            PlacementFixed = placementFixed,
            // A shown screen ends the run itself (and a screenshot is of its last frame).
            Frames = options.ExitAfterFirstFrame ? 1 : options.Frames ?? (options.Screenshot is not null && options.Show is null ? GameLauncher.DefaultScreenshotFrames : null),
            ScreenshotFile = options.Screenshot,
            FirstFrameShown = options.ExitAfterFirstFrame ? PrintFirstFrameTime : null,
            FrameStats = options.FrameStats,
            // A run that swaps the input once the window is up (a replay) plays its first frame after that.
            FirstFrameWhileOpening = started is null,
        }, load);
        if (window is null)
        {
            Console.Error.WriteLine("gravemarch: the window could not be opened; run with --headless to play without one.");
            return 1;
        }
        started?.Invoke();
        if (load is null) SceneManager.LoadScene(scene);
        return window.Run();
    }

    // Wall-clock time, so a script can subtract the moment it started the process.
    private static void PrintFirstFrameTime()
    {
        var micros = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        Console.Out.WriteLine("first frame shown: " + micros.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}
