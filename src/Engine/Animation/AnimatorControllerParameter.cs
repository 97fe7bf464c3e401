namespace Gravemarch.Engine.Animation;

/// <summary>A parameter of a state machine and the value it starts with.</summary>
public sealed record AnimatorControllerParameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);
