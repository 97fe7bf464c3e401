using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>Turns the hits of the particle system on its object into a callback list given the object hit.</summary>
public sealed class ParticleCollisionsListener : Component, IParticleCollisionHandler
{
    public CallbackList<SceneObject> OnParticlesCollisionEvent = new();

    public void OnParticleCollision(SceneObject other) => OnParticlesCollisionEvent.Invoke(other);
}
