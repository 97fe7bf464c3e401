/*
 * Runs particle systems in a headless host over simulated time and checks collisions, stopping,
 * cycle timing and modules switched on mid-run. Collision tests build their system with Dropper,
 * attach a HitListener to the same object and count what it gathers. FloorAtZero stands in as a
 * collision world with a single floor at y = 0. Expected counts follow from rates, speeds and
 * lifetimes, so changing a setting means reworking the numbers asserted.
 */
using System.Numerics;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Ten particles dropped straight down from y = 2 in one burst.</summary>
    private static ParticleSystem Dropper(Vector2 at)
    {
        var ps = new SceneObject("Drops").AddComponent<ParticleSystem>();
        ps.Transform.LocalPosition = at;
        // Half a turn points the emission straight down.
        ps.Transform.LocalRotation = 180f;
        ps.main.loop = false;
        ps.main.duration = 1f;
        // Outlasts the one-second runs, so a particle missing at the end was removed by a
        // collision and not by age.
        ps.main.startLifetime = 3f;
        // At 4 units a second the 2-unit fall takes about half a second.
        ps.main.startSpeed = 4f;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts.Add(new ParticleBurst { time = 0f, minCount = 10, maxCount = 10 });
        ps.shape.shapeType = ParticleShapeType.Edge;
        // Spreads the drops half a unit to each side of the emitter, so from x = 1 they land
        // between 0.5 and 1.5.
        ps.shape.radius = 0.5f;
        ps.collision.enabled = true;
        ps.collision.bounce = 0f;
        // A hit costs the whole lifetime, so each particle dies on its first contact and reports
        // one hit.
        ps.collision.lifetimeLoss = 1f;
        return ps;
    }

    [Theory]
    [InlineData("physics collider")]
    [InlineData("collision world")]
    [InlineData("plane")]
    public void Hits_report_the_object_and_point_to_components_of_the_system(string against)
    {
        var floor = new SceneObject("Floor") { Layer = Layers.NameToLayer("Ground") };
        var ps = Dropper(new Vector2(1f, 2f));
        switch (against)
        {
            case "physics collider":
                // A box whose top is the line y = 0, and a trigger above it that particles pass through.
                floor.Transform.Position = new Vector2(0f, -0.5f);
                floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
                var area = new SceneObject("Area").AddComponent<BoxCollider2D>();
                area.Size = new Vector2(10f, 1f);
                area.Transform.Position = new Vector2(0f, 1f);
                area.IsTrigger = true;
                // Default is in the mask along with Ground, so that the area above is passed
                // because it is a trigger and not because its layer is left out.
                ps.collision.collidesWith = LayerMask.GetMask("Ground", "Default");
                break;
            case "collision world":
                host.Runtime.GetSystem<RenderSystem>().CollisionWorld = new FloorAtZero(floor);
                break;
            default:
                ps.collision.type = ParticleCollisionType.Planes;
                // The plane is taken from the floor's own transform, left unmoved and unrotated:
                // the line y = 0 facing up.
                ps.collision.planes.Add(floor);
                break;
        }
        var listener = ps.SceneObject.AddComponent<HitListener>();

        host.RunFor(1f);

        Assert.Equal(10, listener.Hits.Count);
        Assert.All(listener.Hits, h =>
        {
            Assert.Same(floor, h.colliderObject);
            Assert.Equal(0f, h.intersection.Y, 3);
            Assert.InRange(h.intersection.X, 0.5f, 1.5f);
            Assert.Equal(Vector2.UnitY, h.normal);
            // The reported velocity is the one before the collision response; with zero bounce the
            // speed afterwards would not be near 4.
            Assert.True(h.velocity.Y < -3.9f, "the particle's velocity at the hit");
        });
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Colliders_of_other_layers_let_particles_through()
    {
        var floor = new SceneObject("Floor") { Layer = Layers.NameToLayer("Ground") };
        floor.Transform.Position = new Vector2(0f, -0.5f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        var ps = Dropper(new Vector2(0f, 2f));
        // The floor is on Ground, so this mask leaves it out.
        ps.collision.collidesWith = LayerMask.GetMask("Obstacle");
        var listener = ps.SceneObject.AddComponent<HitListener>();
        host.RunFor(1f);
        Assert.Empty(listener.Hits);
        // One second into a three-second life, all ten are still falling.
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_the_system_ends_after_them()
    {
        var ps = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        ps.main.startLifetime = 1f;
        ps.emission.rateOverTime = 30f;
        host.RunFor(0.5f);
        Assert.True(ps.isPlaying);
        var live = ps.particleCount;
        // 30 a second for half a second is 15, with some room for how the steps fall.
        Assert.InRange(live, 13, 16);

        ps.Stop();
        host.RunFor(0.25f);
        Assert.False(ps.isEmitting);
        Assert.InRange(ps.particleCount, 1, live);
        // The last particle was born by 0.5 s and lives 1 s, so all are gone by 1.5 s; this run
        // ends at 1.75 s.
        host.RunFor(1f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        host.RunFor(0.1f);
        Assert.True(ps.particleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_cycle_that_does_not_loop_ends_and_simulation_speed_scales_time()
    {
        var ps = new SceneObject("Puff").AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = 0.5f;
        // Lifetimes are scaled too: 0.5 s of life passes in 0.25 s, so the last particle is gone
        // by about 0.75 s.
        ps.main.simulationSpeed = 2f;
        ps.emission.rateOverTime = 10f;
        host.RunFor(0.5f);
        Assert.False(ps.isEmitting, "one second of cycle at double speed is half a second");
        host.RunFor(0.5f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    /// <summary>
    /// Storage is handed from a destroyed system to the next one of its size, and trail points and hit records are
    /// made only once those modules are on: a system made after another is gone, or one whose modules are switched
    /// on while it runs, must behave as a fresh one with them on from the start.
    /// </summary>
    [Theory]
    [InlineData("fresh")]
    [InlineData("after one is gone")]
    [InlineData("collision switched on while running")]
    public void Hits_come_whatever_storage_the_system_got(string how)
    {
        var floor = new SceneObject("Floor") { Layer = Layers.NameToLayer("Ground") };
        host.Runtime.GetSystem<RenderSystem>().CollisionWorld = new FloorAtZero(floor);
        if (how == "after one is gone")
        {
            var before = Dropper(new Vector2(3f, 2f));
            before.trails.enabled = true;
            // After 0.3 s the drops have fallen about 1.2 of their 2 units, so the system is
            // destroyed with live particles and trails in use.
            host.RunFor(0.3f);
            EngineObject.Destroy(before.SceneObject);
            // Lets the destruction take effect before the next system is made.
            host.Step();
            Assert.Equal(0, before.particleCount);
        }
        var ps = Dropper(new Vector2(1f, 2f));
        if (how == "collision switched on while running")
        {
            ps.collision.enabled = false;
            // The burst goes off at time 0, so the particles already exist, still well above the
            // floor, when collision is switched on.
            host.Step();
            ps.collision.enabled = true;
        }
        var listener = ps.SceneObject.AddComponent<HitListener>();

        host.RunFor(1f);

        Assert.Equal(10, listener.Hits.Count);
        Assert.All(listener.Hits, h => Assert.Equal(0f, h.intersection.Y, 3));
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Trails_switched_on_while_particles_live_draw_from_then_on()
    {
        using var log = Log.Capture();
        var ps = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        ps.main.startLifetime = 2f;
        ps.main.startSpeed = 2f;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.emission.rateOverTime = 30f;
        host.RunFor(0.5f);
        var live = ps.particleCount;

        ps.trails.enabled = true;
        host.RunFor(0.5f);

        Assert.Empty(log.Lines);
        // Particles live 2 s and only 1 s has passed, so none has expired and the count must have
        // grown.
        Assert.True(ps.particleCount > live);
    }

    private sealed class FloorAtZero(SceneObject floor) : IParticleCollisionWorld
    {
        public bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask layers, out ParticleCollisionHit hit)
        {
            hit = default;
            // Level or rising rays and origins below the floor miss; this also keeps the division
            // below from dividing by zero.
            if (direction.Y >= 0f || origin.Y < 0f) return false;
            // Steps along the ray to y = 0: from y = 2 with direction (0, -1) this is 2.
            var t = origin.Y / -direction.Y;
            if (t > distance) return false;
            hit = new ParticleCollisionHit(floor, origin + direction * t, Vector2.UnitY, t);
            return true;
        }
    }

    private sealed class HitListener : Component, IParticleCollisionHandler
    {
        public readonly List<ParticleCollisionEvent> Hits = new();
        private readonly List<ParticleCollisionEvent> buffer = new();

        public void OnParticleCollision(SceneObject other)
        {
            // Fetches the events for this object into a reused buffer and appends them to Hits, so
            // hits from separate frames add up.
            GetComponent<ParticleSystem>()!.GetCollisionEvents(other, buffer);
            Hits.AddRange(buffer);
        }
    }
}
