namespace Gravemarch.Engine.Content;

/// <summary>One entry of a <see cref="CallbackList{T}"/>: an object and the name of its public operation taking a T.</summary>
[Serializable]
public sealed class CallbackEntry<T>
{
    public SceneObject? target;

    public string call = "";

    [NonSerialized]
    private (Component Component, Operation Operation)? bound;

    [NonSerialized]
    private bool reported;

    internal (Component Component, Operation Operation)? Resolve()
    {
        if (bound is { } b && b.Component) return b;
        bound = null;
        if (target is null || !target) return null;
        foreach (var c in target.Components)
        {
            var op = Operation.Find(c.GetType(), call, typeof(T));
            if (op?.ParameterType is not null)
            {
                bound = (c, op);
                return bound;
            }
        }
        return null;
    }

    internal void Invoke(T value)
    {
        if (Resolve() is { } b) b.Operation.Invoke(b.Component, value);
        else ReportUnbound(null);
    }

    // One line per entry, whether found by a check or at the first call.
    internal void ReportUnbound(string? owner)
    {
        if (reported) return;
        reported = true;
        var prefix = owner is null ? "" : owner + ": ";
        Log.Error($"{prefix}'{target?.Path ?? "(none)"}' has no public operation '{call}' taking {typeof(T).Name}.");
    }
}
