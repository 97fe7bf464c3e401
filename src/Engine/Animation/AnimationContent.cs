/*
 * Turns the JSON text of an animation file into an AnimationSet of clips and, optionally, a state
 * machine or an override table. Register hooks three loaders into the store; the controller and
 * clip loaders both load the AnimationSet of the path first and pick their part out of it, so
 * LoadSet is where files are read. Each parse makes its own reader, whose clips table and error
 * list the Read methods share. Clips must be read before layers or replacements, because
 * ResolveClip looks names up in that table. Loading can re-enter itself through a base file or a
 * clip of another file, which the per-run set of paths in progress guards.
 */
using System.Globalization;
using System.Text.Json;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Animation;

/// <summary>
/// Reads animation files (see <see cref="AnimationSet"/>) for a resource store. A broken entry is logged with
/// its file and place and left out; the rest of the file still loads.
/// </summary>
internal sealed class AnimationContent
{
    /// <summary>
    /// Pairs the ending of a track key with what it animates. ReadTrack takes the first match, but
    /// the order is free here: no name is another name's ending after a dot, so "arm.position.x"
    /// matches only "position.x". A new name has to keep that true, and ReadTrack's error text
    /// lists the names too.
    /// </summary>
    private static readonly (string Name, AnimatedProperty Property)[] propertyNames =
    [
        ("position.x", AnimatedProperty.PositionX), ("position.y", AnimatedProperty.PositionY), ("position", AnimatedProperty.Position),
        ("scale.x", AnimatedProperty.ScaleX), ("scale.y", AnimatedProperty.ScaleY), ("scale", AnimatedProperty.Scale),
        ("rotation", AnimatedProperty.Rotation), ("color", AnimatedProperty.Color), ("alpha", AnimatedProperty.Alpha),
        ("sprite", AnimatedProperty.Sprite), ("active", AnimatedProperty.Active),
    ];

    /// <summary>
    /// Compared by exact case, so "Clips" is reported as unknown. A new top-level key must be added
    /// here as well as read in ReadSet, or files using it log an error.
    /// </summary>
    private static readonly HashSet<string> topKeys = new(StringComparer.Ordinal) { "parameters", "layers", "clips", "base", "replace" };
    // The sets the run is loading right now, to catch a base that names itself through others.
    private sealed class InProgress
    {
        /// <summary>
        /// Holds resource paths as passed to the loader, without ".json". A path is in here only
        /// while LoadSet is parsing that file.
        /// </summary>
        public readonly HashSet<string> Sets = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Looked up from the current runtime at each use rather than kept in a static field. LoadSet
    /// adds and removes through separate lookups, so both must reach the same set.
    /// </summary>
    private static HashSet<string> loading => Runtime.Current.Service<InProgress>().Sets;

    private readonly ResourceStore store;
    /// <summary>
    /// The file's name as messages show it; LoadSet passes the resource path with ".json". It is
    /// also stored in the clips, the controller and the set.
    /// </summary>
    private readonly string file;
    /// <summary>
    /// Clips of this file that were read without a fatal error, by exact name. ReadClips fills it,
    /// and it is then handed to the AnimationSet.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    /// <summary>
    /// The caller's list, not a copy: everything passed to Error shows up there at once, even if
    /// the parse ends with a null set.
    /// </summary>
    private readonly List<ContentError> errors;

    private AnimationContent(ResourceStore store, string file, List<ContentError> errors)
    {
        this.store = store;
        this.file = file;
        this.errors = errors;
    }

    /// <summary>
    /// The lambdas keep the store, since the loaders need it again to load base files, clips of
    /// other files and behaviours. The set loader also needs the full path to reach the file; the
    /// other two work from the resource path alone.
    /// </summary>
    public static void Register(ResourceStore store)
    {
        store.RegisterLoader<AnimationSet>((full, res) => LoadSet(store, full, res));
        store.RegisterLoader<AnimatorController>((_, res) => LoadController(store, res));
        store.RegisterLoader<AnimationClip>((_, res) => LoadClip(store, res));
    }

    /// <summary>Parses a file's text; errors are logged. Used by the loader and by tools.</summary>
    public static AnimationSet? Parse(ResourceStore store, string file, string text, out int errors)
    {
        // A result that isn't null doesn't mean a clean file: entries may have been dropped, so a
        // tool has to check the count as well.
        var found = new List<ContentError>();
        var set = Parse(store, file, text, found);
        foreach (var e in found) Log.Error(e.ToString());
        errors = found.Count;
        return set;
    }

    /// <summary>Parses a file's text, adding every located error to <paramref name="errors"/>; broken entries are left out.</summary>
    public static AnimationSet? Parse(ResourceStore store, string file, string text, List<ContentError> errors)
    {
        // A fresh reader for each parse keeps one file's clip names from being resolved in
        // another, also when a base file is parsed in the middle of this one.
        var reader = new AnimationContent(store, file, errors);
        AnimationSet? set = null;
        try
        {
            // The document is disposed when this block ends, so nothing that outlives ReadSet may
            // hold on to a JsonElement; the Read methods copy out strings, numbers and bools
            // instead.
            using var doc = JsonDocument.Parse(text, JsonFiles.Options);
            set = reader.ReadSet(doc.RootElement);
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, hence the 1 added for the reader. The set stays null, so
            // broken syntax loses the whole file, unlike a broken entry.
            reader.Error("", $"not valid JSON (line {e.LineNumber + 1}): {e.Message.Split('\n')[0]}");
        }
        return set;
    }

