using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Level;
using Gravemarch.Progress;

namespace Gravemarch.Cli;

/// <summary>
/// <c>--level W-L</c> and <c>--replay FILE</c>. Headless, a level is played with the recorded input and its
/// outcome printed as one line of JSON; in the window, the chosen level opens and a recorded input plays in
/// it. A chosen level is played on a copy of the data folder, so the saved progress stays as it was.
/// </summary>
public static class LevelRunner
{
    /// <summary>Copies of the data folder are named by this, the process id and a unique part.</summary>
    public const string SCRATCH_PREFIX = "gravemarch-level-";

    public static int Run(CommandLine options, RuntimeOptions runtimeOptions, IWindowRunner? window) => Run(options, runtimeOptions, Console.Out, Console.Error, window);

    /// <param name="scratchRoot">Where the copy of the data folder goes; the game's folder in the temporary folder unless a test names its own.</param>
    public static int Run(CommandLine options, RuntimeOptions runtimeOptions, TextWriter output, TextWriter errors, IWindowRunner? window = null,
        string? scratchRoot = null)
    {
        var problem = ValidateOptions(options, out var replay, out var level);
        if (problem is not null)
        {
            errors.WriteLine("gravemarch: " + problem);
            return 2;
        }
        if (!options.Headless)
        {
            if (window is null)
            {
                errors.WriteLine("gravemarch: this build has no window; run with --headless.");
                return 1;
            }
            return RunInWindow(options, runtimeOptions, window, level, replay, null, scratchRoot);
        }
        var scratch = level is null ? null : CopyDataFolder(runtimeOptions.DataDirectory, scratchRoot);
        if (scratch is not null) runtimeOptions = OnCopy(runtimeOptions, scratch);
        try
        {
            StartupLog.Mark("options read, data folder copied");
            using var host = new HeadlessHost(runtimeOptions, 1f / 60f);
            StartupLog.Mark("run made");
            GameLauncher.ApplyRunSwitches(options);
            // The level is checked in the run that plays it: the tree built for the check is the one the game uses.
            if (level is { } check && CheckLevel(check) is { } bad)
            {
                errors.WriteLine("gravemarch: " + bad);
                return 2;
            }
            StartupLog.Mark("level checked");
            // The result line is the run's only output; the run's scene names go to the error stream.
            LoadingCanvasController.Output = errors;
            var max = options.MaxSeconds ?? LevelReplayRun.DEFAULT_MAX_SECONDS;
            var result = level is { } chosen
                ? LevelReplayRun.PlayLevel(host, chosen, replay, max)
                : LevelReplayRun.PlayFromStart(host, GameLauncher.FirstScene, replay, max);
            output.WriteLine(result.ToJson());
            StartupLog.Mark("result written");
            return 0;
        }
        finally
        {
            DeleteFolder(scratch);
        }
    }

    /// <summary>
    /// Opens the window on <paramref name="level"/> (null: the game's first scene) with <paramref name="replay"/> as
    /// its input (null: the player's). A chosen level plays on a copy of the data folder. <paramref name="prepared"/>
    /// runs on the run once it is set up, before the first scene.
    /// </summary>
    public static int RunInWindow(CommandLine options, RuntimeOptions runtimeOptions, IWindowRunner window, LevelId? level, LevelReplay? replay,
        Action? prepared, string? scratchRoot = null)
    {
        var scratch = level is null ? null : CopyDataFolder(runtimeOptions.DataDirectory, scratchRoot);
        if (scratch is not null) runtimeOptions = OnCopy(runtimeOptions, scratch);
        try
        {
            return window.Run(options, runtimeOptions, () =>
            {
                if (level is { } id && CheckLevel(id) is { } problem) return problem;
                LevelPosition.ChosenLevel = level;
                GameLauncher.ApplyRunSwitches(options);
                prepared?.Invoke();
                return null;
            }, replay is null ? null : () =>
            {
                // Only a replay changes the input; without one the window may start its first frame early.
                var runtime = Runtime.Current;
                runtime.InputBackend = new ReplayInputBackend(runtime.InputBackend, replay,
                    new System.Numerics.Vector2(runtime.ScreenWidth / 2f, runtime.ScreenHeight / 2f));
            });
        }
        finally
        {
            DeleteFolder(scratch);
        }
    }

    private static RuntimeOptions OnCopy(RuntimeOptions options, string scratch) => new()
    {
        Game = GravemarchGame.Instance,
        ContentRoot = options.ContentRoot,
        DataDirectory = scratch,
        ConfigDirectory = options.ConfigDirectory,
        Seed = options.Seed,
        LogToFile = false,
        // The copy is removed when the run ends: its saves need not be forced to disk.
        DurableWrites = false,
    };

