/*
 * Looks up the named operation among the target's components on first use and keeps the pair for
 * later calls.
 */
using Gravemarch.Engine;

namespace Gravemarch.Bosses;

/// <summary>One entry of an <see cref="IntCallbackList"/>: an object and the name of its operation taking an int.</summary>
[Serializable]
public sealed class IntCallbackEntry
{
    public SceneObject? target;
    public string call = "";

    [NonSerialized] private (Component Component, Operation Operation)? bound;

    internal (Component Component, Operation Operation)? Resolve()
    {
        // A kept component that no longer tests true is dropped and the search runs again.
        if (bound is { } b && b.Component) return b;
        bound = null;
        if (target is null || !target) return null;
        foreach (var c in target.Components)
        {
            var op = Operation.Find(c.GetType(), call, typeof(int));
            // The first component with a match that takes a parameter wins.
            if (op?.ParameterType is not null)
            {
                bound = (c, op);
                return bound;
            }
        }
        return null;
    }

    internal void Invoke(int value)
    {
        // An entry that resolves to nothing is skipped silently.
        if (Resolve() is { } b) b.Operation.Invoke(b.Component, value);
    }
}
