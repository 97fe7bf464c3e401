namespace Gravemarch.Engine;

/// <summary>How a run is set up: the game, where content and data live, the seed, the screen size.</summary>
public sealed class RuntimeOptions
{
    // Set once when the program (or a test assembly) starts, for runs whose options name no game; never changed after.
    private static IGame? defaultGame;

    // Found on first read when not given, then kept, so every part of a run sees the same folders.
    private string? contentRoot;
    private string? dataDirectory;
    private string? configDirectory;

    /// <summary>The game this run plays; null runs the engine alone (its own types only).</summary>
    public IGame? Game { get; init; } = Volatile.Read(ref defaultGame);

    /// <summary>Further types content may name in this run only (a test's own components).</summary>
    public IReadOnlyList<Type> Types { get; init; } = [];

    public ProductInfo Product => Game?.Product ?? ProductInfo.Unnamed;

    public string ContentRoot
    {
        get => contentRoot ??= Content.ContentRoot.Find(Product);
        init => contentRoot = value;
    }

    public string DataDirectory
    {
        get => dataDirectory ??= DataPaths.Resolve(Product, null).Data;
        init => dataDirectory = value;
    }

    public string ConfigDirectory
    {
        get => configDirectory ??= DataPaths.Resolve(Product, null).Config;
        init => configDirectory = value;
    }

    public int Seed { get; init; } = Environment.TickCount;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>Writes log lines to the product's log file in "logs" of the data directory.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>
    /// Whether player files written by the run are forced to disk (file and folder synced) before the write counts
    /// as done. Off only for runs whose data folder is a throwaway copy, removed when the run ends: a write there is
    /// still whole or absent (temp file, then rename), it just need not outlive a power cut.
    /// </summary>
    public bool DurableWrites { get; init; } = true;

    /// <summary>How content files are read; null reads the disk on every load.</summary>
    public Content.ContentFiles? ContentFiles { get; init; }

    public static IGame? DefaultGame => Volatile.Read(ref defaultGame);

    /// <summary>The game of runs whose options name none. Set once; setting another game later is an error.</summary>
    public static void UseGameByDefault(IGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var before = Interlocked.CompareExchange(ref defaultGame, game, null);
        if (before is not null && !ReferenceEquals(before, game))
            throw new InvalidOperationException($"The default game is already {before.Product.Name}.");
    }

    /// <summary>Options for an isolated run: one folder for data and config.</summary>
    public static RuntimeOptions ForDirectory(string dir, int seed = 0, string? contentRoot = null) => new()
    {
        ContentRoot = contentRoot ?? Content.ContentRoot.Find(DefaultGame?.Product),
        DataDirectory = dir,
        ConfigDirectory = dir,
        Seed = seed,
    };
}
