using System.Reflection;

namespace Gravemarch.Engine.Content;

/// <summary>Component and data asset types by their simple (or full) name, over every loaded assembly.</summary>
public static class TypeRegistry
{
    private static readonly object gate = new();
    private static Dictionary<string, List<Type>>? byName;
    private static bool expanded;

    /// <summary>Finds a concrete type deriving from <paramref name="baseType"/>; an ambiguous simple name is an error.</summary>
    public static Type? Find(string name, Type baseType, out string? problem)
    {
        problem = null;
        lock (gate)
        {
            var found = Lookup(name, baseType);
            if (found.Count == 0 && !expanded)
            {
                LoadReferencedAssemblies();
                found = Lookup(name, baseType);
            }
            if (found.Count > 1)
            {
                problem = $"'{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}";
                return null;
            }
            return found.Count == 1 ? found[0] : null;
        }
    }

    private static List<Type> Lookup(string name, Type baseType)
    {
        byName ??= Build();
        var result = new List<Type>();
        if (byName.TryGetValue(name, out var list))
        {
            foreach (var t in list)
            {
                if (baseType.IsAssignableFrom(t)) result.Add(t);
            }
        }
        return result;
    }

    private static Dictionary<string, List<Type>> Build()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Add(map, a);
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            lock (gate)
            {
                if (byName is not null) Add(byName, e.LoadedAssembly);
            }
        };
        return map;
    }

    private static void Add(Dictionary<string, List<Type>> map, Assembly a)
    {
        if (a.IsDynamic || !References(a)) return;
        Type[] types;
        try
        {
            types = a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        foreach (var t in types)
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition) continue;
            if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
            foreach (var key in new[] { t.Name, t.FullName! })
            {
                if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
            }
        }
    }

    private static bool References(Assembly a)
    {
        var engine = typeof(Component).Assembly;
        if (a == engine) return true;
        return a.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name);
    }

    // Test runners load the game's assembly only when a test first touches one of its types.
    private static void LoadReferencedAssemblies()
    {
        expanded = true;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies().ToArray())
        {
            if (a.IsDynamic) continue;
            foreach (var r in a.GetReferencedAssemblies())
            {
                try
                {
                    Assembly.Load(r);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                }
            }
        }
    }
}
