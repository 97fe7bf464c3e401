namespace Gravemarch.Engine.Rendering;

public enum ParticleCollisionType
{
    /// <summary>Against the physics colliders of the chosen layers.</summary>
    World,

    /// <summary>Against infinite planes through the listed objects, facing their up direction.</summary>
    Planes,
}
