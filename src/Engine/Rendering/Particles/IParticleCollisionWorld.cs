using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// The collision query particles use: a ray cast against the colliders of the given layers. Physics provides it
/// (set <see cref="RenderSystem.CollisionWorld"/>); without one, particles pass through everything.
/// </summary>
public interface IParticleCollisionWorld
{
    bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask layers, out ParticleCollisionHit hit);
}
