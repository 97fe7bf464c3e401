/*
 * Collects a type's data fields by reflection once and caches them, for ObjectCopier to walk when
 * copying. Of runs Collect on the first request for a type and wraps the result in a FieldSet.
 * That set holds the fields in order and indexes them by name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gravemarch.Engine.Content;

/// <summary>The fields of a type that are data: public ones and those marked [SerializeField], minus [NonSerialized].</summary>
internal static class DataFields
{
    private static readonly ConcurrentDictionary<Type, FieldSet> cache = new();

    public static FieldSet Of(Type type) => cache.GetOrAdd(type, static t => new FieldSet(Collect(t)));

    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        var seen = new HashSet<string>();
        // Climbs class by class because reflection on a derived type leaves out its bases' private
        // fields; stopping at the engine bases keeps their state out.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(Asset) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || (f.Attributes & System.Reflection.FieldAttributes.NotSerialized) != 0) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                // Skips auto-property backing fields, even ones marked [field: SerializeField].
                if (f.Name.Contains('<')) continue;
                // The most derived field wins a shared name; a duplicate would make ToDictionary
                // throw.
                if (seen.Add(f.Name)) list.Add(f);
            }
        }
        return list.ToArray();
    }

    internal sealed class FieldSet
    {
        private readonly Dictionary<string, FieldInfo> byName;

        public FieldSet(FieldInfo[] fields)
        {
            Fields = fields;
            byName = fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
        }

        public FieldInfo[] Fields { get; }

        public FieldInfo? Find(string name) => byName.GetValueOrDefault(name);
    }
}
