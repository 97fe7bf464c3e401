namespace Gravemarch.Engine.Physics;

/// <summary>Whether a body is swept between steps so it cannot pass through thin colliders.</summary>
public enum CollisionDetectionMode2D
{
    /// <summary>Swept against static colliders always, against moving bodies only once it is fast.</summary>
    Discrete,

    /// <summary>Always swept, also against other moving bodies (projectiles, balls).</summary>
    Continuous,
}
