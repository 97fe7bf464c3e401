namespace Gravemarch.Engine.Animation;

/// <summary>A marker in a clip: at <see cref="Time"/> seconds it calls an operation by name on the animated object.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument, bool HasArgument);
