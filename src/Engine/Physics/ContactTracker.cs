/*
 * Turns the solver's contacts into callbacks in phases that share the pairs, impacts and events
 * collections. BeginStep empties the impacts, OnBeginContact fills them while the solver runs,
 * Collect updates the pairs and queues events, and Dispatch sends each event to both colliders.
 * Collect numbers its passes with a stamp, so a pair still carrying an older number has ended.
 * Dispatch must follow Collect before the next one, which drops events still queued.
 */
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// Keeps the touching collider pairs from step to step. During the solver's step it only records how new
/// solid contacts met (velocities before the solver resolved them); after the step it walks the world's
/// contacts, compares them with the last step's pairs and delivers enter, stay and exit callbacks. Pairs are
/// keyed by collider, not by solver fixture, so a collider whose shape is rebuilt keeps its contacts, and a
/// removed collider's pairs end at the next step like any other.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<ColliderPair, PairState> pairs = new();
    private readonly Dictionary<ColliderPair, ContactData> impacts = new();
    private readonly List<ContactEvent> events = new();
    /// <summary>
    /// Shared by all collision callbacks, so Send refills it for the receiving side before
    /// notifying.
    /// </summary>
    private readonly Collision2D collision = new();
    private int stamp;

    public void BeginStep() => impacts.Clear();

    public void Clear()
    {
        pairs.Clear();
        impacts.Clear();
        events.Clear();
    }

    /// <summary>
    /// A negative index means not touching, even while the pair is still stored and waiting for
    /// Collect to end it.
    /// </summary>
    public bool IsTouching(Collider2D a, Collider2D b)
        => a.index >= 0 && b.index >= 0 && !ReferenceEquals(a, b) && pairs.ContainsKey(new ColliderPair(a, b));

    public bool IsTouchingLayers(Collider2D c, int layerMask)
    {
        if (c.index < 0) return false;
        foreach (var (key, _) in pairs)
        {
            var other = ReferenceEquals(key.A, c) ? key.B : ReferenceEquals(key.B, c) ? key.A : null;
            if (other is not null && other.index >= 0 && (layerMask & (1 << other.SceneObject.Layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>The solver's contact callback: record how the pair met, nothing else (the world is locked).</summary>
    public bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        // Sensors need no impact data, because trigger events carry none; returning true leaves
        // the contact enabled.
        if (fa.IsSensor || fb.IsSensor) return true;
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb || ReferenceEquals(ca, cb)) return true;
        var key = new ColliderPair(ca, cb);
        // A pair already touching gets no new enter event, and among several fixture contacts of
        // one new pair the first measurement is kept.
        if (pairs.ContainsKey(key) || impacts.ContainsKey(key)) return true;
        impacts[key] = Measure(contact, key);
        return true;
    }

    private static ContactData Measure(Contact contact, ColliderPair key)
    {
        contact.GetWorldManifold(out var normal, out var points);
        // The key's A need not be the collider on the solver's fixture A, so the bodies and the
        // normal's sign are chosen by comparing the two.
        var aIsFixtureA = ReferenceEquals(contact.FixtureA.Tag, key.A);
        var bodyA = (aIsFixtureA ? contact.FixtureA : contact.FixtureB).Body;
        var bodyB = (aIsFixtureA ? contact.FixtureB : contact.FixtureA).Body;
        var n = normal.ToEngine();
        return new ContactData
        {
            // The solver's normal points from its fixture A to B; ours from B towards A.
            Normal = aIsFixtureA ? -n : n,
            RelativeVelocity = bodyB.LinearVelocity.ToEngine() - bodyA.LinearVelocity.ToEngine(),
            Point0 = points[0].ToEngine(),
            Point1 = points[1].ToEngine(),
            PointCount = contact.Manifold.PointCount,
        };
    }

    public void Collect(World world)
    {
        stamp++;
        events.Clear();
        // The head is only a marker in a circular list: the walk starts after it and ends on
        // returning to it.
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb || ReferenceEquals(ca, cb)) continue;
            var trigger = fa.IsSensor || fb.IsSensor;
            var key = new ColliderPair(ca, cb);
            // This ref points into the dictionary's own storage, so writes to st update the entry
            // directly; nothing may be added to or removed from pairs while it is in use.
            ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out var exists);
            if (exists)
            {
                // Colliders with several fixtures can appear in several contacts; the first
                // touching one in the list decides the pair's state for this pass.
                if (st.Seen == stamp) continue;
                if (st.Trigger == trigger)
                {
                    st.Seen = stamp;
                    continue;
                }
                // The pair switched between solid and trigger while touching: the old kind ends
                // here and the new kind begins below, in the same pass.
                events.Add(new ContactEvent(st.Trigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit, key, default));
            }
            st.Seen = stamp;
            st.Began = stamp;
            st.Trigger = trigger;
            var data = default(ContactData);
            // Without a recorded impact, as when a touching trigger turns solid, the contact is
            // measured now, with velocities from after the solver ran.
            if (!trigger && !impacts.TryGetValue(key, out data)) data = Measure(c, key);
            events.Add(new ContactEvent(trigger ? ContactEventKind.TriggerEnter : ContactEventKind.CollisionEnter, key, data));
        }
        foreach (var (key, st) in pairs)
        {
            if (st.Seen != stamp)
            {
                events.Add(new ContactEvent(st.Trigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit, key, default));
                // Dictionary allows Remove during enumeration, whereas adding an entry here would
                // make the loop throw.
                pairs.Remove(key);
            }
            else if (st.Trigger && st.Began != stamp)
            {
                // Began keeps the enter pass free of a stay: a trigger pair that begins at stamp 7
                // gets its first stay at stamp 8.
                events.Add(new ContactEvent(ContactEventKind.TriggerStay, key, default));
            }
        }
    }

    public void Dispatch(Runtime runtime)
    {
        // Indexing with a fresh Count lets the loop end quietly if a handler causes Clear to empty
        // the list.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Send(e.Kind, e.Pair.A, e.Pair.B, e.Data, flip: false, runtime);
            // The data is stored from A's view, so B receives it with normal and relative velocity
            // negated.
            Send(e.Kind, e.Pair.B, e.Pair.A, e.Data, flip: true, runtime);
        }
        events.Clear();
    }

    /// <summary>Delivers to the components of the collider's object, then of its body's object when that is another one.</summary>
    private void Send(ContactEventKind kind, Collider2D self, Collider2D other, in ContactData data, bool flip, Runtime runtime)
    {
        var obj = self.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var isCollision = kind is ContactEventKind.CollisionEnter or ContactEventKind.CollisionExit;
        if (isCollision) collision.Set(self, other, data, flip);
        Notify(obj, kind, other, runtime);
        var rb = self.attached;
        // The body's object is notified separately only if it differs from the collider's, so no
        // component hears the same event twice for one side.
        if (rb is not null && !ReferenceEquals(rb.SceneObject, obj) && rb.SceneObject.ActiveInHierarchy)
        {
            if (isCollision) collision.Set(self, other, data, flip);
            Notify(rb.SceneObject, kind, other, runtime);
        }
    }

    private void Notify(SceneObject obj, ContactEventKind kind, Collider2D other, Runtime runtime)
    {
        var list = obj.components;
        for (var i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.destroyed) continue;
            // The try sits inside the loop, so a handler that throws is reported and the remaining
            // components still get their callback.
            try
            {
                switch (kind)
                {
                    case ContactEventKind.CollisionEnter when comp is ICollisionHandler2D h: h.OnCollisionEnter2D(collision); break;
                    case ContactEventKind.CollisionExit when comp is ICollisionHandler2D h: h.OnCollisionExit2D(collision); break;
                    case ContactEventKind.TriggerEnter when comp is ITriggerHandler2D h: h.OnTriggerEnter2D(other); break;
                    case ContactEventKind.TriggerExit when comp is ITriggerHandler2D h: h.OnTriggerExit2D(other); break;
                    case ContactEventKind.TriggerStay when comp is ITriggerStayHandler2D h: h.OnTriggerStay2D(other); break;
                }
            }
            catch (Exception ex)
            {
                runtime.ReportHookFailure(comp, ex);
            }
        }
    }
}