    private static AnimationSet? LoadSet(ResourceStore store, string full, string res)
    {
        // A '#' names one clip inside a file, which only LoadClip understands. This case and a
        // missing file both return null without logging; callers such as ReadOverride and
        // ResolveClip report the failure with their own place.
        if (res.Contains('#')) return null;
        var file = res + ".json";
        if (!store.Files.Exists(full + ".json")) return null;
        // Add returns false when this path is already being parsed further up the call stack.
        // Example: A has base B and B has base A. Loading A adds "A", its base adds "B", and B's
        // base asks for "A" again, which stops here instead of recursing without end.
        if (!loading.Add(res))
        {
            Log.Error($"{file}: the file refers back to itself through \"base\" or a clip.");
            return null;
        }
        try
        {
            return Parse(store, file, store.Files.ReadAllText(full + ".json"), out _);
        }
        finally
        {
            // Must run on every way out, exceptions included; a path left behind would make the
            // next load of the file look like a circle.
            loading.Remove(res);
        }
    }

    private static AnimatorController? LoadController(ResourceStore store, string res)
    {
        if (res.Contains('#')) return null;
        // Works through the set, so a state machine and an override table are handled alike:
        // whichever the file held is in Controller. A null set returns without a further message.
        var set = store.Load<AnimationSet>(res);
        if (set is null) return null;
        if (set.Controller is null) Log.Error($"{set.File}: holds no state machine (\"layers\") or override table (\"base\").");
        return set.Controller;
    }

    private static AnimationClip? LoadClip(ResourceStore store, string res)
    {
        // The first '#' splits the path: "Hero#Run" loads the set "Hero" and finds the clip "Run".
        // Anything after it belongs to the clip's name, so "A#b#c" looks for "b#c" in "A".
        var hash = res.IndexOf('#');
        var path = hash < 0 ? res : res[..hash];
        var set = store.Load<AnimationSet>(path);
        if (set is null) return null;
        if (hash >= 0)
        {
            var clip = set.FindClip(res[(hash + 1)..]);
            if (clip is null) Log.Error($"{set.File}: no clip '{res[(hash + 1)..]}'.");
            return clip;
        }
        // Without a '#' the choice must be unambiguous. A file with no clips fails here just as
        // one with several does, and the message gives the count.
        if (set.Clips.Count == 1) return set.Clips.Values.First();
        Log.Error($"{set.File}: holds {set.Clips.Count} clips; name one as \"{path}#clip\".");
        return null;
    }

    private AnimationSet? ReadSet(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error("", "the file must hold one object");
            return null;
        }
        // Unknown keys are only reported, which exposes misspellings; the rest of the file is
        // still read.
        foreach (var p in root.EnumerateObject())
        {
            if (!topKeys.Contains(p.Name)) Error("", $"unknown key \"{p.Name}\"");
        }
        // Has to come before the layers and the override table, whose clip names are resolved
        // against the clips read here.
        if (root.TryGetProperty("clips", out var clipsEl)) ReadClips(clipsEl);
        AnimatorController? controller = null;
        var hasBase = root.TryGetProperty("base", out var baseEl);
        if (root.TryGetProperty("layers", out var layersEl))
        {
            // With both keys present neither is used, since nothing says which one is meant. The
            // clips are kept, and the set has no controller.
            if (hasBase) Error("", "a file has either \"layers\" (a state machine) or \"base\" (an override table), not both");
            else controller = ReadController(root, layersEl);
        }
        else if (hasBase)
        {
            // A default JsonElement has the kind Undefined, which ReadOverride takes to mean that
            // no "replace" was written.
            controller = ReadOverride(baseEl, root.TryGetProperty("replace", out var r) ? r : default);
        }
        return new AnimationSet(file, clips, controller);
    }

    // ---- clips ----

