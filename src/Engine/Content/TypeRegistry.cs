using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Gravemarch.Engine.Content;

/// <summary>
/// The component and data asset types a run's content may name, by simple or full name: the engine's own and the
/// ones its game (and a test) registered. Built once per run and never changed.
/// </summary>
public sealed class TypeRegistry
{
    // The engine's own concrete types, by name. They are found in the engine assembly's metadata and loaded only
    // when content names one: loading every type of the assembly to look at it cost a short run several ms.
    private static readonly Lazy<Dictionary<string, int[]>> engineNames = new(() => EngineTypeTokens(typeof(Component).Assembly));
    private static readonly Lazy<Type[]> engineTypes = new(() => LoadEngineTypes(engineNames.Value));

    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    public TypeRegistry(params IEnumerable<Type>[] registered)
    {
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
    public IEnumerable<Type> All => EngineTypes.Concat(byName.Values.SelectMany(l => l)).Distinct();

    /// <summary>Finds a concrete type of the current run deriving from <paramref name="baseType"/>; an ambiguous simple name is an error.</summary>
    public static Type? Find(string name, Type baseType, out string? problem) => Runtime.Current.Types.Resolve(name, baseType, out problem);

    public Type? Resolve(string name, Type baseType, out string? problem)
    {
        problem = null;
        var engine = EngineTypesNamed(name);
        byName.TryGetValue(name, out var registered);
        Type? found = null;
        foreach (var t in engine)
        {
            if (!baseType.IsAssignableFrom(t)) continue;
            if (found is not null) return Ambiguous(name, baseType, engine, registered, out problem);
            found = t;
        }
        foreach (var t in registered ?? [])
        {
            if (!baseType.IsAssignableFrom(t) || t == found) continue;
            if (found is not null) return Ambiguous(name, baseType, engine, registered, out problem);
            found = t;
        }
        return found;
    }

    private static Type? Ambiguous(string name, Type baseType, Type[] engine, List<Type>? registered, out string? problem)
    {
        var all = engine.Concat(registered ?? []).Where(baseType.IsAssignableFrom).Distinct();
        problem = $"'{name}' is ambiguous: {string.Join(", ", all.Select(x => x.FullName))}";
        return null;
    }

    // The engine's types of a name, loaded at the name's first use in the process (content names the same few
    // types thousands of times a run).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type[]> engineByName = new(StringComparer.Ordinal);

    private static Type[] EngineTypesNamed(string name)
        => engineByName.GetOrAdd(name, static n => engineNames.Value.TryGetValue(n, out var tokens) ? Array.ConvertAll(tokens, EngineType) : []);

    // By metadata token: no type name to parse.
    private static Type EngineType(int token) => typeof(Component).Module.ResolveType(token);

    private static Type[] LoadEngineTypes(Dictionary<string, int[]> names)
        => names.Values.SelectMany(n => n).Distinct().Order().Select(EngineType).ToArray();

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

    /// <summary>
    /// The concrete, non-generic types of <paramref name="assembly"/> deriving from <see cref="Component"/> or
    /// <see cref="Asset"/>, read from its metadata without loading them: simple and full name → metadata tokens.
    /// Both base types live in the engine assembly, so only that assembly's types can derive from them.
    /// </summary>
    internal static unsafe Dictionary<string, int[]> EngineTypeTokens(System.Reflection.Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out var blob, out var length))
            throw new InvalidOperationException($"the metadata of {assembly.GetName().Name} cannot be read");
        var reader = new MetadataReader(blob, length);
        var roots = new HashSet<TypeDefinitionHandle>
        {
            (TypeDefinitionHandle)MetadataTokens.EntityHandle(typeof(Component).MetadataToken),
            (TypeDefinitionHandle)MetadataTokens.EntityHandle(typeof(Asset).MetadataToken),
        };
        var fullNames = new Dictionary<TypeDefinitionHandle, string>();
        string FullName(TypeDefinitionHandle h)
        {
            if (fullNames.TryGetValue(h, out var known)) return known;
            var def = reader.GetTypeDefinition(h);
            var name = reader.GetString(def.Name);
            var declaring = def.GetDeclaringType();
            var full = !declaring.IsNil ? FullName(declaring) + "+" + name
                : def.Namespace.IsNil ? name : reader.GetString(def.Namespace) + "." + name;
            fullNames[h] = full;
            return full;
        }
        // Whether the type is, or derives from, one of the roots (memoised per type).
        var derives = new Dictionary<TypeDefinitionHandle, bool>();
        bool Derives(TypeDefinitionHandle h)
        {
            if (derives.TryGetValue(h, out var known)) return known;
            derives[h] = false;
            var result = roots.Contains(h) || BaseDefinition(reader, reader.GetTypeDefinition(h).BaseType) is { } b && Derives(b);
            derives[h] = result;
            return result;
        }
        var found = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (var h in reader.TypeDefinitions)
        {
            var def = reader.GetTypeDefinition(h);
            if ((def.Attributes & System.Reflection.TypeAttributes.Abstract) != 0 || def.GetGenericParameters().Count > 0) continue;
            if (!Derives(h)) continue;
            var token = MetadataTokens.GetToken(h);
            foreach (var key in new[] { reader.GetString(def.Name), FullName(h) })
            {
                if (!found.TryGetValue(key, out var list)) found[key] = list = new List<int>();
                if (!list.Contains(token)) list.Add(token);
            }
        }
        return found.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
    }

    // The assembly's own type a base type names: itself, or the generic type of an instantiation; null for
    // another assembly's type (none of which can derive from the engine's).
    private static TypeDefinitionHandle? BaseDefinition(MetadataReader reader, EntityHandle baseType)
    {
        if (baseType.IsNil) return null;
        switch (baseType.Kind)
        {
            case HandleKind.TypeDefinition:
                return (TypeDefinitionHandle)baseType;
            case HandleKind.TypeSpecification:
                var sig = reader.GetBlobReader(reader.GetTypeSpecification((TypeSpecificationHandle)baseType).Signature);
                if (sig.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance) return null;
                sig.ReadSignatureTypeCode();
                var generic = sig.ReadTypeHandle();
                return generic.Kind == HandleKind.TypeDefinition ? (TypeDefinitionHandle)generic : null;
            default:
                return null;
        }
    }
}
