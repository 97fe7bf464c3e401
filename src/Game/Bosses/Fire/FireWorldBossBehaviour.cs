using System.Collections;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Utilities;
using Gravemarch.Zombies;

namespace Gravemarch.Bosses;

/// <summary>
/// The fire world's boss attack: after a first delay, floods the level with fire from its emitters in bursts
/// of <see cref="FloodDuration"/> seconds separated by <see cref="FloodInterval"/> seconds of quiet, for as long
/// as the boss lives. A zombie struck by a flame of the first emitter burns. Health and defeat are the
/// <see cref="BossEnemy"/>'s business.
/// </summary>
public sealed class FireWorldBossBehaviour : Component, IParticleCollisionHandler
{
    /// <summary>The flame emitters; the hits of the first one are the ones that kill.</summary>
    public ParticleSystem?[] flameParticles = [];

    public float FloodDuration;

    public float FloodDelay;

    public float FloodInterval;

    public float FloodStrength;

    public LayerMask zombieLayer;

    [NonSerialized]
    private List<ParticleCollisionEvent> collisionEvents = null!;

    [NonSerialized]
    private int bursts;

    /// <summary>Bursts started so far.</summary>
    public int Bursts => bursts;

    protected override void Awake()
    {
        collisionEvents = new List<ParticleCollisionEvent>(64);
    }

    protected override void Start()
    {
        StartRoutine(Flood());
    }

    // The routine dies with the boss's object, which ends the flood.
    private IEnumerator Flood()
    {
        yield return Wait.Seconds(FloodDelay);
        while (true)
        {
            Burst();
            yield return Wait.Seconds(FloodInterval);
            yield return Wait.Seconds(FloodDuration);
        }
    }

    private void Burst()
    {
        bursts++;
        foreach (var flames in flameParticles)
        {
            if (flames is null) continue;
            // Set in place: assigning a number makes a new curve at every burst.
            if (flames.main.startSpeed is { } speed) speed.constant = FloodStrength;
            else flames.main.startSpeed = FloodStrength;
            flames.main.loop = false;
            // Duration counts in simulation time: scale it so that the burst lasts FloodDuration of game time.
            flames.main.duration = FloodDuration * flames.main.simulationSpeed;
        }
        foreach (var flames in flameParticles)
        {
            if (flames is null) continue;
            // Embers of the last burst may still be flying: the system must start a fresh cycle anyway.
            if (flames.isPlaying && !flames.isEmitting) flames.Stop(false);
            flames.Play();
        }
    }

    /// <summary>Reported by the first emitter (directly or through a listener on its object).</summary>
    public void OnParticleCollision(SceneObject other)
    {
        if (other == null) return;
        var first = flameParticles.Length > 0 ? flameParticles[0] : null;
        if (first == null) return;
        var n = first.GetCollisionEvents(other, collisionEvents);
        if (n < 1 || !LayerMaskExtension.Contains(zombieLayer, other.Layer)) return;
        var zombie = other.GetComponent<ZombieCharacter>() ?? other.GetComponentInParent<ZombieCharacter>();
        zombie?.OnZombieKilledByFlames();
    }
}
