namespace Gravemarch.Engine.Physics;

/// <summary>Motion a body is not allowed; frozen axes hold exactly while the others go on.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeRotation = 4,
    FreezePositionXAndRotation = FreezePositionX | FreezeRotation,
    FreezeAll = FreezePosition | FreezeRotation,
}
