using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Gravemarch.Engine.Content;

/// <summary>
/// Deep-copies an object tree: new objects and components, data fields copied, references into the copied
/// tree remapped to the copies, references outside it (and assets) kept.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Copies of a type made through reflection before its copier is compiled. Compiling costs the JIT a fraction
    /// of a millisecond per type, which a type copied once or twice in a short run (a level replay, a check)
    /// never earns back; reflection boxes plain values, so a type copied often gets its compiled copier.
    /// </summary>
    internal const int COPIES_BEFORE_COMPILING = 32;

    // One field copier per component type: plain values go across as they are (no boxing, once compiled), and
    // references go through CopyValue to be remapped or copied deep.
    private static readonly ConcurrentDictionary<Type, TypeCopier> Copiers = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> NestedFields = new();
    private static readonly MethodInfo CopyValueMethod = typeof(ObjectCopier).GetMethod(nameof(CopyValue))!;

    /// <summary>
    /// The lists a copy works with, kept by their owner (a run) from one copy to the next so a copy allocates
    /// only the new objects. <see cref="Map"/> holds the last copy's originals and copies until the next copy.
    /// </summary>
    internal sealed class Scratch
    {
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Pairs = new();
    }

    public static SceneObject Copy(SceneObject source, out Dictionary<EngineObject, EngineObject> map)
    {
        var (objects, components) = Count(source);
        var scratch = new Scratch();
        scratch.Map.EnsureCapacity(objects + components);
        scratch.Pairs.Capacity = components;
        map = scratch.Map;
        return Copy(source, scratch);
    }

    public static SceneObject Copy(SceneObject source, Scratch scratch)
    {
        var (map, pairs) = (scratch.Map, scratch.Pairs);
        map.Clear();
        pairs.Clear();
        var root = CopyStructure(source, null, map, pairs);
        foreach (var (from, to) in pairs)
        {
            Copiers.GetOrAdd(from.GetType(), static t => new TypeCopier(t)).Copy(from, to, map);
            to.Enabled = from.Enabled;
        }
        pairs.Clear();
        return root;
    }

    private static (int Objects, int Components) Count(SceneObject o)
    {
        var (objects, components) = (1, o.components.Count);
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var (a, b) = Count(o.Transform.GetChild(i).SceneObject);
            objects += a;
            components += b;
        }
        return (objects, components);
    }

    /// <summary>
    /// Compiles the field copier of each component type and runs it once on blank instances, so the first copies
    /// of a template in play (a death figure, the win panel) find their code made. Safe on any thread.
    /// </summary>
    public static void Prepare(IEnumerable<Type> componentTypes)
    {
        var blank = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        foreach (var type in componentTypes)
        {
            if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) continue;
            Copiers.GetOrAdd(type, static t => new TypeCopier(t)).Prepare(blank);
        }
    }

    private sealed class TypeCopier(Type type)
    {
        private readonly FieldInfo[] fields = DataFields.Of(type).Fields;
        private readonly bool[] asIs = DataFields.Of(type).Fields.Select(f => CopiedAsIs(f.FieldType)).ToArray();
        private Action<Component, Component, Dictionary<EngineObject, EngineObject>>? compiled;
        private int copies;

        public void Copy(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
        {
            var copier = Volatile.Read(ref compiled);
            if (copier is null && Interlocked.Increment(ref copies) > COPIES_BEFORE_COMPILING)
            {
                copier = Compile(type);
                Volatile.Write(ref compiled, copier);
            }
            if (copier is not null)
            {
                copier(from, to, map);
                return;
            }
            for (var i = 0; i < fields.Length; i++)
            {
                var value = fields[i].GetValue(from);
                fields[i].SetValue(to, asIs[i] ? value : CopyValue(value, map));
            }
        }

        public bool HasCompiled => Volatile.Read(ref compiled) is not null;

        // Compiled ahead, and run once on blank instances (never constructed, never registered with a run: only
        // default fields are read and written) so the JIT has made its code too.
        public void Prepare(Dictionary<EngineObject, EngineObject> blank)
        {
            if (HasCompiled) return;
            var copier = Compile(type);
            copier((Component)RuntimeHelpers.GetUninitializedObject(type), (Component)RuntimeHelpers.GetUninitializedObject(type), blank);
            Volatile.Write(ref compiled, copier);
        }
    }

    internal static bool IsCompiled(Type type) => Copiers.TryGetValue(type, out var c) && c.HasCompiled;

    private static Action<Component, Component, Dictionary<EngineObject, EngineObject>> Compile(Type type)
    {
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(Component), typeof(Component), typeof(Dictionary<EngineObject, EngineObject>)],
            typeof(ObjectCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in DataFields.Of(type).Fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldfld, f);
            if (!CopiedAsIs(f.FieldType))
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, CopyValueMethod);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, Dictionary<EngineObject, EngineObject>>>();
    }

    // What CopyValue hands back unchanged whatever the value: values, texts, assets, delegates and types.
    private static bool CopiedAsIs(Type t)
        => t.IsValueType || t == typeof(string) || typeof(Asset).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(Type);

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
        // By index: the children list's enumerator through its interface would be a new object per level.
        for (var i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = src.Transform.GetChild(i).SceneObject;
            if (!child.destroyed) CopyStructure(child, dst, map, pairs);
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
            if (CopiedAsIs(type.GetElementType()!)) return array.Clone();
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (CopiedAsIs(element)) return Lists.Copy(list, element);
            var copy = Lists.Create(element, list.Count);
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if ((type.Attributes & System.Reflection.TypeAttributes.Serializable) != 0 && !type.IsPrimitive)
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in NestedFields.GetOrAdd(t, static d => d.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => (f.Attributes & System.Reflection.FieldAttributes.NotSerialized) == 0).ToArray()))
                {
                    f.SetValue(copy, CopyValue(f.GetValue(value), map));
                }
            }
            return copy;
        }
        return value;
    }
}
