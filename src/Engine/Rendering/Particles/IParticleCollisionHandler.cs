namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Components on a particle system's object hear each object its particles hit in a frame; the hits
/// themselves come from <see cref="ParticleSystem.GetCollisionEvents"/>.
/// </summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(SceneObject other);
}
