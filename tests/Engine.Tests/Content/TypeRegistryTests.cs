/*
 * Checks how the registry turns a type name from content into an engine type. The first test
 * compares the table the registry reads from assembly metadata with one built by loading and
 * filtering the types through reflection. The others call Resolve, which answers with a type or
 * null and separately reports a problem when a simple name fits more than one type.
 */
using System.Reflection;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Tests.Content;

public sealed class TypeRegistryTests
{
    // What content may name of the engine, found by loading every type of the assembly and asking it.
    private static Dictionary<string, string[]> ByReflection()
    {
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var t in typeof(Component).Assembly.GetTypes())
        {
            // Only types that can be instantiated count: abstract classes and open generics are
            // skipped even when they derive from Component or Asset.
            if (t.IsAbstract || t.IsGenericTypeDefinition || !(typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t))) continue;
            // A type is entered under both its simple and its full name, so a simple name shared
            // by two namespaces collects two full names in one list.
            foreach (var key in new[] { t.Name, t.FullName! })
            {
                if (!found.TryGetValue(key, out var list)) found[key] = list = [];
                list.Add(t.FullName!);
            }
        }
        return found.ToDictionary(p => p.Key, p => p.Value.Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void The_engine_types_read_from_metadata_are_the_ones_reflection_finds()
    {
        var expected = ByReflection();
        var module = typeof(Component).Module;
        // A metadata token means something only within its own module, so the tokens are resolved
        // through the module of Component. Both sides are sorted ordinally because neither
        // promises an order.
        var read = TypeRegistry.EngineTypeTokens(typeof(Component).Assembly)
            .ToDictionary(p => p.Key, p => p.Value.Select(token => module.ResolveType(token).FullName!).Order(StringComparer.Ordinal).ToArray());
        // Comparing the keys first exposes surplus names in the reading and makes the lookup in
        // the loop below sure to find its key.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), read.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, names) in expected) Assert.Equal(names, read[key]);
        // Distinct is needed because a type stands in the table twice, once under each name.
        Assert.Equal(expected.Values.SelectMany(n => n).Distinct().Order(StringComparer.Ordinal),
            TypeRegistry.EngineTypes.Select(t => t.FullName!).Order(StringComparer.Ordinal));
        // Abstract components must be among what the reading left out, for the comparison to mean something.
        var engine = typeof(Component).Assembly.GetTypes();
        Assert.Contains(engine, t => t.IsAbstract && typeof(Component).IsAssignableFrom(t));
    }

    [Theory]
    [InlineData("SpriteRenderer", "Gravemarch.Engine.Rendering.SpriteRenderer")]
    [InlineData("Gravemarch.Engine.Rendering.SpriteRenderer", "Gravemarch.Engine.Rendering.SpriteRenderer")]
    [InlineData("Collider2D", null)]
    [InlineData("Component", null)]
    [InlineData("NoSuchThing", null)]
    public void Engine_components_are_found_by_simple_and_full_name_and_abstract_ones_are_not(string name, string? expected)
    {
        var found = new TypeRegistry().Resolve(name, typeof(Component), out var problem);
        Assert.Equal(expected, found?.FullName);
        // An unknown or abstract name yields null without a problem; the caller has to look at the
        // returned type.
        Assert.Null(problem);
    }

    // A run's own component with the simple name of an engine one.
    private sealed class SpriteRenderer : Component
    {
    }

    [Fact]
    public void A_simple_name_shared_by_an_engine_and_a_registered_type_is_ambiguous_and_full_names_still_resolve()
    {
        var registry = new TypeRegistry([typeof(SpriteRenderer)]);
        Assert.Null(registry.Resolve("SpriteRenderer", typeof(Component), out var problem));
        Assert.Contains("ambiguous", problem);
        Assert.Contains("Gravemarch.Engine.Rendering.SpriteRenderer", problem);
        Assert.Contains(typeof(SpriteRenderer).FullName!, problem);
        Assert.Equal(typeof(Gravemarch.Engine.Rendering.SpriteRenderer), registry.Resolve("Gravemarch.Engine.Rendering.SpriteRenderer", typeof(Component), out _));
        // The variable still holds the ambiguity message from above, so the null check below also
        // shows that a successful Resolve clears it.
        Assert.Equal(typeof(SpriteRenderer), registry.Resolve(typeof(SpriteRenderer).FullName!, typeof(Component), out problem));
        Assert.Null(problem);
        // Another run without it sees only the engine's.
        Assert.Equal(typeof(Gravemarch.Engine.Rendering.SpriteRenderer), new TypeRegistry().Resolve("SpriteRenderer", typeof(Component), out _));
    }
}
