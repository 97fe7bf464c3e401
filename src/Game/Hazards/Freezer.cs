using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Utilities;

namespace Gravemarch.Hazards;

/// <summary>
/// Blows a cold jet along its local x axis. The trigger area (layer "Obstacle", tag "Freezer") is what freezes
/// zombies, by their own contact rules; the freezer only shapes and switches it and its effects.
/// </summary>
public sealed class Freezer : Component
{
    /// <summary>Reach of the jet along the local x axis.</summary>
    public float size = 2f;

    public BoxCollider2D? triggerCollider;

    public ParticleSystem? coldEffectParticleSystem;

    public ParticleSystem? snowEffectParticleSystem;

    /// <summary>Seconds of cold-particle life per unit of reach.</summary>
    public float coldEffectSizeRatio = 0.8333333f;

    /// <summary>Seconds of snow-particle life per unit of reach.</summary>
    public float snowEffectSizeRatio = 0.5f;

    /// <summary>The cold lifetime the trail length was tuned for.</summary>
    public float coldEffectDefaultLifeTime = 5f;

    public float coldEffectTrailDefaultLifeTime = 0.3f;

    [NonSerialized]
    private Animator? animator;

    [NonSerialized]
    private AudioSource? blowAudio;

    protected override void Awake()
    {
        // Levels set the reach in data; lay the area and effects out from it as the freezer appears.
        ApplyLayout();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        blowAudio = GetComponentInChildren<AudioSource>(includeInactive: true);
    }

    protected override void Start() => DefineConnections();

    /// <summary>Fills the links left empty: the first box collider, and the effects named "cold_effect" and "snow_effect".</summary>
    public void DefineConnections()
    {
        triggerCollider ??= GetComponentInChildren<BoxCollider2D>(includeInactive: true);
        coldEffectParticleSystem ??= Transform.FindDeepChild("cold_effect")?.SceneObject.GetComponent<ParticleSystem>();
        snowEffectParticleSystem ??= Transform.FindDeepChild("snow_effect")?.SceneObject.GetComponent<ParticleSystem>();
    }

    /// <summary>Sizes the area from the freezer out along x and times the particles to die at its end.</summary>
    public void ApplyLayout()
    {
        DefineConnections();
        if (triggerCollider is { } trigger)
        {
            trigger.Size = new System.Numerics.Vector2(size, trigger.Size.Y);
            trigger.Offset = new System.Numerics.Vector2(size / 2f, 0f);
        }
        var coldLifetime = coldEffectSizeRatio * size;
        if (coldEffectParticleSystem is { } cold)
        {
            cold.main.startLifetime = new MinMaxCurve(coldLifetime);
            // A zero reach would divide by zero; such a jet has no trail to speak of.
            cold.trails.lifetime = coldLifetime > 0f ? coldEffectTrailDefaultLifeTime / (coldLifetime / coldEffectDefaultLifeTime) : 0f;
        }
        if (snowEffectParticleSystem is { } snow) snow.main.startLifetime = new MinMaxCurve(snowEffectSizeRatio * size);
    }

    public void EnableFreezer()
    {
        coldEffectParticleSystem?.Play();
        snowEffectParticleSystem?.Play();
        if (triggerCollider is not null) triggerCollider.Enabled = true;
        if (animator is not null) animator.Enabled = true;
        if (blowAudio is { isPlaying: false }) blowAudio.Play();
    }

    public void DisableFreezer()
    {
        coldEffectParticleSystem?.Stop();
        snowEffectParticleSystem?.Stop();
        if (triggerCollider is not null) triggerCollider.Enabled = false;
        if (animator is not null) animator.Enabled = false;
        blowAudio?.Stop();
    }
}
