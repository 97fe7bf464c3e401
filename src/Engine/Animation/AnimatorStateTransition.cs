namespace Gravemarch.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an exit time, once
/// the state has played that far (normalized: 1 = one pass). <see cref="Duration"/> seconds of cross-fade.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(AnimatorState destination, AnimatorCondition[] conditions, float exitTime, float duration, float offset, bool canTransitionToSelf)
    {
        Destination = destination;
        Conditions = conditions;
        ExitTime = exitTime;
        Duration = duration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    public bool HasExitTime => !float.IsNaN(ExitTime);

    /// <summary>Normalized time the source state must reach; NaN when the transition has none.</summary>
    public float ExitTime { get; }

    public float Duration { get; }

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; }

    /// <summary>For transitions from any state: may it restart the state the layer is already in.</summary>
    public bool CanTransitionToSelf { get; }

    internal AnimatorCondition[] ConditionArray => (AnimatorCondition[])Conditions;
}
