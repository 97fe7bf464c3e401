/*
 * Feeds mutated inputs to the game's readers and keeps those that make one throw or hang. With
 * --repeat it runs a single kept input and exits. Otherwise each worker thread builds seeds in its
 * own folder, then draws targets and inputs until the shared count is used up, while the main
 * thread watches for hangs and prints progress. The running array and the stats connect the two
 * sides. The exit code is 0 without findings, 1 with one, and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gravemarch;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Fuzz;
using Gravemarch.Progress;

RuntimeOptions.UseGameByDefault(GravemarchGame.Instance);

var options = FuzzOptions.Parse(args, out var problem);
if (options is null)
{
    Console.Error.WriteLine("fuzz: " + problem);
    Console.Error.WriteLine(FuzzOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(FuzzOptions.Usage);
    return 0;
}

Target[] all = [new RecordTarget(), new RecordCipherTarget(), new SettingsTarget(), new IniTarget(), new ReplayTarget(),
    new NotificationsTarget(), new OrdersTarget(), new ContentTarget()];
// Filtering keeps the order of the full list, whatever order the user typed.
var targets = options.Targets is null ? all : all.Where(t => options.Targets.Contains(t.Name)).ToArray();
if (targets.Length == 0)
{
    Console.Error.WriteLine("fuzz: no such target; the targets are " + string.Join(", ", all.Select(t => t.Name)));
    return 2;
}

string key;
using (new HeadlessHost())
    key = KeySettings.Load()?.playerRecordKey ?? throw new InvalidOperationException("the save key does not load");
// Memory-backed where there is one: every save syncs to disk, which would otherwise set the pace.
var scratch = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
// The random part keeps passes that run side by side out of each other's folders.
var work = Path.Combine(scratch, "gravemarch-fuzz-" + Guid.NewGuid().ToString("N")[..8]);

if (options.Repeat is { } repeat)
{
    // One kept input again, alone: say what it does now.
    var name = Path.GetFileName(repeat);
    // Finds the target from the name Save gave the file. A record-file input also starts with
    // "record-", so the first search passes over a target whose name is followed by "-file". A
    // plain record input has a hex hash there, which cannot begin with "file".
    var target = all.FirstOrDefault(t => name.StartsWith(t.Name + "-", StringComparison.Ordinal) && !name.StartsWith(t.Name + "-file", StringComparison.Ordinal))
        ?? all.FirstOrDefault(t => name.StartsWith(t.Name + "-", StringComparison.Ordinal));
    if (target is null)
    {
        Console.Error.WriteLine($"fuzz: {name} does not start with a target name");
        return 2;
    }
    var copy = Path.Combine(work, "content");
    CopyFolder(ContentRoot.Find(), copy);
    using var lab = new Lab(Path.Combine(work, "data"), copy, key);
    var watch = Stopwatch.StartNew();
    try
    {
        target.Run(lab, File.ReadAllText(repeat));
        Console.WriteLine($"fuzz: {name}: handled in {watch.Elapsed.TotalSeconds:0.000} s" +
            (target is ContentTarget ? $", slowest frame {ContentTarget.Slowest:0.000} s of processor time" : ""));
        return 0;
    }
    catch (ReportedContentException e)
    {
        // The same rule as in a full pass: content the game rejects with this exception is an
        // answer, not a finding.
        Console.WriteLine($"fuzz: {name}: not a finding: {e.Message}");
        return 0;
    }
    catch (Exception e)
    {
        Console.WriteLine($"fuzz: {name}: still a finding after {watch.Elapsed.TotalSeconds:0.000} s: {e}");
        return 1;
    }
    finally
    {
        Directory.Delete(work, recursive: true);
    }
}
Directory.CreateDirectory(options.FindingsFolder);
var stats = new Stats(targets);
var clock = Stopwatch.StartNew();
Console.WriteLine($"fuzz: {options.Inputs} inputs over {options.Workers} workers, seed {options.Seed}, targets {string.Join(", ", targets.Select(t => t.Name))}; findings go to {options.FindingsFolder}");

// One slot per worker: the input it is on and when that began, or null between inputs. While a
// worker builds its seeds the slot is empty, so that time is not limited.
var running = new (string Target, string Input, long StartedMs)?[options.Workers];
// Background threads do not keep the process alive, so the return after a hang can end it although
// the hung thread is still running.
var threads = Enumerable.Range(0, options.Workers).Select(w => new Thread(() => Work(w)) { IsBackground = true, Name = "fuzz " + w }).ToArray();
foreach (var t in threads) t.Start();
var lastReport = 0L;
while (threads.Any(t => t.IsAlive))
{
    Thread.Sleep(200);
    for (var w = 0; w < running.Length; w++)
    {
        if (running[w] is not { } r || clock.ElapsedMilliseconds - r.StartedMs < options.TimeoutSeconds * 1000) continue;
        // A hung input can never return: keep it, report and stop.
        Save(r.Target, r.Input, $"no answer after {options.TimeoutSeconds} s (a hang)");
        stats.Print(Console.Out, clock.Elapsed);
        RemoveWork();
        return 1;
    }
    // Progress is printed at most every 30 seconds.
    if (clock.ElapsedMilliseconds - lastReport >= 30_000)
    {
        lastReport = clock.ElapsedMilliseconds;
        Console.WriteLine($"fuzz: {stats.Total} inputs, {stats.Findings} findings, {clock.Elapsed.TotalSeconds:0} s");
    }
}
stats.Print(Console.Out, clock.Elapsed);
RemoveWork();
return stats.Findings == 0 ? 0 : 1;

void RemoveWork()
{
    try
    {
        Directory.Delete(work, recursive: true);
    }
    catch (IOException)
    {
    }
}

void Work(int w)
{
    // A different random sequence for each worker; with the same one they would repeat each
    // other's inputs.
    var rng = new Random(options.Seed * 7919 + w);
    var mutator = new Mutator(rng);
    var folder = Path.Combine(work, "w" + w.ToString(CultureInfo.InvariantCulture));
    var contentCopy = Path.Combine(folder, "content");
    // Each worker gets its own content and data folder, which keeps the files of one worker's
    // input away from the others.
    CopyFolder(ContentRoot.Find(), contentCopy);
    using var lab = new Lab(Path.Combine(folder, "data"), contentCopy, key);
    // Each worker plays its own run's flow, so set up the seeds inside a run.
    var seeds = new Dictionary<Target, IReadOnlyList<string>>();
    using (new HeadlessHost(RuntimeOptions.ForDirectory(lab.Folder, contentRoot: contentCopy)))
    {
        foreach (var t in targets) seeds[t] = t.Seeds(lab);
    }
    lab.Clear();
    var totalWeight = targets.Sum(t => t.Weight);
    // The counter hands out tickets across the workers: with 10000 inputs, tickets 1 to 10000 are
    // run and each worker stops at its first higher one. How they are split depends on timing.
    while (Interlocked.Increment(ref stats.Taken) <= options.Inputs)
    {
        // A draw by weight. With weights 3, 1 and 6 a pick of 3.5 falls to 0.5, then to -0.5, and
        // takes the second target. The last target is preset in case rounding leaves the pick at
        // zero or above.
        var pick = rng.NextDouble() * totalWeight;
        var target = targets[^1];
        foreach (var t in targets)
        {
            if ((pick -= t.Weight) < 0)
            {
                target = t;
                break;
            }
        }
        var list = seeds[target];
        var seed = list[rng.Next(list.Count)];
        var input = target is ContentTarget ? MutateContent(mutator, seed, target.Rounds(rng)) : mutator.MutateText(seed, target.Rounds(rng));
        running[w] = (target.Name, input, clock.ElapsedMilliseconds);
        try
        {
            target.Run(lab, input);
        }
        catch (ReportedContentException e)
        {
            // Rejected content is not counted as a finding. Examples go to a subfolder, and only
            // while the count for the target is 20 or less, so they do not flood the disk.
            if (stats.Reported(target) <= 20) Save(Path.Combine("reported", target.Name), input, e.Message, quiet: true);
            lab.Clear();
        }
        catch (Exception e)
        {
            stats.Finding(target);
            Save(target.Name, input, e.ToString());
            try
            {
                lab.Clear();
            }
            catch (IOException)
            {
            }
        }
        // Cleared after failures as well; an old entry left here would later look like a hang.
        running[w] = null;
        stats.Count(target);
    }
}

// The first line names the file; only the text after it is mutated.
static string MutateContent(Mutator mutator, string seed, int rounds)
{
    // Without a newline the index is -1, so the kept part is empty and the entire seed is mutated.
    var nl = seed.IndexOf('\n');
    return seed[..(nl + 1)] + mutator.MutateText(seed[(nl + 1)..], rounds);
}

void Save(string target, string input, string why, bool quiet = false)
{
    // The name comes from the input itself, so finding the same input again for a target
    // overwrites its files instead of adding more.
    var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(input)))[..16].ToLowerInvariant();
    var path = Path.Combine(options.FindingsFolder, $"{target}-{hash}");
    // The target may carry a subfolder, as the reported examples do, so the parent of the path is
    // created and not just the findings folder.
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path + ".input", input, new UTF8Encoding(false));
    File.WriteAllText(path + ".txt", why + Environment.NewLine);
    if (!quiet) Console.Error.WriteLine($"FINDING {target}: {why.Split('\n')[0]} (input kept as {path}.input)");
}

static void CopyFolder(string from, string to)
{
    // Folders come first because File.Copy does not create them. The destination itself is created
    // separately, for a source without subfolders.
    foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
    Directory.CreateDirectory(to);
    foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
}
