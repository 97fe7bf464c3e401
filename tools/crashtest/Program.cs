/*
 * Kills the game over and over and tells by its exit code whether its saved data survived: 0 for
 * no faults, 1 for faults, 2 for bad arguments. The same executable plays two parts. As parent it
 * starts the workers, which share one campaign and one set of totals; each worker launches this
 * program again with --child to play one level.
 */
using System.Diagnostics;
using System.Globalization;
using Gravemarch.Cli;
using Gravemarch.CrashTest;
using Gravemarch.Engine;
using Gravemarch;

RuntimeOptions.UseGameByDefault(GravemarchGame.Instance);

// Child mode: this very program runs the game headless, so the kill hook and the content are the ones under test.
if (args.Length > 0 && args[0] == "--child")
{
    var options = CommandLine.Parse(args[1..], out var error);
    if (options is null)
    {
        Console.Error.WriteLine("crashtest child: " + error);
        return 2;
    }
    var code = GameLauncher.Run(options, null);
    // Worker reads the number out of this line to learn how many steps a run has, so keep the
    // wording in step with its pattern.
    Console.Error.WriteLine($"crashtest child: {AtomicFile.StepsReached} write steps");
    return code;
}

var settings = CrashTestOptions.Parse(args, out var problem);
if (settings is null)
{
    Console.Error.WriteLine("crashtest: " + problem);
    Console.Error.WriteLine(CrashTestOptions.Usage);
    return 2;
}
if (settings.Help)
{
    Console.WriteLine(CrashTestOptions.Usage);
    return 0;
}

var campaign = Campaign.Load();
Directory.CreateDirectory(settings.WorkFolder);
Console.WriteLine($"crashtest: {settings.Kills} kills over {settings.Workers} workers, seed {settings.Seed}, " +
    $"{campaign.Levels.Count} levels, work folder {settings.WorkFolder}");
var totals = new Totals();
var clock = Stopwatch.StartNew();
var workers = Enumerable.Range(0, settings.Workers)
    .Select(i => Task.Run(() => new Worker(i, settings, campaign, totals).Run()))
    .ToArray();
Task.WaitAll(workers);
totals.Print(Console.Out, clock.Elapsed);
// After a fault the folders stay for inspection. A failed delete does not change the exit code.
if (totals.Faults == 0 && !settings.Keep)
{
    try
    {
        Directory.Delete(settings.WorkFolder, recursive: true);
    }
    catch (IOException)
    {
    }
}
return totals.Faults == 0 ? 0 : 1;