    /// <summary>
    /// The options that need files or content checked: null when they are fine, else what is wrong. Makes a run
    /// of its own to look at the content; a command that goes on to play in a run checks there instead
    /// (<see cref="ValidateOptions"/>, then <see cref="CheckLevel"/>).
    /// </summary>
    public static string? Validate(CommandLine options, out LevelReplay? replay, out LevelId? level, string? contentRoot = null)
    {
        var problem = ValidateOptions(options, out replay, out level);
        if (problem is not null || level is not { } id) return problem;
        var probeFolder = Directory.CreateTempSubdirectory("gravemarch-probe-").FullName;
        using var cleanup = new FolderRemoval(probeFolder);
        using var probe = new HeadlessHost(new RuntimeOptions
        {
            Game = GravemarchGame.Instance,
            ContentRoot = contentRoot ?? ContentRoot.Find(GravemarchGame.Instance.Product),
            DataDirectory = probeFolder,
            ConfigDirectory = probeFolder,
            Seed = 0,
            LogToFile = false,
        });
        problem = CheckLevel(id);
        if (problem is not null) level = null;
        return problem;
    }

    /// <summary>The options checked without content: the level's form and the replay file.</summary>
    public static string? ValidateOptions(CommandLine options, out LevelReplay? replay, out LevelId? level)
    {
        replay = null;
        level = null;
        if (options.MaxSeconds is not null && options.Replay is null && options.Runs is null) return "--max-seconds goes with --replay or --runs";
        if (options.Level is not null)
        {
            if (!LevelId.TryParse(options.Level, out var id)) return "--level needs a level as W-L, for example 1-3";
            level = id;
        }
        if (options.Replay is not null)
        {
            replay = LevelReplay.Load(options.Replay, out var problem);
            if (replay is null) return "bad replay file: " + problem;
        }
        return null;
    }

    /// <summary>
    /// Whether the current run has the level and it loads cleanly: null when it does, else what is wrong. The
    /// level's tree stays in the run's resources, so playing it builds nothing twice.
    /// </summary>
    public static string? CheckLevel(LevelId id)
    {
        var worlds = Resources.Load<AllWorldsData>(AllWorldsData.PATH);
        var world = worlds?.GetWorldById(id.World);
        if (world is null) return $"there is no level {id}: the game has {worlds?.WorldsCount ?? 0} worlds";
        if (id.LevelIndex >= world.levels.Count) return $"there is no level {id}: world {id.World} has {world.levels.Count} levels";
        // An outcome of a level that did not load as written would say nothing about the level.
        var problems = Runtime.Current.Resources.CheckTemplate(world.levels[id.LevelIndex]);
        if (problems.Count > 0) return $"level {id} could not be loaded:\n  " + string.Join("\n  ", problems);
        return null;
    }

    /// <summary>The folder of the game's own in the temporary folder where level runs put their copies.</summary>
    public const string SCRATCH_FOLDER = "gravemarch-level-runs";

    private const UnixFileMode OWNER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static string CopyDataFolder(string dataDirectory, string? scratchRoot)
    {
        string scratch;
        if (scratchRoot is not null) scratch = MakeScratchFolder(scratchRoot);
        else
        {
            // A folder of our own rather than the temporary folder itself: finding stale copies then reads a
            // handful of names, not every file of a busy temporary folder. The temporary folder is the fallback
            // (the folder is another user's, or cannot be made).
            try
            {
                scratch = MakeScratchFolder(CreateOwnerOnly(Path.Combine(Path.GetTempPath(), SCRATCH_FOLDER)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                scratch = MakeScratchFolder(Path.GetTempPath());
            }
        }
        var record = Path.Combine(dataDirectory, PlayerSaveFile.FILE_NAME);
        if (File.Exists(record)) File.Copy(record, Path.Combine(scratch, PlayerSaveFile.FILE_NAME));
        return scratch;
    }

    private static string MakeScratchFolder(string scratchRoot)
    {
        RemoveStaleScratchFolders(scratchRoot);
        // Only this user may look into the copy of the record.
        // A random 64-bit part rather than a Guid: formatting a Guid is vector code that a short run compiles first.
        var unique = Random.Shared.NextInt64().ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        return CreateOwnerOnly(Path.Combine(scratchRoot, SCRATCH_PREFIX + Environment.ProcessId + "-" + unique));
    }

    private static string CreateOwnerOnly(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, OWNER_ONLY);
        return folder;
    }

    private sealed class FolderRemoval(string folder) : IDisposable
    {
        public void Dispose() => DeleteFolder(folder);
    }

    // A killed level run cannot clean up after itself; the next one removes copies whose run has ended.
    private static void RemoveStaleScratchFolders(string scratchRoot)
    {
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(scratchRoot, SCRATCH_PREFIX + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var folder in folders)
        {
            var rest = Path.GetFileName(folder)[SCRATCH_PREFIX.Length..];
            var dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest.AsSpan(0, dash), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out var pid)) continue;
            if (pid == Environment.ProcessId || AtomicFile.IsRunning(pid)) continue;
            DeleteFolder(folder);
        }
    }

    private static void DeleteFolder(string? folder)
    {
        if (folder is null) return;
        try
        {
            // The copy holds the game's files side by side; removing them one by one spares a short run the
            // recursive removal's generic enumerator, which it would compile first. Anything deeper goes the long way.
            foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
            // A link is removed, never what it points at (the recursive removal does not follow links either).
            foreach (var sub in Directory.GetDirectories(folder)) Directory.Delete(sub, recursive: true);
            Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
