using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>A projectile's smoke stays behind and thins out after the projectile itself is gone.</summary>
internal static class ProjectileTrail
{
    public const float TRAIL_LIFETIME = 2f;

    public static void Leave(ParticleSystem? trail)
    {
        if (trail is null || trail.IsDestroyed) return;
        trail.Transform.SetParent(null, worldPositionStays: true);
        trail.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmitting);
        EngineObject.Destroy(trail.SceneObject, TRAIL_LIFETIME);
    }
}
