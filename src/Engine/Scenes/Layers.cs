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

    private static void EnsureLoaded()
    {
        if (!loaded) Load(Content.ContentRoot.Find());
    }
}
