/*
 * Times one scene built twice: EngineStep drives it through scene objects, components and
 * PhysicsSystem, BareStep through a solver World held directly. Both setups read the same statics
 * and limbs tables and the same start-position helpers, and both steps steer the walkers with
 * Direction. A change to the scene or the work on one side has to be repeated on the other, or the
 * ratio between them loses its meaning. Each setup runs its own step 120 times, so timing starts
 * on a scene already in motion.
 */
using BenchmarkDotNet.Attributes;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vector2 = System.Numerics.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Gravemarch.Bench;

/// <summary>
/// One physics step of a level-like scene: 30 walking bodies, 5 ragdolls of 10 jointed limbs, 20 static
/// colliders and 30 ray casts, through the engine's components and in a bare solver world built the same way.
/// Targets: the engine at most 1.5 times the bare world, and 0 bytes allocated per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Dt = 1f / 60f;
    private const int Walkers = 30;
    private const int Ragdolls = 5;
    /// <summary>
    /// Must not exceed Walkers, because ray i starts from walker i.
    /// </summary>
    private const int RayCasts = 30;
    private const int ZombieLayer = 9;
    private const int RagdollLayer = 10;

    private static readonly (Vector2 Center, Vector2 Size)[] statics = BuildStatics();

    /// <summary>
    /// Offset and Joint are both measured from the ragdoll's root. Parent is an index into this
    /// table and has to point to an earlier row, since the setups look the parent up among the
    /// limbs already made; -1 marks the limb that has no joint.
    /// </summary>
    private static readonly (Vector2 Offset, Vector2 Size, int Parent, Vector2 Joint)[] limbs =
    [
        (new(0, 0), new(0.4f, 0.8f), -1, default),          // torso
        (new(0, 0.6f), new(0.35f, 0.35f), 0, new(0, 0.4f)),  // head
        (new(-0.3f, 0.15f), new(0.15f, 0.4f), 0, new(-0.25f, 0.35f)),
        (new(0.3f, 0.15f), new(0.15f, 0.4f), 0, new(0.25f, 0.35f)),
        (new(-0.3f, -0.3f), new(0.12f, 0.4f), 2, new(-0.3f, -0.05f)),
        (new(0.3f, -0.3f), new(0.12f, 0.4f), 3, new(0.3f, -0.05f)),
        (new(-0.1f, -0.65f), new(0.18f, 0.45f), 0, new(-0.1f, -0.4f)),
        (new(0.1f, -0.65f), new(0.18f, 0.45f), 0, new(0.1f, -0.4f)),
        (new(-0.1f, -1.1f), new(0.15f, 0.45f), 6, new(-0.1f, -0.87f)),
        (new(0.1f, -1.1f), new(0.15f, 0.45f), 7, new(0.1f, -0.87f)),
    ];

    private HeadlessHost host = null!;
    private PhysicsSystem system = null!;
    private readonly Rigidbody2D[] walkers = new Rigidbody2D[Walkers];
    private readonly List<Rigidbody2D> ragdollBodies = new();
    private int defaultMask;

    private World bare = null!;
    private readonly Body[] bareWalkers = new Body[Walkers];
    private readonly List<Body> bareRagdoll = new();
    /// <summary>
    /// Kept in a field so that the ray casts reuse one delegate instead of allocating a new one in
    /// every step.
    /// </summary>
    private RayCastReportFixtureDelegate bareRay = null!;
    private Category bareRayMask;
    private Fixture? bareHit;
    private float bareFraction;

    [GlobalSetup(Target = nameof(EngineStep))]
    public void SetupEngine()
    {
        host = new HeadlessHost();
        system = Runtime.Current.GetSystem<PhysicsSystem>();
        defaultMask = LayerMask.GetMask("Default");
        foreach (var (center, size) in statics)
        {
            var o = new SceneObject("static");
            o.Transform.Position = center;
            o.AddComponent<BoxCollider2D>().Size = size;
        }
        for (var i = 0; i < Walkers; i++)
        {
            var o = new SceneObject("walker" + i) { Layer = ZombieLayer };
            o.Transform.Position = WalkerStart(i);
            var rb = o.AddComponent<Rigidbody2D>();
            rb.FreezeRotation = true;
            o.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 1.6f);
            walkers[i] = rb;
        }
        for (var r = 0; r < Ragdolls; r++)
        {
            var root = new SceneObject("ragdoll" + r);
            root.Transform.Position = RagdollStart(r);
            var made = new Rigidbody2D[limbs.Length];
            for (var k = 0; k < limbs.Length; k++)
            {
                var (offset, size, parent, joint) = limbs[k];
                var limb = new SceneObject("limb" + k) { Layer = RagdollLayer };
                limb.Transform.SetParent(root.Transform);
                limb.Transform.LocalPosition = offset;
                var rb = limb.AddComponent<Rigidbody2D>();
                limb.AddComponent<BoxCollider2D>().Size = size;
                made[k] = rb;
                ragdollBodies.Add(rb);
                if (parent < 0) continue;
                var hinge = limb.AddComponent<HingeJoint2D>();
                hinge.connectedBody = made[parent];
                // The anchor is moved from the root's space into the limb's own, which a plain
                // subtraction does while limbs are unrotated. For the head, (0, 0.4) - (0, 0.6)
                // gives (0, -0.2), a point just below its centre.
                hinge.anchor = joint - offset;
                hinge.useLimits = true;
                hinge.lowerAngle = -45f;
                hinge.upperAngle = 45f;
            }
        }
        // Two simulated seconds, in which the walkers and ragdolls leave their start poses before
        // anything is timed.
        for (var i = 0; i < 120; i++) EngineStep();
    }

    [GlobalSetup(Target = nameof(BareStep))]
    public void SetupBare()
    {
        // This is a static switch of the solver library, so it is set before Box makes a polygon.
        // With it off the corners are used as Box lists them.
        nkast.Aether.Physics2D.Settings.UseConvexHullPolygons = false;
        // The bare world filters by the same layer matrix the content gives the engine, so both do the same work.
        int[] masks;
        // The masks are cloned because they are needed after the probe host has been disposed.
        using (var probe = new HeadlessHost()) masks = (int[])probe.Runtime.GetSystem<PhysicsSystem>().settings.CollisionMasks.Clone();
        bare = new World(new AVec(0f, -9.81f));
        bareRay = OnBareRay;
        foreach (var (center, size) in statics)
        {
            var b = bare.CreateBody(center.ToAether(), 0f, BodyType.Static);
            b.Add(new Fixture(Box(size)) { Friction = 0.4f });
        }
        for (var i = 0; i < Walkers; i++)
        {
            var b = bare.CreateBody(WalkerStart(i).ToAether(), 0f, BodyType.Dynamic);
            b.FixedRotation = true;
            var f = new Fixture(Box(new Vector2(0.9f, 1.6f))) { Friction = 0.4f };
            b.Add(f);
            // Categories are bit flags: layer 9 becomes 1 << 9, or 512. The statics above set none
            // and keep the library's default, the first bit.
            f.CollisionCategories = (Category)(1 << ZombieLayer);
            f.CollidesWith = (Category)masks[ZombieLayer];
            SetMass(b, 1f);
            bareWalkers[i] = b;
        }
        for (var r = 0; r < Ragdolls; r++)
        {
            var made = new Body[limbs.Length];
            for (var k = 0; k < limbs.Length; k++)
            {
                var (offset, size, parent, joint) = limbs[k];
                var b = bare.CreateBody((RagdollStart(r) + offset).ToAether(), 0f, BodyType.Dynamic);
                var f = new Fixture(Box(size)) { Friction = 0.4f };
                b.Add(f);
                f.CollisionCategories = (Category)(1 << RagdollLayer);
                f.CollidesWith = (Category)masks[RagdollLayer];
                // Has to follow b.Add, since SetMass scales the mass and inertia that the fixture
                // gave the body.
                SetMass(b, 1f);
                made[k] = b;
                bareRagdoll.Add(b);
                if (parent < 0) continue;
                // The joint is one world point, expressed below in the local space of each body;
                // the final false tells the joint that its anchors are local.
                var world = RagdollStart(r) + joint;
                var a = made[parent];
                var j = new RevoluteJoint(a, b, a.GetLocalPoint(world.ToAether()), b.GetLocalPoint(world.ToAether()), false)
                {
                    LimitEnabled = true,
                };
                // The solver takes radians, so a quarter of pi matches the 45 degrees set on the
                // engine's hinges.
                j.SetLimits(-MathF.PI / 4f, MathF.PI / 4f);
                bare.Add(j);
            }
        }
        for (var i = 0; i < 120; i++) BareStep();
    }

    [GlobalCleanup(Target = nameof(EngineStep))]
    public void CleanupEngine()
    {
        // The solver allocates a little per awake island (the bare world does the same); report what is ours.
        const int steps = 600;
        // The solver's counter and the thread's total are read before and after the same steps, so
        // their differences can be subtracted. The division is in whole bytes: 599 bytes over 600
        // steps prints as 0.
        var solver = system.SolverAllocatedBytes;
        var total = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++) EngineStep();
        total = GC.GetAllocatedBytesForCurrentThread() - total;
        solver = system.SolverAllocatedBytes - solver;
        Console.WriteLine($"// Engine step allocations: {total / steps} B per step, {solver / steps} B of them in the solver, {(total - solver) / steps} B in the engine.");
        host.Dispose();
    }

    /// <summary>
    /// Also run by the setup and the cleanup, outside the timed runs. Returning the hit count keeps
    /// the ray casts from being optimised away.
    /// </summary>
    [Benchmark]
    public int EngineStep()
    {
        for (var i = 0; i < Walkers; i++)
        {
            var rb = walkers[i];
            // Only the horizontal speed is forced, to 7 either way; the vertical part is carried
            // over so that gravity and landings still act.
            rb.Velocity = new Vector2(Direction(rb.Transform.Position.X, rb.Velocity.X) * 7f, rb.Velocity.Y);
        }
        // Resting bodies would fall asleep and drop out of the solver's work, making later steps
        // cheaper than earlier ones.
        foreach (var rb in ragdollBodies) rb.WakeUp();
        system.PhysicsStep(Dt);
        var hits = 0;
        for (var i = 0; i < RayCasts; i++)
        {
            var rb = walkers[i];
            // The first 15 walkers look 0.8 ahead and the other 15 look 5 down. The 1e-6 makes a
            // walker with zero speed look right, where the sign alone would give a ray without
            // direction.
            var hit = i < RayCasts / 2
                ? Physics2D.Raycast(rb.Transform.Position, new Vector2(MathF.Sign(rb.Velocity.X + 1e-6f), 0), 0.8f, defaultMask)
                : Physics2D.Raycast(rb.Transform.Position, -Vector2.UnitY, 5f, defaultMask);
            if (hit) hits++;
        }
        return hits;
    }

    [Benchmark(Baseline = true)]
    public int BareStep()
    {
        for (var i = 0; i < Walkers; i++)
        {
            var b = bareWalkers[i];
            var v = b.LinearVelocity;
            b.LinearVelocity = new AVec(Direction(b.Position.X, v.X) * 7f, v.Y);
        }
        foreach (var b in bareRagdoll) b.Awake = true;
        bare.Step(Dt);
        var hits = 0;
        // The first bit is the category of the statics, so rays pass through walkers and limbs.
        bareRayMask = (Category)(1 << 0);
        for (var i = 0; i < RayCasts; i++)
        {
            var b = bareWalkers[i];
            var from = b.Position;
            // The solver takes an end point rather than a direction and a length, so the same 0.8
            // and 5 are added to the start.
            var to = i < RayCasts / 2 ? from + new AVec(MathF.Sign(b.LinearVelocity.X + 1e-6f) * 0.8f, 0) : from + new AVec(0, -5f);
            // The callback writes only on a hit, so without this reset a miss would count the
            // previous ray's fixture again.
            bareHit = null;
            bareFraction = 1f;
            bare.RayCast(bareRay, from, to);
            if (bareHit is not null) hits++;
        }
        return hits;
    }

    /// <summary>
    /// Returning -1 makes the solver ignore the fixture and go on. Returning the fraction cuts the
    /// ray at that point, so later reports can only be nearer and the last one stored is the
    /// closest.
    /// </summary>
    private float OnBareRay(Fixture f, AVec point, AVec normal, float fraction)
    {
        if ((f.CollisionCategories & bareRayMask) == 0) return -1f;
        bareHit = f;
        bareFraction = fraction;
        return fraction;
    }

    /// <summary>A set mass with the inertia of the shape scaled to it, as the engine does.</summary>
    private static void SetMass(Body b, float mass)
    {
        // Both values are read before the mass is overwritten. A torso of 0.4 by 0.8 at density 1
        // weighs 0.32, so setting its mass to 1 multiplies its inertia by 3.125. Bodies with fixed
        // rotation skip the scaling.
        var autoMass = b.Mass;
        var autoInertia = b.Inertia;
        b.Mass = mass;
        if (!b.FixedRotation && autoInertia > 0f) b.Inertia = autoInertia * (mass / autoMass);
    }

    /// <summary>
    /// Beyond 4 either way a walker is sent back towards the middle; in between it keeps its
    /// heading, and zero speed counts as rightwards. At x = 4.2 the result is -1 whatever the
    /// speed.
    /// </summary>
    private static float Direction(float x, float vx) => x > 4f ? -1f : x < -4f ? 1f : vx < 0f ? -1f : 1f;

    /// <summary>
    /// Ten walkers to a row, one row above each floor: walker 13 is column 3 of row 1, at (-1.45,
    /// 6.8). A spacing of 0.85 is less than the 0.9 width, so neighbours start slightly overlapped.
    /// </summary>
    private static Vector2 WalkerStart(int i) => new(-4f + (i % 10) * 0.85f, 0.8f + (i / 10) * 6f);

    private static Vector2 RagdollStart(int r) => new(-3.5f + r * 1.7f, 15f);

    private static PolygonShape Box(Vector2 size)
    {
        var h = size * 0.5f;
        // Corners run counter-clockwise from the lower left, the winding the solver expects.
        var v = new Vertices(4) { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
        return new PolygonShape(v, 1f);
    }

    private static (Vector2, Vector2)[] BuildStatics()
    {
        var list = new List<(Vector2, Vector2)>
        {
            (new(0, -0.5f), new(11, 1)),      // floor
            (new(-5.75f, 9), new(0.5f, 20)),  // walls
            (new(5.75f, 9), new(0.5f, 20)),
            (new(0, 5.5f), new(10, 0.5f)),    // upper floors the walkers stand on
            (new(0, 11.5f), new(10, 0.5f)),
        };
        // Five entries are listed above, so this adds 15 small blocks in three rows of five,
        // higher than the ragdolls start. Block 7 lands at (-0.1, 17.9).
        for (var i = 0; list.Count < 20; i++)
        {
            list.Add((new(-4.5f + (i % 5) * 2.2f, 17f + (i / 5) * 0.9f), new(0.6f, 0.3f)));
        }
        return list.ToArray();
    }
}
