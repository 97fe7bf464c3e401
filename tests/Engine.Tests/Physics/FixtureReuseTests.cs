using System.Numerics;
using Gravemarch.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;

namespace Gravemarch.Engine.Tests.Physics;

/// <summary>
/// A trigger reshaped every step keeps its fixtures (rewritten in place), and a collider switched off and on gets
/// its old fixtures back: both must touch, miss and answer queries exactly as freshly built ones would.
/// </summary>
public sealed class FixtureReuseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // In the zone's local space: a square on the left, one on the right, and a U over both (concave: several pieces).
    private static readonly Vector2[] Left = [new(-3, -1), new(-1, -1), new(-1, 1), new(-3, 1)];
    private static readonly Vector2[] Right = [new(1, -1), new(3, -1), new(3, 1), new(1, 1)];
    private static readonly Vector2[] Both = [new(-3, -1), new(3, -1), new(3, 1), new(1, 1), new(1, 0), new(-1, 0), new(-1, 1), new(-3, 1)];

    public enum Host { None, Kinematic }

    [Theory]
    [InlineData(Host.None)]
    [InlineData(Host.Kinematic)]
    public void A_reshaped_trigger_touches_and_answers_for_its_new_outline_from_the_next_step(Host hostKind)
    {
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector2(0, 10);
        if (hostKind == Host.Kinematic) zone.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var poly = zone.AddComponent<PolygonCollider2D>();
        poly.IsTrigger = true;
        poly.SetPath(0, Left);
        var left = Shapes.Ball("left", new Vector2(-2, 10.5f), 0.2f, Vector2.Zero).GetComponent<CircleCollider2D>()!;
        var right = Shapes.Ball("right", new Vector2(2, 10.5f), 0.2f, Vector2.Zero).GetComponent<CircleCollider2D>()!;
        host.RunFor(2f); // long enough for the balls to fall asleep
        var seen = new HashSet<Fixture>(poly.fixtures);

        var phases = new[] { (Right, false, true), (Both, true, true), (Left, true, false), (Both, true, true), (Right, false, true), (Left, true, false) };
        var mostPieces = 0;
        foreach (var (outline, inLeft, inRight) in phases)
        {
            poly.SetPath(0, outline);
            host.Step();
            mostPieces = Math.Max(mostPieces, poly.fixtures.Count);
            Assert.Equal(inLeft, poly.IsTouching(left));
            Assert.Equal(inRight, poly.IsTouching(right));
            Assert.Equal(inLeft, Physics2D.OverlapPoint(new Vector2(-2, 9.2f)) == poly);
            Assert.Equal(inRight, Physics2D.OverlapPoint(new Vector2(2, 9.2f)) == poly);
            Assert.False(poly.OverlapPoint(new Vector2(0, 10.5f))); // the notch of the U is never covered
            Assert.All(poly.fixtures, f => Assert.True(f.IsSensor));
            seen.UnionWith(poly.fixtures);
        }

        // One fixture per piece of the largest outline, ever: the U's extra pieces wait aside and come back.
        Assert.True(mostPieces > 1);
        Assert.Equal(mostPieces, seen.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_switched_off_and_on_gets_its_fixture_back_and_meets_what_comes(bool trigger)
    {
        var wall = Shapes.StaticBox("wall", new Vector2(3, 0), new Vector2(0.5f, 4));
        wall.IsTrigger = trigger;
        var wallLog = wall.SceneObject.AddComponent<ContactLog>();
        host.Step();
        var first = Assert.Single(wall.fixtures);

        wall.Enabled = false;
        host.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 0)));
        wall.Size = new Vector2(1f, 4); // changed while off: the old fixture must take the new size
        wall.Transform.Position = new Vector2(3f, 0.5f); // and its own body the new place
        wall.Enabled = true;
        var ball = Shapes.Ball("ball", Vector2.Zero, 0.3f, new Vector2(6, 0));
        host.RunFor(1f);

        Assert.Same(first, Assert.Single(wall.fixtures));
        Assert.Equal(trigger, first.IsSensor);
        Assert.Equal(wall, Physics2D.OverlapPoint(new Vector2(3.45f, 0)));
        Assert.Equal(wall, Physics2D.OverlapPoint(new Vector2(3f, 2.4f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3f, -1.6f)));
        if (trigger)
        {
            Assert.Equal(["trigger enter", "trigger exit"], wallLog.entries.Where(e => e != "trigger stay"));
            Assert.True(ball.Transform.Position.X > 4f);
        }
        else
        {
            Assert.Equal(["enter ball"], wallLog.entries);
            Assert.InRange(ball.Transform.Position.X, -10f, 2.5f + 0.01f);
        }
    }
}
