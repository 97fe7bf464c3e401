/*
 * Serves typed settings from one dictionary that is filled from disk when a Backing is
 * constructed; the static methods reach the run's instance through Runtime.Current, so a current
 * runtime must exist first. Reads look up a JSON node and fall back to the caller's default when
 * the key is missing or the node has another type. Changes touch the dictionary and a dirty flag
 * only. Save turns the whole dictionary into JSON and hands it to AtomicFile, which replaces the
 * old file in one step.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gravemarch.Engine;

/// <summary>
/// Key-value settings (volumes, window, options) in a JSON file in the config directory. Values are kept in
/// memory and written on <see cref="Save"/> and at shutdown.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>
    /// True even when the stored value is null or of a type the getters reject, so a present key
    /// can still yield the default.
    /// </summary>
    public static bool HasKey(string key) => Store.Values.ContainsKey(key);

    public static float GetFloat(string key, float defaultValue = 0f)
        => Store.Values.TryGetValue(key, out var n) && TryNumber(n, out var d) ? (float)d : defaultValue;

    /// <summary>
    /// The cast drops the fraction: a stored 2.9 reads as 2, and -2.9 as -2.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0)
        => Store.Values.TryGetValue(key, out var n) && TryNumber(n, out var d) ? (int)d : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => Store.Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    public static void SetFloat(string key, float value) => Store.Set(key, JsonValue.Create(value));

    public static void SetInt(string key, int value) => Store.Set(key, JsonValue.Create(value));

    public static void SetString(string key, string value) => Store.Set(key, JsonValue.Create(value));

    public static void DeleteKey(string key) => Store.Remove(key);

    public static void DeleteAll() => Store.RemoveAll();

    public static void Save() => Store.Save();

    private static Backing Store => Runtime.Current.Settings;

    // A value set in this run holds the float or int it was made from; one read from the file holds JSON.
    private static bool TryNumber(JsonNode? node, out double d)
    {
        d = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue(out d)) return true;
        // A node made from a float or int does not convert to double by itself, so each source
        // type is tried in turn.
        if (v.TryGetValue(out float f)) d = f;
        else if (v.TryGetValue(out int i)) d = i;
        else return false;
        return true;
    }

    internal sealed class Backing
    {
        private readonly string path;
        private bool dirty;

        public Backing(string directory)
        {
            path = Path.Combine(directory, FileName);
            Values = Read(path);
        }

        public Dictionary<string, JsonNode?> Values { get; }

        public void Set(string key, JsonNode? value)
        {
            Values[key] = value;
            dirty = true;
        }

        /// <summary>
        /// Or-ing keeps an earlier unsaved change pending when the key is absent, and a removal
        /// that finds nothing does not cause a write.
        /// </summary>
        public void Remove(string key) => dirty |= Values.Remove(key);

        public void RemoveAll()
        {
            Values.Clear();
            dirty = true;
        }

        public void Save()
        {
            if (!dirty) return;
            var obj = new JsonObject();
            // A node can have only one parent, so clones go into the object; adding the stored
            // nodes themselves would make the next Save throw.
            foreach (var (k, v) in Values) obj[k] = v?.DeepClone();
            try
            {
                AtomicFile.WriteAllText(path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                // Cleared only after the write succeeds, so a failed save is tried again on the
                // next call.
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings could not be saved to {path}: {e.Message}");
            }
        }

        private static Dictionary<string, JsonNode?> Read(string path)
        {
            // Ordinal comparison makes keys case-sensitive.
            var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            if (!File.Exists(path)) return values;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold an object");
                // A key written twice (a hand edit) keeps its last value instead of failing the whole file.
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (values.ContainsKey(p.Name)) Log.Warning($"Settings file {path} names '{p.Name}' more than once; the last value is used.");
                    // Parsing the raw text again gives a node that does not depend on doc, which
                    // is disposed on return.
                    values[p.Name] = JsonNode.Parse(p.Value.GetRawText());
                }
                return values;
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                Log.Error($"Settings file {path} could not be read ({e.Message}); defaults are used and the file is left as it is.");
                // Drops entries read before the failure, so settings are never half loaded.
                values.Clear();
                return values;
            }
        }
    }
}
