using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gravemarch.Engine;

/// <summary>
/// An operation of a type found by name, resolved once per (type, name, argument) and bound to a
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

    // A delegate bound to the method itself: no code is generated, so a run's first calls cost no JIT time and
    // ahead-of-time compiled builds run precompiled code. The wrappers below are shared by all reference types.
    private static Func<object, object?, object?> Compile(Type type, MethodInfo m, Type? pType)
    {
        var owner = m.DeclaringType!;
        var ret = m.ReturnType;
        if (owner.IsValueType)
        {
            // No shared wrapper takes a struct; such an operation is called through reflection, errors unwrapped.
            const BindingFlags direct = BindingFlags.DoNotWrapExceptions;
            var convert = pType is null ? null : typeof(Operation).GetMethod(nameof(ConvertArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(pType);
            return (target, arg) => m.Invoke(target, direct, null, convert is null ? null : [convert.Invoke(null, direct, null, [arg], null)], null);
        }
        var binder = (pType, ret == typeof(void)) switch
        {
            (null, true) => typeof(NoArgument<>).MakeGenericType(owner),
            (null, false) => typeof(NoArgumentResult<,>).MakeGenericType(owner, ret),
            (_, true) => typeof(OneArgument<,>).MakeGenericType(owner, pType),
            (_, false) => typeof(OneArgumentResult<,,>).MakeGenericType(owner, pType, ret),
        };
        return ((Binder)Activator.CreateInstance(binder)!).Bind(m);
    }

    private abstract class Binder
    {
        public abstract Func<object, object?, object?> Bind(MethodInfo method);

        // An open delegate does not check its target for null the way a call does.
        protected static T Target<T>(object target) where T : class => (T)target ?? throw new NullReferenceException();
    }

    private sealed class NoArgument<T> : Binder where T : class
    {
        public override Func<object, object?, object?> Bind(MethodInfo method)
        {
            var d = method.CreateDelegate<Action<T>>();
            return (target, _) =>
            {
                d(Target<T>(target));
                return null;
            };
        }
    }

    private sealed class NoArgumentResult<T, TResult> : Binder where T : class
    {
        public override Func<object, object?, object?> Bind(MethodInfo method)
        {
            var d = method.CreateDelegate<Func<T, TResult>>();
            return (target, _) => d(Target<T>(target));
        }
    }

    private sealed class OneArgument<T, TArg> : Binder where T : class
    {
        public override Func<object, object?, object?> Bind(MethodInfo method)
        {
            var d = method.CreateDelegate<Action<T, TArg>>();
            return (target, arg) =>
            {
                d(Target<T>(target), ConvertArgument<TArg>(arg));
                return null;
            };
        }
    }

    private sealed class OneArgumentResult<T, TArg, TResult> : Binder where T : class
    {
        public override Func<object, object?, object?> Bind(MethodInfo method)
        {
            var d = method.CreateDelegate<Func<T, TArg, TResult>>();
            return (target, arg) => d(Target<T>(target), ConvertArgument<TArg>(arg));
        }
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
