/*
 * Drives a toxic pipe through timed and continuous floods and checks its particle stream, sounds,
 * splashes and effect on a zombie. NewPipe builds the pipe with its parts and returns them as a
 * Rig, after the test's own settings have been applied. Particle collisions are answered by
 * FlatWorld, which the constructor installs in the render system, so a test decides what the acid
 * hits by setting its Floor and Zombie fields. With neither set, the acid falls without hitting
 * anything.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Rendering;
using Gravemarch.Core;
using Gravemarch.Hazards;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class ToxicPipeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before this body, so the host is already up and world exists,
    /// although it is declared further down.
    /// </summary>
    public ToxicPipeTests() => Runtime.Current.GetSystem<RenderSystem>().CollisionWorld = world;

    public void Dispose() => host.Dispose();

    private readonly FlatWorld world = new();

    /// <summary>A floor at y = −3 and, where it is placed, a zombie standing on it.</summary>
    private sealed class FlatWorld : IParticleCollisionWorld
    {
        public SceneObject? Floor;
        public SceneObject? Zombie;
        /// <summary>
        /// NaN makes the distance comparison false, so a zombie without a set position is never
        /// hit.
        /// </summary>
        public float ZombieX = float.NaN;

        public bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask layers, out ParticleCollisionHit hit)
        {
            hit = default;
            var end = origin + direction * distance;
            // Tested before the floor, so a zombie shields the ground beneath it. It counts as one
            // unit wide and reaches from the floor up to y −1.
            if (Zombie is not null && MathF.Abs(end.X - ZombieX) < 0.5f && end.Y < -1f)
            {
                hit = new ParticleCollisionHit(Zombie, end, -direction, distance);
                return true;
            }
            // A hit needs the step to cross the floor from above; a particle already below it
            // falls on freely.
            if (Floor is null || end.Y > -3f || origin.Y < -3f) return false;
            // The share of the step covered on reaching the floor: from y −2.5 to −3.5 it is 0.5 /
            // 1 = 0.5, which puts the hit at exactly −3.
            var t = (origin.Y + 3f) / (origin.Y - end.Y);
            hit = new ParticleCollisionHit(Floor, Vector2.Lerp(origin, end, t), Vector2.UnitY, distance * t);
            return true;
        }
    }

    private static AudioSource Sound(string name, float length)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = new AudioClip(name + ".wav", length, 44100, 1);
        return source;
    }

    private sealed record Rig(ToxicPipe Pipe, ParticleSystem Stream, ParticleSystem[] Splashes, AudioSource Start, AudioSource Loop);

    /// <summary>
    /// The pipe stays inactive until configure has run, because PlayOnAwake takes effect when the
    /// object is switched on.
    /// </summary>
    private static Rig NewPipe(Action<ToxicPipe> configure, float pipeX = 0f)
    {
        var obj = new SceneObject("pipe");
        obj.SetActive(false);
        obj.Transform.Position = new Vector2(pipeX, 0);
        var stream = obj.AddComponent<ParticleSystem>();
        stream.main.playOnAwake = false;
        // Looping is turned on here so that a timed flood has to turn it off itself, which the
        // rhythm test checks.
        stream.main.loop = true;
        stream.main.startLifetime = 3f;
        stream.main.gravityModifier = 1f;
        stream.shape.shapeType = ParticleShapeType.Edge;
        stream.shape.radius = 0.01f;
        stream.shape.rotation = 180f;
        stream.emission.rateOverTime = 30f;
        stream.collision.enabled = true;
        // Takes a particle's whole life at its first hit, so a drop does not bounce on and hit
        // again.
        stream.collision.lifetimeLoss = 1f;
        var pipe = obj.AddComponent<ToxicPipe>();
        pipe.toxicParts = [stream];
        var splashes = new ParticleSystem[2];
        for (var i = 0; i < 2; i++)
        {
            var s = new SceneObject("splash" + i);
            splashes[i] = s.AddComponent<ParticleSystem>();
            splashes[i].main.playOnAwake = false;
            // An inactive splash counts as free; the pipe switches it on when it places it.
            s.SetActive(false);
        }
        pipe.stationaryParts = splashes;
        pipe.startAcidAudio = Sound("start", 0.5f);
        pipe.acidLoopAudio = Sound("loop", 1f);
        pipe.acidLoopAudio.loop = true;
        pipe.FloodStrenght = 1f;
        configure(pipe);
        obj.SetActive(true);
        return new Rig(pipe, stream, splashes, pipe.startAcidAudio, pipe.acidLoopAudio);
    }

    /// <summary>
    /// The interval runs from the end of one burst to the start of the next, so a cycle is 2 + 3 =
    /// 5 s: bursts start at 1, 6 and 11 s.
    /// </summary>
    [Fact]
    public void Bursts_start_on_the_rhythm_and_each_pours_for_its_duration()
    {
        var rig = NewPipe(p =>
        {
            p.PlayOnAwake = true;
            p.FloodDelay = 1f;
            p.FloodDuration = 2f;
            p.FloodInterval = 3f;
        });
        var starts = new List<float>();
        var emitting = new List<string>();
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            var before = rig.Pipe.Bursts;
            host.Step();
            // Bursts is compared across a single step, so each start is noted in the frame where
            // it happens.
            if (rig.Pipe.Bursts != before) starts.Add(MathF.Round(Time.time, 1));
            if (frame % 30 == 15) emitting.Add(rig.Stream.isEmitting ? "E" : ".");
        }
        Assert.Equal([1f, 6f, 11f], starts);
        // Half-second samples from 0.25 s: pouring over 1–3 s and 6–8 s, quiet between.
        Assert.Equal("..EEEE......EEEE......EE", string.Join("", emitting));
        Assert.Equal(2f, rig.Stream.main.duration, 4);
        Assert.False(rig.Stream.main.loop);
    }

    [Fact]
    public void Without_play_on_awake_nothing_pours_until_started()
    {
        var rig = NewPipe(p => p.FloodDuration = 1f);
        host.RunFor(5f);
        Assert.Equal(0, rig.Pipe.Bursts);
        Assert.False(rig.Stream.isPlaying);
        rig.Pipe.StartFlood();
        host.Step();
        Assert.Equal(1, rig.Pipe.Bursts);
        Assert.True(rig.Stream.isEmitting);
        Assert.True(rig.Start.isPlaying);
        // The loop sound belongs to a continuous flood; a timed one plays just the start sound.
        Assert.False(rig.Loop.isPlaying);
    }

    [Fact]
    public void A_continuous_flood_pours_once_for_good_with_both_sounds()
    {
        var rig = NewPipe(p =>
        {
            p.PlayOnAwake = true;
            p.ContinuousFlood = true;
        });
        host.RunFor(30f);
        Assert.Equal(1, rig.Pipe.Bursts);
        Assert.True(rig.Stream.isEmitting);
        // An endless flood is given as an infinite duration, so the stream never stops by itself.
        Assert.True(float.IsPositiveInfinity(rig.Stream.main.duration));
        Assert.True(rig.Loop.isPlaying);
    }

    [Fact]
    public void The_first_floor_hit_places_every_free_splash_there_and_later_hits_place_none()
    {
        world.Floor = new SceneObject("floor");
        var rig = NewPipe(p =>
        {
            p.PlayOnAwake = true;
            p.ContinuousFlood = true;
        });
        // Waiting for the first splash is enough, because one hit places both at the same point.
        Assert.True(host.RunUntil(() => rig.Splashes[0].SceneObject.ActiveSelf, 3f));
        var first = rig.Splashes[0].Transform.Position;
        Assert.Equal(-3f, first.Y, 3);
        Assert.Equal(first, rig.Splashes[1].Transform.Position);
        Assert.True(rig.Splashes[1].isPlaying);
        // Move the pipe: the acid now lands elsewhere, but both splashes are taken.
        rig.Pipe.Transform.Position = new Vector2(3, 0);
        host.RunFor(2f);
        Assert.Equal(first, rig.Splashes[0].Transform.Position);
        Assert.Equal(first, rig.Splashes[1].Transform.Position);
    }

    [Fact]
    public void A_zombie_hit_by_acid_dies_at_the_first_hit_and_leaves_no_splash()
    {
        world.Floor = new SceneObject("floor");
        var character = Fixtures.Zombie("zombie", new Vector2(0, -3));
        // The hit hands the pipe this object, through which it reaches the real character; ZombieX
        // must match where that character stands.
        world.Zombie = character.SceneObject;
        world.ZombieX = 0f;
        var rig = NewPipe(p =>
        {
            p.PlayOnAwake = true;
            p.ContinuousFlood = true;
        });
        var deaths = 0;
        GameplayActions.OnZombieKilled += _ => deaths++;
        Assert.True(host.RunUntil(() => !character.IsAlive, 3f));
        // The acid keeps landing on the dead zombie for another half second, which must neither
        // count a second death nor add a second ToxicZombie.
        host.RunFor(0.5f);
        Assert.Equal(1, deaths);
        Assert.Single(SceneObject.FindObjectsOfType<ToxicZombie>());
        Assert.All(rig.Splashes, s => Assert.False(s.SceneObject.ActiveSelf));
    }
}
