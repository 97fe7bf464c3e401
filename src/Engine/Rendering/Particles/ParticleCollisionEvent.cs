using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>One particle hit: what it hit, where, the surface normal there and the particle's velocity.</summary>
public readonly record struct ParticleCollisionEvent(SceneObject colliderObject, Vector2 intersection, Vector2 normal, Vector2 velocity);
