using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Cli;

/// <summary>Sets up a run from the options and drives it until it ends.</summary>
public static class GameLauncher
{
    public const string FirstScene = "Loading";
    public const int DefaultHeadlessFrames = 600;
    public const int DefaultScreenshotFrames = 60;

    public static int Run(CommandLine options, IWindowRunner? window)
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
        if (options.Solve is not null) return SolveCommand.Run(options, runtimeOptions.ContentRoot, Console.Out, Console.Error);
        if (options.Runs is not null)
        {
            var repeatable = new RuntimeOptions
            {
                ContentRoot = runtimeOptions.ContentRoot,
                DataDirectory = runtimeOptions.DataDirectory,
                ConfigDirectory = runtimeOptions.ConfigDirectory,
                Seed = options.Seed ?? Level.LevelSimulator.DEFAULT_SEED,
            };
            return RunsCommand.Run(options, repeatable, Console.In, Console.Out, Console.Error);
        }
        if (options.Level is not null || options.Replay is not null) return LevelRunner.Run(options, runtimeOptions, window);
        if (options.Headless)
        {
            if (options.Screenshot is not null) Log.Warning("--screenshot needs the window; a headless run draws nothing.");
            using var headless = new Runtime(runtimeOptions);
            SceneManager.LoadScene(options.Scene ?? FirstScene);
            var frames = options.Frames ?? DefaultHeadlessFrames;
            for (var i = 0; i < frames; i++) headless.Frame(1f / 60f);
            return 0;
        }
        if (window is null)
        {
            Console.Error.WriteLine("gravemarch: this build has no window; run with --headless.");
            return 1;
        }
        return window.Run(options, runtimeOptions, null);
    }
}
