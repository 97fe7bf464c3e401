using System.Diagnostics;
using System.Globalization;
using Gravemarch.Engine;
using Gravemarch.Level;
using Gravemarch.Level.Checker;

namespace Gravemarch.Bench;

/// <summary>
/// Every shipped level headless, one after another in this process: the steady frame (the crowd waiting at the
/// start after 10 s, so every hazard has reached its rhythm) and the frames of the recorded solution from the
/// level's start to its end (deaths, panels and all). Prints a table of µs and bytes per frame.
/// <c>dotnet run -c Release --project bench -- levels [W-L ...] [--steady-seconds N]</c>
/// Steady target: 0 B per frame on every level. With <c>--where</c> it lists, per level, the hooks, routines
/// and system phases that allocated in the steady frames instead.
/// </summary>
public static class LevelFramesReport
{
    private const float Warmup = 10f;

    public static int Run(IReadOnlyList<string> args)
    {
        var only = new HashSet<string>(StringComparer.Ordinal);
        var steadySeconds = 10f;
        var where = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--steady-seconds" && i + 1 < args.Count && float.TryParse(args[++i], CultureInfo.InvariantCulture, out var s) && s > 0) steadySeconds = s;
            else if (args[i] == "--where") where = true;
            else if (LevelId.TryParse(args[i], out _)) only.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"levels: unknown argument '{args[i]}' (levels W-L ... [--steady-seconds N] [--where])");
                return 2;
            }
        }
        var levels = LevelCatalogue.Read().SelectMany(w => w).Where(l => only.Count == 0 || only.Contains(l.Id.ToString())).ToList();
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("levels: no level to measure.");
            return 2;
        }
        // One unmeasured pass over the first level, so the first row is not the one that pays for the JIT.
        Measure(levels[0], 2f);
        if (where) return Where(levels, steadySeconds);
        Console.WriteLine($"steady: {Warmup:0} s after the level loads, {steadySeconds:0} s measured with no input; solution: the recorded input from load to end.");
        Console.WriteLine(Engine.Raylib.ThreadCpu.Available ? "µs: CPU time of this thread." : "µs: wall time (no thread clock here).");
        Console.WriteLine();
        Console.WriteLine("| level | steady µs mean | steady µs p99 | steady B/frame | steady max B | solution µs mean | solution µs p99 | solution B/frame | solution max B |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var level in levels)
        {
            var r = Measure(level, steadySeconds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level.Id} | {r.Steady.Mean:0.0} | {r.Steady.P99:0.0} | {r.Steady.BytesPerFrame:0} | {r.Steady.MaxBytes} | {r.Solution.Mean:0.0} | {r.Solution.P99:0.0} | {r.Solution.BytesPerFrame:0} | {r.Solution.MaxBytes} |"));
        }
        return 0;
    }

    private static int Where(List<ShippedLevel> levels, float steadySeconds)
    {
        foreach (var level in levels)
        {
            var tracker = new Engine.Diagnostics.AllocationTracker();
            Frames steady;
            List<(string Type, int Samples)> types;
            using (var listener = new AllocationTypes())
            {
                (steady, _) = Measure(level, steadySeconds, tracker, solution: false);
                Thread.Sleep(200); // the runtime hands its samples over on another thread
                types = listener.Top().ToList();
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level.Id}: {steady.BytesPerFrame:0.#} B/frame"));
            foreach (var (place, entry) in tracker.Top().Take(12))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {entry.Bytes / (double)steady.Capacity,9:0.##} B/frame  {entry.Calls,6} calls  {place}"));
            }
            if (types.Count > 0) Console.WriteLine("  sampled types (one sample per ~100 KB, load included): " + string.Join(", ", types.Take(8).Select(t => $"{t.Type} ×{t.Samples}")));
        }
        return 0;
    }

    private static (Frames Steady, Frames Solution) Measure(ShippedLevel level, float steadySeconds,
        Engine.Diagnostics.AllocationTracker? tracker = null, bool solution = true)
    {
        Frames steady;
        using (var host = NewHost())
        {
            var loaded = false;
            Action onLoaded = () => loaded = true;
            Core.GameplayActions.OnLevelLoaded += onLoaded;
            LevelPosition.ChosenLevel = level.Id;
            var prefs = Progress.UserPreferences.instance;
            if (prefs is not null) prefs.StartRoutine(prefs.InitializePlayerData());
            SceneManager.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
            if (!host.RunUntil(() => loaded, 30f)) throw new InvalidOperationException($"Level {level.Id} did not load.");
            Core.GameplayActions.OnLevelLoaded -= onLoaded;
            host.RunFor(Warmup);
            if (tracker is not null) Runtime.Current.TrackAllocations = tracker;
            var recorder = new Frames((int)(steadySeconds * 60f));
            for (var i = 0; i < recorder.Capacity; i++)
            {
                recorder.Begin();
                host.Step();
                recorder.End();
            }
            steady = recorder;
            Runtime.Current.TrackAllocations = null;
        }
        var played = new Frames(60 * 60);
        if (solution && level.Solution is not null)
        {
            using var host = NewHost();
            LoadingCanvasController.Output = TextWriter.Null;
            var first = true;
            LevelReplayRun.PlayLevel(host, level.Id, level.Solution, 120, LevelReplayRun.AFTER_OUTCOME, stopAtFirstDeath: false, _ =>
            {
                // Called after each frame of play: the span between two calls is one frame.
                if (!first) played.End();
                first = false;
                played.Begin();
            });
        }
        return (steady, played);
    }

    private static HeadlessHost NewHost()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gravemarch-bench-" + Guid.NewGuid().ToString("N"));
        var options = RuntimeOptions.ForDirectory(folder);
        return new HeadlessHost(new RuntimeOptions
        {
            Game = GravemarchGame.Instance,
            ContentRoot = options.ContentRoot,
            DataDirectory = folder,
            ConfigDirectory = folder,
            Seed = LevelSimulator.DEFAULT_SEED,
            LogToFile = false,
        });
    }

    /// <summary>Times and allocations of a run of frames.</summary>
    private sealed class Frames(int capacity)
    {
        private readonly List<double> micros = new(capacity);
        private double startMs;
        private long startBytes;
        private long totalBytes;

        public int Capacity => capacity;

        public long MaxBytes { get; private set; }

        public double Mean => micros.Count == 0 ? 0 : micros.Average();

        public double P99
        {
            get
            {
                if (micros.Count == 0) return 0;
                var sorted = micros.Order().ToList();
                return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
            }
        }

        public double BytesPerFrame => micros.Count == 0 ? 0 : (double)totalBytes / micros.Count;

        // The thread's CPU time where the system gives it, so other work on the machine does not count.
        private static double Now() => Engine.Raylib.ThreadCpu.Available ? Engine.Raylib.ThreadCpu.Milliseconds() : Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

        public void Begin()
        {
            startBytes = GC.GetAllocatedBytesForCurrentThread();
            startMs = Now();
        }

        public void End()
        {
            var ms = Now() - startMs;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
            if (micros.Count == capacity) return;
            micros.Add(ms * 1000.0);
            totalBytes += bytes;
            MaxBytes = Math.Max(MaxBytes, bytes);
        }
    }
}
