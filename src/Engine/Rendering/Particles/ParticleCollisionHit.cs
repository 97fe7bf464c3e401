using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>The answer of a particle collision query: the object hit, the point, the surface normal, the distance.</summary>
public readonly record struct ParticleCollisionHit(SceneObject hitObject, Vector2 point, Vector2 normal, float distance);
