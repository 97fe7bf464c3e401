namespace Gravemarch.Engine;

/// <summary>How a run is set up: where content and data live, the seed, the screen size.</summary>
public sealed class RuntimeOptions
{
    public string ContentRoot { get; init; } = Content.ContentRoot.Find();

    public string DataDirectory { get; init; } = DataPaths.Resolve(null).Data;

    public string ConfigDirectory { get; init; } = DataPaths.Resolve(null).Config;

    public int Seed { get; init; } = Environment.TickCount;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>Writes log lines to "logs/gravemarch.log" in the data directory.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Options for an isolated run: one folder for data and config.</summary>
    public static RuntimeOptions ForDirectory(string dir, int seed = 0, string? contentRoot = null) => new()
    {
        ContentRoot = contentRoot ?? Content.ContentRoot.Find(),
        DataDirectory = dir,
        ConfigDirectory = dir,
        Seed = seed,
    };
}
