/*
 * Prepares the folders, builds the runtime options and passes control to the kind of run the
 * command line asks for. Run tests the kinds in a fixed order and the first match wins: solve,
 * runs, show, level or replay, plain headless, and last the window. A plain headless run is driven
 * here frame by frame; the others are handed to their own command or to the window runner, whose
 * exit code is returned. ApplyRunSwitches needs a run that exists, so it is called after the run
 * is made and before the first scene loads.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Cli;

/// <summary>Sets up a run from the options and drives it until it ends.</summary>
public static class GameLauncher
{
    public static string FirstScene => GravemarchGame.Instance.FirstScene;
    /// <summary>
    /// At 1/60 s a frame this is 10 seconds of game time.
    /// </summary>
    public const int DefaultHeadlessFrames = 600;
    public const int DefaultScreenshotFrames = 60;

    public static int Run(CommandLine options, IWindowRunner? window) => Run(options, window, Console.Error);

    public static int Run(CommandLine options, IWindowRunner? window, TextWriter errors)
    {
        StartupLog.Mark("launcher");
        var (data, config) = DataPaths.Resolve(GravemarchGame.Instance.Product, options.DataDir);
        // Data and settings may share one folder; Distinct then prepares it once. The first folder
        // that cannot be used ends the run with code 2, before anything is loaded.
        foreach (var folder in new[] { data, config }.Distinct())
        {
            var problem = PrepareFolder(folder);
            if (problem is null) continue;
            errors.WriteLine("gravemarch: " + problem);
            return 2;
        }
        var runtimeOptions = new RuntimeOptions
        {
            Game = GravemarchGame.Instance,
            ContentRoot = ContentRoot.Find(GravemarchGame.Instance.Product),
            DataDirectory = data,
            ConfigDirectory = config,
            Seed = options.Seed ?? Environment.TickCount,
        };
        // Shows warnings and worse on the console. It is removed in the finally block, so a second
        // Run in the same process does not print each line twice.
        var console = new ConsoleLogSink(LogLevel.Warning);
        Log.AddSink(console);
        try
        {
            if (options.Solve is not null) return SolveCommand.Run(options, runtimeOptions.ContentRoot, Console.Out, errors);
            // Has to come before the test for --level, because --runs is used with --level and
            // would otherwise end up in LevelRunner.
            if (options.Runs is not null)
            {
                // Same folders, but a fixed seed when none was given: the tick count in
                // runtimeOptions would make the same inputs play differently from one start to the
                // next.
                var repeatable = new RuntimeOptions
                {
                    Game = GravemarchGame.Instance,
                    ContentRoot = runtimeOptions.ContentRoot,
                    DataDirectory = runtimeOptions.DataDirectory,
                    ConfigDirectory = runtimeOptions.ConfigDirectory,
                    Seed = options.Seed ?? Level.LevelSimulator.DEFAULT_SEED,
                };
                return RunsCommand.Run(options, repeatable, Console.In, Console.Out, errors);
            }
            if (options.Show is not null) return ScreenTour.Run(options, runtimeOptions, window, errors);
            if (options.Level is not null || options.Replay is not null) return LevelRunner.Run(options, runtimeOptions, window);
            if (options.Headless)
            {
                if (options.Screenshot is not null) Log.Warning("--screenshot needs the window; a headless run draws nothing.");
                // Created before the switches and the scene, which both act on the current run;
                // disposed when the frames are done.
                using var headless = new Runtime(runtimeOptions);
                ApplyRunSwitches(options);
                SceneManager.LoadScene(options.Scene ?? FirstScene);
                var frames = options.Frames ?? DefaultHeadlessFrames;
                // A fixed step instead of measured time, so the result does not depend on the
                // machine's speed.
                for (var i = 0; i < frames; i++) headless.Frame(1f / 60f);
                return 0;
            }
            if (window is null)
            {
                errors.WriteLine("gravemarch: this build has no window; run with --headless.");
                return 1;
            }
            // The function is called later by the window runner, once the run exists but before
            // its first scene. Returning null reports no problem, so the window opens.
            return window.Run(options, runtimeOptions, () =>
            {
                ApplyRunSwitches(options);
                return null;
            }, null);
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    /// <summary>Per-run switches of the command line; set on the run once it exists, before the first scene.</summary>
    public static void ApplyRunSwitches(CommandLine options)
    {
        // Only ever turns advertisements off; without --no-ads the setting stays untouched.
        if (options.NoAds) Services.AdsSettings.OffForRun = true;
    }

    /// <summary>
    /// Makes sure the game can keep files in <paramref name="folder"/> and clears what killed runs left there;
    /// null when it can, else the reason.
    /// </summary>
    public static string? PrepareFolder(string folder)
    {
        // Tested first to give a plain reason, since creating a folder over a file would fail with
        // a system message.
        if (File.Exists(folder)) return $"the data folder {folder} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the data folder {folder} cannot be used: {e.Message}";
        }
        // Runs only once the folder is known to exist, and before this run writes files of its own
        // there.
        foreach (var stale in AtomicFile.RemoveStaleTemps(folder))
            Log.Info("Removed the temporary file of an ended run: " + stale);
        return null;
    }
}
