/*
 * Runs the Aether solver directly, without the engine's own components. The allocation tests build
 * a world, step it until contacts exist, and only then count the bytes this thread allocates over
 * 240 more steps. The distance and overlap tests need no world: they hand shapes to the collision
 * queries and compare with gaps worked out by hand. The last test checks that a fast body stops at
 * a thin wall within a single step.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Gravemarch.Engine.Tests.Physics;

/// <summary>
/// The solver we ship (Aether.Physics2D altered by tools/aether-patch) steps bodies touching static ground and
/// sensors without garbage, and its distance and time-of-impact answers read each shape as it is now.
/// </summary>
public sealed class AetherStepAllocationTests
{
    private const float Dt = 1f / 60f;

    public enum Mover { Circle, Box, Octagon }
    public enum Ground { Box, Edge, Chain }

    /// <summary>
    /// Corners run counter-clockwise from angle 0, so the first lies at (radius, 0). The hexagon
    /// distance below relies on that corner facing the circle.
    /// </summary>
    private static Vertices Regular(int sides, float radius)
    {
        var v = new Vertices(sides);
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.Tau * i / sides;
            v.Add(new AVec(radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }
        return v;
    }

    /// <summary>
    /// The three shapes all reach 0.5 below the body's centre, so one starting height suits them
    /// all.
    /// </summary>
    private static void AddMover(Body body, Mover kind)
    {
        switch (kind)
        {
            case Mover.Circle: body.CreateCircle(0.5f, 1f); break;
            case Mover.Box: body.CreateRectangle(1f, 1f, 1f, AVec.Zero); break;
            case Mover.Octagon: body.CreatePolygon(Regular(8, 0.5f), 1f); break;
        }
    }

    /// <summary>
    /// Each kind of ground has its top surface at y = 0; the box is 1 high and therefore centred at
    /// -0.5.
    /// </summary>
    private static World Floor(Ground kind)
    {
        var world = new World(new AVec(0, -10f));
        var ground = world.CreateBody(AVec.Zero, 0, BodyType.Static);
        switch (kind)
        {
            case Ground.Box: ground.CreateRectangle(400f, 1f, 1f, new AVec(0, -0.5f)); break;
            case Ground.Edge: ground.CreateEdge(new AVec(-200f, 0), new AVec(200f, 0)); break;
            case Ground.Chain:
                ground.CreateChainShape(new Vertices([new AVec(-200f, 0), new AVec(-50f, 0), new AVec(50f, 0), new AVec(200f, 0)]));
                break;
        }
        return world;
    }

    /// <summary>
    /// The counter belongs to the calling thread, so work on other threads is not seen. The
    /// delegate is created by the caller before the first reading and does not count.
    /// </summary>
    private static long BytesOver(int steps, Action step)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++) step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static TheoryData<Mover, Ground, bool> Cases()
    {
        var data = new TheoryData<Mover, Ground, bool>();
        foreach (var m in Enum.GetValues<Mover>())
            foreach (var g in Enum.GetValues<Ground>())
                foreach (var walking in new[] { false, true })
                    data.Add(m, g, walking);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bodies_resting_or_walking_on_static_ground_step_without_garbage(Mover mover, Ground ground, bool walking)
    {
        var world = Floor(ground);
        var bodies = new List<Body>();
        for (var i = 0; i < 12; i++)
        {
            // Bodies start 0.1 above the ground at x -30 to 25. Walking covers 3 units per second
            // for 360 steps, 18 units, so the last ends near 43, still on the chain's middle piece
            // that runs from -50 to 50.
            var b = world.CreateBody(new AVec(-30f + 5f * i, 0.6f), 0, BodyType.Dynamic);
            AddMover(b, mover);
            // A sleeping body would drop out of the solver's work, and a zero byte count would
            // then prove nothing.
            b.SleepingAllowed = false;
            bodies.Add(b);
        }
        // The step itself must not allocate either: foreach over a List uses a struct enumerator.
        // The vertical speed is kept so that gravity and the ground still act on a walking body.
        void Step()
        {
            if (walking)
                foreach (var b in bodies) b.LinearVelocity = new AVec(3f, b.LinearVelocity.Y);
            world.Step(Dt);
        }
        // Two seconds of warm-up let the bodies land and let first-time allocations, such as new
        // contacts, happen before the count begins.
        for (var i = 0; i < 120; i++) Step();
        // Looks at the first contact in each body's linked list, which is enough here because
        // bodies 5 apart can meet only the ground. Without this check a world with no contacts
        // would pass.
        var touching = bodies.Count(b => b.ContactList is { } c && c.Contact.IsTouching);
        Assert.Equal(bodies.Count, touching);

        Assert.Equal(0, BytesOver(240, Step));
    }

    [Fact]
    public void A_sensor_overlapping_bodies_steps_without_garbage_and_still_reports_them()
    {
        var world = Floor(Ground.Box);
        var zone = world.CreateBody(new AVec(0, 2f), 0, BodyType.Static);
        var sensor = zone.CreatePolygon(Regular(6, 4f), 1f);
        sensor.IsSensor = true;
        var inside = 0;
        // Returning true accepts the contact. Enter adds one and separation takes one away, so the
        // counter is the number of overlaps at this moment.
        sensor.OnCollision += (_, _, _) => { inside++; return true; };
        sensor.OnSeparation += (_, _, _) => inside--;
        for (var i = 0; i < 6; i++)
        {
            // Six bodies one unit apart, two of each shape, lie inside the hexagon. The floor
            // overlaps it too, but two static bodies make no contact, so the expected count is 6
            // and not 7.
            var b = world.CreateBody(new AVec(-2.5f + i, 0.6f), 0, BodyType.Dynamic);
            AddMover(b, (Mover)(i % 3));
            b.SleepingAllowed = false;
        }
        for (var i = 0; i < 60; i++) world.Step(Dt);
        Assert.Equal(6, inside);

        Assert.Equal(0, BytesOver(240, () => world.Step(Dt)));
        Assert.Equal(6, inside);
    }

    /// <summary>
    /// Shape a stands at the origin and b at the given offset, both unrotated. UseRadii takes the
    /// circle radius and the polygon skin off the result, which makes it a gap between surfaces.
    /// The solver's class is written with its namespace because this method's name hides it.
    /// </summary>
    private static DistanceOutput Distance(Shape a, int childA, AVec at, Shape b, int childB)
    {
        var input = new DistanceInput
        {
            ProxyA = new DistanceProxy(a, childA),
            ProxyB = new DistanceProxy(b, childB),
            TransformA = new ATransform(AVec.Zero, 0),
            TransformB = new ATransform(at, 0),
            UseRadii = true,
        };
        nkast.Aether.Physics2D.Collision.Distance.ComputeDistance(out var output, out _, input);
        return output;
    }

    [Fact]
    public void Distances_read_each_shape_as_it_is_now_even_when_changed_in_place()
    {
        // A unit-radius circle 5 to the right of a 2x2 box: 5 - 1 - 1, less the polygon's skin.
        var box = new PolygonShape(PolygonTools.CreateRectangle(1f, 1f), 1f);
        var circle = new CircleShape(1f, 1f);
        var skin = box.Radius;
        Assert.Equal(3f - skin, Distance(box, 0, new AVec(5f, 0), circle, 0).Distance, 4);

        // The box made wider by rewriting its vertex list in place (as a reshaped trigger is), then a hexagon
        // through the setter (a different vertex count).
        var wider = PolygonTools.CreateRectangle(2f, 1f);
        // The list is edited without going through the setter, so stale corners would still answer
        // 3. With a half width of 2 the gap is 5 - 2 - 1 = 2, less the skin.
        box.Vertices.Clear();
        box.Vertices.AddRange(wider);
        Assert.Equal(2f - skin, Distance(box, 0, new AVec(5f, 0), circle, 0).Distance, 4);
        box.Vertices = Regular(6, 3f);
        Assert.Equal(1f - skin, Distance(box, 0, new AVec(5f, 0), circle, 0).Distance, 4);
        // The hexagon's corner at x = 3 is still in place, so the gap becomes 5 - 3 - 0.5 = 1.5,
        // less the skin.
        circle.Radius = 0.5f;
        Assert.Equal(1.5f - skin, Distance(box, 0, new AVec(5f, 0), circle, 0).Distance, 4);
    }

    [Fact]
    public void Two_pieces_of_one_chain_are_told_apart_in_one_query()
    {
        // Pieces 0 (x 0..1) and 2 (x 10..11) of one chain: far apart, though both proxies come from one shape.
        var chain = new ChainShape(new Vertices([new AVec(0, 0), new AVec(1, 0), new AVec(10, 0), new AVec(11, 0)]));
        var at = new ATransform(AVec.Zero, 0);
        Assert.False(ACollision.TestOverlap(chain, 0, chain, 2, ref at, ref at));
        // Pieces 0 and 1 share the corner (1, 0) and so overlap. Pieces 0 and 2 are 9 apart, less
        // one radius for each; telling proxies apart by shape alone would compare a piece with
        // itself.
        Assert.True(ACollision.TestOverlap(chain, 0, chain, 1, ref at, ref at));
        Assert.Equal(9f - 2 * chain.Radius, Distance(chain, 0, AVec.Zero, chain, 2).Distance, 4);
    }

    [Fact]
    public void A_fast_body_is_stopped_at_a_thin_wall_by_time_of_impact()
    {
        var world = new World(AVec.Zero);
        var wall = world.CreateBody(new AVec(5f, 0), 0, BodyType.Static);
        wall.CreateRectangle(0.1f, 10f, 1f, AVec.Zero);
        var ball = world.CreateBody(new AVec(3.5f, 0), 0, BodyType.Dynamic);
        ball.CreateCircle(0.25f, 1f);
        ball.LinearVelocity = new AVec(110f, 0); // 1.83 a step: without time of impact it would end past the wall
        world.Step(Dt);
        // The wall's near face is at 4.95, so a ball of radius 0.25 touches it with its centre at
        // 4.7; the range leaves room for solver tolerance.
        Assert.InRange(ball.Position.X, 4.6f, 4.75f);
    }
}
