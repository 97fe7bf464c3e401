/*
 * Inspects a player's data folder on disk while no game process is writing to it, and reports what
 * it finds without repairing anything. Run is the only way in: it decodes the player record,
 * parses the JSON files and the analytics log, then scans file names for leftovers. Content that
 * does not parse becomes text in Broken, so one bad file does not hide the next. The worker
 * compares Record with the levels won and turns the lists into counted faults.
 */
using System.Text;
using System.Text.Json;
using Gravemarch.Progress;

namespace Gravemarch.CrashTest;

/// <summary>What the data folder holds after a run: every player file parsed, or the faults found.</summary>
internal sealed class DataFolderCheck
{
    public static readonly string[] JsonFiles = ["settings.json", "levelRecords.json", "notifications.json", "publisherOrders.json"];

    public PlayerData? Record { get; private set; }

    public List<string> Broken { get; } = new();

    /// <summary>Temporary files of atomic writes left in the folder (a kill landed in the middle of a write).</summary>
    public List<string> Temps { get; } = new();

    public List<string> DamagedCopies { get; } = new();

    /// <summary>
    /// A missing file is no fault here. Without a player file Record stays null and Broken stays
    /// empty; with an undecodable one Record is null too, but Broken says why.
    /// </summary>
    public static DataFolderCheck Run(string folder, string key)
    {
        var check = new DataFolderCheck();
        var record = Path.Combine(folder, PlayerSaveFile.FILE_NAME);
        if (File.Exists(record))
        {
            try
            {
                check.Record = PlayerDataCodec.Decode(File.ReadAllText(record), key);
            }
            catch (Exception e)
            {
                check.Broken.Add($"{PlayerSaveFile.FILE_NAME}: {e.GetType().Name}: {e.Message}");
            }
        }
        foreach (var name in JsonFiles)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) continue;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
            }
            catch (JsonException e)
            {
                check.Broken.Add($"{name}: {e.Message}");
            }
        }
        var analytics = Path.Combine(folder, "analytics.jsonl");
        if (File.Exists(analytics))
        {
            var text = File.ReadAllText(analytics, Encoding.UTF8);
            if (text.Length > 0 && !text.EndsWith('\n')) check.Broken.Add("analytics.jsonl: the last line is cut off");
            var n = 0;
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                n++;
                try
                {
                    using var doc = JsonDocument.Parse(line);
                }
                catch (JsonException e)
                {
                    check.Broken.Add($"analytics.jsonl line {n}: {e.Message}");
                    break;
                }
            }
        }
        foreach (var file in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal)) check.Temps.Add(name);
            if (name.Contains(PlayerSaveFile.DAMAGED_SUFFIX, StringComparison.Ordinal)) check.DamagedCopies.Add(name);
        }
        return check;
    }
}
