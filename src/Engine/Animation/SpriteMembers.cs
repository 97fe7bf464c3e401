/*
 * Looks up a component type's colour and sprite members by reflection once, then hands out
 * delegates that read and write them. For returns the cached entry of a type or has Build make it:
 * FindMember picks a property or field, and Getter and Setter turn it into delegates. Those two
 * try three ways in order: the ready lambdas of Known, delegates bound to a property's accessors,
 * and a compiled expression for other fields. The cache is static and keeps its entries, so later
 * requests for the same type skip the reflection.
 */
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

    /// <summary>
    /// Null together with SetColor when no member fits, since FindMember accepts only members that
    /// can be both read and written.
    /// </summary>
    public Func<Component, Color>? GetColor { get; private init; }

    public Action<Component, Color>? SetColor { get; private init; }

    public Func<Component, object?>? GetSprite { get; private init; }

    /// <summary>
    /// Takes object, but the value has to be null or an instance of SpriteType: the delegate casts
    /// it, and another type throws InvalidCastException.
    /// </summary>
    public Action<Component, object?>? SetSprite { get; private init; }

    public Type? SpriteType { get; private init; }

    /// <summary>
    /// Threads that ask for a new type at once may each run Build, but one result is stored and
    /// returned to them all.
    /// </summary>
    public static SpriteMembers For(Type type) => cache.GetOrAdd(type, Build);

    private static SpriteMembers Build(Type type)
    {
        var color = FindMember(type, "color", t => t == typeof(Color));
        // Only reference types fit, because the sprite delegates pass the value as object and a
        // struct would be boxed on each call.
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

    /// <summary>
    /// The given spelling wins over the capitalised one, and a property over a field: "color"
    /// property, "color" field, then "Color" property, "Color" field. A read-only property or field
    /// is passed over and the search goes on; null means nothing fitted.
    /// </summary>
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

    // The engine's own drawing members are read and written directly; properties through delegates bound to
    // their accessors; only a field of some other type needs code made at run time.
    private static Func<Component, T> Getter<T>(Type type, MemberInfo m)
    {
        // The cast needs the delegate in Known to be built over the same T that Build asks for:
        // Color for colours, object for sprites.
        if (Known(m) is { } known) return (Func<Component, T>)known.Get;
        if (m is PropertyInfo p) return ((Accessors)Activator.CreateInstance(typeof(Accessors<,>).MakeGenericType(type, p.PropertyType))!).Getter<T>(p);
        return CompiledGetter<T>(type, m);
    }

    private static Action<Component, T> Setter<T>(Type type, MemberInfo m)
    {
        if (Known(m) is { } known) return (Action<Component, T>)known.Set;
        if (m is PropertyInfo p) return ((Accessors)Activator.CreateInstance(typeof(Accessors<,>).MakeGenericType(type, p.PropertyType))!).Setter<T>(p);
        return CompiledSetter<T>(type, m);
    }

    /// <summary>
    /// Compares the declaring type, not the component's own, so a subclass that inherits one of
    /// these fields gets the direct lambda too. Null sends the caller on to the other ways.
    /// </summary>
    private static (Delegate Get, Delegate Set)? Known(MemberInfo m)
    {
        if (m is not FieldInfo f) return null;
        if (f.DeclaringType == typeof(Rendering.SpriteRenderer) && f.Name == nameof(Rendering.SpriteRenderer.color))
        {
            return (new Func<Component, Color>(c => ((Rendering.SpriteRenderer)c).color), new Action<Component, Color>((c, v) => ((Rendering.SpriteRenderer)c).color = v));
        }
        if (f.DeclaringType == typeof(Rendering.SpriteRenderer) && f.Name == nameof(Rendering.SpriteRenderer.sprite))
        {
            return (new Func<Component, object?>(c => ((Rendering.SpriteRenderer)c).sprite),
                new Action<Component, object?>((c, v) => ((Rendering.SpriteRenderer)c).sprite = (Rendering.Sprite?)v));
        }
        if (f.DeclaringType == typeof(UI.Graphic) && f.Name == nameof(UI.Graphic.color))
        {
            return (new Func<Component, Color>(c => ((UI.Graphic)c).color), new Action<Component, Color>((c, v) => ((UI.Graphic)c).color = v));
        }
        if (f.DeclaringType == typeof(UI.Image) && f.Name == nameof(UI.Image.sprite))
        {
            return (new Func<Component, object?>(c => ((UI.Image)c).sprite), new Action<Component, object?>((c, v) => ((UI.Image)c).sprite = (Rendering.Sprite?)v));
        }
        return null;
    }

    /// <summary>
    /// The property's type is known only at run time, so this non-generic base lets Getter and
    /// Setter call the closed generic class without further reflection.
    /// </summary>
    private abstract class Accessors
    {
        public abstract Func<Component, T> Getter<T>(PropertyInfo p);

        public abstract Action<Component, T> Setter<T>(PropertyInfo p);
    }

    private sealed class Accessors<TOwner, TValue> : Accessors where TOwner : Component
    {
        public override Func<Component, T> Getter<T>(PropertyInfo p)
        {
            // An open delegate: the component is its first argument, so one delegate serves all
            // instances. Func is covariant in its result, so a getter returning a class also
            // passes the test below when T is object.
            var get = p.GetGetMethod(nonPublic: true)!.CreateDelegate<Func<TOwner, TValue>>();
            // Same type: no boxing on the way (colours are read every frame); else a reference conversion.
            if (get is Func<TOwner, T> same) return c => same((TOwner)c);
            return c => (T)(object?)get((TOwner)c)!;
        }

        public override Action<Component, T> Setter<T>(PropertyInfo p)
        {
            // Action's parameter runs the other way: a setter taking a sprite class is no Action
            // over object, so sprites go through the cast in the last line, while colours match
            // exactly.
            var set = p.GetSetMethod(nonPublic: true)!.CreateDelegate<Action<TOwner, TValue>>();
            if (set is Action<TOwner, T> same) return (c, v) => same((TOwner)c, v);
            return (c, v) => set((TOwner)c, (TValue)(object?)v!);
        }
    }

    private static Func<Component, T> CompiledGetter<T>(Type type, MemberInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        // The parameter is a plain Component, so it is cast to the concrete type before the field
        // can be reached.
        var access = Expression.MakeMemberAccess(Expression.Convert(c, type), m);
        return Expression.Lambda<Func<Component, T>>(Expression.Convert(access, typeof(T)), c).Compile();
    }

    private static Action<Component, T> CompiledSetter<T>(Type type, MemberInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(T), "v");
        var access = Expression.MakeMemberAccess(Expression.Convert(c, type), m);
        // The value is cast to the field's own type: no change for a colour, a checked downcast
        // for a sprite, where null passes.
        return Expression.Lambda<Action<Component, T>>(Expression.Assign(access, Expression.Convert(v, MemberType(m))), c, v).Compile();
    }
}
