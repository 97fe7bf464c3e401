using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gravemarch.Engine;
using Gravemarch.Level;

namespace Gravemarch.Front;

/// <summary>A level's best run: its stars, the seconds it took and the input that won it.</summary>
public sealed record LevelRecord(int Stars, double Seconds, LevelReplay Input)
{
    /// <summary>More stars is better; with as many stars, less time.</summary>
    public bool IsBetterThan(LevelRecord? other)
        => other is null || Stars > other.Stars || (Stars == other.Stars && Seconds < other.Seconds - 1e-6);
}

/// <summary>
/// Per-level bests in <c>levelRecords.json</c> beside the player record. A file that cannot be read as a
/// whole is moved aside under a dated name and the game goes on without bests; a damaged entry is skipped
/// with a log line and the others load. Written atomically, like the player record.
/// </summary>
public sealed class LevelRecordsFile
{
    public const string FILE_NAME = "levelRecords.json";
    public const string DAMAGED_SUFFIX = ".damaged-";

    private readonly Func<DateTime> now;

    public LevelRecordsFile(string path, Func<DateTime>? now = null)
    {
        FilePath = path;
        this.now = now ?? (() => DateTime.Now);
    }

    public string FilePath { get; }

    public Dictionary<LevelId, LevelRecord> Read()
    {
        var records = new Dictionary<LevelId, LevelRecord>();
        if (!File.Exists(FilePath)) return records;
        JsonObject levels;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold an object");
            levels = root["levels"] as JsonObject ?? throw new JsonException("it has no \"levels\" object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            var copy = MoveAside();
            Log.Error($"[Records] {FilePath} could not be read ({e.Message}); " +
                (copy is null ? "it could not be moved aside either; " : $"kept it as {copy}; ") + "the game goes on without level bests.");
            return records;
        }
        foreach (var (key, value) in levels)
        {
            var problem = ReadEntry(key, value, out var id, out var record);
            if (problem is null) records[id] = record!;
            else Log.Error($"[Records] {FilePath}: level \"{key}\" skipped: {problem}.");
        }
        return records;
    }

    /// <returns>False, with the reason, when the file could not be written; the file on disk is then unchanged.</returns>
    public bool TryWrite(IReadOnlyDictionary<LevelId, LevelRecord> records, out string? problem)
    {
        // Written with the writer the document model would use underneath, without building the model first.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("levels");
            // Sorted by hand: the ordering operators over this key type are code a short run compiles first.
            var order = new LevelId[records.Count];
            var n = 0;
            foreach (var key in records.Keys) order[n++] = key;
            Array.Sort(order, static (a, b) => a.World != b.World ? a.World.CompareTo(b.World) : a.Level.CompareTo(b.Level));
            foreach (var id in order)
            {
                var r = records[id];
                json.WriteStartObject(id.ToString());
                json.WriteNumber("stars", r.Stars);
                json.WriteNumber("seconds", Round(r.Seconds));
                json.WriteStartArray("holds");
                foreach (var (down, up) in r.Input.Holds)
                {
                    json.WriteStartArray();
                    json.WriteNumberValue(Round(down));
                    json.WriteNumberValue(Round(up));
                    json.WriteEndArray();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static double Round(double v) => Math.Round(v, 4);

    private static string? ReadEntry(string key, JsonNode? value, out LevelId id, out LevelRecord? record)
    {
        record = null;
        if (!LevelId.TryParse(key, out id)) return "the name is not a level (W-L)";
        if (value is not JsonObject o) return "not an object";
        if (!TryInt(o["stars"], out var stars) || stars is < 0 or > 3) return "\"stars\" must be 0 to 3";
        if (!TryDouble(o["seconds"], out var seconds) || !(seconds >= 0) || !double.IsFinite(seconds)) return "\"seconds\" must be a number of seconds";
        var replay = LevelReplay.Parse(new JsonObject { ["holds"] = o["holds"]?.DeepClone() }.ToJsonString(), out var error);
        if (replay is null) return error;
        record = new LevelRecord(stars, seconds, replay);
        return null;
    }

    private static bool TryInt(JsonNode? n, out int v)
    {
        v = 0;
        return n is JsonValue j && j.TryGetValue(out v);
    }

    private static bool TryDouble(JsonNode? n, out double v)
    {
        v = 0;
        return n is JsonValue j && j.TryGetValue(out v);
    }

    private string? MoveAside() => AtomicFile.MoveAside(FilePath, now(), out _);
}

/// <summary>The player's per-level bests for the run, read once from the data folder.</summary>
public sealed class LevelRecords : Singleton<LevelRecords>
{
    [NonSerialized] private LevelRecordsFile? file;
    [NonSerialized] private Dictionary<LevelId, LevelRecord> records = new();

    public IReadOnlyDictionary<LevelId, LevelRecord> All => records;

    protected override void Awake()
    {
        file = new LevelRecordsFile(Path.Combine(DataPaths.PersistentDataPath, LevelRecordsFile.FILE_NAME));
        records = file.Read();
    }

    public LevelRecord? Get(LevelId id) => records.GetValueOrDefault(id);

    /// <summary>Stars of the level's best run; 0 when it has none.</summary>
    public int BestStars(LevelId id) => records.TryGetValue(id, out var r) ? r.Stars : 0;

    /// <summary>Keeps the run when it beats the level's best and writes the file; true when it did.</summary>
    public bool Offer(LevelId id, LevelRecord run)
    {
        if (!run.IsBetterThan(Get(id))) return false;
        records[id] = run;
        Save();
        return true;
    }

    /// <summary>Forgets every best and removes the file (a progress reset).</summary>
    public void Clear()
    {
        records.Clear();
        if (file is null || !File.Exists(file.FilePath)) return;
        try
        {
            File.Delete(file.FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Records] {file.FilePath} could not be removed: {e.Message}");
        }
    }

    private void Save()
    {
        if (file is not null && !file.TryWrite(records, out var problem))
            Log.Error($"[Records] The level bests could not be written to {file.FilePath}: {problem}");
    }
}
