using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// The collision query particles use: a ray cast against the colliders of the given layers. The physics world
/// (<see cref="PhysicsParticleWorld"/>) answers unless <see cref="RenderSystem.CollisionWorld"/> names another.
/// </summary>
public interface IParticleCollisionWorld
{
    bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask layers, out ParticleCollisionHit hit);
}
