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
        Fade(trail);
        EngineObject.Destroy(trail.SceneObject, TRAIL_LIFETIME);
    }

    /// <summary>The smoke stays where it is and stops emitting; whoever owns it takes it back after the lifetime.</summary>
    public static void Fade(ParticleSystem? trail)
    {
        if (trail is null || trail.IsDestroyed) return;
        trail.Transform.SetParent(null, worldPositionStays: true);
        trail.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmitting);
    }
}
