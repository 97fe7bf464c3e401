/*
 * Maps layer names to indices and back and checks tags against the content's settings. The static
 * lookups go through one property that picks the name table of the current run, or a lazily read
 * table when there is none, so the same call can answer differently once a run begins. Load builds
 * a table and falls back to defaults on a bad file, while Check walks the same file on its own and
 * gathers problems into a list without touching the tables. A change to the file's format
 * therefore has to be made in both.
 */
using System.Text.Json;

namespace Gravemarch.Engine;

/// <summary>The 32 named layers and the known tags of the current run's content (content/Settings/Layers.json).</summary>
public static class Layers
{
    /// <summary>
    /// Layer indices run from 0 to 31, so each has its own bit in the int of a LayerMask.
    /// </summary>
    public const int Count = 32;

    // Outside a run (a value built before the engine starts) the shipped content's names apply; parsed once, never changed.
    private static readonly Lazy<LayerNames> outsideRun = new(() => LayerNames.Load(Content.ContentRoot.Find()));

    public static int NameToLayer(string name) => Names.NameToLayer(name);

    public static string LayerToName(int layer) => Names.LayerToName(layer);

    public static bool IsKnownTag(string tag) => Names.IsKnownTag(tag);

    /// <summary>
    /// Looked up on each call and not cached, so the answers follow the run that is current at that
    /// moment.
    /// </summary>
    private static LayerNames Names => Runtime.CurrentOrNull?.LayerNames ?? outsideRun.Value;

    /// <summary>Checks Settings/Layers.json without changing the names in use: every problem, located.</summary>
    internal static void Check(string contentRoot, List<Content.ContentError> errors)
    {
        const string file = "Settings/Layers.json";
        // Problems are added to the caller's list and checking goes on, so one pass can report
        // several. A null field marks a problem with the file as a whole.
        void Add(string? field, string message) => errors.Add(new Content.ContentError(file, "", null, field, message));
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(System.IO.Path.Combine(contentRoot, "Settings", "Layers.json")), Content.JsonFiles.Options);
            var root = doc.RootElement;
            // Must come before the property calls below: on a root that is not an object they
            // throw InvalidOperationException, which the catch here does not cover.
            if (root.ValueKind != JsonValueKind.Object)
            {
                Add(null, "the file must hold one object");
                return;
            }
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is not ("layers" or "tags")) Add(p.Name, "unknown key (the file has \"layers\" and \"tags\")");
            }
            // The layers list is required, whereas tags may be left out, just as Load reads them.
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array) Add("layers", "must be a list of layer names");
            else
            {
                if (layers.GetArrayLength() > Count) Add("layers", $"more than {Count} layers");
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var e in layers.EnumerateArray())
                {
                    // Empty names mark unused slots and are not put in the set, so ["Default", "",
                    // ""] passes while ["Default", "Ground", "Ground"] is reported once. Names
                    // differing in case count as different.
                    if (e.ValueKind != JsonValueKind.String) Add("layers", "each layer is a name (\"\" for an unused one)");
                    else if (e.GetString()!.Length > 0 && !seen.Add(e.GetString()!)) Add("layers", $"the layer '{e.GetString()}' is named twice");
                }
            }
            if (root.TryGetProperty("tags", out var tagList))
            {
                if (tagList.ValueKind != JsonValueKind.Array) Add("tags", "must be a list of tag names");
                else
                {
                    foreach (var e in tagList.EnumerateArray())
                    {
                        if (e.ValueKind != JsonValueKind.String || e.GetString()!.Length == 0) Add("tags", "each tag is a name");
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Add(null, $"layer settings could not be read ({e.Message})");
        }
    }
}

/// <summary>Layer and tag names as one content folder defines them; immutable once read.</summary>
public sealed class LayerNames
{
    /// <summary>
    /// Holds exactly Layers.Count entries, indexed by layer; an unused slot is an empty string, not
    /// null.
    /// </summary>
    private readonly string[] names;
    private readonly HashSet<string> tags;

    private LayerNames(string[] names, HashSet<string> tags)
    {
        this.names = names;
        this.tags = tags;
    }

    public int NameToLayer(string name)
    {
        // Unused slots hold "", so without this test an empty name would match the first of them.
        // An unknown name also gives -1, and a repeated name gives its lowest index.
        if (name.Length == 0) return -1;
        return Array.IndexOf(names, name);
    }

    /// <summary>
    /// Out-of-range indices give the same empty string as an unused slot.
    /// </summary>
    public string LayerToName(int layer) => layer is >= 0 and < Layers.Count ? names[layer] : "";

    public bool IsKnownTag(string tag) => tags.Contains(tag);

    /// <summary>Reads layer and tag names; a missing or broken file leaves only "Default" and logs why.</summary>
    public static LayerNames Load(string contentRoot)
    {
        var names = new string[Layers.Count];
        Array.Fill(names, "");
        names[0] = "Default";
        var tags = new HashSet<string>(StringComparer.Ordinal) { "Untagged" };
        var path = System.IO.Path.Combine(contentRoot, "Settings", "Layers.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), Content.JsonFiles.Options);
            var i = 0;
            foreach (var e in doc.RootElement.GetProperty("layers").EnumerateArray())
            {
                // Thrown to reach the catch below, so a file with 33 entries ends with the
                // defaults and not with its first 32 names.
                if (i >= Layers.Count) throw new FormatException($"more than {Layers.Count} layers");
                // Position in the list is the layer's index, and the first entry replaces
                // "Default". With ["Default", "", "Ground"], Ground is layer 2. Reordering the
                // list renumbers layers.
                names[i++] = e.GetString() ?? "";
            }
            if (doc.RootElement.TryGetProperty("tags", out var t))
            {
                // File tags join the built-in "Untagged", which stays known whether or not the
                // file lists it.
                foreach (var e in t.EnumerateArray()) tags.Add(e.GetString() ?? "");
            }
        }
        catch (Exception e) when (e is IOException or JsonException or FormatException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: layer settings could not be read ({e.Message}); only the layer \"Default\" exists.");
            // A file that breaks halfway must not leave half its names behind.
            Array.Fill(names, "");
            names[0] = "Default";
            tags = new HashSet<string>(StringComparer.Ordinal) { "Untagged" };
        }
        return new LayerNames(names, tags);
    }
}
