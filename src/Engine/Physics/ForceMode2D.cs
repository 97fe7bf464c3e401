namespace Gravemarch.Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> reads its amount.</summary>
public enum ForceMode2D
{
    /// <summary>A force over one physics step: the body gains force × step length / mass of velocity.</summary>
    Force,

    /// <summary>An instant change of momentum: the body gains impulse / mass of velocity.</summary>
    Impulse,
}
