namespace Gravemarch.Engine.Content;

/// <summary>
/// A data-bound list of calls that receive a value from the raiser (a boss's health left, the point a reticle
/// reached). Entries are { "target": object path, "call": operation taking one T }; listeners added in code
/// run after them and are not copied by instantiation.
/// </summary>
[Serializable]
public sealed class CallbackList<T>
{
    public List<CallbackEntry<T>> entries = new();

    [NonSerialized]
    private List<Action<T>>? listeners;

    public void AddListener(Action<T> listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);

    /// <summary>Resolves every entry now, logging the ones that name no operation taking a T.</summary>
    public void Check(string owner)
    {
        foreach (var e in entries)
        {
            if (e.Resolve() is null) e.ReportUnbound(owner);
        }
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
        if (listeners is null) return;
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                Log.Error($"A callback listener failed: {ex}");
            }
        }
    }
}
