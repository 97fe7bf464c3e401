using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.App;

/// <summary>Sets up a run from the options and drives it until it ends.</summary>
public static class GameLauncher
{
    public const string FirstScene = "Loading";
    public const int DefaultHeadlessFrames = 600;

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
        if (!options.Headless)
        {
            Console.Error.WriteLine("gravemarch: this build has no window yet; run with --headless.");
            return 1;
        }
        using var runtime = new Runtime(runtimeOptions);
        SceneManager.LoadScene(options.Scene ?? FirstScene);
        var frames = options.Frames ?? DefaultHeadlessFrames;
        for (var i = 0; i < frames; i++) runtime.Frame(1f / 60f);
        return 0;
    }
}
