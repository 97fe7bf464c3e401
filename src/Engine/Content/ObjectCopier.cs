using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gravemarch.Engine.Content;

/// <summary>
/// Deep-copies an object tree: new objects and components, data fields copied, references into the copied
/// tree remapped to the copies, references outside it (and assets) kept.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject source, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyStructure(source, null, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var f in DataFields.Of(from.GetType()).Fields)
            {
                f.SetValue(to, CopyValue(f.GetValue(from), map));
            }
            to.Enabled = from.Enabled;
        }
        return root;
    }

    private static SceneObject CopyStructure(SceneObject src, SceneObject? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name, null) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        parent?.Transform.AttachTemplateChild(dst.Transform);
        map[src] = dst;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.SceneObject = dst;
            dst.components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
        {
            if (!child.SceneObject.destroyed) CopyStructure(child.SceneObject, dst, map, pairs);
        }
        return dst;
    }

    public static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var type = value.GetType();
        if (type.IsValueType || value is Asset || value is Delegate || value is Type) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if ((type.Attributes & System.Reflection.TypeAttributes.Serializable) != 0 && !type.IsPrimitive)
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if ((f.Attributes & System.Reflection.FieldAttributes.NotSerialized) != 0) continue;
                    f.SetValue(copy, CopyValue(f.GetValue(value), map));
                }
            }
            return copy;
        }
        return value;
    }
}
