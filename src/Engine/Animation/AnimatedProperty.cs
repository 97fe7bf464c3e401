namespace Gravemarch.Engine.Animation;

/// <summary>
/// What a clip track keys on a part: its local transform, the tint or alpha of its sprite (any component with
/// a <c>color</c> member of type <see cref="Color"/>), the sprite itself (a <c>sprite</c> member), or whether
/// the part is active.
/// </summary>
public enum AnimatedProperty
{
    Position,
    PositionX,
    PositionY,
    Rotation,
    Scale,
    ScaleX,
    ScaleY,
    Color,
    Alpha,
    Sprite,
    Active,
}
