using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// Owns the solver's world. One physics step: apply pending changes (new, removed or reshaped colliders,
/// joints), push transforms that game code moved to their bodies, apply forces and moves, step the world,
/// write body poses back to transforms, then compare the touching pairs with the last step's and deliver
/// enter, stay and exit callbacks. No game code runs while the world is locked: the solver's own contact
/// callback only records impact data, so callbacks may create, destroy, disable or re-parent anything.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    /// <summary>The solver caps a body's travel at 2 units a step; faster bodies get the step split.</summary>
    private const float MaxTravelPerStep = 1.8f;
    private const int MaxSubsteps = 8;

    internal readonly World world;
    internal readonly LayeredBroadPhase broadPhase = new();
    internal readonly PhysicsSettings settings;
    internal readonly Body ground;
    internal readonly PhysicsQueries queries;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Joint2D> joints = new();
    private readonly List<Collider2D> dirtyColliders = new();
    private readonly List<Joint2D> dirtyJoints = new();
    private readonly List<Rigidbody2D> dirtyBodies = new();
    private readonly List<Rigidbody2D> bornBodies = new();
    private readonly List<Collider2D> scratch = new();
    private readonly ContactTracker contacts = new();
    private readonly ShapeSink sink = new();
    private readonly QueryReportFixtureDelegate wakeCallback = WakeBody;

    /// <summary>Bytes the solver itself allocated in world steps (it allocates per awake island); the benchmark subtracts it.</summary>
    internal long SolverAllocatedBytes;
    private bool nestingDirty;

    public PhysicsSystem()
    {
        // Our outlines are already convex and counter-clockwise; the hull pass would only allocate.
        nkast.Aether.Physics2D.Settings.UseConvexHullPolygons = false;
        settings = PhysicsSettings.Load(Runtime.Current.Options.ContentRoot);
        world = new World(broadPhase) { Gravity = settings.Gravity.ToAether() };
        world.ContactManager.BeginContact = contacts.OnBeginContact;
        ground = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        queries = new PhysicsQueries(this);
    }

    public override int Order => -100;

    internal static PhysicsSystem Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.Physics ??= rt.GetSystem<PhysicsSystem>();
        }
    }

    internal static PhysicsSystem? Existing
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            if (rt is null) return null;
            return rt.Physics ??= rt.FindSystem<PhysicsSystem>();
        }
    }

    public Vector2 Gravity
    {
        get => settings.Gravity;
        set
        {
            settings.Gravity = value;
            world.Gravity = value.ToAether();
        }
    }

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>Nothing lives in the world: no body, collider or joint.</summary>
    internal bool IsEmpty => bodies.Count == 0 && colliders.Count == 0 && joints.Count == 0;

    /// <summary>Pairs of shapes whose boxes overlap, touching or not (the solver's contact list).</summary>
    public int ContactCount => world.ContactManager.ContactCount;

    /// <summary>Whether the layers collide; changes apply to existing colliders at the next step.</summary>
    public bool GetLayerCollision(int a, int b) => settings.LayersCollide(a, b);

    public void SetLayerCollision(int a, int b, bool collide)
    {
        settings.SetLayersCollide(a, b, collide);
        foreach (var c in colliders) c.builtLayer = -1;
    }

    protected internal override void PhysicsStep(float dt)
    {
        var tracker = Runtime.TrackAllocations;
        var since = tracker is null ? 0 : Diagnostics.AllocationTracker.Now();
        Flush();
        var maxSpeed = 0f;
        var gravity = settings.Gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.Version != rb.syncedVersion)
            {
                rb.PushTransform();
                nestingDirty = true;
            }
            var speed = rb.PrepareStep(dt, gravity);
            if (speed > maxSpeed) maxSpeed = speed;
        }
        SeparateNewborns();
        PrepareColliders();
        if (tracker is not null)
        {
            tracker.Add(GetType(), "PhysicsStep", since, "changes");
            since = Diagnostics.AllocationTracker.Now();
        }

        var substeps = 1;
        if (maxSpeed * dt > MaxTravelPerStep) substeps = Math.Min(MaxSubsteps, (int)MathF.Ceiling(maxSpeed * dt / MaxTravelPerStep));
        contacts.BeginStep();
        var sdt = dt / substeps;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 0; s < substeps; s++) world.Step(sdt);
        SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        if (tracker is not null)
        {
            tracker.Add(GetType(), "PhysicsStep", since, "solver");
            since = Diagnostics.AllocationTracker.Now();
        }

        for (var i = 0; i < bodies.Count; i++) bodies[i].FinishStep();
        // A body under another body was moved along with it: put it back where its own simulation has it.
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.nested && rb.body!.Enabled && rb.BodyType != RigidbodyType2D.Static) rb.WriteBack();
        }
        contacts.Collect(world);
        if (tracker is not null)
        {
            tracker.Add(GetType(), "PhysicsStep", since, "contacts");
            since = Diagnostics.AllocationTracker.Now();
        }
        contacts.Dispatch(Runtime);
        tracker?.Add(GetType(), "PhysicsStep", since, "callbacks");
    }

    protected internal override void Shutdown()
    {
        world.Clear();
        contacts.Clear();
    }

    /// <summary>Applies pending structural changes; cheap when there are none. Queries call it first.</summary>
    internal void Flush()
    {
        if (world.IsLocked) return;
        if (dirtyBodies.Count > 0)
        {
            foreach (var rb in dirtyBodies) rb.ApplySettings();
            dirtyBodies.Clear();
        }
        if (nestingDirty)
        {
            nestingDirty = false;
            foreach (var rb in bodies) rb.nested = HasBodyAbove(rb.Transform.Parent);
        }
        for (var i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            if (c.index >= 0) Rebuild(c);
        }
        dirtyColliders.Clear();
        for (var i = 0; i < dirtyJoints.Count; i++)
        {
            var j = dirtyJoints[i];
            j.dirty = false;
            if (j.index >= 0) Rebuild(j);
        }
        dirtyJoints.Clear();
    }

    internal void MarkDirty(Collider2D c)
    {
        if (c.dirty || c.index < 0) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Joint2D j)
    {
        if (j.dirty || j.index < 0) return;
        j.dirty = true;
        dirtyJoints.Add(j);
    }

    internal void MarkBodyDirty(Rigidbody2D rb)
    {
        if (!dirtyBodies.Contains(rb)) dirtyBodies.Add(rb);
    }

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.body is not null) return;
        rb.CreateBody(this);
        rb.index = bodies.Count;
        bodies.Add(rb);
        bornBodies.Add(rb);
        nestingDirty = true;
        rb.SceneObject.GetComponentsInChildren(scratch);
        foreach (var c in scratch) MarkDirty(c);
        foreach (var j in joints)
        {
            if (j.joint is null) MarkDirty(j);
        }
    }

    /// <summary>
    /// Makes ahead, for a tree that is switched off and was never on, the solver bodies of its rigid bodies and the
    /// fixtures of the colliders they carry, kept as the spares their first switch-on takes: switching it on in play
    /// then makes none. What the first switch-on builds is the same either way.
    /// </summary>
    internal void PrepareSwitchedOff(SceneObject root)
    {
        if (root.ActiveInHierarchy) return;
        root.GetComponentsInChildren(scratchBodies, includeInactive: true);
        foreach (var rb in scratchBodies)
        {
            if (rb.body is null && rb.spareBody is null && !rb.destroyed) rb.spareBody = new Body();
        }
        root.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (var c in scratch)
        {
            if (c.index >= 0 || c.destroyed || c.fixtures.Count > 0 || c.spareFixtures.Count > 0) continue;
            var host = c.GetComponentInParent<Rigidbody2D>();
            if (host is null) continue; // a collider on its own body keeps that body's tag: left to its first build
            sink.BeginSpares(c, host.Transform);
            try
            {
                c.BuildShapes(sink);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                // Its first build reports the shape.
            }
            sink.End();
            // The lists the first build fills, made now too (at the size their first add would give them).
            if (c.fixtures.Capacity == 0) c.fixtures.Capacity = Math.Max(4, c.spareFixtures.Count);
            if (host.attachedColliders.Capacity == 0) host.attachedColliders.Capacity = 4;
        }
        scratchBodies.Clear();
        scratch.Clear();
    }

    private readonly List<Rigidbody2D> scratchBodies = new();

    internal void RemoveBody(Rigidbody2D rb, bool keepBody = false)
    {
        if (rb.body is null) return;
        foreach (var j in joints)
        {
            if (j.joint is not null && (ReferenceEquals(j.ownBody, rb) || ReferenceEquals(j.otherBody, rb)))
            {
                world.Remove(j.joint);
                j.joint = null;
                MarkDirty(j);
            }
        }
        foreach (var c in rb.attachedColliders)
        {
            DestroyFixtures(c);
            c.attached = null;
            MarkDirty(c);
        }
        rb.attachedColliders.Clear();
        var body = rb.body;
        rb.ReleaseBody();
        // A body switched off keeps its solver body for the next switch-on, set back as a new one would be.
        if (keepBody && body.FixtureList.Count == 0 && body.JointList is null) rb.KeepSpare(body);
        world.Remove(body);
        SwapRemove(bodies, rb.index, static (b, i) => b.index = i);
        rb.index = -1;
        bornBodies.Remove(rb);
        dirtyBodies.Remove(rb);
        nestingDirty = true;
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.index >= 0) return;
        c.system = this;
        c.index = colliders.Count;
        colliders.Add(c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.index < 0) return;
        DestroyFixtures(c);
        if (c.attached is { } host)
        {
            host.attachedColliders.Remove(c);
            host.ApplyMass();
            c.attached = null;
        }
        ParkOwnBody(c);
        SwapRemove(colliders, c.index, static (x, i) => x.index = i);
        c.index = -1;
    }

    internal void AddJoint(Joint2D j)
    {
        if (j.index >= 0) return;
        j.system = this;
        j.index = joints.Count;
        joints.Add(j);
        MarkDirty(j);
    }

    internal void RemoveJoint(Joint2D j)
    {
        if (j.index < 0) return;
        if (j.joint is not null) world.Remove(j.joint);
        j.joint = null;
        SwapRemove(joints, j.index, static (x, i) => x.index = i);
        j.index = -1;
    }

    internal bool IsTouching(Collider2D a, Collider2D b) => contacts.IsTouching(a, b);

    internal bool IsTouchingLayers(Collider2D c, int layerMask) => contacts.IsTouchingLayers(c, layerMask);

    private void Rebuild(Collider2D c)
    {
        var host = FindHost(c.Transform);
        // A trigger that stays on its body keeps its fixtures and is reshaped in place: its pairs go on as they
        // were (a trigger's touching is worked out afresh every step). Solid shapes are made anew, so the solver
        // never carries a contact's impulses over to a changed shape.
        var reuse = c.IsTrigger && KeepsBody(c, host is null ? c.ownBody : host.body);
        if (!reuse) DestroyFixtures(c);
        if (!ReferenceEquals(c.attached, host))
        {
            if (c.attached is { } old)
            {
                old.attachedColliders.Remove(c);
                old.ApplyMass();
            }
            c.attached = host;
            host?.attachedColliders.Add(c);
        }
        Body target;
        Transform frame;
        if (host is null)
        {
            var t = c.Transform;
            if (c.ownBody is null && c.spareBody is { } spare)
            {
                // Its own body from before, set up as a new one is (position, rotation, then into the world).
                c.spareBody = null;
                spare.Position = t.Position.ToAether();
                spare.Rotation = t.Rotation * PhysicsConvert.DegToRad;
                world.Add(spare);
                c.ownBody = spare;
            }
            else if (c.ownBody is null)
            {
                c.ownBody = world.CreateBody(t.Position.ToAether(), t.Rotation * PhysicsConvert.DegToRad, BodyType.Static);
                c.ownBody.Tag = c;
            }
            else
            {
                c.ownBody.SetTransform(t.Position.ToAether(), t.Rotation * PhysicsConvert.DegToRad);
            }
            target = c.ownBody;
            frame = t;
        }
        else
        {
            ParkOwnBody(c);
            target = host.body!;
            frame = host.Transform;
        }
        sink.Begin(c, frame, target, broadPhase, reuse);
        var reshaped = false;
        try
        {
            c.BuildShapes(sink);
            reshaped = sink.End();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            sink.End();
            DestroyFixtures(c);
            Log.Error($"{c.SceneObject.Path} ({c.GetType().Name}): its shape could not be built ({e.Message}); it has none.");
        }
        // New pairs of a reshaped fixture are looked for before the step, as they are for a new fixture.
        if (reshaped) WorldHasNewFixture(world) = true;
        c.ApplyFilter(settings);
        if (c.IsTrigger)
        {
            if (target.BodyType != BodyType.Static && target.Enabled) target.Awake = true;
            WakeAround(c);
            if (reshaped) DropStaleContacts(c, target);
        }
        c.builtPose = ShapePose.Of(c.Transform, frame);
        c.checkedVersion = c.Transform.Version;
        host?.ApplyMass();
    }

    private void Rebuild(Joint2D j)
    {
        if (j.joint is not null)
        {
            world.Remove(j.joint);
            j.joint = null;
        }
        var own = j.GetComponent<Rigidbody2D>();
        j.ownBody = own;
        j.otherBody = j.connectedBody;
        if (own?.body is null) return;
        var other = j.connectedBody;
        if (other is not null && other.body is null) return; // made when the connected body appears
        var ownT = own.Transform;
        var worldAnchor = ownT.TransformPoint(j.anchor);
        Vector2 otherWorld;
        if (j.autoConfigureConnectedAnchor) otherWorld = worldAnchor;
        else otherWorld = other is null ? j.connectedAnchor : other.Transform.TransformPoint(j.connectedAnchor);
        var otherPos = other?.Transform.Position ?? Vector2.Zero;
        var otherRot = other?.Transform.Rotation ?? 0f;
        var localA = Transform.Rotate(otherWorld - otherPos, -otherRot);
        var localB = Transform.Rotate(worldAnchor - ownT.Position, -ownT.Rotation);
        var bodyA = other?.body ?? ground;
        var reference = (ownT.Rotation - otherRot) * PhysicsConvert.DegToRad;
        var created = j.Create(bodyA, own.body, localA.ToAether(), localB.ToAether(), reference);
        created.CollideConnected = j.enableCollision;
        created.Tag = j;
        world.Add(created);
        j.joint = created;
    }

    /// <summary>
    /// The solver only updates contacts of awake bodies, and a new or moved trigger wakes nobody: a sleeping
    /// body inside it would never be seen. Wake what its shape now covers.
    /// </summary>
    private void WakeAround(Collider2D c)
    {
        foreach (var f in c.fixtures)
        {
            for (var i = 0; i < f.ProxyCount; i++)
            {
                f.GetAABB(out var box, i);
                world.QueryAABB(wakeCallback, ref box);
            }
        }
    }

    private static bool WakeBody(Fixture f)
    {
        var b = f.Body;
        if (b.BodyType == BodyType.Dynamic && !b.Awake && b.Enabled) b.Awake = true;
        return true;
    }

    private static Rigidbody2D? FindHost(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody2D rb && rb.body is not null && !rb.destroyed) return rb;
            }
        }
        return null;
    }

    private static bool HasBodyAbove(Transform? t) => FindHost(t) is not null;

    /// <summary>Takes the collider's fixtures off their body; they wait on the collider to be reused by its next build.</summary>
    private static void DestroyFixtures(Collider2D c)
    {
        foreach (var f in c.fixtures)
        {
            f.Body?.Remove(f);
            ShapeSink.Park(c, f);
        }
        c.fixtures.Clear();
    }

    /// <summary>Takes the collider's own static body out of the world; it waits on the collider to be put back.</summary>
    private void ParkOwnBody(Collider2D c)
    {
        if (c.ownBody is null) return;
        world.Remove(c.ownBody);
        c.spareBody = c.ownBody;
        c.ownBody = null;
    }

    private static bool KeepsBody(Collider2D c, Body? target)
    {
        if (target is null || c.fixtures.Count == 0) return false;
        foreach (var f in c.fixtures)
        {
            if (!ReferenceEquals(f.Body, target) || !f.IsSensor) return false;
        }
        return true;
    }

    /// <summary>
    /// The solver leaves alone a pair of which neither body is awake and moving, so a kept contact of a reshaped
    /// trigger with a sleeper outside its new outline would stay touching. A rebuilt trigger has no such pair
    /// (its new contact would not be worked out either): end it, as a rebuild would have.
    /// </summary>
    private void DropStaleContacts(Collider2D c, Body target)
    {
        var edge = target.ContactList;
        while (edge is not null)
        {
            var contact = edge.Contact;
            edge = edge.Next;
            if (!ReferenceEquals(contact.FixtureA.Tag, c) && !ReferenceEquals(contact.FixtureB.Tag, c)) continue;
            if (IsActive(contact.FixtureA.Body) || IsActive(contact.FixtureB.Body)) continue;
            DestroyContact(world.ContactManager, contact);
        }
    }

    private static bool IsActive(Body b) => b.Awake && b.BodyType != BodyType.Static;

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Destroy")]
    private static extern void DestroyContact(ContactManager manager, nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    private static extern ref bool WorldHasNewFixture(World world);

    /// <summary>Catches moved, re-parented, rescaled and re-layered colliders.</summary>
    private void PrepareColliders()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.SceneObject.Layer != c.builtLayer) c.ApplyFilter(settings);
            var t = c.Transform;
            var v = t.Version;
            if (v == c.checkedVersion) continue;
            c.checkedVersion = v;
            var host = c.attached;
            if (host is null)
            {
                if (FindHost(t) is not null || !ShapePose.Of(t, t).Near(c.builtPose))
                {
                    Rebuild(c);
                    continue;
                }
                c.ownBody?.SetTransform(t.Position.ToAether(), t.Rotation * PhysicsConvert.DegToRad);
                if (c.IsTrigger) WakeAround(c);
                continue;
            }
            if (!ReferenceEquals(host.SceneObject, c.SceneObject) && !ReferenceEquals(FindHost(t), host))
            {
                Rebuild(c);
                continue;
            }
            if (!ShapePose.Of(t, host.Transform).Near(c.builtPose)) Rebuild(c);
        }
    }

    /// <summary>Bodies made at exactly one point (a crowd spawned at its start) can lock the solver: spread them a hair.</summary>
    private void SeparateNewborns()
    {
        if (bornBodies.Count < 2)
        {
            bornBodies.Clear();
            return;
        }
        for (var i = 1; i < bornBodies.Count; i++)
        {
            var b = bornBodies[i].body;
            if (b is null || b.BodyType != BodyType.Dynamic) continue;
            for (var k = 0; k < i; k++)
            {
                var o = bornBodies[k].body;
                if (o is null || o.BodyType != BodyType.Dynamic || o.Position != b.Position) continue;
                var p = b.Position + new AVec(0.001f * i, 0f);
                b.SetTransformIgnoreContacts(ref p, b.Rotation);
                break;
            }
        }
        bornBodies.Clear();
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index < last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
