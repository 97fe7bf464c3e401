using Gravemarch.Engine;

namespace Gravemarch.Level;

/// <summary>
/// Plays one level many times in this process, headless at the fixed frame time. Every run starts a fresh
/// engine on the same content and seed with an empty data folder, so a run gives exactly what
/// <c>gravemarch --headless --level W-L --replay FILE --seed N</c> prints for a new player, and no run can
/// leak into the next. The engine allows one run at a time per thread of control; use one simulator per run
/// at a time.
/// </summary>
public sealed class LevelSimulator : IDisposable
{
    public const int DEFAULT_SEED = 0;
    public const float FRAME_TIME = 1f / 60f;

    private readonly string folder;
    private readonly RuntimeOptions options;
    private bool disposed;

    public LevelSimulator(LevelId level, int seed = DEFAULT_SEED, string? contentRoot = null)
    {
        Level = level;
        Seed = seed;
        folder = Path.Combine(ScratchRoot(), "gravemarch-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        options = new RuntimeOptions
        {
            Game = GravemarchGame.Instance,
            ContentRoot = contentRoot ?? Engine.Content.ContentRoot.Find(),
            DataDirectory = folder,
            ConfigDirectory = folder,
            Seed = seed,
            LogToFile = false,
            // The runs of one simulator play the same content: its files are read once, each run builds its own objects.
            ContentFiles = Engine.Content.ContentFiles.Remembering(),
        };
    }

    public LevelId Level { get; }

    public int Seed { get; }

    /// <summary>Runs played so far.</summary>
    public int Runs { get; private set; }

    /// <summary>
    /// Plays the level with the input. With <paramref name="stopAtFirstDeath"/> the run ends at the first zombie
    /// death (outcome "died"): 3 stars are out of reach from there, which is all a search needs to know.
    /// </summary>
    public LevelRunResult Run(LevelReplay replay, double maxSeconds = LevelReplayRun.DEFAULT_MAX_SECONDS, bool stopAtFirstDeath = false)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(replay);
        EmptyFolder();
        Runs++;
        using var host = new HeadlessHost(options, FRAME_TIME);
        LoadingCanvasController.Output = TextWriter.Null;
        return LevelReplayRun.PlayLevel(host, Level, replay, maxSeconds, afterOutcome: 0f, stopAtFirstDeath);
    }

    /// <summary>True when the input wins with every zombie alive.</summary>
    public bool WinsThreeStars(LevelReplay replay, double maxSeconds = LevelReplayRun.DEFAULT_MAX_SECONDS)
        => Run(replay, maxSeconds, stopAtFirstDeath: true).ThreeStars;

    /// <summary>
    /// A memory-backed folder when the system has one: every run writes the player record safely (synced to
    /// disk), which on a real disk costs more than the run itself.
    /// </summary>
    private static string ScratchRoot()
    {
        const string shared = "/dev/shm";
        try
        {
            if (Directory.Exists(shared))
            {
                var probe = Path.Combine(shared, "gravemarch-probe-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(probe);
                Directory.Delete(probe);
                return shared;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return Path.GetTempPath();
    }

    private void EmptyFolder()
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
        {
            if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
            else File.Delete(entry);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
