namespace Gravemarch.Engine.Content;

/// <summary>
/// The component and data asset types a run's content may name, by simple or full name: the engine's own and the
/// ones its game (and a test) registered. Built once per run and never changed.
/// </summary>
public sealed class TypeRegistry
{
    // The engine's own concrete types; the engine lists its own assembly once, never the game's or any other.
    private static readonly Lazy<Type[]> engineTypes = new(() => typeof(Component).Assembly.GetTypes().Where(IsNameable).ToArray());

    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    public TypeRegistry(params IEnumerable<Type>[] registered)
    {
        foreach (var t in engineTypes.Value) Add(t);
        foreach (var list in registered)
        {
            foreach (var t in list)
            {
                if (!IsNameable(t))
                    throw new ArgumentException($"{t.FullName} cannot be named by content: it must be a concrete component or data asset type.");
                Add(t);
            }
        }
    }

    /// <summary>The engine's types that content may name.</summary>
    public static IReadOnlyList<Type> EngineTypes => engineTypes.Value;

    /// <summary>Every registered type, each once.</summary>
    public IEnumerable<Type> All => byName.Values.SelectMany(l => l).Distinct();

    /// <summary>Finds a concrete type of the current run deriving from <paramref name="baseType"/>; an ambiguous simple name is an error.</summary>
    public static Type? Find(string name, Type baseType, out string? problem) => Runtime.Current.Types.Resolve(name, baseType, out problem);

    public Type? Resolve(string name, Type baseType, out string? problem)
    {
        problem = null;
        Type? found = null;
        if (!byName.TryGetValue(name, out var list)) return null;
        foreach (var t in list)
        {
            if (!baseType.IsAssignableFrom(t)) continue;
            if (found is not null)
            {
                problem = $"'{name}' is ambiguous: {string.Join(", ", list.Where(baseType.IsAssignableFrom).Select(x => x.FullName))}";
                return null;
            }
            found = t;
        }
        return found;
    }

    private static bool IsNameable(Type t)
        => !t.IsAbstract && !t.IsGenericTypeDefinition && (typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t));

    private void Add(Type t)
    {
        foreach (var key in new[] { t.Name, t.FullName! })
        {
            if (!byName.TryGetValue(key, out var list)) byName[key] = list = new List<Type>();
            if (!list.Contains(t)) list.Add(t);
        }
    }
}
