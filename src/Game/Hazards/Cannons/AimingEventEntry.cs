/*
 * Ties an object and an operation name to the first of its components offering that operation for
 * a position, searching on first use and keeping the result for later calls.
 */
using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.Hazards;

/// <summary>One entry of an <see cref="AimingEvent"/>: an object and the name of its operation taking a position.</summary>
[Serializable]
public sealed class AimingEventEntry
{
    public SceneObject? target;
    public string call = "";

    [NonSerialized] private (Component Component, Operation Operation)? bound;

    internal (Component Component, Operation Operation)? Resolve()
    {
        // The kept pair is reused while its component tests true, so changing target or call after
        // that does not rebind.
        if (bound is { } b && b.Component) return b;
        bound = null;
        if (target is null || !target) return null;
        foreach (var c in target.Components)
        {
            var op = Operation.Find(c.GetType(), call, typeof(Vector3));
            // Passes over an operation found without a parameter.
            if (op?.ParameterType is not null)
            {
                bound = (c, op);
                return bound;
            }
        }
        return null;
    }

    internal void Invoke(Vector3 position)
    {
        if (Resolve() is { } b) b.Operation.Invoke(b.Component, position);
        else Log.Error($"'{target?.Name ?? "(none)"}' has no public operation '{call}' taking a position.");
    }
}
