/*
 * Plays the same scene twice, once with the solver body kept over the off period and once without,
 * and compares a text line per step. Play covers a single body in several earlier states, while
 * PlayCopy covers a copied object whose body and fixtures are made before it is switched on. Both
 * also return whether the kept objects were really the ones used, since equal motion alone would
 * not show that.
 */
using System.Globalization;
using System.Numerics;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Engine.Tests.Physics;

/// <summary>
/// A rigid body switched off keeps its solver body and gets it back when switched on: from then on it must move,
/// touch, sleep and wake exactly as a body made new would, whatever the old one had been doing.
/// </summary>
public sealed class BodyReuseTests
{
    /// <summary>
    /// Names the state the body is in before it is switched off; those ending in WhileOff also
    /// change a setting between switching off and on.
    /// </summary>
    public enum Before { RollingAndSpinning, Asleep, FrozenBulletLowGravity, KinematicMadeDynamicWhileOff, NotSimulatedTurnedOnWhileOff, DynamicMadeStaticWhileOff, RestingNotYetAsleep }

    [Theory]
    [InlineData(Before.RollingAndSpinning)]
    [InlineData(Before.Asleep)]
    [InlineData(Before.FrozenBulletLowGravity)]
    [InlineData(Before.KinematicMadeDynamicWhileOff)]
    [InlineData(Before.NotSimulatedTurnedOnWhileOff)]
    [InlineData(Before.DynamicMadeStaticWhileOff)]
    [InlineData(Before.RestingNotYetAsleep)]
    public void A_body_switched_off_and_on_moves_as_one_made_new(Before before)
    {
        var (made, madeReused) = Play(before, keep: false);
        var (kept, keptReused) = Play(before, keep: true);
        // Confirms that the two runs differ in the one thing under test; otherwise the comparison
        // below would match a run with itself.
        Assert.False(madeReused);
        Assert.True(keptReused);
        Assert.Equal(made, kept);
        // Guards against two runs that agree only because the body slept throughout.
        Assert.Contains(kept, l => l.Contains("awake True"));
    }

    private static (List<string> Steps, bool Reused) Play(Before before, bool keep)
    {
        using var host = new HeadlessHost();
        Shapes.StaticBox("floor", new Vector2(0, -1), new Vector2(40, 2));
        Shapes.StaticBox("wall", new Vector2(9, 2), new Vector2(1, 6));
        // The ball gives the mover something to push, and its position is part of every line, so a
        // difference in contact behaviour shows there as well.
        var neighbour = Shapes.Ball("neighbour", new Vector2(4, 0.5f), 0.5f, Vector2.Zero, gravityScale: 1f);
        // Off its centre: the solver body's centre of mass is not its origin.
        var o = new SceneObject("mover");
        // For the resting case the box's lower edge is at 0.2 + 0.1 - 0.3 = 0, exactly the floor's
        // top, so it rests from the start instead of falling.
        o.Transform.Position = new Vector2(0, before == Before.RestingNotYetAsleep ? 0.2f : 2f);
        var rb = o.AddComponent<Rigidbody2D>();
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 0.6f);
        box.Offset = new Vector2(0.4f, 0.1f);
        // The states not listed start as a plain dynamic body and differ only in how long they run
        // or in what is changed while off.
        switch (before)
        {
            case Before.RollingAndSpinning:
                rb.Velocity = new Vector2(4, 3);
                rb.AngularVelocity = 300f;
                break;
            case Before.FrozenBulletLowGravity:
                rb.FreezeRotation = true;
                rb.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
                rb.GravityScale = 0.3f;
                rb.Velocity = new Vector2(30, 0);
                break;
            case Before.KinematicMadeDynamicWhileOff:
                rb.BodyType = RigidbodyType2D.Kinematic;
                rb.Velocity = new Vector2(1, 0.5f);
                break;
            case Before.NotSimulatedTurnedOnWhileOff:
                rb.Simulated = false;
                break;
        }
        // Four seconds are enough to fall asleep, which the next line confirms; 0.3 seconds leave
        // the resting body awake but already still for a while.
        host.RunFor(before switch { Before.Asleep => 4f, Before.RestingNotYetAsleep => 0.3f, _ => 0.7f });
        if (before == Before.Asleep) Assert.False(rb.IsAwake);
        // Must be taken before switching off, because it is compared later with the body in use
        // after switching on.
        var solverBody = rb.body;

