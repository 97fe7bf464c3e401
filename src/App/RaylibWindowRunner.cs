using Gravemarch.Cli;
using Gravemarch.Engine;
using Gravemarch.Engine.Raylib;

namespace Gravemarch.App;

/// <summary>Runs the game in the raylib window.</summary>
public sealed class RaylibWindowRunner : IWindowRunner
{
    public int Run(CommandLine options, RuntimeOptions runtimeOptions, Func<string?>? prepare, Action? started)
    {
        using var runtime = new Runtime(runtimeOptions) { ScreenWidth = options.WindowWidth, ScreenHeight = options.WindowHeight };
        if (prepare?.Invoke() is { } problem)
        {
            Console.Error.WriteLine("gravemarch: " + problem);
            return 2;
        }
        var scene = options.Scene ?? GameLauncher.FirstScene;
        // The first scene is built while the window opens; fullscreen waits, as its size is the monitor's.
        Action? load = options.Fullscreen ? null : () =>
        {
            SceneManager.LoadScene(scene);
            runtime.LoadPendingScene();
        };
        using var window = WindowHost.Open(runtime, new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            IconFile = Path.Combine(runtimeOptions.ContentRoot, "Art", "UI", "Icon.svg"),
            PlacementFixed = options.WindowSizeGiven || options.Fullscreen || options.Screenshot is not null || options.Frames is not null
                || options.ExitAfterFirstFrame,
            Frames = options.ExitAfterFirstFrame ? 1 : options.Frames ?? (options.Screenshot is not null ? GameLauncher.DefaultScreenshotFrames : null),
            ScreenshotFile = options.Screenshot,
            FirstFrameShown = options.ExitAfterFirstFrame ? PrintFirstFrameTime : null,
            FrameStats = options.FrameStats,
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
