namespace Gravemarch.Engine.Tweening;

/// <summary>The kind of value a tween drives.</summary>
internal enum TweenValueKind
{
    Float,
    Vector2,
    Color,
}
