namespace Gravemarch.Engine.Tweening;

/// <summary>What a tween does at its end: stop, start over, or turn back ("none", "loop", "pingPong").</summary>
public enum LoopType
{
    none,
    loop,
    pingPong,
}
