using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Gravemarch.Engine.Animation;

/// <summary>
/// Compiled access to the <c>color</c> and <c>sprite</c> members of a component type (sprite renderers, images),
/// so clips can tint and swap sprites without knowing the drawing classes and without boxing each frame.
/// </summary>
internal sealed class SpriteMembers
{
    private static readonly ConcurrentDictionary<Type, SpriteMembers> cache = new();

    public Func<Component, Color>? GetColor { get; private init; }

    public Action<Component, Color>? SetColor { get; private init; }

    public Func<Component, object?>? GetSprite { get; private init; }

    public Action<Component, object?>? SetSprite { get; private init; }

    public Type? SpriteType { get; private init; }

    public static SpriteMembers For(Type type) => cache.GetOrAdd(type, Build);

    private static SpriteMembers Build(Type type)
    {
        var color = FindMember(type, "color", t => t == typeof(Color));
        var sprite = FindMember(type, "sprite", t => !t.IsValueType);
        return new SpriteMembers
        {
            GetColor = color is null ? null : Getter<Color>(type, color),
            SetColor = color is null ? null : Setter<Color>(type, color),
            GetSprite = sprite is null ? null : Getter<object?>(type, sprite),
            SetSprite = sprite is null ? null : Setter<object?>(type, sprite),
            SpriteType = sprite is null ? null : MemberType(sprite),
        };
    }

    private static MemberInfo? FindMember(Type type, string name, Func<Type, bool> fits)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var candidate in new[] { name, char.ToUpperInvariant(name[0]) + name[1..] })
        {
            var p = type.GetProperty(candidate, flags);
            if (p is not null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && fits(p.PropertyType)) return p;
            var f = type.GetField(candidate, flags);
            if (f is not null && !f.IsInitOnly && fits(f.FieldType)) return f;
        }
        return null;
    }

    private static Type MemberType(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;

    private static Func<Component, T> Getter<T>(Type type, MemberInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var access = Expression.MakeMemberAccess(Expression.Convert(c, type), m);
        return Expression.Lambda<Func<Component, T>>(Expression.Convert(access, typeof(T)), c).Compile();
    }

    private static Action<Component, T> Setter<T>(Type type, MemberInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(T), "v");
        var access = Expression.MakeMemberAccess(Expression.Convert(c, type), m);
        return Expression.Lambda<Action<Component, T>>(Expression.Assign(access, Expression.Convert(v, MemberType(m))), c, v).Compile();
    }
}
