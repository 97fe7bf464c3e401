using System.Collections;
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Hazards;

/// <summary>
/// Pours acid in bursts on a fixed rhythm (or once and for ever). A zombie hit by the first stream dies the
/// toxic death; hits on anything else place the free splash effects where the acid lands.
/// </summary>
public sealed class ToxicPipe : Component, IParticleCollisionHandler
{
    public ParticleSystem?[] toxicParts = new ParticleSystem?[2];

    public ParticleSystem?[] stationaryParts = new ParticleSystem?[3];

    public float FloodDuration;

    public float FloodDelay;

    public float FloodInterval;

    public float FloodStrenght;

    public bool ContinuousFlood;

    public bool PlayOnAwake;

    public AudioSource? startAcidAudio;

    public AudioSource? acidLoopAudio;

    [NonSerialized]
    private List<ParticleCollisionEvent> collisionEvents = null!;

    [NonSerialized]
    private int zombieLayer;

    [NonSerialized]
    private int bursts;

    /// <summary>Bursts started so far.</summary>
    public int Bursts => bursts;

    protected override void Awake()
    {
        collisionEvents = new List<ParticleCollisionEvent>(64);
        zombieLayer = Layers.NameToLayer("Zombie");
    }

    protected override void Start()
    {
        if (PlayOnAwake) StartFlood();
    }

    /// <summary>Starts the rhythm; a second call starts a second, independent one.</summary>
    public void StartFlood() => StartRoutine(Flood());

    private IEnumerator Flood()
    {
        yield return Wait.Seconds(FloodDelay);
        if (ContinuousFlood)
        {
            ToggleToxic();
            yield break;
        }
        while (true)
        {
            ToggleToxic();
            yield return Wait.Seconds(FloodInterval);
            yield return Wait.Seconds(FloodDuration);
        }
    }

    /// <summary>Configures every stream for one burst and starts it.</summary>
    public void ToggleToxic()
    {
        bursts++;
        foreach (var stream in toxicParts)
        {
            if (stream is null) continue;
            // Set in place: assigning a number makes a new curve at every burst.
            if (stream.main.startSpeed is { } speed) speed.constant = FloodStrenght;
            else stream.main.startSpeed = FloodStrenght;
            if (ContinuousFlood)
            {
                stream.main.loop = true;
                stream.main.duration = float.PositiveInfinity;
                acidLoopAudio?.Play();
            }
            else
            {
                stream.main.loop = false;
                stream.main.duration = FloodDuration * stream.main.simulationSpeed;
            }
        }
        PlayParts();
    }

    public void PlayParts()
    {
        foreach (var stream in toxicParts)
        {
            if (stream is null) continue;
            // A stream whose last burst has ended but whose drops still fall must start a fresh cycle.
            if (stream.isPlaying && !stream.isEmitting) stream.Stop(false);
            stream.Play();
        }
        startAcidAudio?.Play();
    }

    public void OnParticleCollision(SceneObject other)
    {
        var first = toxicParts.Length > 0 ? toxicParts[0] : null;
        if (first is null) return;
        var n = first.GetCollisionEvents(other, collisionEvents);
        for (var i = 0; i < n; i++)
        {
            if (other.Layer == zombieLayer)
            {
                var zombie = other.GetComponent<ZombieCharacter>() ?? other.GetComponentInParent<ZombieCharacter>();
                zombie?.OnZombieKilledByToxicWaste();
                return;
            }
            var hit = collisionEvents[i];
            foreach (var splash in stationaryParts)
            {
                if (splash is null || splash.SceneObject.ActiveInHierarchy) continue;
                splash.Transform.Position = hit.intersection;
                splash.Transform.Rotation = MathF.Atan2(hit.normal.Y, hit.normal.X) * Angles.RadToDeg - 90f;
                splash.SceneObject.SetActive(true);
                splash.Play();
            }
        }
    }
}
