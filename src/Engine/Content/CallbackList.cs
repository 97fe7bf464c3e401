namespace Gravemarch.Engine.Content;

/// <summary>
/// A data-bound list of calls (levers, buttons, timers, UI buttons), invoked in order, synchronously.
/// Listeners added in code run after the data entries and are not copied by instantiation.
/// </summary>
[Serializable]
public sealed class CallbackList
{
    public List<CallbackEntry> entries = new();

    [NonSerialized]
    private List<Action>? listeners;

    public int Count => entries.Count + (listeners?.Count ?? 0);

    public void AddListener(Action listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Adds a data entry from code, resolved at once so a wrong name fails here.</summary>
    public void Add(Component target, string operation, object? argument = null, bool hasArgument = false)
    {
        var op = Operation.Find(target.GetType(), operation, hasArgument ? argument?.GetType() ?? typeof(object) : null)
            ?? throw new ArgumentException($"{target.GetType().Name} has no public operation '{operation}'.", nameof(operation));
        entries.Add(new CallbackEntry { target = target, call = operation, argument = argument, hasArgument = hasArgument, operation = op });
    }

    /// <summary>Calls every entry in order; one failing entry is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            try
            {
                entries[i].Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"Callback '{entries[i].call}' on {entries[i].target} failed: {e}");
            }
        }
        if (listeners is null) return;
        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Log.Error($"A callback listener failed: {e}");
            }
        }
    }
}
