using Gravemarch.Engine;

namespace Gravemarch.Bosses;

/// <summary>
/// A data-bound list of calls that receive a number from the raiser (a boss's health left). Entries are
/// { "target": object path, "call": operation taking one int }; listeners added in code run after them.
/// </summary>
[Serializable]
public sealed class IntCallbackList
{
    public List<IntCallbackEntry> entries = new();

    [NonSerialized] private List<Action<int>>? listeners;

    public void AddListener(Action<int> listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action<int> listener) => listeners?.Remove(listener);

    /// <summary>Resolves every entry now, logging the ones that name no operation taking an int.</summary>
    public void Check(string owner)
    {
        foreach (var e in entries)
        {
            if (e.Resolve() is null) Log.Error($"{owner}: '{e.target?.Path ?? "(none)"}' has no public operation '{e.call}' taking an int.");
        }
    }

    public void Invoke(int value)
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
        foreach (var l in listeners.ToArray()) l(value);
    }
}
