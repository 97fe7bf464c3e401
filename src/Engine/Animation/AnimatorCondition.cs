namespace Gravemarch.Engine.Animation;

/// <summary>One test of a transition, written in data as "Speed > 0.1", "HitsCount == 2", "Hit" or "!Grounded".</summary>
public sealed record AnimatorCondition(string Parameter, int ParameterIndex, AnimatorParameterType ParameterType, AnimatorConditionMode Mode, float Threshold);
