/*
 * Feeds mutated texts to the game's readers and judges how each reader copes. A target supplies
 * seed texts and a Run that takes one input: returning means the input was handled,
 * FindingException means it was not, and ReportedContentException marks a failure already
 * explained by located errors. Run works on fixed file names inside a Lab, so one lab must serve
 * only one input at a time. Most targets write into the lab's folder and empty it when done, while
 * ContentTarget overwrites a file of the content copy, plays it in a headless host and puts the
 * old text back. ThreadClock supplies the times by which slow frames are judged.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Level;
using Gravemarch.Localization;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.Services.Publisher;

namespace Gravemarch.Fuzz;

/// <summary>An input the game handled wrongly: the reason, kept with the input.</summary>
internal class FindingException(string message) : Exception(message);

/// <summary>
/// A component failed on a file the loader had already refused with located errors: the game said so plainly
/// and went on with the parts it could build. Counted and kept apart, not a finding.
/// </summary>
internal sealed class ReportedContentException(string message) : Exception(message);

/// <summary>A frame over the limit; on a busy machine one may be the machine's, so it is timed twice.</summary>
internal sealed class SlowFrameException(string message) : FindingException(message);

/// <summary>One reader of the game under fuzzing: its seed inputs and how one input is fed to it.</summary>
internal abstract class Target
{
    public abstract string Name { get; }

    /// <summary>Share of all inputs this target gets.</summary>
    public abstract double Weight { get; }

    /// <summary>
    /// May use the lab's folder as scratch space and read its content copy, so the lab must exist
    /// before seeds are asked for.
    /// </summary>
    public abstract IReadOnlyList<string> Seeds(Lab lab);

    public abstract void Run(Lab lab, string input);

    /// <summary>Mutation rounds per input; more for structured seeds that stay valid longer.</summary>
    public virtual int Rounds(Random rng) => rng.Next(1, 4);
}

/// <summary>A worker's own folders, content copy and run for the targets that need one.</summary>
internal sealed class Lab : IDisposable
{
    public Lab(string folder, string contentCopy, string key)
    {
        Folder = folder;
        ContentCopy = contentCopy;
        Key = key;
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string ContentCopy { get; }

    public string Key { get; }

    /// <summary>
    /// Only joins the names; nothing is created or checked.
    /// </summary>
    public string File(string name) => Path.Combine(Folder, name);

    /// <summary>Empties the folder between inputs.</summary>
    public void Clear()
    {
        // Written out in full because Lab's own File method hides System.IO.File here.
        foreach (var f in Directory.GetFiles(Folder)) System.IO.File.Delete(f);
        foreach (var d in Directory.GetDirectories(Folder)) Directory.Delete(d, recursive: true);
    }

    public void Dispose()
    {
        // A folder that is already gone or still in use raises an IOException, which is ignored so
        // that cleaning up does not hide the result of the run.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed class RecordTarget : Target
{
    public override string Name => "record";

    /// <summary>
    /// The weights of the eight targets add up to 1 (0.25 + 0.05 + 4 and 3 shares of 0.15 and 0.1
    /// aside, see each class), so raising one means lowering another.
    /// </summary>
    public override double Weight => 0.25;

    public override IReadOnlyList<string> Seeds(Lab lab)
    {
        // The second seed fills many fields with values that differ in kind, such as a fraction,
        // lists, a time span and a non-ASCII name, so mutations can hit more than the defaults.
        var busy = new PlayerData
        {
            money = 1234.75f, gems = 31, gameRuns = 7, starsCount = 27, currentLevel = 2, currentWorld = 2, currentAbsoluteLevel = 12,
            unlockedSkins = ["Default", "Mummy"], equippedSkin = "Mummy", totalPlayTime = new SerializableTimeSpan(2, 59, 50), playerName = "Zoë",
        };
        return [PlayerDataCodec.ToJson(new PlayerData()), PlayerDataCodec.ToJson(busy)];
    }

    /// <summary>
    /// Checks that reading settles a record. A loaded one may have been mended on the first read,
    /// but once written back it must load again with no corrections left. A damaged one must have
    /// been moved aside, which shows as a non-null DamagedCopyPath. Other statuses are accepted as
    /// they are. A leading '!' marks raw file text: "!abc" puts abc in the file, while any other
    /// input is encrypted first.
    /// </summary>
    public override void Run(Lab lab, string input)
    {
        var path = lab.File(PlayerSaveFile.FILE_NAME);
        // Mostly a mutated record behind a good cipher (reaches the record reader), sometimes damaged cipher text.
        var text = input.StartsWith('!') ? input[1..] : DES.EncryptToBase64(input, lab.Key);
        System.IO.File.WriteAllText(path, text);
        var file = new PlayerSaveFile(path, lab.Key);
        var read = file.Read();
        if (read.Status == SaveReadStatus.Loaded)
        {
            if (!file.TryWrite(read.Data, out var problem)) throw new FindingException("a loaded record cannot be saved again: " + problem);
            var again = file.Read();
            if (again.Status != SaveReadStatus.Loaded || again.Corrections is { Count: > 0 })
                throw new FindingException("a mended record does not read back as it was written");
        }
        else if (read.Status == SaveReadStatus.Damaged && read.DamagedCopyPath is null)
        {
            throw new FindingException("a damaged record could not be moved aside: " + read.Problem);
        }
        lab.Clear();
    }
}

internal sealed class RecordCipherTarget : Target
{
    public override string Name => "record-file";

    public override double Weight => 0.05;

    public override IReadOnlyList<string> Seeds(Lab lab) => ["!" + DES.EncryptToBase64(PlayerDataCodec.ToJson(new PlayerData()), lab.Key)];

    /// <summary>
    /// Mutation may have removed the '!' mark. It is put back here, because without it RecordTarget
    /// would encrypt the input and the cipher reader would see only well-formed text.
    /// </summary>
    public override void Run(Lab lab, string input) => new RecordTarget().Run(lab, input.StartsWith('!') ? input : "!" + input);
}

internal sealed class SettingsTarget : Target
{
    public override string Name => "settings";

    public override double Weight => 0.15;

    public override IReadOnlyList<string> Seeds(Lab lab) =>
    [
        """{ "MusicVolume": 0.5, "EffectsVolume": 1, "Language": "English", "WindowWidth": 540, "Fullscreen": 0 }""",
        """{}""",
    ];

    public override void Run(Lab lab, string input)
    {
        System.IO.File.WriteAllText(lab.File(SettingsStore.FileName), input);
        // The file must be in place before the store is built on its folder. The second store
        // below is built anew so that it shows what Save left on disk, not what the first one
        // holds in memory.
        var store = new SettingsStore.Backing(lab.Folder);
        // Writing each value out walks the whole node, which may otherwise stay unparsed. A JSON
        // null is a null node, hence the "?.".
        foreach (var (k, v) in store.Values) _ = v?.ToJsonString();
        store.Set("MusicVolume", JsonValue.Create(0.25f));
        store.Save();
        var again = new SettingsStore.Backing(lab.Folder);
        // Only the presence of the key is checked, not its value.
        if (!again.Values.ContainsKey("MusicVolume")) throw new FindingException("a saved setting did not read back");
        lab.Clear();
    }
}

internal sealed class IniTarget : Target
{
    public override string Name => "language";

    public override double Weight => 0.15;

    public override IReadOnlyList<string> Seeds(Lab lab) =>
        Directory.GetFiles(Path.Combine(lab.ContentCopy, "Languages"), "*.ini").Select(System.IO.File.ReadAllText).ToList();

    public override void Run(Lab lab, string input)
    {
        var ini = new IniFile(input);
        // Looks up keys the input itself contains, so lookups can hit as well as miss. The key is
        // the trimmed text before the first '=': " Title = x" asks for "Title". Lines without '='
        // or starting with it are skipped, and only the first 50 lines are tried to keep long
        // inputs quick.
        foreach (var line in input.Split('\n').Take(50))
        {
            var eq = line.IndexOf('=');
            if (eq > 0) _ = ini.GetValue("Strings", line[..eq].Trim());
        }
        // The id formatter gets any text, not just valid keys, cut to 200 characters.
        _ = StringFormater.FormatStringToId(input.Length > 200 ? input[..200] : input);
    }
}

internal sealed class ReplayTarget : Target
{
    public override string Name => "replay";

    public override double Weight => 0.15;

    public override IReadOnlyList<string> Seeds(Lab lab) =>
        Directory.GetFiles(Path.Combine(lab.ContentCopy, "Levels"), "*.solution.json", SearchOption.AllDirectories).Select(System.IO.File.ReadAllText).ToList();

    public override void Run(Lab lab, string input)
    {
        // Parse and Load get the same text, so they must agree on whether it is a replay. The file
        // is not removed afterwards; the next input overwrites it.
        var path = lab.File("replay.json");
        System.IO.File.WriteAllText(path, input);
        var parsed = LevelReplay.Parse(input, out _);
        var loaded = LevelReplay.Load(path, out _);
        if ((parsed is null) != (loaded is null)) throw new FindingException("a replay reads differently from a file than from its text");
        if (parsed is not null)
        {
            // The clock stands at 0 and is never moved: this tries out scheduling alone, without
            // playing the replay.
            var t = 0.0;
            var pointer = new ScriptedInput(() => t, Vector2.Zero);
            parsed.Schedule(pointer, 0);
            // A replay that was accepted must survive its own ToJson; a null from the second Parse
            // is a finding, with Parse's message attached.
            _ = LevelReplay.Parse(parsed.ToJson(), out var again) ?? throw new FindingException("a replay's own text does not read back: " + again);
        }
    }
}

internal sealed class NotificationsTarget : Target
{
    public override string Name => "notifications";

    public override double Weight => 0.1;

    public override IReadOnlyList<string> Seeds(Lab lab)
    {
        // The service writes the seed itself, so the seed follows the file format when that
        // changes. The folder is emptied afterwards so the seed's file is not left for the first
        // input.
        var service = Service(lab);
        service.RegisterNotificationChannel(new NotificationChannel { Id = "brackenfell_notifications", Name = "Gravemarch Notifications" });
        service.SendNotification(new GameNotification { Title = "Come back", Text = "The crowd waits", FireTime = new DateTime(2027, 1, 1) }, "brackenfell_notifications");
        var text = System.IO.File.ReadAllText(service.FilePath);
        lab.Clear();
        return [text];
    }

    public override void Run(Lab lab, string input)
    {
        var service = Service(lab);
        // The service is built first because it tells the path, then the input is put there. The
        // calls after this go through reading, querying, adding to and cancelling whatever the
        // service made of it; only an exception counts against it.
        System.IO.File.WriteAllText(service.FilePath, input);
        _ = service.Channels();
        foreach (var (id, _, _) in service.Scheduled()) _ = service.CheckScheduledNotificationStatus(id);
        var sent = service.SendNotification(new GameNotification { Title = "t", Text = "x", FireTime = new DateTime(2027, 1, 1) }, "brackenfell_notifications");
        _ = service.CheckScheduledNotificationStatus(sent);
        service.CancelAllDisplayedNotifications();
        lab.Clear();
    }

    /// <summary>
    /// The fixed clock stands before the fire times used above, so those notifications lie in the
    /// future on whatever day the fuzzer runs.
    /// </summary>
    private static DesktopNotificationService Service(Lab lab) => new(() => lab.Folder, () => new DateTime(2026, 12, 24, 12, 0, 0));
}

internal sealed class OrdersTarget : Target
{
    public override string Name => "orders";

    public override double Weight => 0.1;

    public override IReadOnlyList<string> Seeds(Lab lab) =>
    [
        """[{"itemID":"gravemarch.noads","sdkOrderID":"o-1","purchaseTimeMS":1766577600000,"consumeTimeMS":0,"consumeState":0},{"itemID":"gravemarch.gems.50","sdkOrderID":"o-2","purchaseTimeMS":1766577600001,"consumeTimeMS":1766577600002,"consumeState":1}]""",
        "[]",
    ];

    public override void Run(Lab lab, string input)
    {
        // The host comes up before the SDK, which is given no folder of its own, and the orders
        // file must be in the host's data folder before Init is called.
        using var host = new HeadlessHost(RuntimeOptions.ForDirectory(lab.Folder, contentRoot: lab.ContentCopy));
        System.IO.File.WriteAllText(Path.Combine(lab.Folder, LocalTandemixSdk.ORDERS_FILE), input);
        var sdk = new LocalTandemixSdk();
        // Init reporting a failure is an accepted answer to a broken file; the purchases are then
        // left alone.
        var failed = false;
        sdk.Init(() => { }, _ => failed = true);
        if (!failed)
        {
            List<PurchasedItem>? items = null;
            // The list is used right after the call, so only items handed over before the call
            // returns are consumed. If the fetch fails, items stays null and the loop has nothing
            // to do.
            sdk.FetchUnconsumedPurchasedItems(list => items = list, _ => { });
            foreach (var item in items ?? []) sdk.ConsumePurchase(item.sdkOrderID);
        }
        // The host is closed before its folder is emptied. The using statement disposes it a
        // second time on this path and is what closes it when something above throws.
        host.Dispose();
        lab.Clear();
    }

    /// <summary>
    /// Next leaves out its upper bound, so this gives one or two rounds against the usual one to
    /// three.
    /// </summary>
    public override int Rounds(Random rng) => rng.Next(1, 3);
}

/// <summary>A shipped level, scene or template, mutated in the worker's content copy, loaded and played a few seconds.</summary>
internal sealed class ContentTarget : Target
{
    public const float PLAY_SECONDS = 3f;
    /// <summary>
    /// Compared with processor time, not elapsed time.
    /// </summary>
    public const double SLOW_FRAME_SECONDS = 1.0;

    /// <summary>The slowest frame of this thread's last input, in seconds of processor time.</summary>
    [ThreadStatic] public static double Slowest;

    public override string Name => "content";

    public override double Weight => 0.05;

    // The seeds are "relative/path.json\n" + text, so a mutated file goes back where it came from.
    public override IReadOnlyList<string> Seeds(Lab lab)
    {
        var seeds = new List<string>();
        foreach (var folder in new[] { "Levels", "Scenes", "Prefabs", "Worlds", "Skins", "Animations", "Notifications", "Settings" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(lab.ContentCopy, folder), "*.json", SearchOption.AllDirectories))
            {
                // Solutions are the replay target's seeds; sprite files are left out as well.
                if (file.EndsWith(".solution.json", StringComparison.Ordinal) || file.EndsWith(".sprite.json", StringComparison.Ordinal)) continue;
                // Forward slashes on every system, because the names just below and the folder
                // prefixes in Play are compared as text.
                var rel = Path.GetRelativePath(lab.ContentCopy, file).Replace('\\', '/');
                if (rel is "Scenes/Loading.json" or "Scenes/Title.json") continue;
                seeds.Add(rel + "\n" + System.IO.File.ReadAllText(file));
            }
        }
        return seeds;
    }

    public override int Rounds(Random rng) => rng.Next(1, 3);

    public override void Run(Lab lab, string input)
    {
        // Splits the path line from the text: "Levels/a.json\n{}" gives the path Levels/a.json and
        // the body {}. Mutation can hit the path line too. An input with no path, or with one that
        // names no existing file, is dropped here without playing anything.
        var nl = input.IndexOf('\n');
        if (nl <= 0) return;
        var rel = input[..nl];
        var body = input[(nl + 1)..];
        var full = Path.Combine(lab.ContentCopy, rel);
        if (!System.IO.File.Exists(full)) return;
        // Read before overwriting and written back in the finally block, whatever Play throws, so
        // the next input starts from unchanged content. This relies on no other worker using the
        // same copy.
        var original = System.IO.File.ReadAllText(full);
        System.IO.File.WriteAllText(full, body);
        try
        {
            try
            {
                Play(lab, rel);
            }
            catch (SlowFrameException)
            {
                // A second play gets an empty folder like the first. If it is slow too, that
                // exception leaves Run as a finding; any other exception is not retried.
                lab.Clear();
                Play(lab, rel);
            }
        }
        finally
        {
            System.IO.File.WriteAllText(full, original);
            lab.Clear();
        }
    }

    private static void Play(Lab lab, string rel)
    {
        var name = rel[..^".json".Length];
        // The fixed engine seed, together with a pointer seeded from the path's length, lets the
        // same input be played the same way again.
        using var host = new HeadlessHost(RuntimeOptions.ForDirectory(lab.Folder, seed: 7, contentRoot: lab.ContentCopy));
        LoadingCanvasController.Output = TextWriter.Null;
        Exception? hookFailure = null;
        // Attached before any scene is loaded, so failures while loading are caught too. Only the
        // first is kept, since later ones may just follow from it.
        host.Runtime.HookFailed += (c, e) => hookFailure ??= e;
        // A level file that no world lists gets null from LevelOf and falls through to the branch
        // for catalogues and skins, which plays a level of world 1 instead.
        if (name.StartsWith("Levels/", StringComparison.Ordinal) && LevelOf(name) is { } level)
        {
            LevelPosition.ChosenLevel = level;
            var prefs = UserPreferences.instance;
            prefs?.StartRoutine(prefs.InitializePlayerData());
            SceneManager.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        }
        else if (name.StartsWith("Scenes/", StringComparison.Ordinal))
        {
            SceneManager.LoadScene(name["Scenes/".Length..]);
        }
        else if (!name.StartsWith("Prefabs/", StringComparison.Ordinal))
        {
            // Catalogues, skins, animations and settings: play a level of the game room with them.
            var worlds = Resources.Load<AllWorldsData>(AllWorldsData.PATH);
            var world = worlds?.worldDatas.Count > 0 ? worlds.worldDatas[0] : null;
            // The level depends only on the length of the name, so a file leads to the same level
            // while the world's count stays the same. With 10 levels the number runs from 1 to 10;
            // with none, or no world, Math.Max leaves level 1.
            LevelPosition.ChosenLevel = new LevelId(1, 1 + new Random(name.Length).Next(Math.Max(1, world?.levels.Count ?? 1)));
            var prefs = UserPreferences.instance;
            prefs?.StartRoutine(prefs.InitializePlayerData());
            SceneManager.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        }
        else
        {
            SceneManager.LoadScene("Sandbox");
            // One frame runs between asking for the sandbox and placing the template. It is not
            // timed, but a component failure in it is picked up after the first frame of the loop
            // below. A template that does not load leaves the bare sandbox to play.
            host.Step();
            var template = Resources.Load<SceneObject>(name);
            if (template is not null) EngineObject.Instantiate(template, new Vector2(0, 2), 0f);
        }
        // At a frame time of 1/60 s this comes to about 180 frames.
        var frames = (int)(PLAY_SECONDS / host.FrameTime);
        // Reset for each play, so after a retry it holds the second play's figure. An input
        // dropped before this point leaves the previous value standing.
        Slowest = 0;
        var rng = new Random(rel.Length);
        for (var i = 0; i < frames; i++)
        {
            // Every 20 frames the pointer is pressed or released by the toss of a coin, so a state
            // may also simply go on.
            if (i % 20 == 0) host.Pointer.Set(rng.Next(2) == 0);
            var clock = Stopwatch.StartNew();
            var cpu = ThreadClock.Seconds();
            host.Step();
            // The machine may be shared: a frame is slow by the processor time it took, not the wall clock.
            var took = ThreadClock.Seconds() - cpu;
            Slowest = Math.Max(Slowest, took);
            // Tested before the component failure, so a frame with both is treated as slow and
            // played again.
            if (took > SLOW_FRAME_SECONDS)
                throw new SlowFrameException($"frame {i} of {rel} took {took:0.00} s of processor time ({clock.Elapsed.TotalSeconds:0.00} s in all), twice");
            // The engine keeps the frame going when a component throws, but the level is broken all the same.
            if (hookFailure is not null)
            {
                // The mutated file is checked only once a component has failed. Located errors in
                // it turn the failure into a reported one; without them it is a finding.
                var located = host.Runtime.Resources.CheckFile(rel);
                if (located.Count > 0)
                    throw new ReportedContentException($"{rel} has {located.Count} located errors ({located[0]}); then a component failed: {hookFailure.GetType().Name}");
                throw new FindingException($"a component failed in frame {i} of {rel}, which loaded without errors: {hookFailure}");
            }
        }
    }

    /// <summary>
    /// Finds the world that lists the level and its place there, counted from 1: index 4 in world 2
    /// gives level 5 of world 2. The name must match the list exactly, so it comes without ".json".
    /// Null worlds are skipped, as the catalogue may hold gaps.
    /// </summary>
    private static LevelId? LevelOf(string name)
    {
        var worlds = Resources.Load<AllWorldsData>(AllWorldsData.PATH);
        foreach (var world in worlds?.worldDatas ?? [])
        {
            if (world is null) continue;
            var i = world.levels.IndexOf(name);
            if (i >= 0) return new LevelId(world.WorldId, i + 1);
        }
        return null;
    }
}

/// <summary>Processor time of the calling thread, where the system can tell it; else the wall clock.</summary>
internal static class ThreadClock
{
    /// <summary>
    /// The number Linux gives this clock; other systems number it differently, hence the check in
    /// Seconds.
    /// </summary>
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    /// <summary>
    /// Only the difference between two readings on the same thread means anything. On Linux, 2 s
    /// and 500,000,000 ns become 2.5.
    /// </summary>
    public static double Seconds()
    {
        if (OperatingSystem.IsLinux() && clock_gettime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0) return t.Seconds + t.Nanoseconds / 1e9;
        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }

    /// <summary>
    /// Matches the native structure of 64-bit Linux, two 8-byte fields; their order and size must
    /// stay as they are.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
