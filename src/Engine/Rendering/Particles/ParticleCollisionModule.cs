using Gravemarch.Engine.Content;
namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Collisions against physics layers. Each hit bounces (or ends) the particle and, with
/// <see cref="sendCollisionMessages"/>, is reported to the system's object's <see cref="IParticleCollisionHandler"/>s.
/// </summary>
[Serializable]
public sealed class ParticleCollisionModule
{
    public bool enabled;

    public ParticleCollisionType type = ParticleCollisionType.World;

    /// <summary>For <see cref="ParticleCollisionType.Planes"/>: each object's position and up direction make a plane.</summary>
    public List<SceneObject> planes = new();

    public LayerMask collidesWith = LayerMask.Everything;

    /// <summary>Share of the speed kept along the bounced direction.</summary>
    public float bounce = 0.5f;

    /// <summary>Share of the speed lost at each hit, after the bounce.</summary>
    public float dampen;

    /// <summary>Share of its lifetime a particle loses at each hit (1 ends it).</summary>
    public float lifetimeLoss;

    public bool sendCollisionMessages = true;

    /// <summary>Hits reported per frame at most; further hits still bounce.</summary>
    [Bound(0, 10000)] public int maxEventsPerFrame = 256;
}
