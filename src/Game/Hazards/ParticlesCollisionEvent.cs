/*
 * Runs operations named in data, then listeners added from code, passing on the object given to
 * Invoke. The first Invoke has Resolve turn the entries into pairs of component and operation and
 * keeps the result, so later edits to the entries don't change what is called. Listeners are held
 * apart and can change between calls.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Hazards;

/// <summary>
/// A data-bound list whose entries each get the object that particles hit. Entries name a target object and
/// an operation taking a scene object (or none); they are resolved on first use and a wrong name is logged once.
/// </summary>
[Serializable]
public sealed class ParticlesCollisionEvent
{
    public List<CallbackEntry> entries = new();

    /// <summary>
    /// Matches entries by index; a null slot is an entry that failed to resolve, which Invoke skips
    /// without logging again.
    /// </summary>
    [NonSerialized]
    private (Component target, Operation op)?[]? resolved;

    [NonSerialized]
    private List<Action<SceneObject>>? listeners;

    public void AddListener(Action<SceneObject> listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action<SceneObject> listener) => listeners?.Remove(listener);

    public void Invoke(SceneObject hit)
    {
        resolved ??= Resolve();
        for (var i = 0; i < resolved.Length; i++)
        {
            if (resolved[i] is not { } r || r.target == null) continue;
            // Caught per entry, so one failing operation doesn't stop the rest.
            try
            {
                r.op.Invoke(r.target, r.op.ParameterType is null ? null : hit);
            }
            catch (Exception e)
            {
                Log.Error($"Particle hit callback '{entries[i].call}' on {r.target} failed: {e}");
            }
        }
        if (listeners is null) return;
        // Outside the try, so an exception here reaches the caller and skips the remaining
        // listeners.
        foreach (var l in listeners) l(hit);
    }

    private (Component, Operation)?[] Resolve()
    {
        var result = new (Component, Operation)?[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            // A component target widens to its whole object, so another component on it may get
            // the call.
            var obj = entry.target as SceneObject ?? (entry.target as Component)?.SceneObject;
            if (obj is null)
            {
                Log.Error($"A particle hit callback '{entry.call}' has no target.");
                continue;
            }
            foreach (var c in obj.Components)
            {
                var op = Operation.Find(c.GetType(), entry.call, typeof(SceneObject));
                // A mismatched parameter type moves the search on; the first fit in component
                // order wins.
                if (op is null || op.ParameterType is not null && op.ParameterType != typeof(SceneObject)) continue;
                result[i] = (c, op);
                break;
            }
            if (result[i] is null) Log.Error($"{obj.Path}: no public operation '{entry.call}' for a particle hit callback.");
        }
        return result;
    }
}
