using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>Lets a particle effect outlive the object that carried it: bound in callback lists before that object goes.</summary>
public sealed class ParticleDetacher : Component
{
    public bool stopEmitting;

    public bool destroyAfter = true;

    [NonSerialized]
    private ParticleSystem? particles;

    protected override void Awake() => particles = GetComponent<ParticleSystem>();

    public void Detach()
    {
        Transform.SetParent(null, worldPositionStays: true);
        if (particles is null) return;
        if (destroyAfter && float.IsFinite(particles.main.duration)) Destroy(SceneObject, particles.main.duration);
        if (stopEmitting) particles.emission.enabled = false;
    }
}
