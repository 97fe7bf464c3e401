using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Gravemarch.Engine;

/// <summary>
/// An operation of a type found by name, resolved once per (type, name, argument) and compiled to a
/// delegate. Delayed calls, tween callbacks, animation markers and callback lists in data dispatch through it.
/// </summary>
public sealed class Operation
{
    private static readonly ConcurrentDictionary<(Type, string, Type?, bool, bool), Operation?> cache = new();

    private readonly Func<object, object?, object?> call;

    private Operation(Type type, MethodInfo method, Type? parameterType, Func<object, object?, object?> call)
    {
        DeclaringType = type;
        Method = method;
        ParameterType = parameterType;
        this.call = call;
    }

    public Type DeclaringType { get; }

    public MethodInfo Method { get; }

    /// <summary>The type of the single parameter, or null for an operation without one.</summary>
    public Type? ParameterType { get; }

    public string Name => Method.Name;

    /// <summary>
    /// Finds an instance operation. With <paramref name="argumentType"/> null a parameterless one is preferred,
    /// else one whose single parameter accepts the argument (numbers convert, as data writes 1 for 1.0).
    /// </summary>
    public static Operation? Find(Type type, string name, Type? argumentType, bool publicOnly = true, bool returnsEnumerator = false)
        => cache.GetOrAdd((type, name, argumentType, publicOnly, returnsEnumerator), static k => Resolve(k.Item1, k.Item2, k.Item3, k.Item4, k.Item5));

    public void Invoke(object target, object? argument = null) => call(target, argument);

    internal object? InvokeForResult(object target, object? argument) => call(target, argument);

    private static Operation? Resolve(Type type, string name, Type? argType, bool publicOnly, bool returnsEnumerator)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | (publicOnly ? 0 : BindingFlags.NonPublic);
        MethodInfo? noArg = null;
        MethodInfo? oneArg = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                if (returnsEnumerator && !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) noArg ??= m;
                else if (ps.Length == 1 && Accepts(ps[0].ParameterType, argType)) oneArg ??= m;
            }
        }
        var chosen = argType is null ? noArg ?? oneArg : oneArg ?? noArg;
        if (chosen is null) return null;
        var pType = chosen.GetParameters().Length == 1 ? chosen.GetParameters()[0].ParameterType : null;
        return new Operation(type, chosen, pType, Compile(type, chosen, pType));
    }

    private static bool Accepts(Type parameter, Type? arg)
    {
        if (arg is null) return true;
        if (parameter.IsAssignableFrom(arg)) return true;
        return IsNumber(parameter) && IsNumber(arg);
    }

    private static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    private static Func<object, object?, object?> Compile(Type type, MethodInfo m, Type? pType)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var instance = Expression.Convert(target, m.DeclaringType!);
        Expression body;
        if (pType is null)
        {
            body = Expression.Call(instance, m);
        }
        else
        {
            var convert = typeof(Operation).GetMethod(nameof(ConvertArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(pType);
            body = Expression.Call(instance, m, Expression.Call(convert, arg));
        }
        body = m.ReturnType == typeof(void)
            ? Expression.Block(body, Expression.Constant(null, typeof(object)))
            : Expression.Convert(body, typeof(object));
        return Expression.Lambda<Func<object, object?, object?>>(body, target, arg).Compile();
    }

    private static T ConvertArgument<T>(object? value)
    {
        if (value is T t) return t;
        if (value is null) return default!;
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(T)))
        {
            return (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new InvalidCastException($"Cannot pass {value.GetType().Name} as {typeof(T).Name}.");
    }
}
