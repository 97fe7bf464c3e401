/*
 * Holds one layer's states, default state and any-state transitions in arrays set once at
 * construction, exposed publicly as read-only views of the same arrays and internally as the
 * arrays themselves.
 */
namespace Gravemarch.Engine.Animation;

/// <summary>One layer of a state machine. Layers above the first blend over the ones below by their weight.</summary>
public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(string name, float weight, AnimatorState[] states, AnimatorState defaultState, AnimatorStateTransition[] anyState)
    {
        Name = name;
        DefaultWeight = weight;
        StateArray = states;
        DefaultState = defaultState;
        AnyStateArray = anyState;
    }

    public string Name { get; }

    public float DefaultWeight { get; }

    public IReadOnlyList<AnimatorState> States => StateArray;

    public AnimatorState DefaultState { get; }

    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => AnyStateArray;

    internal AnimatorState[] StateArray { get; }

    internal AnimatorStateTransition[] AnyStateArray { get; }

    /// <summary>
    /// Compares names ordinally, case included, in array order: the first match wins, and null
    /// means the layer has no such state.
    /// </summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in StateArray)
        {
            if (s.Name == name) return s;
        }
        return null;
    }
}
