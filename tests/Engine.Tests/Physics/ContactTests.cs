/*
 * Checks which contact callbacks arrive, in which step and with what impact speed, and what
 * happens when the world changes during one. Tests attach a ContactLog to the objects, run the
 * host and then read the recorded entries. Shuttle and Cone are small driver components that keep
 * a body moving or an outline changing while the host runs. The last test covers how collision
 * groups combine with the layer rule.
 */
using System.Numerics;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Drives its body back and forth between two x positions at a constant speed.</summary>
    public sealed class Shuttle : Component, IFixedUpdatable
    {
        public float speed = 3f;
        public float turnAt = 3f;

        public void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            var x = Transform.Position.X;
            // The velocity is reversed only while the body still moves outward, so the steps it
            // spends beyond the turning point do not turn it again. A body at rest is never
            // started.
            if (x > turnAt && rb.Velocity.X > 0) rb.Velocity = new Vector2(-speed, 0);
            else if (x < -turnAt && rb.Velocity.X < 0) rb.Velocity = new Vector2(speed, 0);
        }
    }

    [Fact]
    public void Trigger_enter_and_exit_fire_once_per_crossing_and_stay_fires_every_step_between()
    {
        var zone = Shapes.StaticBox("zone", Vector2.Zero, new Vector2(2, 2));
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var mover = Shapes.Ball("mover", new Vector2(-2.5f, 0), 0.25f, new Vector2(3, 0));
        mover.SceneObject.AddComponent<Shuttle>().turnAt = 2.5f;
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();

        // The mover needs about 1.67 s for each way between -2.5 and 2.5. At 3.5 s it has turned
        // once more but is still outside the zone, so there are exactly two crossings.
        host.RunFor(3.5f); // right across the zone, then back across it

        // Both objects must get the same callbacks, although the zone has no rigid body.
        foreach (var log in new[] { zoneLog, moverLog })
        {
            Assert.Equal(2, log.entries.Count(e => e == "trigger enter"));
            Assert.Equal(2, log.entries.Count(e => e == "trigger exit"));
            var enters = log.steps.Where(s => s.Kind == "trigger enter").Select(s => s.Step).ToList();
            var exits = log.steps.Where(s => s.Kind == "trigger exit").Select(s => s.Step).ToList();
            var stays = log.steps.Where(s => s.Kind == "trigger stay").Select(s => s.Step).ToList();
            // Stays are expected strictly between enter and exit: entering in step 10 and leaving
            // in step 14 gives Range(11, 3), which is 11, 12 and 13.
            var expected = Enumerable.Range(enters[0] + 1, exits[0] - enters[0] - 1)
                .Concat(Enumerable.Range(enters[1] + 1, exits[1] - enters[1] - 1));
            Assert.Equal(expected, stays);
            // 2.5 units inside (zone plus ball) at 3 units per second is about 50 steps.
            Assert.InRange(exits[0] - enters[0], 45, 55);
        }
    }

    [Theory]
    [InlineData(3.9f, false)]
    [InlineData(4.0f, true)]
    public void Relative_impact_speed_is_the_speed_before_the_solver_stopped_the_body(float speed, bool hurts)
    {
        const float killEnemyVelocityThreshold = 4f;
        var target = Shapes.StaticBox("target", new Vector2(3, 0), new Vector2(1, 4));
        var targetLog = target.SceneObject.AddComponent<ContactLog>();
        var ball = Shapes.Ball("ball", Vector2.Zero, 0.3f, new Vector2(speed, 0));
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        host.RunFor(1.5f);

        var impact = Assert.Single(targetLog.impactSpeeds);
        // The wall has stopped the ball by the time it is over, so the reported value must be the
        // speed from before the solver acted. The tolerance is tight because 3.9 and 4.0 fall on
        // different sides of the threshold.
        Assert.Equal(speed, impact, 0.0001f);
        Assert.Equal(hurts, impact >= killEnemyVelocityThreshold);
        // Both objects report the same magnitude, each from a single enter.
        Assert.Equal(impact, Assert.Single(ballLog.impactSpeeds), 0.0001f);
        Assert.Equal(["enter ball"], targetLog.entries.Take(1));
    }

    /// <summary>Rebuilds a fan-shaped outline every frame, cut short on one side, as a scanning cone does.</summary>
    public sealed class Cone : Component, ILateUpdatable
    {
        /// <summary>
        /// Point 0 is the tip and the other 21 form the rim.
        /// </summary>
        private readonly Vector2[] points = new Vector2[22];

        public void LateUpdate()
        {
            points[0] = Vector2.Zero;
            // Changes the reach by up to 0.05 each frame, so the outline really differs from the
            // last one.
            var wobble = 0.05f * MathF.Sin(Time.frameCount);
            for (var i = 1; i < points.Length; i++)
            {
                // The rim runs from -120 to -60 degrees in steps of 3, since 21 points leave 20
                // gaps. Points from 16 on, at -75 degrees and later, get the short reach of 2.
                var angle = (-120f + 60f * (i - 1) / (points.Length - 2)) * MathF.PI / 180f;
                var reach = (i > 15 ? 2f : 5f) + wobble;
                points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            }
            GetComponent<PolygonCollider2D>()!.SetPath(0, points);
        }
    }

    [Fact]
    public void A_trigger_outline_replaced_every_frame_keeps_one_continuous_stay_for_what_is_inside()
    {
        var drone = new SceneObject("drone");
        drone.AddComponent<PolygonCollider2D>().IsTrigger = true;
        drone.AddComponent<Cone>();
        var log = drone.AddComponent<ContactLog>();
        // Lies at about -95 degrees and 3.5 from the tip, inside the long side. The other ball is
        // at about -68 degrees and 3.2 away, where the cone reaches only 2.
        var inside = Shapes.Ball("inside", new Vector2(-0.3f, -3.5f), 0.2f, Vector2.Zero);
        // Beyond the short side of the cone.
        Shapes.Ball("shadowed", new Vector2(1.2f, -3f), 0.2f, Vector2.Zero);

        host.RunFor(1f);

        // With the stays removed a single enter is left. If replacing the outline broke the
        // contact, further exits and enters would appear here.
        Assert.Equal(["trigger enter"], log.entries.Where(e => e != "trigger stay").ToList());
        // One second is about 60 steps; the lower bound leaves room for the first steps before the
        // contact exists.
        Assert.InRange(log.entries.Count(e => e == "trigger stay"), 55, 60);
        Assert.True(drone.GetComponent<PolygonCollider2D>()!.IsTouching(inside.GetComponent<CircleCollider2D>()!));
    }

    /// <summary>
    /// What the bullet's callback does at the moment of impact; the theory's second argument says
    /// whether the bullet must still be hit by rays afterwards.
    /// </summary>
    public enum CallbackAction { Destroy, DisableCollider, SimulationOff, Reparent, MakeKinematic, DestroyOther }

    [Theory]
    [InlineData(CallbackAction.Destroy, false)]
    [InlineData(CallbackAction.DisableCollider, false)]
    [InlineData(CallbackAction.SimulationOff, false)]
    [InlineData(CallbackAction.Reparent, true)]
    [InlineData(CallbackAction.MakeKinematic, true)]
    [InlineData(CallbackAction.DestroyOther, true)]
    public void Changing_the_world_inside_a_contact_callback_is_safe(CallbackAction action, bool bulletStillBlocks)
    {
        using var log = Log.Capture();
        var failures = 0;
        host.Runtime.HookFailed += (_, _) => failures++;
        var wall = Shapes.StaticBox("wall", new Vector2(4, 0), new Vector2(0.5f, 4));
        var wallLog = wall.SceneObject.AddComponent<ContactLog>();
        var other = Shapes.Box("other", new Vector2(-5, 0), Vector2.One);
        // Without gravity the box stays put, away from the bullet, and serves only as the object
        // that DestroyOther removes.
        other.GravityScale = 0f;
        var bullet = Shapes.Ball("bullet", Vector2.Zero, 0.2f, new Vector2(20, 0));
        var bulletLog = bullet.SceneObject.AddComponent<ContactLog>();
        bulletLog.onEnter = c =>
        {
            switch (action)
            {
                case CallbackAction.Destroy: EngineObject.Destroy(bullet.SceneObject); break;
                case CallbackAction.DisableCollider: bullet.GetComponent<CircleCollider2D>()!.Enabled = false; break;
                case CallbackAction.SimulationOff: bullet.Simulated = false; break;
                case CallbackAction.Reparent: bullet.Transform.SetParent(c.Collider.Transform); break;
                // A kinematic body is not stopped by the wall, so its velocity is cleared to keep
                // it where it hit.
                case CallbackAction.MakeKinematic: bullet.BodyType = RigidbodyType2D.Kinematic; bullet.Velocity = Vector2.Zero; break;
                case CallbackAction.DestroyOther: EngineObject.Destroy(other.SceneObject); break;
            }
            // Queries from inside the callback work too.
            Assert.True(Physics2D.Raycast(new Vector2(-1, 0), Vector2.UnitX, 10, Physics2D.AllLayers));
        };

        host.RunFor(0.5f);

        Assert.Equal(["enter bullet"], wallLog.entries.Take(1));
        Assert.Equal(0, failures);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        var hit = Physics2D.Raycast(new Vector2(3, 3), -Vector2.UnitY, 6, Physics2D.AllLayers);
        // The destroyed case is sorted out before the transform is read. The position stays null
        // then and is used only in the branch where the bullet survives.
        Vector2? blocksAt = bullet.SceneObject == null ? null : bullet.Transform.Position;
        if (bulletStillBlocks)
        {
            // Starts 2 above the bullet's centre and goes straight down. The bullet stopped to the
            // left of the wall's face at 3.75, so it is the first thing met.
            var ray = Physics2D.Raycast(blocksAt!.Value + new Vector2(0, 2), -Vector2.UnitY, 4, Physics2D.AllLayers);
            Assert.Same(bullet.SceneObject, ray.Collider!.SceneObject);
        }
        else
        {
            Assert.False(hit, $"the ray hit {hit.Collider?.Name}");
            // The wall must be told that the contact ended even though the bullet was removed or
            // switched off rather than moved away.
            Assert.Contains("exit bullet", wallLog.entries);
        }
        // Runs on for a moment to catch errors that appear only in steps after the change.
        host.RunFor(0.2f);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    [InlineData(-3, -3, false)]
    public void A_shared_positive_group_makes_colliders_of_a_layer_that_ignores_itself_collide(short lower, short upper, bool rests)
    {
        const int layer = 10;
        // From here on two boxes on this layer pass through each other unless their groups say
        // otherwise. Only the row 3 and 3 does: zero, unequal and equal negative groups leave the
        // layer rule in force.
        Physics2D.IgnoreLayerCollision(layer, layer);
        Shapes.StaticBox("floor", new Vector2(0, -0.5f), new Vector2(6, 1));
        var below = Shapes.Box("below", new Vector2(0, 0.5f), new Vector2(1, 1), layer);
        // The lower box's top is at 1.0 and this one's bottom at 1.1, so it begins clear of it and
        // falls 0.1 before the rule matters.
        var above = Shapes.Box("above", new Vector2(0, 1.6f), new Vector2(1, 1), layer);
        below.GetComponent<BoxCollider2D>()!.CollisionGroup = lower;
        above.GetComponent<BoxCollider2D>()!.CollisionGroup = upper;
        host.RunFor(1f);
        // Resting on the lower box its centre stays at 1.5; passing through it, it sinks to the floor's 0.5.
        Assert.Equal(rests ? 1.5f : 0.5f, above.Position.Y, 1);
    }
}
