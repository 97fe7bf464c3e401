/*
 * Checks the fire boss's burst timing and which objects its flames kill, without real physics. The
 * constructor swaps the render system's collision world for HitWorld, where a moving particle
 * strikes the chosen target wherever it is. NewBoss builds a boss with a mouth and a fist emitter,
 * and a Forwarder on a colliding emitter passes its hits up to the boss. Tests set the target's
 * layer or turn off the mouth's collisions to see which reports lead to a death.
 */
using System.Numerics;
using Gravemarch.Bosses;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Game.Tests.Hazards;
using Gravemarch.Hazards;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Bosses;

public sealed class FireWorldBossTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 1f / 60f);
    private readonly HitWorld world = new();

    public FireWorldBossTests() => Runtime.Current.GetSystem<RenderSystem>().CollisionWorld = world;

    public void Dispose() => host.Dispose();

    /// <summary>Every particle that moves at all strikes <see cref="Target"/>, when one is set.</summary>
    private sealed class HitWorld : IParticleCollisionWorld
    {
        /// <summary>
        /// Left null in the timing tests, so the flames there hit nothing.
        /// </summary>
        public SceneObject? Target;

        public bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask layers, out ParticleCollisionHit hit)
        {
            hit = default;
            // A particle that has not moved in this step strikes nothing.
            if (Target is null || distance <= 0f) return false;
            // The hit lies at the particle's own position, facing back along its path, so the
            // target's real place doesn't matter.
            hit = new ParticleCollisionHit(Target, origin, -direction, 0f);
            return true;
        }
    }

    private static ParticleSystem Emitter(SceneObject parent, string name, bool collides)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var flames = obj.AddComponent<ParticleSystem>();
        flames.main.playOnAwake = false;
        // Looping is on at first, so the timing test can show that the boss turns it off.
        flames.main.loop = true;
        flames.main.startLifetime = 1f;
        flames.emission.rateOverTime = 40f;
        flames.collision.enabled = collides;
        if (collides) obj.AddComponent<Forwarder>();
        return flames;
    }

    /// <summary>Hands the first emitter's hits to the boss on its parent, as the template's listener does.</summary>
    private sealed class Forwarder : Component, IParticleCollisionHandler
    {
        /// <summary>
        /// Needs the emitter to be a direct child of the boss, as Emitter makes it.
        /// </summary>
        public void OnParticleCollision(SceneObject other) =>
            Transform.Parent!.SceneObject.GetComponent<FireWorldBossBehaviour>()!.OnParticleCollision(other);
    }

    private FireWorldBossBehaviour NewBoss(float delay, float duration, float interval, bool firstCollides = true)
    {
        var boss = new SceneObject("boss");
        // Kept inactive while the fields are filled in, so the behaviour first wakes with its
        // emitters and times already set.
        boss.SetActive(false);
        var fire = boss.AddComponent<FireWorldBossBehaviour>();
        fire.flameParticles = [Emitter(boss, "mouth", firstCollides), Emitter(boss, "fist", collides: true)];
        fire.FloodDelay = delay;
        fire.FloodDuration = duration;
        fire.FloodInterval = interval;
        fire.FloodStrength = 5f;
        fire.zombieLayer = LayerMask.GetMask("Zombie");
        boss.SetActive(true);
        return fire;
    }

    [Fact]
    public void Bursts_start_after_the_delay_then_every_interval_plus_duration_and_last_the_duration()
    {
        var fire = NewBoss(delay: 2f, duration: 3f, interval: 4f);
        // The second emitter runs at double speed, to show that its duration is adjusted to match.
        fire.flameParticles[1]!.main.simulationSpeed = 2f;
        var starts = new List<float>();
        var emitting = new System.Text.StringBuilder();
        for (var frame = 0; frame < 60 * 18; frame++)
        {
            var before = fire.Bursts;
            host.Step();
            // Rounded to a tenth, because a burst starts on a frame and not exactly on the second.
            if (fire.Bursts != before) starts.Add(MathF.Round(Time.time, 1));
            // Samples once a second, on the half second, well away from the moments when a burst
            // starts or stops.
            if (frame % 60 == 30) emitting.Append(fire.flameParticles[0]!.isEmitting ? 'E' : '.');
        }
        // The first burst comes at the delay of 2 s, the next ones each 3 + 4 = 7 s later.
        Assert.Equal([2f, 9f, 16f], starts);
        // Samples at 0.5 s, 1.5 s ...: fire over 2–5 s and 9–12 s, quiet between, again from 16 s.
        Assert.Equal("..EEE....EEE....EE", emitting.ToString());
        var mouth = fire.flameParticles[0]!;
        var fist = fire.flameParticles[1]!;
        Assert.False(mouth.main.loop);
        // The boss overwrites the emitters' own duration with the flood's 3 s; at double speed 6 s
        // of simulation pass in those 3 s.
        Assert.Equal(3f, mouth.main.duration, 4);
        // A faster simulation gets a longer duration so that the burst lasts as long in game time.
        Assert.Equal(6f, fist.main.duration, 4);
        Assert.Equal(5f, mouth.main.startSpeed.constantMax, 4);
    }

    [Fact]
    public void The_flood_ends_with_the_boss()
    {
        var fire = NewBoss(delay: 0f, duration: 1f, interval: 1f);
        host.RunFor(2.5f);
        var bursts = fire.Bursts;
        EngineObject.Destroy(fire.SceneObject);
        host.RunFor(6f);
        // With no delay and a period of 1 + 1 s, bursts start at about 0 s and 2 s, which makes
        // two by 2.5 s.
        Assert.Equal(2, bursts);
        Assert.True(fire == null);
    }

    public static TheoryData<string, bool> Targets => new()
    {
        { "Zombie", true },
        { "Default", false },
        { "Obstacle", false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Flames_burn_only_what_is_on_the_zombie_layer(string layer, bool dies)
    {
        var zombie = Fixtures.Zombie("zombie", new Vector2(-3, -3));
        // It is the same zombie in each row; only its layer differs, so the layer alone decides.
        zombie.SceneObject.Layer = Layers.NameToLayer(layer);
        world.Target = zombie.SceneObject;
        var deaths = 0;
        GameplayActions.OnZombieKilled += _ => deaths++;
        NewBoss(delay: 0.5f, duration: 1f, interval: 1f);
        // Covers the whole first burst, from 0.5 s to 1.5 s. Many particles strike in that time,
        // yet the zombie may be reported killed only once.
        host.RunFor(2f);
        Assert.Equal(dies, !zombie.IsAlive);
        Assert.Equal(dies ? 1 : 0, deaths);
        if (dies) Assert.NotEmpty(SceneObject.FindObjectsOfType<ZombieRagdoll>());
    }

    [Fact]
    public void A_report_without_a_hit_of_the_first_emitter_kills_nothing()
    {
        var zombie = Fixtures.Zombie("zombie", new Vector2(-3, -3));
        // The mouth's collisions are off, so it has no hit of its own to back up a report.
        var fire = NewBoss(delay: 0f, duration: 1f, interval: 1f, firstCollides: false);
        world.Target = zombie.SceneObject;
        host.RunFor(1f);
        // Only the second emitter strikes the zombie; its reports reach the boss but the first recorded nothing.
        Assert.True(fire.flameParticles[1]!.particleCount > 0);
        // Reported once more by hand, so the result doesn't hang on the fist's particles having
        // struck.
        fire.OnParticleCollision(zombie.SceneObject);
        host.Step();
        Assert.True(zombie.IsAlive);
    }
}
