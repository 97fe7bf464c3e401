/*
 * Reads the options, lists the levels and scenes, and lets worker threads visit them in turn until
 * enough simulated time has passed. Workers draw items through one shared counter, play each in a
 * host of their own and hand the result to a common SoakReport. Meanwhile the main thread polls
 * that report and prints progress. The exit code is 0 for a clean run, 1 after a crash or an error
 * line, and 2 for bad options.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravemarch;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Soak;

// Random-input bots play every shipped level and scene for hours of simulated time; crashes, error lines
// and memory are reported as they go.
RuntimeOptions.UseGameByDefault(GravemarchGame.Instance);
var options = SoakOptions.Parse(args, out var problem);
if (options is null)
{
    Console.Error.WriteLine("soak: " + problem);
    Console.Error.WriteLine(SoakOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(SoakOptions.Usage);
    return 0;
}

var items = new List<SoakItem>();
// This host serves only to read the world list and is closed before the workers start theirs.
using (new HeadlessHost())
{
    var worlds = Resources.Load<AllWorldsData>(AllWorldsData.PATH);
    foreach (var world in worlds?.worldDatas ?? [])
    {
        for (var i = 0; i < world.levels.Count; i++) items.Add(new SoakItem($"level {world.WorldId}-{i + 1}", new LevelId(world.WorldId, i + 1), null));
    }
}
foreach (var scene in Directory.GetFiles(Path.Combine(ContentRoot.Find(), "Scenes"), "*.json").Order(StringComparer.Ordinal))
{
    var name = Path.GetFileNameWithoutExtension(scene);
    items.Add(new SoakItem("scene " + name, null, name));
}

var report = new SoakReport(items);
var clock = Stopwatch.StartNew();
Console.WriteLine($"soak: {items.Count} levels and scenes, {options.Hours:0.##} simulated hours over {options.Workers} workers, " +
    $"{options.SegmentSeconds:0} s per visit, seed {options.Seed}");
Console.WriteLine("soak: simulated  real     working set  managed   visits  crashes  errors");
// Starts at -1 because Increment returns the new value, which makes the first index 0.
var next = -1;
var threads = Enumerable.Range(0, options.Workers).Select(w => new Thread(() =>
{
    // Neighbouring workers get different seeds: with seed 1, worker 0 has 104729 and worker 1 has
    // 104730.
    var rng = new Random(options.Seed * 104729 + w);
    var data = Path.Combine(Path.GetTempPath(), $"gravemarch-soak-{Environment.ProcessId}-{w}");
    // The total is shared and looked at only between visits, so a run can go past the limit by the
    // visits still under way.
    while (report.SimulatedSeconds < options.Hours * 3600)
    {
        // The casts keep the index in range once the counter wraps round to negative: with 10
        // items, int.MaxValue gives 7 and the wrapped value after it gives 8.
        var item = items[(int)((uint)Interlocked.Increment(ref next) % (uint)items.Count)];
        report.Visit(item, Visit(item, data, rng));
    }
    try
    {
        Directory.Delete(data, recursive: true);
    }
    catch (IOException)
    {
    }
}) { IsBackground = true }).ToArray();
foreach (var t in threads) t.Start();
var lastLine = 0.0;
while (threads.Any(t => t.IsAlive))
{
    Thread.Sleep(250);
    if (report.SimulatedSeconds - lastLine >= options.ReportEveryMinutes * 60)
    {
        lastLine = report.SimulatedSeconds;
        report.Line(Console.Out, clock.Elapsed);
    }
}
report.Line(Console.Out, clock.Elapsed);
report.Summary(Console.Out, clock.Elapsed);
return report.Crashes == 0 && report.Errors == 0 ? 0 : 1;

VisitResult Visit(SoakItem item, string data, Random rng)
{
    var result = new VisitResult();
    var errors = new ErrorCounter();
    try
    {
        // Each visit starts without saved data from the one before.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        using var host = new HeadlessHost(RuntimeOptions.ForDirectory(data, seed: rng.Next()));
        host.Runtime.AddLogSink(errors);
        // The first failure is kept and the visit plays on; an exception caught later does not
        // replace it.
        host.Runtime.HookFailed += (c, e) => result.Crash ??= $"{c.GetType().Name} failed: {e.GetType().Name}: {e.Message}";
        LoadingCanvasController.Output = TextWriter.Null;
        if (item.Level is { } level)
        {
            LevelPosition.ChosenLevel = level;
            var prefs = UserPreferences.instance;
            prefs?.StartRoutine(prefs.InitializePlayerData());
            SceneManager.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        }
        else
        {
            SceneManager.LoadScene(item.Scene!);
        }
        var bot = new Bot(rng, host);
        var frames = (int)(options.SegmentSeconds / host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            bot.Act();
            host.Step();
            // Added frame by frame, so a visit cut short counts only the time it played.
            result.Seconds += host.FrameTime;
        }
    }
    catch (Exception e)
    {
        result.Crash ??= $"{e.GetType().Name}: {e.Message} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
    }
    result.Errors = errors.Count;
    result.FirstError = errors.First;
    return result;
}