        o.SetActive(false);
        host.Step();
        if (before == Before.KinematicMadeDynamicWhileOff) rb.BodyType = RigidbodyType2D.Dynamic;
        if (before == Before.NotSimulatedTurnedOnWhileOff) rb.Simulated = true;
        if (before == Before.DynamicMadeStaticWhileOff) rb.BodyType = RigidbodyType2D.Static;
        // Dropping the spare body forces switching on to build a new one, which gives the
        // reference run.
        if (!keep) rb.spareBody = null;
        // The resting body is left where it was. Rest time carried over from before would then
        // send it to sleep earlier than a new body, and the awake flag in the lines would differ.
        if (before != Before.RestingNotYetAsleep)
        {
            o.Transform.Position = new Vector2(-2, 3);
            o.Transform.Rotation = 20f;
        }
        o.SetActive(true);
        var reused = ReferenceEquals(solverBody, rb.body);

        var steps = new List<string>();
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            // The R format round-trips a float, so equal text means equal values and not merely
            // close ones; the invariant culture keeps the decimal point fixed.
            steps.Add(string.Create(CultureInfo.InvariantCulture,
                $"{i}: {rb.Position.X:R},{rb.Position.Y:R} rot {rb.Rotation:R} v {rb.Velocity.X:R},{rb.Velocity.Y:R} w {rb.AngularVelocity:R} awake {rb.IsAwake} touching {box.IsTouching(neighbour.GetComponent<Collider2D>()!)} n {neighbour.Position.X:R},{neighbour.Position.Y:R}"));
        }
        return (steps, reused);
    }

    [Fact]
    public void A_copy_prepared_while_switched_off_plays_as_an_unprepared_one_with_what_was_made_ahead()
    {
        var (plain, _) = PlayCopy(prepare: false);
        var (prepared, reused) = PlayCopy(prepare: true);
        Assert.True(reused);
        Assert.Equal(plain, prepared);
    }

    private static (List<string> Steps, bool Reused) PlayCopy(bool prepare)
    {
        using var host = new HeadlessHost();
        Shapes.StaticBox("floor", new Vector2(0, -1), new Vector2(40, 2));
        var neighbour = Shapes.Ball("neighbour", new Vector2(2, 0.5f), 0.5f, Vector2.Zero, gravityScale: 1f);
        // A ball with a trigger ring and a box foot, like a dispenser's, hidden and only copied.
        var template = new SceneObject("ball");
        template.Transform.Position = new Vector2(0, 3);
        template.AddComponent<Rigidbody2D>().Velocity = new Vector2(2, 0);
        template.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var ring = new SceneObject("ring");
        // Passing false keeps the local pose, so the ring lands on the ball's centre; keeping the
        // world pose would leave it at the origin, 3 below.
        ring.Transform.SetParent(template.Transform, false);
        var trigger = ring.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.55f;
        trigger.IsTrigger = true;
        var foot = new SceneObject("foot");
        foot.Transform.SetParent(template.Transform, false);
        foot.Transform.LocalPosition = new Vector2(0, -0.5f);
        foot.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.2f);
        // The template is switched off before copying, so the copy starts off too and Prepare gets
        // to work on an inactive object.
        template.SetActive(false);
        var copy = (SceneObject)EngineObject.Instantiate(template);
        if (prepare) Physics2D.Prepare(copy);
        var rb = copy.GetComponent<Rigidbody2D>()!;
        var ahead = rb.spareBody;
        // Inactive colliders must be asked for explicitly while the copy is off. ToList takes the
        // fixtures now; a lazy query would run only after switching on.
        var aheadShapes = copy.GetComponentsInChildren<Collider2D>(includeInactive: true).SelectMany(c => c.spareFixtures).ToList();
        host.RunFor(0.5f);

        copy.SetActive(true);
        var steps = new List<string>();
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            steps.Add(string.Create(CultureInfo.InvariantCulture,
                $"{i}: {rb.Position.X:R},{rb.Position.Y:R} rot {rb.Rotation:R} v {rb.Velocity.X:R},{rb.Velocity.Y:R} awake {rb.IsAwake} ring {trigger.IsTouching(neighbour.GetComponent<Collider2D>()!)} n {neighbour.Position.X:R},{neighbour.Position.Y:R}"));
        }
        var built = copy.GetComponentsInChildren<Collider2D>().SelectMany(c => c.fixtures).ToList();
        // Ball, ring and foot give one fixture each. The count of 3 is required because All is
        // also true for an empty list.
        var reused = ahead is not null && ReferenceEquals(ahead, rb.body) && aheadShapes.Count == 3 && aheadShapes.All(built.Contains);
        return (steps, reused);
    }
}
