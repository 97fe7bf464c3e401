/*
 * Tests two particle helpers: one passes collisions on to named methods, the other cuts an effect
 * loose from its parent. The constructor gives the render system a simple floor to collide with,
 * which works because the host field has already created the runtime. Dripper supplies the falling
 * drops for both tests, and HitRecorder notes the calls that the listener makes.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class ParticleHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ParticleHelperTests() => Runtime.Current.GetSystem<RenderSystem>().CollisionWorld = new FloorAtZero();

    public void Dispose() => host.Dispose();

    /// <summary>Everything below y = 0 is the floor object.</summary>
    private sealed class FloorAtZero : IParticleCollisionWorld
    {
        public readonly SceneObject Floor = new("floor");

        /// <summary>
        /// Reports a hit only when the path crosses y 0 from above: from y 0.1, going down 0.3 ends
        /// at -0.2 and hits at height 0. A start at or below 0 gives false. The hit is filled in
        /// either way, so callers must go by the return value.
        /// </summary>
        public bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask layers, out ParticleCollisionHit hit)
        {
            var end = origin + direction * distance;
            hit = new ParticleCollisionHit(Floor, new Vector2(end.X, 0f), Vector2.UnitY, distance);
            return end.Y <= 0f && origin.Y > 0f;
        }
    }

    public sealed class HitRecorder : Component
    {
        public readonly List<string> seen = new();

        /// <summary>
        /// The listener finds this method by name and passes the hit object; Ping covers the form
        /// without a parameter.
        /// </summary>
        public void Seen(SceneObject hit) => seen.Add(hit.Name);

        public void Ping() => seen.Add("ping");
    }

    private static ParticleSystem Dripper(SceneObject obj)
    {
        var drops = obj.AddComponent<ParticleSystem>();
        drops.main.playOnAwake = true;
        // With no starting speed, gravity alone moves the drops, so they fall straight down. A
        // lifetime loss of 1 ends a drop at its first hit, so it does not bounce and report again.
        drops.main.startSpeed = 0f;
        drops.main.gravityModifier = 1f;
        drops.main.startLifetime = 3f;
        drops.emission.rateOverTime = 20f;
        drops.collision.enabled = true;
        drops.collision.lifetimeLoss = 1f;
        return drops;
    }

    [Fact]
    public void A_collision_listener_hands_each_hit_object_to_its_list_and_refuses_a_wrong_name()
    {
        var target = new SceneObject("target").AddComponent<HitRecorder>();
        var obj = new SceneObject("drops");
        obj.SetActive(false);
        obj.Transform.Position = new Vector2(0, 1);
        Dripper(obj);
        var listener = obj.AddComponent<ParticleCollisionsListener>();
        listener.OnParticlesCollisionEvent.Add(target.SceneObject, "Seen");
        listener.OnParticlesCollisionEvent.Add(target.SceneObject, "Ping");
        // A wrong method name fails when it is added, not later at the first collision.
        Assert.Throws<ArgumentException>(() => listener.OnParticlesCollisionEvent.Add(target.SceneObject, "Nope"));
        obj.SetActive(true);
        Assert.True(host.RunUntil(() => target.seen.Count >= 4, 3f));
        // Both entries run for one hit before the next hit is handled, in the order they were
        // added. Taking four ignores extra hits from the same step.
        Assert.Equal(["floor", "ping", "floor", "ping"], target.seen.Take(4));
    }

    [Fact]
    public void A_detached_effect_stays_where_it_was_stops_emitting_and_goes_after_its_duration()
    {
        var carrier = new SceneObject("carrier");
        carrier.Transform.Position = new Vector2(3, 4);
        var fx = new SceneObject("fx");
        fx.Transform.SetParent(carrier.Transform, false);
        fx.Transform.LocalPosition = new Vector2(1, 0);
        var particles = Dripper(fx);
        particles.main.duration = 2f;
        var detacher = fx.AddComponent<ParticleDetacher>();
        detacher.stopEmitting = true;
        host.Step();

        detacher.Detach();
        // Moving the carrier proves the separation: an effect still attached would follow to (1,
        // 0) instead of staying at (4, 4).
        carrier.Transform.Position = Vector2.Zero;
        Assert.Null(fx.Transform.Parent);
        Assert.Equal(new Vector2(4, 4), fx.Transform.Position);
        Assert.False(particles.emission.enabled);
        // The duration of 2 s decides when the object goes, so it must exist at 1.9 s and be gone
        // at 2.1 s.
        host.RunFor(1.9f);
        Assert.False(fx.IsDestroyed);
        host.RunFor(0.2f);
        Assert.True(fx.IsDestroyed);
    }
}
