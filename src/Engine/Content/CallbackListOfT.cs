namespace Gravemarch.Engine.Content;

/// <summary>What the loader needs of a <see cref="CallbackList{T}"/> without knowing its T.</summary>
internal interface IBoundCallbacks
{
    Type EntriesType { get; }

    void SetEntries(System.Collections.IList entries);

    /// <summary>Binds every entry; one that names nothing is reported by its index and left out.</summary>
    void BindAll(Action<int, string> report);
}

/// <summary>
/// A data-bound list of calls that receive a value from the raiser (a boss's health left, the point a reticle
/// reached, the object particles hit). Entries are { "target": object path, "call": operation taking one T, or
/// none }, written as a list (or as { "entries": list }), bound when the content is loaded; listeners added in
/// code run after them and are not copied by instantiation.
/// </summary>
[Serializable]
public sealed class CallbackList<T> : IBoundCallbacks
{
    public List<CallbackEntry<T>> entries = new();

    [NonSerialized]
    private List<Action<T>>? listeners;

    Type IBoundCallbacks.EntriesType => typeof(List<CallbackEntry<T>>);

    void IBoundCallbacks.SetEntries(System.Collections.IList list) => entries = (List<CallbackEntry<T>>)list;

    void IBoundCallbacks.BindAll(Action<int, string> report)
    {
        var kept = new List<CallbackEntry<T>>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var problem = entries[i].Bind();
            if (problem is null) kept.Add(entries[i]);
            else report(i, problem);
        }
        entries = kept;
    }

    public void AddListener(Action<T> listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);

    /// <summary>Adds an entry from code, bound at once so a wrong name fails here.</summary>
    public void Add(SceneObject target, string operation)
    {
        var entry = new CallbackEntry<T> { target = target, call = operation };
        var problem = entry.Bind();
        if (problem is not null) throw new ArgumentException(problem, nameof(operation));
        entries.Add(entry);
    }

    /// <summary>Calls every entry, then every listener, in order; a failing one is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        foreach (var e in entries)
        {
            try
            {
                e.Invoke(value);
            }
            catch (Exception ex)
            {
                Log.Error($"Callback '{e.call}' on {e.target} failed: {ex}");
            }
        }
        if (listeners is null || listeners.Count == 0) return;
        // The listeners as they were when the call began (one may remove itself or add another), copied into a
        // kept array; only a listener that raises this list again gets a copy of its own.
        var n = listeners.Count;
        var nested = dispatching;
        Action<T>[] snapshot;
        if (nested)
        {
            snapshot = listeners.ToArray();
        }
        else
        {
            if (calling is null || calling.Length < n) calling = new Action<T>[n];
            listeners.CopyTo(calling);
            snapshot = calling;
            dispatching = true;
        }
        try
        {
            for (var i = 0; i < n; i++)
            {
                try
                {
                    snapshot[i](value);
                }
                catch (Exception ex)
                {
                    Log.Error($"A callback listener failed: {ex}");
                }
            }
        }
        finally
        {
            if (!nested)
            {
                Array.Clear(snapshot, 0, n);
                dispatching = false;
            }
        }
    }

    [NonSerialized]
    private Action<T>[]? calling;

    [NonSerialized]
    private bool dispatching;
}
