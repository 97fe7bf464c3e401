using System.Collections;
using System.Collections.Concurrent;

namespace Gravemarch.Engine.Content;

/// <summary>
/// Makes and copies <see cref="List{T}"/>s whose element type is known only at run time. Through a small typed
/// maker per element type rather than a constructor called by reflection: reflection compiles a call stub for
/// every constructor it calls twice, which a short run pays for in the JIT.
/// </summary>
internal static class Lists
{
    private static readonly ConcurrentDictionary<Type, Maker> makers = new();

    /// <summary>An empty list of <paramref name="elementType"/> with room for <paramref name="capacity"/> items.</summary>
    public static IList Create(Type elementType, int capacity) => For(elementType).Create(capacity);

    /// <summary>A new list with the items of <paramref name="source"/>, a <c>List&lt;elementType&gt;</c>.</summary>
    public static IList Copy(IList source, Type elementType) => For(elementType).Copy(source);

    private static Maker For(Type elementType)
        => makers.GetOrAdd(elementType, static t => (Maker)Activator.CreateInstance(typeof(Maker<>).MakeGenericType(t))!);

    private abstract class Maker
    {
        public abstract IList Create(int capacity);

        public abstract IList Copy(IList source);
    }

    private sealed class Maker<T> : Maker
    {
        public override IList Create(int capacity) => new List<T>(capacity);

        public override IList Copy(IList source) => new List<T>((List<T>)source);
    }
}
