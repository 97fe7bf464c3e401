using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>
/// A jet shooting a column of fire up its local y axis. The collider (layer "Obstacle", tag "Flames") burns
/// zombies by their own contact rules; it trails the fire by <see cref="colliderDelay"/> both ways, so the
/// flames reach their height before they kill and die down before they stop.
/// </summary>
public sealed class FlamesBehaviour : Component
{
    /// <summary>Height of the column.</summary>
    public float size = 2.8f;

    public ParticleSystem? flamesParticlesSystem;

    public BoxCollider2D? flamesCollider;

    public float colliderDelay = 0.1f;

    /// <summary>Seconds of particle life per unit of height, lower bound.</summary>
    public float minFlamesLifeTimeRatio = 0.125f;

    public float maxFlamesLifeTimeRatio = 0.175f;

    [NonSerialized]
    private AudioSource? roarAudio;

    protected override void Awake()
    {
        // Levels set the height in data; lay the column out from it as the jet appears.
        ApplyLayout();
        roarAudio = GetComponentInChildren<AudioSource>(includeInactive: true);
    }

    public void ApplyLayout()
    {
        if (flamesCollider is { } area)
        {
            area.Size = new Vector2(area.Size.X, size);
            area.Offset = new Vector2(0f, size / 2f);
        }
        if (flamesParticlesSystem is { } fire)
        {
            fire.main.startLifetime = new MinMaxCurve(minFlamesLifeTimeRatio * size, maxFlamesLifeTimeRatio * size);
        }
    }

    // Switches never cancel the pending collider calls: they run in order, so the last switch wins.

    public void EnableFlames()
    {
        flamesParticlesSystem?.Play(withChildren: true);
        if (roarAudio is { isPlaying: false }) roarAudio.Play();
        Invoke(nameof(EnableFlameCollider), colliderDelay);
    }

    public void DisableFlames()
    {
        flamesParticlesSystem?.Stop(withChildren: true);
        roarAudio?.Stop();
        Invoke(nameof(DisableFlameCollider), colliderDelay);
    }

    public void EnableFlameCollider()
    {
        if (flamesCollider is not null) flamesCollider.Enabled = true;
    }

    public void DisableFlameCollider()
    {
        if (flamesCollider is not null) flamesCollider.Enabled = false;
    }
}
