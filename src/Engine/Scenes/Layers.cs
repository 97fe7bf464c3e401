using System.Text.Json;

namespace Gravemarch.Engine;

/// <summary>The 32 named layers and the known tags, read from content/Settings/.</summary>
public static class Layers
{
    public const int Count = 32;
    private static readonly string[] names = new string[Count];
    private static readonly HashSet<string> tags = new(StringComparer.Ordinal) { "Untagged" };
    private static bool loaded;

    public static int NameToLayer(string name)
    {
        EnsureLoaded();
        for (var i = 0; i < Count; i++)
        {
            if (names[i] == name && name.Length > 0) return i;
        }
        return -1;
    }

    public static string LayerToName(int layer)
    {
        EnsureLoaded();
        return layer is >= 0 and < Count ? names[layer] : "";
    }

    public static bool IsKnownTag(string tag)
    {
        EnsureLoaded();
        return tags.Contains(tag);
    }

    /// <summary>Reads layer and tag names; a missing or broken file leaves only "Default" and logs why.</summary>
    internal static void Load(string contentRoot)
    {
        Array.Fill(names, "");
        names[0] = "Default";
        tags.Clear();
        tags.Add("Untagged");
        loaded = true;
        var path = System.IO.Path.Combine(contentRoot, "Settings", "Layers.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), Content.JsonFiles.Options);
            var i = 0;
            foreach (var e in doc.RootElement.GetProperty("layers").EnumerateArray())
            {
                if (i >= Count) throw new FormatException($"more than {Count} layers");
                names[i++] = e.GetString() ?? "";
            }
            if (doc.RootElement.TryGetProperty("tags", out var t))
            {
                foreach (var e in t.EnumerateArray()) tags.Add(e.GetString() ?? "");
            }
        }
        catch (Exception e) when (e is IOException or JsonException or FormatException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: layer settings could not be read ({e.Message}); only the layer \"Default\" exists.");
        }
    }

    /// <summary>Checks Settings/Layers.json without changing the names in use: every problem, located.</summary>
    internal static void Check(string contentRoot, List<Content.ContentError> errors)
    {
        const string file = "Settings/Layers.json";
        void Add(string? field, string message) => errors.Add(new Content.ContentError(file, "", null, field, message));
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(System.IO.Path.Combine(contentRoot, "Settings", "Layers.json")), Content.JsonFiles.Options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Add(null, "the file must hold one object");
                return;
            }
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is not ("layers" or "tags")) Add(p.Name, "unknown key (the file has \"layers\" and \"tags\")");
            }
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array) Add("layers", "must be a list of layer names");
            else
            {
                if (layers.GetArrayLength() > Count) Add("layers", $"more than {Count} layers");
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var e in layers.EnumerateArray())
                {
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

    private static void EnsureLoaded()
    {
        if (!loaded) Load(Content.ContentRoot.Find());
    }
}
