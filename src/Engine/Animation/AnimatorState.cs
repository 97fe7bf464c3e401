namespace Gravemarch.Engine.Animation;

/// <summary>A state of one layer: the clip it plays (which an override table may replace) and how fast.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int layer, int index)
    {
        Name = name;
        LayerIndex = layer;
        Index = index;
    }

    public string Name { get; }

    public int LayerIndex { get; }

    /// <summary>Number of the state within its controller (all layers).</summary>
    internal int Index { get; }

    /// <summary>The clip of the state's slot, before any override.</summary>
    public AnimationClip? Clip { get; internal set; }

    public float Speed { get; internal set; } = 1f;

    /// <summary>A float parameter multiplying the speed, or null.</summary>
    public string? SpeedParameter { get; internal set; }

    internal int SpeedParameterIndex { get; set; } = -1;

    /// <summary>Normalized shift of the clip's phase, or a float parameter giving it.</summary>
    public float CycleOffset { get; internal set; }

    public string? CycleOffsetParameter { get; internal set; }

    internal int CycleOffsetParameterIndex { get; set; } = -1;

    internal StateBehaviour[] Behaviours { get; set; } = [];

    internal AnimatorStateTransition[] Transitions { get; set; } = [];

    public IReadOnlyList<AnimatorStateTransition> OutgoingTransitions => Transitions;

    public override string ToString() => Name;
}
