using Gravemarch.Cli;
using Gravemarch.Engine;
using Gravemarch.Engine.Raylib;

namespace Gravemarch.App;

/// <summary>Runs the game in the raylib window.</summary>
public sealed class RaylibWindowRunner : IWindowRunner
{
    public int Run(CommandLine options, RuntimeOptions runtimeOptions, Action? started)
    {
        using var runtime = new Runtime(runtimeOptions) { ScreenWidth = options.WindowWidth, ScreenHeight = options.WindowHeight };
        using var window = WindowHost.Open(runtime, new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            IconFile = Path.Combine(runtimeOptions.ContentRoot, "Art", "UI", "Icon.svg"),
            PlacementFixed = options.WindowSizeGiven || options.Fullscreen || options.Screenshot is not null || options.Frames is not null,
            Frames = options.Frames ?? (options.Screenshot is not null ? GameLauncher.DefaultScreenshotFrames : null),
            ScreenshotFile = options.Screenshot,
            FrameStats = options.FrameStats,
        });
        if (window is null)
        {
            Console.Error.WriteLine("gravemarch: the window could not be opened; run with --headless to play without one.");
            return 1;
        }
        started?.Invoke();
        SceneManager.LoadScene(options.Scene ?? GameLauncher.FirstScene);
        return window.Run();
    }
}
