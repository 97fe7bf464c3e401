/*
 * Starts and stops value tweens on scene objects; the stepping itself belongs to TweenSystem.
 * ValueTo checks a table of options, rents a TweenInstance from the system, fills it in, binds its
 * callbacks and only then adds it, while Value does the same from typed arguments. Each kind of
 * value is packed into a Vector4, with Kind telling which delegate receives it. Operation names
 * are looked up on components once, at the start, so a running tween calls ready delegates. The
 * stop and count methods pass their request to the system if the run has one.
 */
using System.Numerics;

namespace Gravemarch.Engine.Tweening;

/// <summary>
/// Value tweens on scene objects, driven by a table of named options:
/// <c>Tween.ValueTo(obj, Tween.Hash("from", 0f, "to", 1f, "time", 0.3f, "onupdate", "SetAlpha"))</c>.
/// <list type="bullet">
/// <item>"from", "to": float, Vector2 or Color (both of one kind).</item>
/// <item>"time" (seconds, default 1), "delay" (default 0), "easetype" (name or <see cref="EaseType"/>, default
/// ease-out exponential), "looptype" ("none", "loop", "pingPong"), "ignoretimescale" (bool), "name".</item>
/// <item>"onupdate": operation name called with each value on the components of the object (or of
/// "onupdatetarget"), or an <c>Action&lt;float&gt;</c>; "oncomplete" with "oncompleteparams" and
/// "oncompletetarget", "onstart" with "onstartparams" and "onstarttarget" likewise. An empty name calls nothing.
/// A looping tween calls "oncomplete" at the end of every pass.</item>
/// </list>
/// Several tweens run at once on one object; they pause while it is inactive and end when it is destroyed.
/// </summary>
public static class Tween
{
    /// <summary>
    /// Used only to warn about misspelt options; an unknown key does not prevent the start. A new
    /// option must be added here as well as read in ValueTo.
    /// </summary>
    private static readonly HashSet<string> knownKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        "from", "to", "time", "delay", "easetype", "looptype", "onupdate", "onupdatetarget", "oncomplete",
        "oncompletetarget", "oncompleteparams", "onstart", "onstarttarget", "onstartparams", "ignoretimescale", "name",
    };

    /// <summary>An options table from alternating keys and values.</summary>
    public static Dictionary<string, object?> Hash(params object?[] keysAndValues)
    {
        if (keysAndValues.Length % 2 != 0) throw new ArgumentException("Tween options come in key and value pairs.", nameof(keysAndValues));
        var table = new Dictionary<string, object?>(keysAndValues.Length / 2, StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < keysAndValues.Length; i += 2)
        {
            // The message counts pairs, not array positions: a bad key at index 4 is reported as
            // key 2. A null key throws too.
            var key = keysAndValues[i] as string ?? throw new ArgumentException($"Tween option key {i / 2} is not text.", nameof(keysAndValues));
            // A repeated key, even in other casing, overwrites the earlier value.
            table[key] = keysAndValues[i + 1];
        }
        return table;
    }

    /// <summary>
    /// The tween belongs to the whole scene object, not to the component that started it.
    /// </summary>
    public static TweenHandle ValueTo(Component owner, IDictionary<string, object?> options) => ValueTo(owner.SceneObject, options);

    /// <summary>Starts a value tween on <paramref name="target"/>; bad options are logged and start nothing.</summary>
    public static TweenHandle ValueTo(SceneObject target, IDictionary<string, object?> options)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(options);
        // A destroyed target is no error: nothing is logged and the caller gets a default handle.
        if (target.IsDestroyed) return default;
        var where = $"Tween on '{target.Path}'";
        // Look-ups below use lower-case keys, so a table with another comparer is copied into one
        // that ignores case. The copy throws if two keys differ only in casing. The table is read
        // only during this call, so the caller may reuse or change it afterwards.
        var opts = options is Dictionary<string, object?> d && d.Comparer == StringComparer.OrdinalIgnoreCase
            ? d
            : new Dictionary<string, object?>(options, StringComparer.OrdinalIgnoreCase);
        foreach (var key in opts.Keys)
        {
            if (!knownKeys.Contains(key)) Log.Warning($"{where}: unknown option \"{key}\" ignored.");
        }
        // Kinds are compared after reading, so an int "from" and a float "to" go together, as both
        // read as Float, while a float with a Color is refused.
        if (!opts.TryGetValue("from", out var fromRaw) || !opts.TryGetValue("to", out var toRaw)
            || !TryReadValue(fromRaw, out var fromKind, out var from) || !TryReadValue(toRaw, out var toKind, out var to)
            || fromKind != toKind)
        {
            Log.Error($"{where}: \"from\" and \"to\" must both be numbers, both Vector2 or both Color.");
            return default;
        }
        // Rented only once both ends are valid. The steps below set just the callbacks the options
        // name, and named updates are appended with +=, so this relies on Rent giving an instance
        // with no callbacks left on it.
        var t = Runtime.Current.GetSystem<TweenSystem>().Rent();
        (t.Target, t.Kind, t.From, t.To) = (target, fromKind, from, to);
        if (!ReadNumber(opts, "time", 1f, where, out t.Time) || !ReadNumber(opts, "delay", 0f, where, out t.DelayLeft)) return default;
        // Negative lengths count as zero: a "time" of -2 becomes 0.
        t.Time = Math.Max(0f, t.Time);
        t.DelayLeft = Math.Max(0f, t.DelayLeft);
        // An unknown ease or loop name is logged and replaced by its default; unlike a bad "time",
        // it does not prevent the start.
        t.Ease = ReadEase(opts, where);
        t.Loop = ReadLoop(opts, where);
        // Only a bool true switches this on; the text "true" or the number 1 leaves it off.
        t.IgnoreTimeScale = opts.TryGetValue("ignoretimescale", out var its) && its is true;
        t.Name = opts.TryGetValue("name", out var n) ? n as string : null;
        // Needs Kind and Target, set above: Kind picks the delegate type and Target is where names
        // are looked up by default.
        BindUpdate(t, opts, where);
        t.OnStart = ReadCallback(opts, target, "onstart", where);
        t.OnComplete = ReadCallback(opts, target, "oncomplete", where);
        // Added last, so the system receives the tween with its values and callbacks already in
        // place.
        Runtime.Current.GetSystem<TweenSystem>().Add(t);
        return new TweenHandle(t);
    }

    /// <summary>A float tween with its update given in code.</summary>
    public static TweenHandle Value(SceneObject target, float from, float to, float time, Action<float> onUpdate,
        EaseType ease = Easing.Default, float delay = 0f, LoopType loop = LoopType.none, Action? onComplete = null,
        bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed) return default;
        var system = Runtime.Current.GetSystem<TweenSystem>();
        var t = system.Rent();
        t.Target = target;
        t.Kind = TweenValueKind.Float;
        // A float travels in X, the same layout TryReadValue produces.
        t.From = new Vector4(from, 0f, 0f, 0f);
        t.To = new Vector4(to, 0f, 0f, 0f);
        t.Time = Math.Max(0f, time);
        t.DelayLeft = Math.Max(0f, delay);
        t.Ease = ease;
        t.Loop = loop;
        t.IgnoreTimeScale = ignoreTimeScale;
        t.OnFloat = onUpdate;
        // A delegate has no operation name, so this fixed label stands in, as in BindUpdate.
        t.UpdateName = "update";
        t.OnCompleteAction = onComplete;
        system.Add(t);
        return new TweenHandle(t);
    }

    /// <summary>Stops every tween on the object (and its descendants if asked). Stopped tweens call nothing more.</summary>
    public static void Stop(SceneObject target, bool includeChildren = false)
    {
        // With no target or no running game there is nothing to stop, so the call returns quietly.
        // FindSystem may also yield null, which is skipped.
        if (target is null || !Runtime.IsRunning) return;
        Runtime.Current.FindSystem<TweenSystem>()?.Stop(target, includeChildren);
    }

    /// <summary>
    /// Stops the tweens of the component's whole object, including those other components started
    /// on it.
    /// </summary>
    public static void Stop(Component owner) => Stop(owner.SceneObject);

    /// <summary>Stops the tweens on the object that were started with this "name".</summary>
    public static void StopByName(SceneObject target, string name)
    {
        if (target is null || !Runtime.IsRunning) return;
        // The false leaves descendants alone: only tweens on the object itself are matched.
        Runtime.Current.FindSystem<TweenSystem>()?.Stop(target, false, name);
    }

    public static void StopAll() => Runtime.Current.FindSystem<TweenSystem>()?.StopAll();

    /// <summary>How many tweens are running (or waiting out their delay) on the object.</summary>
    public static int Count(SceneObject target) => Runtime.Current.FindSystem<TweenSystem>()?.CountOn(target) ?? 0;

    /// <summary>
    /// Packs a raw option into a Vector4: numbers in X, Vector2 in X and Y, Color as r, g, b, a in
    /// X to W, the rest zero. On false the outputs must not be used.
    /// </summary>
    private static bool TryReadValue(object? raw, out TweenValueKind kind, out Vector4 value)
    {
        kind = TweenValueKind.Float;
        value = default;
        switch (raw)
        {
            // NaN and infinity are refused here, so they cannot reach the interpolation or,
            // through ReadNumber, the times.
            case float f: value = new Vector4(f, 0, 0, 0); return float.IsFinite(f);
            case double d: value = new Vector4((float)d, 0, 0, 0); return double.IsFinite(d);
            case int i: value = new Vector4(i, 0, 0, 0); return true;
            // Large whole numbers are rounded to float precision: 16777217 becomes 16777216.
            case long l: value = new Vector4(l, 0, 0, 0); return true;
            case decimal m: value = new Vector4((float)m, 0, 0, 0); return true;
            case Vector2 v: kind = TweenValueKind.Vector2; value = new Vector4(v, 0, 0); return true;
            case Color c: kind = TweenValueKind.Color; value = new Vector4(c.r, c.g, c.b, c.a); return true;
            // Null, text and bool end here; numbers written as text are not parsed.
            default: return false;
        }
    }

    /// <summary>
    /// Returns false only for a value that is present but unusable, which makes ValueTo give up. A
    /// missing or null option succeeds with the fallback.
    /// </summary>
    private static bool ReadNumber(Dictionary<string, object?> opts, string key, float fallback, string where, out float value)
    {
        value = fallback;
        if (!opts.TryGetValue(key, out var raw) || raw is null) return true;
        if (TryReadValue(raw, out var kind, out var v) && kind == TweenValueKind.Float)
        {
            value = v.X;
            return true;
        }
        Log.Error($"{where}: \"{key}\" must be a number of seconds, not {raw}.");
        return false;
    }

    private static EaseType ReadEase(Dictionary<string, object?> opts, string where)
    {
        if (!opts.TryGetValue("easetype", out var raw) || raw is null) return Easing.Default;
        if (raw is EaseType e) return e;
        if (raw is string s && Easing.TryParse(s, out var parsed)) return parsed;
        Log.Error($"{where}: unknown \"easetype\" '{raw}'; ease-out exponential used.");
        return Easing.Default;
    }

    private static LoopType ReadLoop(Dictionary<string, object?> opts, string where)
    {
        if (!opts.TryGetValue("looptype", out var raw) || raw is null) return LoopType.none;
        if (raw is LoopType l) return l;
        // Enum.TryParse also accepts digits, so "7" would parse to an undefined loop type;
        // IsDefined turns it away.
        if (raw is string s && Enum.TryParse<LoopType>(s, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed)) return parsed;
        Log.Error($"{where}: unknown \"looptype\" '{raw}' (none, loop or pingPong); no looping used.");
        return LoopType.none;
    }

    /// <summary>
    /// Accepts an object or a component standing for its object. Anything else, null included,
    /// gives the fallback without a log entry.
    /// </summary>
    private static SceneObject ReadTarget(Dictionary<string, object?> opts, string key, SceneObject fallback)
    {
        if (!opts.TryGetValue(key, out var raw)) return fallback;
        return raw switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => fallback,
        };
    }

    private static void BindUpdate(TweenInstance t, Dictionary<string, object?> opts, string where)
    {
        if (!opts.TryGetValue("onupdate", out var raw) || raw is null) return;
        switch (raw)
        {
            // The guard ties the delegate to the tweened kind: an Action of float on a Color tween
            // falls through to the error below, and the tween then runs without updates.
            case Action<float> f when t.Kind == TweenValueKind.Float: t.OnFloat = f; t.UpdateName = "update"; return;
            case Action<Vector2> v when t.Kind == TweenValueKind.Vector2: t.OnVector = v; t.UpdateName = "update"; return;
            case Action<Color> c when t.Kind == TweenValueKind.Color: t.OnColor = c; t.UpdateName = "update"; return;
            // Must stay ahead of the general string case, which would look up the empty name and
            // log an error.
            case string name when name.Length == 0: return;
            case string name:
                t.UpdateName = name;
                // Set before BindUpdateByName, which reads its components from UpdateTarget.
                t.UpdateTarget = ReadTarget(opts, "onupdatetarget", t.Target);
                BindUpdateByName(t, name, where);
                return;
            default:
                Log.Error($"{where}: \"onupdate\" must be an operation name or a delegate taking the tweened value.");
                return;
        }
    }

    private static void BindUpdateByName(TweenInstance t, string name, string where)
    {
        var valueType = t.Kind switch
        {
            TweenValueKind.Float => typeof(float),
            TweenValueKind.Vector2 => typeof(Vector2),
            _ => typeof(Color),
        };
        var any = false;
        foreach (var c in t.UpdateTarget!.Components)
        {
            if (c.IsDestroyed) continue;
            var op = Operation.Find(c.GetType(), name, valueType, publicOnly: false);
            if (op is null) continue;
            any = true;
            switch (t.Kind)
            {
                // Appending gives one combined delegate, so each matching component is called with
                // the value, in component order.
                case TweenValueKind.Float: t.OnFloat += Typed<float>(c, op); break;
                case TweenValueKind.Vector2: t.OnVector += Typed<Vector2>(c, op); break;
                default: t.OnColor += Typed<Color>(c, op); break;
            }
        }
        // Only logged: the tween still starts and can make its start and completion calls.
        if (!any) Log.Error($"{where}: no component of '{t.UpdateTarget.Path}' has an operation '{name}' for \"onupdate\".");
    }

    // A direct delegate where the parameter matches, so a running tween does not box its value every frame.
    private static Action<T> Typed<T>(Component c, Operation op)
    {
        // Action needs a void method with exactly this parameter type, so an operation that
        // returns something goes through Invoke instead.
        if (op.ParameterType == typeof(T) && op.Method.ReturnType == typeof(void)) return op.Method.CreateDelegate<Action<T>>(c);
        // An operation without a parameter is called for each value, and the value is dropped.
        if (op.ParameterType is null) return _ => op.Invoke(c);
        return v => op.Invoke(c, v);
    }

    /// <summary>
    /// The key is also the prefix of its companions: "onstart" reads "onstartparams" and
    /// "onstarttarget". A null result means no call is made, whether the option was absent, empty
    /// or could not be resolved.
    /// </summary>
    private static TweenCallback? ReadCallback(Dictionary<string, object?> opts, SceneObject target, string key, string where)
    {
        if (!opts.TryGetValue(key, out var raw) || raw is null) return null;
        switch (raw)
        {
            // A delegate carries its own target and arguments, so the "params" and "target"
            // options are not read for it.
            case Action a: return TweenCallback.FromAction(a, key);
            case string name when name.Length == 0: return null;
            case string name:
                // Presence is kept apart from the value: "oncompleteparams" given as null still
                // looks for an operation taking an argument, while leaving it out looks for one
                // without.
                var hasArg = opts.TryGetValue(key + "params", out var arg);
                return TweenCallback.Resolve(ReadTarget(opts, key + "target", target), name, arg, hasArg, key);
            default:
                Log.Error($"{where}: \"{key}\" must be an operation name or an Action.");
                return null;
        }
    }
}
