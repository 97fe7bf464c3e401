using System.Text.Json;

namespace Gravemarch.Engine.Content;

/// <summary>
/// Loads content by resource path (relative to content/, no extension): templates and data from JSON, text
/// files, and whatever other asset kinds a subsystem registers a loader for. Results are cached. A file with
/// errors is logged once, with every located error, and keeps what could be loaded safely; a path that
/// cannot be loaded at all yields null.
/// </summary>
public sealed class ResourceStore
{
    private readonly Runtime runtime;
    private readonly Dictionary<(Type, string), object?> cache = new();
    private readonly Dictionary<string, SceneObject?> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<ContentError>> templateErrors = new(StringComparer.Ordinal);
    private readonly HashSet<string> loadingTemplates = new(StringComparer.Ordinal);
    private readonly List<(Type Type, Func<string, string, Asset?> Load)> loaders = new();

    internal ResourceStore(Runtime runtime, string root)
    {
        this.runtime = runtime;
        Root = root;
    }

    public string Root { get; }

    /// <summary>How this run reads content files.</summary>
    public ContentFiles Files => runtime.Options.ContentFiles ?? ContentFiles.Disk;

    /// <summary>Adds a loader for an asset kind: (full path without extension, resource path) → asset or null.</summary>
    public void RegisterLoader<T>(Func<string, string, T?> load) where T : Asset
        => loaders.Add((typeof(T), (full, res) => load(full, res)));

    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    public object? Load(Type type, string path)
    {
        if (!IsSafe(path))
        {
            Log.Error($"Resource path '{path}' is not allowed: it must stay inside the content folder.");
            return null;
        }
        path = Normalize(path);
        if (type == typeof(SceneObject)) return LoadTemplate(path);
        var key = (type, path);
        if (cache.TryGetValue(key, out var hit)) return hit;
        object? result;
        try
        {
            result = LoadUncached(type, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource '{path}' could not be read: {e.Message}");
            result = null;
        }
        if (result is Asset a) a.Path = path;
        cache[key] = result;
        return result;
    }

    /// <summary>
    /// Adds every asset of the kind loaded so far in this run to <paramref name="into"/>: what the scenes and
    /// templates loaded so far can show (a back-end readies their art ahead of the frame that first needs it).
    /// </summary>
    public void CollectLoaded<T>(List<T> into) where T : Asset
    {
        foreach (var (key, value) in cache)
        {
            if (key.Item1 == typeof(T) && value is T asset) into.Add(asset);
        }
    }

    /// <summary>
    /// Makes, on a worker thread, the copying code of every component type in the templates loaded so far, so the
    /// first instance of one made in play does not compile it on the game thread. The task of that work.
    /// </summary>
    public Task PrepareCopies()
    {
        var types = new HashSet<Type>();
        foreach (var t in templates.Values)
        {
            if (t is not null) CollectTypes(t, types);
        }
        return Task.Run(() => ObjectCopier.Prepare(types));
    }

    private static void CollectTypes(SceneObject o, HashSet<Type> into)
    {
        foreach (var c in o.components) into.Add(c.GetType());
        for (var i = 0; i < o.Transform.ChildCount; i++) CollectTypes(o.Transform.GetChild(i).SceneObject, into);
    }

    /// <summary>The template at the path (an inactive tree outside every scene), or null.</summary>
    public SceneObject? LoadTemplate(string path)
    {
        var errors = new List<ContentError>();
        var t = LoadTemplateDefinition(path, errors);
        foreach (var e in errors) Log.Error(e.ToString());
        return t;
    }

    /// <summary>Checks a content file: the located errors, empty when it loads.</summary>
    public IReadOnlyList<ContentError> Check(string path)
    {
        var errors = new List<ContentError>();
        if (!IsSafe(path)) errors.Add(new ContentError(path, "", null, null, "the path leaves the content folder"));
        else BuildTree(Normalize(path), errors);
        return errors;
    }

    /// <summary>
    /// Checks a template (a level, a prefab) as this run loads it: the located errors of its first load, empty
    /// when it loads cleanly. The tree stays cached, so a later load of the path builds nothing again and logs
    /// nothing again.
    /// </summary>
    public IReadOnlyList<ContentError> CheckTemplate(string path)
    {
        if (!IsSafe(path)) return [new ContentError(path, "", null, null, "the path leaves the content folder")];
        path = Normalize(path);
        if (templateErrors.TryGetValue(path, out var known)) return known;
        var errors = new List<ContentError>();
        LoadTemplateDefinition(path, errors);
        return errors;
    }

    /// <summary>
    /// Checks one content file of any kind by its path under the content folder, with its extension: trees
    /// (scenes, templates, levels), data files (a root "type"), animation files, sprite side files and the
    /// layer and physics settings. The located errors, empty when the file loads cleanly.
    /// </summary>
    public IReadOnlyList<ContentError> CheckFile(string file)
    {
        var errors = new List<ContentError>();
        file = file.Replace('\\', '/').TrimStart('/');
        if (!IsSafe(file))
        {
            errors.Add(new ContentError(file, "", null, null, "the path leaves the content folder"));
            return errors;
        }
        var full = Path.Combine(Root, file);
        if (!File.Exists(full))
        {
            errors.Add(new ContentError(file, "", null, null, "file not found"));
            return errors;
        }
        try
        {
            CheckFile(file, full, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, "", null, null, e.Message));
        }
        return errors;
    }

