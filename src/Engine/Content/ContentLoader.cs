/*
 * Works in two passes: the first walks the JSON, making objects, components and plain values, and
 * queues in the fixups list whatever names another object of the file; the second runs that queue
 * once the tree is whole. BuildTree then lets components check themselves, while BuildData gives
 * up the asset if its load added an error. BuildNode recurses over the children and hands each
 * part to AddComponent, ApplyOverride or SetFields, which lead to Read, where a value is turned
 * into its field's type. Each loader serves one file, and the error list comes from the caller.
 * Most failures inside a value are thrown as ContentException and caught by the nearest Try, which
 * adds the location and lets the next field be read.
 */
using System.Text.Json;

namespace Gravemarch.Engine.Content;

/// <summary>
/// Builds an object tree (a template, scene or level) or a data asset from its JSON file. Every problem becomes
/// a located <see cref="ContentError"/> and nothing throws out of the loader; what can be loaded safely still
/// is: an unknown component is left out, a field that cannot be read keeps its default, a reference or
/// callback that names nothing is left empty. Names (fields, components, callback operations) are resolved
/// here, at load, never at the first call.
/// </summary>
internal sealed class ContentLoader
{
    /// <summary>
    /// The keys BuildNode and ReadTransform understand. A key newly read there must be listed here
    /// too, or it is reported as unknown even though it works.
    /// </summary>
    private static readonly HashSet<string> nodeKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "template", "components", "set", "children",
    };

    private readonly ResourceStore resources;
    private readonly string file;
    /// <summary>
    /// Shared with the caller and passed on to template loads, so it may already hold entries;
    /// compare counts to learn whether this load failed.
    /// </summary>
    private readonly List<ContentError> errors;
    /// <summary>
    /// Work that needs the finished tree, run in the order it was queued. Later steps rely on that
    /// order: arrays are copied again, and callback lists bound, after the references inside them
    /// are set.
    /// </summary>
    private readonly List<Action> fixups = new();
    /// <summary>
    /// The first object built, which is where paths starting with '/' begin and whose name leads
    /// each error's object path. It stays null for a data file.
    /// </summary>
    private SceneObject? fileRoot;

    private ContentLoader(ResourceStore resources, string file, List<ContentError> errors)
    {
        this.resources = resources;
        this.file = file;
        this.errors = errors;
    }

    /// <summary>
    /// The order matters: nodes first, so that paths can be resolved; then fixups, so that
    /// references and callbacks are set; then the components' own checks, which can look at both.
    /// Returns null only when the root is not an object; otherwise the tree is returned along with
    /// the errors found.
    /// </summary>
    public static SceneObject? BuildTree(ResourceStore resources, string file, JsonElement root, List<ContentError> errors)
    {
        var loader = new ContentLoader(resources, file, errors);
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, "", null, null, "the file must hold one object"));
            return null;
        }
        var tree = loader.BuildNode(root, null, "");
        loader.RunFixups();
        loader.CheckLoaded(tree, "");
        return tree;
    }

    /// <summary>
    /// Walks the finished tree, so children that came from a template are checked too, not just
    /// those written in this file. Paths are built relative to the root, as Add expects.
    /// </summary>
    private void CheckLoaded(SceneObject obj, string path)
    {
        foreach (var c in obj.components)
        {
            if (c is not ILoadChecked checkedComponent) continue;
            try
            {
                checkedComponent.CheckLoaded((field, message) => Add(path, c.GetType().Name, field, message));
            }
            catch (Exception e) when (e is NullReferenceException or ArgumentException or InvalidOperationException or FormatException)
            {
                // A check that trips over odd data is itself a finding about that data, never a failed load.
                Add(path, c.GetType().Name, null, "cannot be checked: " + e.Message);
            }
        }
        foreach (var child in obj.Transform.Children) CheckLoaded(child.SceneObject, Join(path, child.SceneObject.Name));
    }

    // Fixups may add more (a callback list binds after the references of its entries are set).
    private void RunFixups()
    {
        // An index loop, because a fixup that appends to the list would make a foreach throw.
        for (var i = 0; i < fixups.Count; i++) fixups[i]();
        fixups.Clear();
    }

    public static DataAsset? BuildData(ResourceStore resources, string file, JsonElement root, List<ContentError> errors)
    {
        var loader = new ContentLoader(resources, file, errors);
        // The list may hold errors of earlier loads, so only growth counts: 3 before and 3 after
        // means this asset is fine, 3 and 4 means it is dropped.
        var before = errors.Count;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            errors.Add(new ContentError(file, "", null, null, "a data file needs a \"type\" naming its data class"));
            return null;
        }
        var type = TypeRegistry.Find(typeName.GetString()!, typeof(DataAsset), out var problem);
        if (type is null)
        {
            errors.Add(new ContentError(file, "", typeName.GetString(), null, problem ?? "unknown data type"));
            return null;
        }
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        loader.SetFields(asset, root, null, new Where("", type.Name), skip: "type");
        loader.RunFixups();
        // A data asset is one value whose parts depend on each other (ids, lists, keys): it loads whole or not at all.
        if (errors.Count != before) return null;
        try
        {
            // Called after the fixups and only on an asset read without errors, so it can rely on
            // its fields. It rejects the data by throwing a FormatException, whose message becomes
            // the error.
            asset.OnLoaded();
        }
        catch (FormatException e)
        {
            errors.Add(new ContentError(file, "", type.Name, null, e.Message));
            return null;
        }
        return asset;
    }

    /// <summary>
    /// Builds one object and, by recursion, its children. The order of steps decides what wins:
    /// template, then name and transform, then components, then "set", then children. So "set" can
    /// reach components added by this same node, and children that came with the template, but not
    /// those listed under "children".
    /// </summary>
    private SceneObject BuildNode(JsonElement node, SceneObject? parent, string parentPath)
    {
        var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
        SceneObject obj;
        if (node.TryGetProperty("template", out var tpl))
        {
            var tplPath = tpl.ValueKind == JsonValueKind.String ? tpl.GetString()! : "";
            var template = tplPath.Length == 0 ? null : resources.LoadTemplateDefinition(tplPath, errors);
            if (template is null)
            {
                // A missing template still yields an empty object, so the node's other keys are
                // read and their errors reported in the same run.
                Add(Join(parentPath, name ?? tplPath), null, null, $"template '{tplPath}' could not be loaded");
                obj = new SceneObject(name ?? "Missing", null);
            }
            else
            {
                // The node changes a copy, so its name, components and overrides do not end up in
                // the loaded template definition.
                obj = ObjectCopier.Copy(template, out _);
                if (name is not null) obj.Name = name;
            }
        }
        else
        {
            // Without a name, the root takes the file's name without extension and a child is
            // called "Object".
            obj = new SceneObject(name ?? (parent is null ? Path.GetFileNameWithoutExtension(file) : "Object"), null);
        }
        // Only the outermost call finds this null, since the root is made before its children are
        // visited.
        fileRoot ??= obj;
        // Paths leave out the root, whose name Add puts in front: the root itself is "", and a
        // child "Door" of a root "Level" is "Door" here and "Level/Door" in the error.
        var path = parent is null ? "" : Join(parentPath, obj.Name);
        parent?.Transform.AttachTemplateChild(obj.Transform);

        foreach (var p in node.EnumerateObject())
        {
            if (!nodeKeys.Contains(p.Name)) Add(path, null, p.Name, "unknown key of an object");
        }
        ReadTransform(node, obj, path);

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) Add(path, null, "components", "must be a list");
            else
            {
                foreach (var c in comps.EnumerateArray()) AddComponent(obj, c, path);
            }
        }
        if (node.TryGetProperty("set", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object) Add(path, null, "set", "must be an object");
            else
            {
                foreach (var o in overrides.EnumerateObject()) ApplyOverride(obj, o, path);
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) Add(path, null, "children", "must be a list");
            else
            {
                foreach (var c in children.EnumerateArray())
                {
                    if (c.ValueKind != JsonValueKind.Object) Add(path, null, "children", "each child must be an object");
                    else BuildNode(c, obj, path);
                }
            }
        }
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActive(active.GetBoolean());
            else Add(path, null, "active", "must be true or false");
        }
        return obj;
    }

    /// <summary>
    /// Each key has its own Try, so a bad position does not stop the layer from being read. A
    /// missing or refused key leaves the value the object already has, which for a template's copy
    /// is the template's.
    /// </summary>
    private void ReadTransform(JsonElement node, SceneObject obj, string path)
    {
        var w = new Where(path, null);
        Try(w, "position", () =>
        {
            if (node.TryGetProperty("position", out var v)) obj.Transform.LocalPosition = ValueReader.ReadVector2(v);
        });
        Try(w, "rotation", () =>
        {
            if (node.TryGetProperty("rotation", out var v)) obj.Transform.LocalRotation = ValueReader.ReadFloat(v);
        });
        Try(w, "scale", () =>
        {
            if (!node.TryGetProperty("scale", out var v)) return;
            // A single number scales both axes: 2 becomes (2, 2).
            obj.Transform.LocalScale = v.ValueKind == JsonValueKind.Number ? new System.Numerics.Vector2(ValueReader.ReadFloat(v)) : ValueReader.ReadVector2(v);
        });
        Try(w, "tag", () =>
        {
            if (!node.TryGetProperty("tag", out var v)) return;
            // GetString itself throws InvalidOperationException on a number or object, which Try
            // reports; the throw here covers a JSON null.
            var tag = v.GetString() ?? throw new ContentException("must be a string");
            if (!Layers.IsKnownTag(tag)) throw new ContentException($"unknown tag '{tag}' (tags are listed in Settings/Layers.json)");
            obj.Tag = tag;
        });
        Try(w, "layer", () =>
        {
            if (!node.TryGetProperty("layer", out var v)) return;
            var layerName = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException("must be a layer name");
            var layer = Layers.NameToLayer(layerName);
            if (layer < 0) throw new ContentException($"unknown layer '{layerName}'");
            obj.Layer = layer;
        });
    }

    /// <summary>
    /// Reads one entry of "components". The component is added before its fields are read, so a bad
    /// field leaves it in place with that field's default; only a missing or unknown type leaves it
    /// out.
    /// </summary>
    private void AddComponent(SceneObject obj, JsonElement c, string path)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
        {
            Add(path, null, null, "a component needs a \"type\"");
            return;
        }
        var typeName = t.GetString()!;
        var type = TypeRegistry.Find(typeName, typeof(Component), out var problem);
        if (type is null)
        {
            Add(path, typeName, null, problem ?? "unknown component type");
            return;
        }
        var comp = obj.AddComponent(type);
        if (c.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) comp.Enabled = en.GetBoolean();
            else Add(path, typeName, "enabled", "must be true or false");
        }
        // The preset goes first, so fields written beside it override what it filled in. SetFields
        // passes over the key for such components; on others, "preset" is looked up like an
        // ordinary field.
        if (comp is IContentPresets presets && c.TryGetProperty("preset", out var preset)) ApplyPreset(presets, preset, new Where(path, typeName));
        SetFields(comp, c, obj, new Where(path, typeName), skip: "type", skip2: "enabled");
    }

    /// <summary>
    /// Applies one entry of "set". The key is an optional child path and colon, a component type,
    /// and an optional '#' with a number counted from 1. "Arm/Hand:Lamp#2" finds the child
    /// "Arm/Hand", then takes index 1 of its Lamp components; plain "Lamp" means the first Lamp on
    /// the object itself. Whatever cannot be found is reported and the entry skipped.
    /// </summary>
    private void ApplyOverride(SceneObject obj, JsonProperty o, string path)
    {
        var key = o.Name;
        var target = obj;
        var colon = key.LastIndexOf(':');
        var typePart = key;
        if (colon >= 0)
        {
            var childPath = key[..colon];
            typePart = key[(colon + 1)..];
            target = obj.Transform.Find(childPath)?.SceneObject!;
            if (target is null)
            {
                Add(path, typePart, null, $"no child '{childPath}' to set fields on");
                return;
            }
        }
        var index = 0;
        var hash = typePart.IndexOf('#');
        if (hash >= 0)
        {
            if (!int.TryParse(typePart[(hash + 1)..], out index) || index < 1)
            {
                Add(path, typePart, null, "the component number after '#' must be 1 or more");
                return;
            }
            // From the file's count to a list index: "#1" gives 0, the same as writing no number.
            index--;
            typePart = typePart[..hash];
        }
        var type = TypeRegistry.Find(typePart, typeof(Component), out var problem);
        if (type is null)
        {
            Add(path, typePart, null, problem ?? "unknown component type");
            return;
        }
        // A derived component matches its base type as well and takes part in the numbering, in
        // the order the components are held.
        var matches = target.components.Where(type.IsInstanceOfType).ToList();
        if (index >= matches.Count)
        {
            Add(target == obj ? path : Join(path, key[..colon]), typePart, null, "the object has no such component to set fields on");
            return;
        }
        if (o.Value.ValueKind != JsonValueKind.Object)
        {
            Add(path, typePart, null, "the fields to set must be an object");
            return;
        }
        var comp = matches[index];
        if (o.Value.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) comp.Enabled = en.GetBoolean();
            else Add(target == obj ? path : Join(path, key[..colon]), typePart, "enabled", "must be true or false");
        }
        var at = new Where(target == obj ? path : Join(path, key[..colon]), typePart);
        if (comp is IContentPresets presets && o.Value.TryGetProperty("preset", out var preset)) ApplyPreset(presets, preset, at);
        // The merge flag keeps what the template set: in a nested object only the fields named
        // here change.
        SetFields(comp, o.Value, target, at, skip: "enabled", skip2: comp is IContentPresets ? "preset" : null, merge: true);
    }

    /// <summary>
    /// Reads the fields of <paramref name="obj"/> into <paramref name="target"/>. With <paramref name="merge"/>
    /// (a "set" on a template's copy) a nested object fills the value already there, so a variant names only
    /// the fields it changes; otherwise a nested object starts from its type's defaults.
    /// </summary>
    private void SetFields(object target, JsonElement obj, SceneObject? owner, Where where, string? skip = null, string? skip2 = null, bool merge = false)
    {
        // Fields are found by their exact JSON key; an unknown one is reported and the rest are
        // still read.
        var fields = DataFields.Of(target.GetType());
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Name == skip || p.Name == skip2) continue;
            if (p.Name == "preset" && target is IContentPresets) continue;
            var f = fields.Find(p.Name);
            if (f is null)
            {
                Add(where.Path, where.Component, p.Name, $"{target.GetType().Name} has no field '{p.Name}'");
                continue;
            }
            // Nested fields get a dotted name, so "rate" inside "emission" is reported as
            // "emission.rate".
            var w = where with { Field = where.Field is null || target is Component || target is DataAsset ? p.Name : where.Field + "." + p.Name };
            // The setter checks the bound before it assigns, so an out-of-range value leaves the
            // field as it was. For an object path the setter runs later, from a fixup and outside
            // this Try, which is why ReadReference catches the error itself.
            Try(w, p.Name, () => Read(p.Value, f.FieldType, owner, w, v =>
            {
                ContentBounds.CheckField(f, v);
                f.SetValue(target, v);
            }, merge ? f.GetValue(target) : null));
        }
    }

    /// <summary>
    /// Presets are applied by the component; a false answer means it does not know the name, and
    /// the error then lists those it offers.
    /// </summary>
    private void ApplyPreset(IContentPresets presets, JsonElement preset, Where where)
    {
        if (preset.ValueKind != JsonValueKind.String || !presets.ApplyPreset(preset.GetString()!))
        {
            Add(where.Path, where.Component, "preset", $"must be one of {string.Join(", ", presets.PresetNames)}");
        }
    }

    /// <summary>
    /// Turns one JSON value into the given type and hands it to set, rather than returning it,
    /// because a reference to an object in this file is known only in the fixups. A path that finds
    /// nothing never calls set, so the field keeps its value. Other failures throw
    /// ContentException. Only the nested-object branch looks at current, so a list in a "set"
    /// replaces the old list as a whole.
    /// </summary>
    private void Read(JsonElement e, Type type, SceneObject? owner, Where where, Action<object?> set, object? current = null)
    {
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            ReadReference(e, type, owner, where, set);
            return;
        }
        // Both callback list types are tested before the general object branch, since they are
        // serializable classes too and would be filled there field by field without being bound.
        if (type == typeof(CallbackList))
        {
            set(ReadCallbacks(e, owner, where));
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(CallbackList<>))
        {
            if (owner is null) throw new ContentException("callback lists belong to objects, not data files");
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("entries", out var inner))
            {
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name != "entries") Add(where.Path, where.Component, $"{where.Field}.{p.Name}", "unknown key of a callback list");
                }
                // From here on, the bare list and the { "entries": list } form are read alike.
                e = inner;
            }
            if (e.ValueKind != JsonValueKind.Array) throw new ContentException("a callback list must be a list of { target, call }");
            var list = (IBoundCallbacks)Activator.CreateInstance(type)!;
            // The entries' targets are references, set by fixups; bind once they are.
            Read(e, list.EntriesType, owner, where, v => list.SetEntries((System.Collections.IList)v!));
            // Queued after the Read above has queued the entries' targets, so those are set by the
            // time this runs. Binding swaps the entries inside the list object, so the field
            // assigned below sees the result.
            fixups.Add(() => list.BindAll((index, message) => Add(where.Path, where.Component, $"{where.Field}[{index}]", message)));
            set(list);
            return;
        }
        if (ValueReader.TryReadSimple(e, type, resources, out var simple))
        {
            set(simple);
            return;
        }
        if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind != JsonValueKind.Array) throw new ContentException("must be a list");
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var count = e.GetArrayLength();
            var list = Lists.Create(elementType, count);
            // Every slot exists before any is read, so that a setter can assign by index, now or
            // in a fixup. A reference that is not found leaves null in its slot, and the other
            // elements keep their positions.
            for (var i = 0; i < count; i++) list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
            var index = 0;
            foreach (var item in e.EnumerateArray())
            {
                // Each setter needs its own copy of the index: a reference is stored after the
                // loop, when index already equals count.
                var at = index++;
                // An element that throws here ends the whole list, and the field keeps its value.
                // A bad field inside an object element is caught by that element's own SetFields
                // and costs only that field.
                Read(item, elementType, owner, where, v => list[at] = v);
            }
            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, count);
                // Filled before it is set, so the field's bound sees the values; references arrive in fixups.
                list.CopyTo(array, 0);
                set(array);
                // The elements queued their fixups while they were read, so this copy comes after
                // them and brings the resolved references into the array.
                fixups.Add(() => list.CopyTo(array, 0));
            }
            else
            {
                set(list);
            }
            return;
        }
        if ((type.IsClass || type.IsValueType && !type.IsPrimitive && !type.IsEnum)
            && (type.Attributes & System.Reflection.TypeAttributes.Serializable) != 0 && e.ValueKind == JsonValueKind.Object)
        {
            // A struct is filled in its box, then the box is assigned; a merge fills the value already there.
            var merge = current is not null && type.IsInstanceOfType(current);
            var instance = (merge ? current : Activator.CreateInstance(type))
                ?? throw new ContentException($"{type.Name} cannot be made from data");
            // The merge carries on downwards: { "emission": { "rate": 5 } } changes the rate
            // alone, and objects nested deeper inside emission are treated the same way. Errors in
            // these fields are recorded, not thrown, so the instance is still set.
            SetFields(instance, e, owner, where, merge: merge);
            set(instance);
            return;
        }
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            // A data value (a range, a module, a curve) is read where it is used; only references may be empty.
            if ((type.Attributes & System.Reflection.TypeAttributes.Serializable) != 0)
                throw new ContentException($"must be an object ({type.Name}), not null; leave the field out for its default");
            set(null);
            return;
        }
        throw new ContentException($"a value of type {type.Name} cannot be read from {e.ValueKind}");
    }

    private void ReadReference(JsonElement e, Type type, SceneObject? owner, Where where, Action<object?> set)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            set(null);
            return;
        }
        if (e.ValueKind != JsonValueKind.String) throw new ContentException("must be an object path or \"@\" and a template path");
        var text = e.GetString()!;
        if (text.StartsWith('@'))
        {
            var template = resources.LoadTemplateDefinition(text[1..], errors)
                ?? throw new ContentException($"template '{text[1..]}' could not be loaded");
            set(PickFromObject(template, type, text));
            return;
        }
        if (owner is null) throw new ContentException("data files can refer to templates only (\"@path\")");
        fixups.Add(() =>
        {
            var found = ResolvePath(owner, text);
            if (found is null)
            {
                Add(where.Path, where.Component, where.Field, $"no object at '{text}'");
                return;
            }
            // Outer Try blocks have ended by the time a fixup runs, so a missing component or a
            // refused value has to be reported here.
            try
            {
                set(PickFromObject(found, type, text));
            }
            catch (ContentException ce)
            {
                Add(where.Path, where.Component, where.Field, ce.Message);
            }
        });
    }

    /// <summary>
    /// A field typed as SceneObject, or as a base class of it, gets the object itself; any other
    /// type asks the object for a component of that type.
    /// </summary>
    private static EngineObject PickFromObject(SceneObject o, Type type, string text)
    {
        if (type.IsAssignableFrom(typeof(SceneObject))) return o;
        return o.GetComponent(type) ?? throw new ContentException($"'{text}' has no {type.Name}");
    }

    /// <summary>
    /// A path starting with '/' is taken from the root of this loader's file, and "/" alone is that
    /// root; other paths start at the object that owns the field. Returns null if nothing is there.
    /// </summary>
    private SceneObject? ResolvePath(SceneObject owner, string path)
    {
        if (path.StartsWith('/'))
        {
            return path.Length == 1 ? fileRoot : fileRoot?.Transform.Find(path[1..])?.SceneObject;
        }
        return owner.Transform.Find(path)?.SceneObject;
    }

    /// <summary>
    /// Reads the shape of each entry now and leaves its target and operation to the fixups. A
    /// malformed entry throws, so the field keeps its value; an entry that is well formed but names
    /// nothing loses only itself.
    /// </summary>
    private CallbackList ReadCallbacks(JsonElement e, SceneObject? owner, Where where)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException("a callback list must be a list of { target, call, arg }");
        if (owner is null) throw new ContentException("callback lists belong to objects, not data files");
        var list = new CallbackList();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("target", out var t) || t.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("call", out var c) || c.ValueKind != JsonValueKind.String)
            {
                throw new ContentException("each callback needs a \"target\" path and a \"call\"");
            }
            foreach (var p in item.EnumerateObject())
            {
                if (p.Name is not ("target" or "call" or "arg")) Add(where.Path, where.Component, where.Field, $"unknown key \"{p.Name}\" of a callback (it has target, call and arg)");
            }
            var entry = new CallbackEntry { call = c.GetString()! };
            // Added right away to keep the file's order, which is the order of the calls; an entry
            // that fails to bind is taken out again later.
            list.entries.Add(entry);
            object? raw = null;
            string? refPath = null;
            if (item.TryGetProperty("arg", out var arg))
            {
                entry.hasArgument = true;
                // Numbers stay double until the operation, and with it the parameter's type, is
                // known. A "ref" gives null for now; BindCallback puts the object it names in its
                // place.
                raw = arg.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number => ContentBounds.Within(arg.GetDouble()),
                    JsonValueKind.String => arg.GetString(),
                    JsonValueKind.Object when arg.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String => null,
                    _ => throw new ContentException("a callback argument is a bool, number, string or { \"ref\": path }"),
                };
                if (arg.ValueKind == JsonValueKind.Object) refPath = arg.GetProperty("ref").GetString();
            }
            var targetPath = t.GetString()!;
            fixups.Add(() =>
            {
                // An entry that names nothing is left out, so it can never fail at its call.
                if (!BindCallback(entry, owner, targetPath, raw, refPath, where)) list.entries.Remove(entry);
            });
        }
        return list;
    }

    /// <summary>
    /// Finds the object, the argument and then the first component, in order, with a fitting
    /// operation. The entry's target, call, operation and argument are written only when everything
    /// fits. Returns false after reporting the reason, and the caller then removes the entry.
    /// </summary>
    private bool BindCallback(CallbackEntry entry, SceneObject owner, string targetPath, object? raw, string? refPath, Where where)
    {
        var target = ResolvePath(owner, targetPath);
        if (target is null)
        {
            Add(where.Path, where.Component, where.Field, $"callback target '{targetPath}' not found");
            return false;
        }
        EngineObject? refArg = null;
        if (refPath is not null)
        {
            refArg = ResolvePath(owner, refPath);
            if (refArg is null)
            {
                Add(where.Path, where.Component, where.Field, $"callback argument '{refPath}' not found");
                return false;
            }
            raw = refArg;
        }
        var call = entry.call;
        string? typeName = null;
        // The call may name its component type, for an object where several have the operation:
        // "Lever.Pull" looks for "Pull" on Lever only. Splitting at the last dot lets a full name
        // with its namespace work as well.
        var dot = call.LastIndexOf('.');
        if (dot > 0)
        {
            typeName = call[..dot];
            call = call[(dot + 1)..];
        }
        var argType = entry.hasArgument ? raw?.GetType() ?? typeof(object) : null;
        foreach (var comp in target.components)
        {
            if (typeName is not null && comp.GetType().Name != typeName && comp.GetType().FullName != typeName) continue;
            var op = Operation.Find(comp.GetType(), call, argType);
            if (op is null) continue;
            // Data must match the operation in both directions: an entry with an argument does not
            // bind to an operation that takes none, nor the reverse. The search moves on to the
            // next component.
            if (entry.hasArgument && op.ParameterType is null) continue;
            if (!entry.hasArgument && op.ParameterType is not null) continue;
            object? argument = null;
            if (entry.hasArgument)
            {
                // A "ref" always finds a scene object; when the operation wants a component, the
                // one of that type on the object is passed instead.
                if (refArg is not null && op.ParameterType is not null && !op.ParameterType.IsInstanceOfType(refArg) && refArg is SceneObject so)
                {
                    raw = so.GetComponent(op.ParameterType);
                    if (raw is null)
                    {
                        Add(where.Path, where.Component, where.Field, $"callback argument '{refPath}' has no {op.ParameterType.Name}");
                        return false;
                    }
                }
                if (!TryConvertArgument(raw, op.ParameterType!, out argument))
                {
                    Add(where.Path, where.Component, where.Field,
                        $"'{call}' of {comp.GetType().Name} takes a whole number ({op.ParameterType!.Name}); {raw} is not one");
                    return false;
                }
            }
            entry.target = comp;
            entry.call = call;
            entry.operation = op;
            entry.argument = argument;
            return true;
        }
        // Switching a whole object on or off belongs to the object, not to a component, so it is
        // tried last: a component's own fitting SetActive wins. No operation is stored, because
        // CallbackEntry.Invoke recognises a scene object target and makes this call itself.
        if (typeName is null && call == "SetActive" && raw is bool)
        {
            entry.target = target;
            entry.call = call;
            entry.argument = raw;
            return true;
        }
        var shape = entry.hasArgument ? $"taking {(raw is null ? "an object" : raw.GetType().Name)}" : "without arguments";
        Add(where.Path, where.Component, where.Field, $"'{targetPath}' has no public operation '{entry.call}' {shape}");
        return false;
    }

    // Data writes 1 for 1.0, so a number fits a float parameter; a whole-number parameter takes whole numbers only.
    private static bool TryConvertArgument(object? raw, Type parameterType, out object? value)
    {
        // The value goes through unchanged unless it is a double that the parameter cannot take
        // directly; references, strings and bools are left as they are.
        value = raw;
        if (raw is null || parameterType.IsInstanceOfType(raw)) return true;
        if (raw is not double d) return true;
        if (parameterType == typeof(float))
        {
            value = (float)d;
            return true;
        }
        if (parameterType == typeof(double)) return true;
        // For an int parameter 3.0 passes and becomes 3, while 2.5 returns false and the caller
        // reports it; rounding would hide a mistake in the data.
        if (d != Math.Floor(d)) return false;
        if (parameterType == typeof(int) && d is >= int.MinValue and <= int.MaxValue) value = (int)d;
        else if (parameterType == typeof(long) && d is >= long.MinValue and <= long.MaxValue) value = (long)d;
        else return parameterType != typeof(int) && parameterType != typeof(long);
        return true;
    }

    /// <summary>
    /// Runs the reading of one value and turns the listed exceptions into an error at its location,
    /// so the caller goes on with the next value. Calls nest, and the innermost one reports, which
    /// gives the most exact field name. Exceptions of other kinds pass through.
    /// </summary>
    private void Try(Where where, string field, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException or FormatException or JsonException or ArgumentException or KeyNotFoundException)
        {
            Add(where.Path, where.Component, where.Field ?? field, e.Message);
        }
    }

    /// <summary>
    /// Expects a path relative to the root: "Gate/Lever" in a tree named "Level" is reported as
    /// "Level/Gate/Lever", an empty path as "Level", and in a data file, which has no root object,
    /// as an empty string.
    /// </summary>
    private void Add(string path, string? component, string? field, string message)
        => errors.Add(new ContentError(file, path.Length == 0 ? fileRoot?.Name ?? "" : (fileRoot?.Name + "/" + path), component, field, message));

    private static string Join(string a, string b) => a.Length == 0 ? b : a + "/" + b;

    /// <summary>
    /// The place an error is reported at, passed down through the readers and captured by fixups,
    /// so that a problem found late still names the field it came from.
    /// </summary>
    private readonly record struct Where(string Path, string? Component, string? Field = null);
}