    private void ReadClips(JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Error("clips", "must be an object of named clips");
            return;
        }
        foreach (var c in el.EnumerateObject())
        {
            var clip = ReadClip(c.Name, c.Value);
            // A clip that could not be read is left out of the table, so a state naming it gets an
            // unknown clip error too. If a name occurs twice, the later readable clip replaces the
            // earlier.
            if (clip is not null) clips[c.Name] = clip;
        }
    }

    private AnimationClip? ReadClip(string name, JsonElement el)
    {
        var where = $"clip '{name}'";
        if (el.ValueKind != JsonValueKind.Object)
        {
            Error(where, "must be an object with \"tracks\"");
            return null;
        }
        var loop = false;
        // Null means the file gave no usable length, so it is worked out from the content below.
        // That differs from 0, which is a valid length to write.
        float? length = null;
        var tracks = new List<ClipTrack>();
        var events = new List<AnimationEvent>();
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "loop":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) loop = p.Value.GetBoolean();
                    else Error(where, "\"loop\" must be true or false");
                    break;
                case "length":
                    if (TryNumber(p.Value, out var len) && len >= 0f) length = len;
                    else Error(where, "\"length\" must be a number of seconds, 0 or more");
                    break;
                case "tracks":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                    {
                        Error(where, "\"tracks\" must be an object of \"part.property\" keys");
                        break;
                    }
                    foreach (var t in p.Value.EnumerateObject())
                    {
                        var track = ReadTrack($"{where} track \"{t.Name}\"", t.Name, t.Value);
                        // A broken track is dropped alone; the clip keeps its other tracks and its
                        // events.
                        if (track is not null) tracks.Add(track);
                    }
                    break;
                case "events":
                    ReadEvents(where, p.Value, events);
                    break;
                default:
                    Error(where, $"unknown key \"{p.Name}\"");
                    break;
            }
        }
        // The default length is the latest time in use: tracks ending at 0.5 and 0.8 with an event
        // at 1.2 give 1.2. A written length wins even if keys lie past it, and a clip with neither
        // tracks nor events gets 0.
        var last = 0f;
        foreach (var t in tracks) last = Math.Max(last, t.LastTime);
        foreach (var e in events) last = Math.Max(last, e.Time);
        // Events may stand in any order in the file and are put in time order here, whereas track
        // keys out of order are refused in ReadTrack.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return new AnimationClip(name, file, length ?? last, loop, tracks.ToArray(), events.ToArray());
    }

    /// <summary>
    /// Reads one track, all or nothing: a single bad key returns null, because a gap in the keys
    /// would silently change the motion.
    /// </summary>
    private ClipTrack? ReadTrack(string where, string key, JsonElement el)
    {
        string? path = null;
        var property = AnimatedProperty.Position;
        foreach (var (n, p) in propertyNames)
        {
            // A bare property name gives the empty path, the animated object itself. Otherwise the
            // name and its dot are cut off: "Body/Arm.rotation" loses 8 + 1 characters and leaves
            // "Body/Arm".
            if (key == n) path = "";
            else if (key.EndsWith("." + n, StringComparison.Ordinal)) path = key[..^(n.Length + 1)];
            if (path is null) continue;
            property = p;
            break;
        }
        if (path is null)
        {
            Error(where, "the key must end in a property: position, position.x, position.y, rotation, scale, scale.x, scale.y, color, alpha, sprite or active");
            return null;
        }
        var interpolation = KeyInterpolation.Linear;
        // The value is either the key list itself, played linear, or an object holding "keys" and
        // an optional "curve". After this both forms continue as one.
        var keys = el;
        if (el.ValueKind == JsonValueKind.Object)
        {
            if (el.TryGetProperty("curve", out var curve))
            {
                // Enum.TryParse also accepts number text such as "77", so IsDefined is needed to
                // refuse values that are no member.
                if (curve.ValueKind != JsonValueKind.String || !Enum.TryParse(curve.GetString(), ignoreCase: true, out interpolation) || !Enum.IsDefined(interpolation))
                {
                    Error(where, "\"curve\" must be linear, step or smooth");
                    return null;
                }
            }
            if (!el.TryGetProperty("keys", out keys))
            {
                Error(where, "needs \"keys\"");
                return null;
            }
        }
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            Error(where, "keys must be a list of [time, value]");
            return null;
        }
        // Floats stored for each key, one for each channel of the property. The value buffers and
        // the flat array below are sized by it, so TryReadValue must not write more than this
        // many.
        var stride = ClipTrack.ChannelsOf(property).Length;
        var list = new List<(float Time, float[] Value, string? Sprite)>();
        var index = 0;
        foreach (var k in keys.EnumerateArray())
        {
            index++;
            // The kind is tested first because GetArrayLength throws on anything but an array. The
            // index counts from 1, for messages.
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || !TryNumber(k[0], out var time) || time < 0f)
            {
                Error(where, $"key {index} must be [time, value] with a time of 0 or more");
                return null;
            }
            var value = new float[stride];
            string? sprite = null;
            if (!TryReadValue(property, k[1], value, ref sprite, out var problem))
            {
                Error(where, $"key {index}: {problem}");
                return null;
            }
            list.Add((time, value, sprite));
        }
        for (var i = 1; i < list.Count; i++)
        {
            // Equal times are allowed, so a value can jump at one moment: 0, 0.5, 0.5 passes. With
            // 0, 0.5, 0.4 the message says that key 3 comes before key 2.
            if (list[i].Time < list[i - 1].Time)
            {
                Error(where, $"key {i + 1} comes before key {i}; keys must be in time order");
                return null;
            }
        }
        var times = new float[list.Count];
        var values = new float[list.Count * stride];
        // Only a sprite track has this array; its entries may be null, for a key that shows no
        // sprite.
        string?[]? sprites = property == AnimatedProperty.Sprite ? new string?[list.Count] : null;
        for (var i = 0; i < list.Count; i++)
        {
            times[i] = list[i].Time;
            if (sprites is not null)
            {
                sprites[i] = list[i].Sprite;
                // A sprite can't be stored as a float, so the value is the key's own index into
                // the sprites array.
                values[i] = i;
            }
            else
            {
                // Keys lie one after another in the flat array: with a stride of 4, as a color
                // fills, the key at index 2 takes values 8 to 11.
                Array.Copy(list[i].Value, 0, values, i * stride, stride);
            }
        }
        return new ClipTrack(path, property, interpolation, times, values, sprites);
    }

    /// <summary>
    /// Fills the buffer from index 0, or the sprite for a sprite key. On failure it returns the
    /// reason as text and records nothing, since only the caller knows the track and the key
    /// number.
    /// </summary>
    private static bool TryReadValue(AnimatedProperty property, JsonElement v, float[] into, ref string? sprite, out string problem)
    {
        problem = "";
        try
        {
            switch (property)
            {
                case AnimatedProperty.Position:
                case AnimatedProperty.Scale:
                    // Scale alone accepts a single number for both axes, so 2 becomes (2, 2).
                    // Anything TryNumber refuses goes on to the vector reader, as does each
                    // position.
                    if (property == AnimatedProperty.Scale && TryNumber(v, out var uniform))
                    {
                        into[0] = into[1] = uniform;
                        return true;
                    }
                    var vec = ValueReader.ReadVector2(v);
                    into[0] = vec.X;
                    into[1] = vec.Y;
                    return true;
                case AnimatedProperty.Color:
                    var c = ValueReader.ReadColor(v);
                    into[0] = c.r;
                    into[1] = c.g;
                    into[2] = c.b;
                    into[3] = c.a;
                    return true;
                case AnimatedProperty.Sprite:
                    if (v.ValueKind == JsonValueKind.String || v.ValueKind == JsonValueKind.Null)
                    {
                        // GetString returns null for a JSON null, which is a valid key here. The
                        // buffer stays untouched, as ReadTrack stores the key's index in its
                        // place.
                        sprite = v.GetString();
                        return true;
                    }
                    problem = "a sprite key is a resource path or null";
                    return false;
                case AnimatedProperty.Active:
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        into[0] = v.GetBoolean() ? 1f : 0f;
                        return true;
                    }
                    problem = "an active key is true or false";
                    return false;
                // The properties with a single number: one axis of position or scale, rotation and
                // alpha. A new property with more channels needs its own case, or its other
                // channels stay 0.
                default:
                    into[0] = ValueReader.ReadFloat(v);
                    return true;
            }
        }
        catch (ContentException e)
        {
            // The value readers report a bad value by throwing; catching it here lets the error
            // carry the track and key instead of ending the parse of the file.
            problem = $"the value {e.Message}";
            return false;
        }
    }

    private void ReadEvents(string where, JsonElement el, List<AnimationEvent> events)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            Error(where, "\"events\" must be a list of [time, \"Operation\"] or { \"time\", \"call\", \"arg\" }");
            return;
        }
        var index = 0;
        foreach (var e in el.EnumerateArray())
        {
            index++;
            JsonElement timeEl, callEl, argEl = default;
            var hasArg = false;
            // The pattern reads as "length is (2 or 3)", so the kind test guards both lengths. The
            // third element, if there, is the argument.
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 2 or 3)
            {
                timeEl = e[0];
                callEl = e[1];
                if (e.GetArrayLength() == 3)
                {
                    argEl = e[2];
                    hasArg = true;
                }
            }
            else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("time", out timeEl) && e.TryGetProperty("call", out callEl))
            {
                // Kept apart from the argument's value, so that an event written without an
                // argument can be told from one that has it.
                hasArg = e.TryGetProperty("arg", out argEl);
            }
            else
            {
                Error($"{where} event {index}", "must be [time, \"Operation\"] (and an argument) or { \"time\", \"call\", \"arg\" }");
                continue;
            }
            // Kind before content: GetString throws on a number or an object, so the length is
            // looked at only once the value is known to be text.
            if (!TryNumber(timeEl, out var time) || time < 0f || callEl.ValueKind != JsonValueKind.String || callEl.GetString()!.Length == 0)
            {
                Error($"{where} event {index}", "needs a time of 0 or more and an operation name");
                continue;
            }
            object? arg = null;
            if (hasArg)
            {
                switch (argEl.ValueKind)
                {
                    case JsonValueKind.True or JsonValueKind.False: arg = argEl.GetBoolean(); break;
                    case JsonValueKind.String: arg = argEl.GetString(); break;
                    case JsonValueKind.Number when Math.Abs(argEl.GetDouble()) <= Content.ContentBounds.LIMIT:
                        // Numbers that fit an int stay ints, others become floats: 3 gives an int,
                        // 2.5 a float. The cast to object matters, as without it the conditional
                        // would turn the int into a float as well.
                        arg = argEl.TryGetInt32(out var i) ? i : (object)argEl.GetSingle();
                        break;
                    default:
                        Error($"{where} event {index}", "the argument must be a bool, number or text");
                        // Skips this event and goes on with the next; inside the switch, continue
                        // applies to the foreach.
                        continue;
                }
            }
            events.Add(new AnimationEvent(time, callEl.GetString()!, arg, hasArg));
        }
    }

    // ---- state machines ----

    private AnimatorController? ReadController(JsonElement root, JsonElement layersEl)
    {
        var parameters = root.TryGetProperty("parameters", out var pe) ? ReadParameters(pe) : [];
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        // Positions in the parameter array, used by states and conditions instead of names. The
        // array must not be reordered after this.
        for (var i = 0; i < parameters.Length; i++) index[parameters[i].Name] = i;
        if (layersEl.ValueKind != JsonValueKind.Array || layersEl.GetArrayLength() == 0)
        {
            Error("layers", "must be a list of one or more layers");
            return null;
        }
        var layers = new List<AnimatorControllerLayer>();
        // Runs on through all layers, so a state's index is unique in the controller: if layer 0
        // has 3 states, layer 1 starts at 3.
        var stateCount = 0;
        foreach (var l in layersEl.EnumerateArray())
        {
            // The layer's index is the number of layers kept so far, not its place in the file. If
            // the first is dropped, the second becomes layer 0 and gets that layer's fixed weight.
            var layer = ReadLayer(l, layers.Count, parameters, index, ref stateCount);
            if (layer is not null) layers.Add(layer);
        }
        return layers.Count == 0 ? null : new AnimatorController(file, parameters, layers.ToArray());
    }

    private AnimatorControllerParameter[] ReadParameters(JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Error("parameters", "must be an object of name: \"float\", \"int\", \"bool\" or \"trigger\"");
            return [];
        }
        var result = new List<AnimatorControllerParameter>();
        foreach (var p in el.EnumerateObject())
        {
            var where = $"parameter '{p.Name}'";
            var text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()!.Trim() : "";
            // Splits into the type and an optional starting value: "float 1.5" gives two parts,
            // "trigger" one. A value that isn't text was turned into "" above, gives no parts and
            // fails the next test.
            var parts = text.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0 || !Enum.TryParse<AnimatorParameterType>(parts[0], ignoreCase: true, out var type) || !Enum.IsDefined(type))
            {
                Error(where, "must be \"float\", \"int\", \"bool\" or \"trigger\", with an optional starting value (\"float 1.5\")");
                continue;
            }
            float f = 0f;
            int n = 0;
            bool b = false;
            // One part alone is fine and leaves the start at 0 or false. A trigger takes no
            // starting value, so any second part fails through the last arm.
            var ok = parts.Length == 1 || type switch
            {
                AnimatorParameterType.Float => float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out f),
                AnimatorParameterType.Int => int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out n),
                AnimatorParameterType.Bool => bool.TryParse(parts[1], out b),
                _ => false,
            };
            if (!ok)
            {
                Error(where, $"'{parts[1]}' is not a starting value for a {parts[0]}");
                continue;
            }
            result.Add(new AnimatorControllerParameter(p.Name, type, f, n, b));
        }
        return result.ToArray();
    }

    private AnimatorControllerLayer? ReadLayer(JsonElement el, int layerIndex, AnimatorControllerParameter[] parameters,
        Dictionary<string, int> paramIndex, ref int stateCount)
    {
        // Worked out before the layer is checked, so that even an unusable one can be named in
        // messages. The fallback uses the layer's index, such as "Layer 1".
        var name = el.ValueKind == JsonValueKind.Object && el.TryGetProperty("name", out var ne) && ne.ValueKind == JsonValueKind.String
            ? ne.GetString()!
            : $"Layer {layerIndex}";
        var where = $"layer '{name}'";
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("states", out var statesEl) || statesEl.ValueKind != JsonValueKind.Object)
        {
            Error(where, "needs \"states\", an object of named states");
            return null;
        }
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name is not ("name" or "weight" or "default" or "states" or "transitions")) Error(where, $"unknown key \"{p.Name}\"");
        }
        var weight = 1f;
        if (el.TryGetProperty("weight", out var we) && (!TryNumber(we, out weight) || weight < 0f || weight > 1f))
        {
            Error(where, "\"weight\" must be a number from 0 to 1");
            // Needed because a failed TryNumber has already set the weight to 0, which would mute
            // the layer.
            weight = 1f;
        }
        var states = new List<AnimatorState>();
        foreach (var s in statesEl.EnumerateObject())
        {
            // The word is reserved: ReadTransition takes "any" as a source to mean every state, so
            // a state of that name could not be addressed.
            if (s.Name == "any")
            {
                Error(where, "\"any\" names every state in transitions and cannot be a state's name");
                continue;
            }
            var state = ReadState($"{where} state '{s.Name}'", s.Name, s.Value, layerIndex, stateCount, paramIndex, parameters);
            if (state is null) continue;
            states.Add(state);
            // Counts only states that were kept, so the indices have no gaps.
            stateCount++;
        }
        if (states.Count == 0)
        {
            Error(where, "has no usable state");
            return null;
        }
        // The first usable state in file order is the start unless "default" names another. A
        // wrong "default" is reported and this one stays.
        var defaultState = states[0];
        if (el.TryGetProperty("default", out var de))
        {
            var found = de.ValueKind == JsonValueKind.String ? states.Find(s => s.Name == de.GetString()) : null;
            if (found is null) Error(where, $"default state {de} is not one of its states");
            else defaultState = found;
        }
        var any = new List<AnimatorStateTransition>();
        // Every state gets a list, even an empty one, so the assignment after the loop always
        // finds its entry. Transitions are read only once all states exist, so they can name
        // states in any order.
        var outgoing = states.ToDictionary(s => s, _ => new List<AnimatorStateTransition>());
        if (el.TryGetProperty("transitions", out var te))
        {
            if (te.ValueKind != JsonValueKind.Array) Error(where, "\"transitions\" must be a list");
            else
            {
                var i = 0;
                foreach (var t in te.EnumerateArray())
                {
                    i++;
                    ReadTransition($"{where} transition {i}", t, states, parameters, paramIndex, any, outgoing);
                }
            }
        }
        foreach (var s in states) s.Transitions = outgoing[s].ToArray();
        // The first layer has full weight whatever the file says; the written weight counts from
        // the second layer on.
        return new AnimatorControllerLayer(name, layerIndex == 0 ? 1f : weight, states.ToArray(), defaultState, any.ToArray());
    }

    private AnimatorState? ReadState(string where, string name, JsonElement el, int layer, int index,
        Dictionary<string, int> paramIndex, AnimatorControllerParameter[] parameters)
    {
        var state = new AnimatorState(name, layer, index);
        // Short forms: a text is the clip's name, null is a state without a clip. A clip that
        // can't be resolved is reported but the state is kept, so transitions naming it still
        // hold.
        if (el.ValueKind == JsonValueKind.String || el.ValueKind == JsonValueKind.Null)
        {
            if (el.ValueKind == JsonValueKind.String) state.Clip = ResolveClip(where, el.GetString()!);
            return state;
        }
        if (el.ValueKind != JsonValueKind.Object)
        {
            Error(where, "must be a clip name or an object with \"clip\"");
            return null;
        }
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "clip":
                    if (p.Value.ValueKind == JsonValueKind.String) state.Clip = ResolveClip(where, p.Value.GetString()!);
                    else if (p.Value.ValueKind != JsonValueKind.Null) Error(where, "\"clip\" must be a clip name");
                    break;
                case "speed":
                    if (TryNumber(p.Value, out var speed)) state.Speed = speed;
                    else Error(where, "\"speed\" must be a number");
                    break;
                case "speedParameter":
                    var sp = FloatParameter(where, p.Value, paramIndex, parameters);
                    // A negative result was already reported by FloatParameter; the state then
                    // keeps its defaults, with name and index left unset together.
                    if (sp >= 0)
                    {
                        state.SpeedParameter = parameters[sp].Name;
                        state.SpeedParameterIndex = sp;
                    }
                    break;
                case "offset":
                    // Either a fixed number or the name of a float parameter. A number out of
                    // range also takes the second path and is reported as not being a float
                    // parameter.
                    if (TryNumber(p.Value, out var offset)) state.CycleOffset = offset;
                    else
                    {
                        var op = FloatParameter(where, p.Value, paramIndex, parameters);
                        if (op >= 0)
                        {
                            state.CycleOffsetParameter = parameters[op].Name;
                            state.CycleOffsetParameterIndex = op;
                        }
                    }
                    break;
                case "behaviours":
                    state.Behaviours = ReadBehaviours(where, p.Value);
                    break;
                default:
                    Error(where, $"unknown key \"{p.Name}\"");
                    break;
            }
        }
        return state;
    }

    private int FloatParameter(string where, JsonElement el, Dictionary<string, int> paramIndex, AnimatorControllerParameter[] parameters)
    {
        if (el.ValueKind == JsonValueKind.String && paramIndex.TryGetValue(el.GetString()!, out var i) && parameters[i].Type == AnimatorParameterType.Float) return i;
        Error(where, $"{el} is not a float parameter");
        return -1;
    }

    private StateBehaviour[] ReadBehaviours(string where, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            Error(where, "\"behaviours\" must be a list of { \"type\": ..., fields }");
            return [];
        }
        var result = new List<StateBehaviour>();
        var i = 0;
        foreach (var b in el.EnumerateArray())
        {
            i++;
            // A list of its own for each behaviour, so its errors can be counted alone and written
            // again with the state and behaviour number in front.
            var errors = new List<ContentError>();
            var asset = ContentLoader.BuildData(store, file, b, errors);
            foreach (var e in errors)
            {
                var what = e.Field is null ? e.Component : $"{e.Component}.{e.Field}";
                Error($"{where} behaviour {i}", what is null ? e.Message : $"{what}: {e.Message}");
            }
            // A behaviour with any error is left out whole rather than run with some of its fields
            // missing.
            if (errors.Count > 0) continue;
            if (asset is StateBehaviour sb) result.Add(sb);
            else Error($"{where} behaviour {i}", $"{asset?.GetType().Name} is not a state behaviour");
        }
        return result.ToArray();
    }

    private void ReadTransition(string where, JsonElement el, List<AnimatorState> states, AnimatorControllerParameter[] parameters,
        Dictionary<string, int> paramIndex, List<AnimatorStateTransition> any, Dictionary<AnimatorState, List<AnimatorStateTransition>> outgoing)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Error(where, "must be an object with \"from\" and \"to\"");
            return;
        }
        var from = el.TryGetProperty("from", out var fe) && fe.ValueKind == JsonValueKind.String ? fe.GetString()! : null;
        var to = el.TryGetProperty("to", out var toe) && toe.ValueKind == JsonValueKind.String ? toe.GetString()! : null;
        if (from is not null && to is not null) where += $" ({from} → {to})";
        // Null stands for both "any" and an unknown name. The next test tells them apart, so past
        // it a null source means "any" only.
        var source = from is null || from == "any" ? null : states.Find(s => s.Name == from);
        var dest = to is null ? null : states.Find(s => s.Name == to);
        if (from is null || from != "any" && source is null)
        {
            Error(where, $"\"from\" must name a state of the layer or be \"any\"");
            return;
        }
        if (dest is null)
        {
            Error(where, "\"to\" must name a state of the layer");
            return;
        }
        // NaN marks that no exit time was written. Zero can't serve, being a valid exit time, and
        // TryNumber never yields NaN.
        var exit = float.NaN;
        var blend = 0f;
        var offset = 0f;
        var toSelf = false;
        var conditions = new List<AnimatorCondition>();
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                // Both were read above; without this case they would be reported as unknown keys.
                case "from" or "to":
                    break;
                case "when":
                    // A condition that fails to parse is added as null instead of being skipped.
                    // That lets the loop report the remaining errors first, while the check after
                    // it still drops the transition.
                    if (p.Value.ValueKind == JsonValueKind.String) conditions.Add(ParseCondition(where, p.Value.GetString()!, parameters, paramIndex)!);
                    else if (p.Value.ValueKind == JsonValueKind.Array)
                    {
                        foreach (var c in p.Value.EnumerateArray())
                        {
                            conditions.Add(c.ValueKind == JsonValueKind.String ? ParseCondition(where, c.GetString()!, parameters, paramIndex)! : null!);
                            if (c.ValueKind != JsonValueKind.String) Error(where, "each condition must be text such as \"Speed > 0.1\"");
                        }
                    }
                    else Error(where, "\"when\" must be a condition or a list of them");
                    break;
                case "exit":
                    // Leaving at once matters: a failed TryNumber sets 0, which would pass for a
                    // real exit time.
                    if (!TryNumber(p.Value, out exit) || exit < 0f)
                    {
                        Error(where, "\"exit\" must be a normalized time of 0 or more");
                        return;
                    }
                    break;
                case "blend":
                    if (!TryNumber(p.Value, out blend) || blend < 0f)
                    {
                        Error(where, "\"blend\" must be seconds, 0 or more");
                        return;
                    }
                    break;
                case "offset":
                    if (!TryNumber(p.Value, out offset))
                    {
                        Error(where, "\"offset\" must be a normalized time");
                        return;
                    }
                    break;
                case "toSelf":
                    toSelf = p.Value.ValueKind == JsonValueKind.True;
                    break;
                default:
                    Error(where, $"unknown key \"{p.Name}\"");
                    break;
            }
        }
        // The whole transition goes if one condition is broken, because with fewer conditions it
        // would be taken more easily than written.
        if (conditions.Contains(null!)) return;
        // An empty "when" list counts as no condition. With "exit" alone the transition is
        // accepted.
        if (conditions.Count == 0 && float.IsNaN(exit))
        {
            Error(where, "needs conditions (\"when\") or an exit time (\"exit\"), or it would be taken at once, always");
            return;
        }
        var transition = new AnimatorStateTransition(dest, conditions.ToArray(), exit, blend, offset, toSelf);
        if (source is null) any.Add(transition);
        else outgoing[source].Add(transition);
    }

    /// <summary>
    /// Three forms: a comparison ("Speed &gt; 0.1"), a negated name ("!Grounded") and a bare name.
    /// The form sets mode, op and threshold, and Check then decides whether it suits the
    /// parameter's type.
    /// </summary>
    private AnimatorCondition? ParseCondition(string where, string text, AnimatorControllerParameter[] parameters, Dictionary<string, int> paramIndex)
    {
        text = text.Trim();
        string name;
        var mode = AnimatorConditionMode.If;
        var threshold = 0f;
        string? op = null;
        foreach (var candidate in new[] { "==", "!=", ">", "<" })
        {
            var at = text.IndexOf(candidate, StringComparison.Ordinal);
            // An operator needs a name before it, so position 0 doesn't count. "Speed > 0.1" is
            // cut at 6 into "Speed" and "0.1". In "Speed >= 1" the ">" matches, leaving "= 1",
            // which is refused as not a number.
            if (at <= 0) continue;
            op = candidate;
            name = text[..at].Trim();
            var rhs = text[(at + candidate.Length)..].Trim();
            if (!float.TryParse(rhs, NumberStyles.Float, CultureInfo.InvariantCulture, out threshold))
            {
                Error(where, $"condition \"{text}\": '{rhs}' is not a number");
                return null;
            }
            mode = candidate switch
            {
                "==" => AnimatorConditionMode.Equals,
                "!=" => AnimatorConditionMode.NotEqual,
                ">" => AnimatorConditionMode.Greater,
                _ => AnimatorConditionMode.Less,
            };
            return Check(name);
        }
        if (text.StartsWith('!'))
        {
            mode = AnimatorConditionMode.IfNot;
            return Check(text[1..].Trim());
        }
        return Check(text);

        // Reads mode, op and threshold from the enclosing method, so they must be set before it is
        // called.
        AnimatorCondition? Check(string param)
        {
            if (!paramIndex.TryGetValue(param, out var i))
            {
                Error(where, $"condition \"{text}\": unknown parameter '{param}'");
                return null;
            }
            var type = parameters[i].Type;
            // Floats take only > and <, ints any of the four operators, bools only the bare or
            // negated name, and triggers only the bare name.
            var fits = type switch
            {
                AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                AnimatorParameterType.Int => op is not null,
                AnimatorParameterType.Bool => op is null,
                _ => mode == AnimatorConditionMode.If,
            };
            // An int is compared with whole numbers only: "Count > 2" passes, "Count > 1.5" is
            // refused.
            if (type == AnimatorParameterType.Int && op is not null && threshold != MathF.Round(threshold)) fits = false;
            if (!fits)
            {
                Error(where, $"condition \"{text}\" does not suit the {type.ToString().ToLowerInvariant()} parameter '{param}'");
                return null;
            }
            return new AnimatorCondition(param, i, type, mode, threshold);
        }
    }

    private AnimatorController? ReadOverride(JsonElement baseEl, JsonElement replace)
    {
        if (baseEl.ValueKind != JsonValueKind.String)
        {
            Error("base", "must be the resource path of a state machine file");
            return null;
        }
        var basePath = baseEl.GetString()!;
        // Goes through LoadController, so the base may itself be an override table. A circle of
        // bases ends as null here and is reported as a base that could not be loaded.
        var baseController = store.Load<AnimatorController>(basePath);
        if (baseController is null)
        {
            Error("base", $"state machine '{basePath}' could not be loaded");
            return null;
        }
        var table = new AnimatorOverrideController(baseController);
        // No "replace" at all is valid and gives the base unchanged, while a JSON null is of
        // another kind and is reported below.
        if (replace.ValueKind == JsonValueKind.Undefined) return table;
        if (replace.ValueKind != JsonValueKind.Object)
        {
            Error("replace", "must be an object of slot clip name: clip");
            return table;
        }
        foreach (var p in replace.EnumerateObject())
        {
            var where = $"replace '{p.Name}'";
            // Slots are found by the name of the clip the base has there, with exact case, not by
            // state name.
            var slot = Array.Find(table.ClipArray, c => c.Name == p.Name);
            if (slot is null)
            {
                Error(where, $"'{basePath}' has no clip slot '{p.Name}'");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                Error(where, "must name a clip");
                continue;
            }
            var clip = ResolveClip(where, p.Value.GetString()!);
            // A replacement that can't be resolved leaves the slot as the base has it.
            if (clip is not null) table[slot] = clip;
        }
        return table;
    }

    private AnimationClip? ResolveClip(string where, string name)
    {
        // This file's own clips come first, even for a name containing '/'. Other files are tried
        // only if the name has a '/' or '#', so a plain misspelt "Rnu" fails here without a search
        // of the store.
        if (clips.TryGetValue(name, out var local)) return local;
        if (name.Contains('/') || name.Contains('#'))
        {
            var clip = store.Load<AnimationClip>(name);
            if (clip is not null) return clip;
        }
        Error(where, $"unknown clip '{name}' (clips of other files are named \"File#clip\")");
        return null;
    }

    /// <summary>
    /// Leaves 0 in the value on failure, overwriting any default the caller had put there. The kind
    /// is tested first since GetDouble throws on other kinds, and the limit is checked on the
    /// double, before narrowing to float.
    /// </summary>
    private static bool TryNumber(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind != JsonValueKind.Number) return false;
        var d = e.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > Content.ContentBounds.LIMIT) return false;
        value = (float)d;
        return true;
    }

    /// <summary>
    /// Only records the error. Whether the entry is dropped or reading goes on is up to the caller,
    /// which has to return or continue by itself.
    /// </summary>
    private void Error(string where, string message) => errors.Add(new ContentError(file, where, null, null, message));
}