    private void CheckFile(string file, string full, List<ContentError> errors)
    {
        if (file == "Settings/Layers.json")
        {
            Layers.Check(Root, errors);
            return;
        }
        if (file == "Settings/Physics.json")
        {
            Physics.PhysicsSettings.Load(Root, errors);
            return;
        }
        if (file.EndsWith(".sprite.json", StringComparison.Ordinal))
        {
            var texture = file[..^".sprite.json".Length];
            if (Load<Rendering.Texture>(texture) is null) errors.Add(new ContentError(file, "", null, null, $"no picture '{texture}' beside it"));
            var pivot = System.Numerics.Vector2.Zero;
            var ppu = 0f;
            var border = System.Numerics.Vector4.Zero;
            Rendering.MediaLoaders.ReadSpriteSide(file, File.ReadAllText(full), this, ref pivot, ref ppu, ref border, errors);
            return;
        }
        if (file.EndsWith(".svg", StringComparison.Ordinal))
        {
            if (!Rendering.SvgHeader.TryReadSize(full, out _, out _, out var problem)) errors.Add(new ContentError(file, "", null, null, problem ?? "cannot be read"));
            return;
        }
        if (file.EndsWith(".wav", StringComparison.Ordinal) || file.EndsWith(".ogg", StringComparison.Ordinal))
        {
            if (!Audio.AudioFileInfo.TryRead(full, out _, out _, out _, out var problem)) errors.Add(new ContentError(file, "", null, null, problem ?? "cannot be read"));
            return;
        }
        if (!file.EndsWith(".json", StringComparison.Ordinal)) return;
        if (file.StartsWith("Animations/", StringComparison.Ordinal))
        {
            Animation.AnimationContent.Parse(this, file, File.ReadAllText(full), errors);
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(full), JsonFiles.Options);
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(file, "", null, null, $"not valid JSON (line {e.LineNumber + 1}): {FirstLine(e.Message)}"));
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("type", out _))
            {
                ContentLoader.BuildData(this, file, doc.RootElement, errors);
            }
            else
            {
                ContentLoader.BuildTree(this, file, doc.RootElement, errors);
            }
        }
    }

    public string? FindFile(string path, params string[] extensions)
    {
        if (!IsSafe(path)) return null;
        var full = Path.Combine(Root, Normalize(path));
        foreach (var ext in extensions)
        {
            if (Files.Exists(full + ext)) return full + ext;
        }
        return extensions.Length == 0 && Files.Exists(full) ? full : null;
    }

    internal SceneObject? LoadTemplateDefinition(string path, List<ContentError> errors)
    {
        path = Normalize(path);
        if (!IsSafe(path))
        {
            errors.Add(new ContentError(path, "", null, null, "the path leaves the content folder"));
            return null;
        }
        if (templates.TryGetValue(path, out var cached)) return cached;
        if (!loadingTemplates.Add(path))
        {
            errors.Add(new ContentError(path + ".json", "", null, null, "the template contains itself"));
            return null;
        }
        try
        {
            // A template with errors keeps what loaded; its errors are reported once, with its first use.
            var mark = errors.Count;
            var tree = BuildTree(path, errors);
            templates[path] = tree;
            templateErrors[path] = errors.Count == mark ? [] : errors.GetRange(mark, errors.Count - mark);
            return tree;
        }
        finally
        {
            loadingTemplates.Remove(path);
        }
    }

    /// <summary>
    /// Builds a fresh tree from a file (scenes are built anew on every load). Every error is logged; the tree
    /// keeps what loaded, and is null only when the file is missing or is not a JSON object.
    /// </summary>
    internal SceneObject? LoadTree(string path)
    {
        var errors = new List<ContentError>();
        var tree = BuildTree(Normalize(path), errors);
        foreach (var e in errors) Log.Error(e.ToString());
        return tree;
    }

    private SceneObject? BuildTree(string path, List<ContentError> errors)
    {
        var file = path + ".json";
        var full = Path.Combine(Root, file);
        if (!Files.Exists(full))
        {
            errors.Add(new ContentError(file, "", null, null, "file not found"));
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(Files.ReadAllText(full), JsonFiles.Options);
            return ContentLoader.BuildTree(this, file, doc.RootElement, errors);
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(file, "", null, null, $"not valid JSON (line {e.LineNumber + 1}): {FirstLine(e.Message)}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, "", null, null, e.Message));
        }
        return null;
    }

    private object? LoadUncached(Type type, string path)
    {
        var full = Path.Combine(Root, path);
        if (type == typeof(TextAsset))
        {
            foreach (var ext in new[] { ".txt", ".ini", ".json", "" })
            {
                if (Files.Exists(full + ext)) return new TextAsset(Files.ReadAllText(full + ext));
            }
            Log.Error($"Text resource '{path}' not found.");
            return null;
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            var file = path + ".json";
            if (!Files.Exists(full + ".json"))
            {
                Log.Error($"{file}: file not found");
                return null;
            }
            var errors = new List<ContentError>();
            DataAsset? asset = null;
            try
            {
                using var doc = JsonDocument.Parse(Files.ReadAllText(full + ".json"), JsonFiles.Options);
                asset = ContentLoader.BuildData(this, file, doc.RootElement, errors);
            }
            catch (JsonException e)
            {
                errors.Add(new ContentError(file, "", null, null, $"not valid JSON (line {e.LineNumber + 1}): {FirstLine(e.Message)}"));
            }
            foreach (var e in errors) Log.Error(e.ToString());
            if (asset is not null && !type.IsInstanceOfType(asset))
            {
                Log.Error($"{file}: holds {asset.GetType().Name}, not {type.Name}");
                return null;
            }
            return asset;
        }
        foreach (var (t, load) in loaders)
        {
            if (type.IsAssignableFrom(t) || t.IsAssignableFrom(type))
            {
                var asset = load(full, path);
                if (asset is not null && type.IsInstanceOfType(asset)) return asset;
            }
        }
        Log.Error($"Resource '{path}' ({type.Name}) not found.");
        return null;
    }

    internal static bool IsSafe(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0')) return false;
        foreach (var part in path.Split('/'))
        {
            if (part == "..") return false;
        }
        return true;
    }

    private static string Normalize(string path)
    {
        path = path.Trim().TrimStart('/');
        return path.EndsWith(".json", StringComparison.Ordinal) ? path[..^5] : path;
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
