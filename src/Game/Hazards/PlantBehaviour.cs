using Gravemarch.Engine.Content;
using System.Collections;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Hazards;

/// <summary>
/// A carnivorous plant biting its zone on a fixed rhythm from the start of the level. Zombies inside the zone
/// when the jaws close are eaten; an empty zone gets a missed bite. The zone (tag "Plant") is harmless to walk
/// into: only the bite kills.
/// </summary>
public sealed class PlantBehaviour : Component
{
    public const string IDLE = "idle";
    public const string ATTACK = "attack";
    public const string ATTACK_MISS = "attackMiss";

    /// <summary>From the start of a bite to the jaws closing.</summary>
    public const float JAWS_CLOSE_TIME = 0.23f;

    /// <summary>From the jaws closing to the plant settling back into its idle sway.</summary>
    public const float RECOVER_TIME = 1.73f;

    [NonSerialized]
    private TrackEntry? trackEntry;

    public SkeletonAnimation? skeleton;

    [NonSerialized]
    private Collider2D? triggerZone;

    [NonSerialized]
    private Collider2D[] overlappingZombies = [];

    [Bound(0, 100)] public int PlantCapacity = 1;

    public float midAttacksDelay = 1f;

    public float initialDelay = 1f;

    /// <summary>The snap of the jaws, heard at every bite.</summary>
    public AudioSource? biteSound;

    /// <summary>The animation the last bite left playing (for tests and tools).</summary>
    public TrackEntry? CurrentTrackEntry => trackEntry;

    protected override void Start()
    {
        triggerZone = GetComponent<Collider2D>();
        if (triggerZone is null) Log.Error($"{SceneObject.Path}: the plant has no zone collider; its bites eat nothing.");
        if (skeleton is null) Log.Error($"{SceneObject.Path}: the plant has no skeleton; it bites unseen.");
        overlappingZombies = new Collider2D[Math.Max(0, PlantCapacity)];
        StartRoutine(Rhythm());
    }

    // Made once: finding the layer by name at every bite made a new name list each time.
    [NonSerialized] private ContactFilter2D? zombieFilter;

    private IEnumerator Rhythm()
    {
        yield return Wait.Seconds(initialDelay);
        while (true)
        {
            TryToAttack();
            // A zero delay would spin here for ever within one frame.
            yield return midAttacksDelay > 0f ? Wait.Seconds(midAttacksDelay) : null;
        }
    }

    // Bites overlap (the next starts before the last settles): the kept routine holds one iterator per bite under way.
    [NonSerialized]
    private KeptRoutine? bites;

    /// <summary>Starts one bite now, over any bite under way.</summary>
    public void TryToAttack() => (bites ??= new KeptRoutine(this, Bites)).Start();

    private IEnumerator Bites()
    {
        while (true)
        {
            trackEntry = Play(ATTACK, false);
            yield return Wait.Seconds(JAWS_CLOSE_TIME);
            EatZombies();
            yield return Wait.Seconds(RECOVER_TIME);
            Play(IDLE, true);
            yield return Wait.Rest;
        }
    }

    public void EatZombies()
    {
        biteSound?.Play();
        var found = 0;
        if (triggerZone is not null && overlappingZombies.Length > 0)
        {
            zombieFilter ??= ContactFilter2D.ForLayers(LayerMask.GetMask(ZombieLayers.ZOMBIE), useTriggers: true);
            found = triggerZone.OverlapCollider(zombieFilter.Value, overlappingZombies);
        }
        if (found > 0)
        {
            for (var i = 0; i < found; i++)
            {
                var collider = overlappingZombies[i];
                overlappingZombies[i] = null!;
                if (collider == null) continue;
                var zombie = collider.SceneObject.GetComponent<ZombieCharacter>();
                if (zombie == null || !zombie.IsAlive) continue;
                zombie.OnZombieKilledByPlant();
            }
            return;
        }
        // The miss carries on the attack's motion from where it is rather than opening the jaws again.
        var position = trackEntry?.TrackTime ?? 0f;
        trackEntry = Play(ATTACK_MISS, false);
        if (trackEntry is not null) trackEntry.TrackTime = position;
    }

    // The entries this plant made: one no longer on the track nor read by a bite is started over, so a bite's
    // animations make no garbage. At most three are ever needed (on the track, the bite's, the new one).
    [NonSerialized]
    private readonly List<TrackEntry> entries = new(3);

    private TrackEntry? Play(string animation, bool loop)
    {
        if (skeleton is null) return null;
        var state = skeleton.AnimationState;
        var current = state.GetCurrent(0);
        TrackEntry? spare = null;
        foreach (var e in entries)
        {
            if (!ReferenceEquals(e, current) && !ReferenceEquals(e, trackEntry))
            {
                spare = e;
                break;
            }
        }
        var played = state.SetAnimation(0, animation, loop, spare);
        if (played is not null && !ReferenceEquals(played, spare) && entries.Count < 3) entries.Add(played);
        return played;
    }
}
