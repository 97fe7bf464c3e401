using System.Numerics;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Particle collisions against the physics world's solid colliders: a ray per particle step that passes
/// through trigger areas and ignores colliders the particle starts inside.
/// </summary>
public sealed class PhysicsParticleWorld : IParticleCollisionWorld
{
    public static readonly PhysicsParticleWorld Instance = new();

    public bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask layers, out ParticleCollisionHit hit)
    {
        var triggers = Physics2D.queriesHitTriggers;
        var inside = Physics2D.queriesStartInColliders;
        Physics2D.queriesHitTriggers = false;
        Physics2D.queriesStartInColliders = false;
        try
        {
            var h = Physics2D.Raycast(origin, direction, distance, layers.Value);
            hit = h ? new ParticleCollisionHit(h.Collider!.SceneObject, h.Point, h.Normal, h.Distance) : default;
            return h;
        }
        finally
        {
            Physics2D.queriesHitTriggers = triggers;
            Physics2D.queriesStartInColliders = inside;
        }
    }
}
