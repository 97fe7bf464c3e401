/*
 * Answers a query in three moves: a public method flushes the system and stores its inputs in
 * fields, a broad-phase walk hands candidates to a callback, and the method reads the answer the
 * callback left behind. Rays run through OnProxyRay and OnRay, which shorten the ray at each hit;
 * the other queries run through QueryBox, which picks between the whole tree and the layers'
 * trees. Ray, cast and point queries filter with mask and hitTriggers, while overlaps use the
 * caller's ContactFilter2D. Since inputs and answers are shared fields, an instance can run one
 * query at a time, and a callback must not start another.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// Ray, circle and overlap queries. The solver reports candidates through delegates made once here; the
/// query's inputs and best answer live in fields, so a query allocates nothing. A query whose layer mask
/// leaves out many colliders (a probe for walls beside a crowd) walks only the trees of its layers, and
/// every candidate is checked against the mask before its shape is tested.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>An endless cast stops here; a level is about 11 by 20 units.</summary>
    private const float MaxCastLength = 10000f;

    /// <summary>Below this many colliders left out by a mask, walking the one whole tree is cheaper.</summary>
    private const int LayerWalkThreshold = 16;

    private readonly PhysicsSystem system;
    private readonly QueryReportFixtureDelegate pointCallback;
    private readonly QueryReportFixtureDelegate castCallback;
    private readonly QueryReportFixtureDelegate overlapCallback;
    private readonly BroadPhaseRayCastCallback proxyRayCallback;
    private readonly BroadPhaseQueryCallback proxyQueryCallback;
    /// <summary>
    /// The callback OnProxyQuery forwards to; set only while QueryBox walks the layers' trees, null
    /// otherwise.
    /// </summary>
    private QueryReportFixtureDelegate? fixtureQuery;
    /// <summary>
    /// Reshaped by OverlapCircle before use, so its radius here has no meaning.
    /// </summary>
    private readonly CircleShape probe = new(1f, 0f);
    private readonly ShapeGeometry.Scratch scratch = new();

    /// <summary>The result buffer of single-answer queries.</summary>
    internal readonly Collider2D?[] single = new Collider2D?[1];

    /// <summary>
    /// Read by Accepts, so both this and hitTriggers must be set before any walk that uses OnPoint,
    /// OnProxyRay or OnCast.
    /// </summary>
    private int mask;
    private bool hitTriggers;
    private Collider2D? best;
    private AVec bestPoint;
    private AVec bestNormal;
    /// <summary>
    /// Share of the full ray from 0 to 1, not a distance; Raycast multiplies it by the length.
    /// </summary>
    private float bestFraction;

    private AVec queryPoint;

    private Vector2 castOrigin;
    private Vector2 castDirection;
    private float castLength;
    private float castRadius;
    /// <summary>
    /// Distance in world units, unlike bestFraction; float.MaxValue until something is hit.
    /// </summary>
    private float castBest;
    private Vector2 castPoint;
    private Vector2 castNormal;
    private bool castStartInside;

    private Shape? overlapShape;
    private int overlapChild;
    private ATransform overlapTransform;
    /// <summary>
    /// The collider being asked about, which must not report itself; null for a free circle.
    /// </summary>
    private Collider2D? overlapSelf;
    private ContactFilter2D overlapFilter;
    private Collider2D[] overlapResults = [];
    /// <summary>
    /// Slots of overlapResults already filled; OverlapCollider carries it from one child shape to
    /// the next.
    /// </summary>
    private int overlapCount;

    public PhysicsQueries(PhysicsSystem system)
    {
        this.system = system;
        pointCallback = OnPoint;
        castCallback = OnCast;
        overlapCallback = OnOverlap;
        proxyRayCallback = OnProxyRay;
        proxyQueryCallback = OnProxyQuery;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        system.Flush();
        if (!Direction(ref direction, ref distance)) return default;
        mask = layerMask;
        hitTriggers = system.settings.QueriesHitTriggers;
        if (system.settings.QueriesStartInColliders)
        {
            // Asked separately so that a start inside a collider counts as a hit at distance 0,
            // with the normal facing back along the ray. It comes before the length check, so a
            // ray of length 0 still works as a point test.
            var inside = FindAt(origin);
            if (inside is not null) return new RaycastHit2D(inside, origin, -direction, 0f, 0f, origin);
        }
        if (distance <= 0f) return default;
        best = null;
        bestFraction = 1f;
        // The ray spans the full distance with fractions from 0 to 1: at distance 10, a best
        // fraction of 0.3 is a hit 3 units from the origin.
        var input = new RayCastInput
        {
            MaxFraction = 1f,
            Point1 = origin.ToAether(),
            Point2 = (origin + direction * distance).ToAether(),
        };
        var broad = system.broadPhase;
        if (broad.ProxiesOutside(mask) >= LayerWalkThreshold) broad.RayCastLayers(mask, proxyRayCallback, ref input);
        else broad.RayCast(proxyRayCallback, ref input);
        var hit = best;
        best = null;
        if (hit is null) return default;
        var p = bestPoint.ToEngine();
        return new RaycastHit2D(hit, p, bestNormal.ToEngine(), bestFraction * distance, bestFraction, p);
    }

    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask)
    {
        system.Flush();
        if (!Direction(ref direction, ref distance)) return default;
        mask = layerMask;
        hitTriggers = system.settings.QueriesHitTriggers;
        castStartInside = system.settings.QueriesStartInColliders;
        castOrigin = origin;
        castDirection = direction;
        // A negative distance becomes 0, which leaves only a test of the circle where it stands.
        castLength = MathF.Max(distance, 0f);
        castRadius = MathF.Max(radius, 0f);
        castBest = float.MaxValue;
        best = null;
        var end = origin + direction * castLength;
        // The box around the whole path is widened by the radius plus a small margin, since it
        // must hold what the circle's edge can touch, not just its centre.
        var reach = new Vector2(castRadius + 0.02f);
        var box = new AABB(Vector2.Min(origin, end).ToAether() - reach.ToAether(), Vector2.Max(origin, end).ToAether() + reach.ToAether());
        QueryBox(mask, castCallback, ref box);
        var hit = best;
        best = null;
        if (hit is null) return default;
        // With a length of 8 and a hit at 2 the fraction is 0.25; a length of 0 would divide by
        // zero, so it gives 0. The last value returned is the circle's centre at the hit, while
        // castPoint is the contact.
        var fraction = castLength > 0f ? castBest / castLength : 0f;
        return new RaycastHit2D(hit, castPoint, castNormal, castBest, fraction, origin + direction * castBest);
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        system.Flush();
        mask = layerMask;
        hitTriggers = system.settings.QueriesHitTriggers;
        return FindAt(point);
    }

    public int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, Collider2D[] results)
    {
        system.Flush();
        // OnOverlap writes a result before it checks for room, so an empty buffer must never reach
        // it.
        if (results.Length == 0) return 0;
        // A zero or negative radius becomes a tiny circle, so the probe keeps a positive size.
        probe.Radius = MathF.Max(radius, 1e-4f);
        probe.Position = AVec.Zero;
        var xf = new ATransform(point.ToAether(), 0f);
        var reach = new AVec(probe.Radius, probe.Radius);
        var box = new AABB(point.ToAether() - reach, point.ToAether() + reach);
        return Overlap(probe, 0, ref xf, ref box, null, filter, results, 0);
    }

    public int OverlapCollider(Collider2D collider, ContactFilter2D filter, Collider2D[] results)
    {
        system.Flush();
        var count = 0;
        // A collider may be made of several fixtures, and a fixture of several child shapes; each
        // child is tested alone and adds to the same buffer. Both loops stop when it is full,
        // because OnOverlap needs a free slot on entry.
        foreach (var f in collider.fixtures)
        {
            if (count >= results.Length) break;
            f.Body.GetTransform(out var xf);
            for (var child = 0; child < f.Shape.ChildCount && count < results.Length; child++)
            {
                f.Shape.ComputeAABB(out var box, ref xf, child);
                count = Overlap(f.Shape, child, ref xf, ref box, collider, filter, results, count);
            }
        }
        return count;
    }

    /// <summary>
    /// Appends to results from index count on and returns the new total. The layer mask only
    /// narrows the walk here; OnOverlap still asks the whole filter. The references are dropped
    /// afterwards so that the caller's buffer and shape are not kept alive.
    /// </summary>
    private int Overlap(Shape shape, int child, ref ATransform xf, ref AABB box, Collider2D? self, ContactFilter2D filter, Collider2D[] results, int count)
    {
        overlapShape = shape;
        overlapChild = child;
        overlapTransform = xf;
        overlapSelf = self;
        overlapFilter = filter;
        overlapResults = results;
        overlapCount = count;
        QueryBox(filter.UseLayerMask ? filter.LayerMask : Physics2D.AllLayers, overlapCallback, ref box);
        overlapShape = null;
        overlapSelf = null;
        overlapResults = [];
        return overlapCount;
    }

    /// <summary>
    /// Makes the direction one unit long, so distances count in world units, and returns false for
    /// a zero or NaN input. The cap also turns infinity into a finite length: infinity times a zero
    /// component would make the end point NaN.
    /// </summary>
    private static bool Direction(ref Vector2 direction, ref float distance)
    {
        var len = direction.Length();
        if (len < 1e-9f || float.IsNaN(len)) return false;
        direction /= len;
        if (float.IsNaN(distance)) return false;
        if (distance > MaxCastLength) distance = MaxCastLength;
        return true;
    }

    /// <summary>Every fixture whose box may overlap <paramref name="box"/>, on the mask's layers or (few left out) any.</summary>
    private void QueryBox(int layerMask, QueryReportFixtureDelegate callback, ref AABB box)
    {
        var broad = system.broadPhase;
        if (broad.ProxiesOutside(layerMask) < LayerWalkThreshold)
        {
            system.world.QueryAABB(callback, ref box);
            return;
        }
        fixtureQuery = callback;
        try
        {
            // The layer walk reports proxy ids while callbacks take fixtures, so OnProxyQuery
            // translates between them; the finally clears the callback even if the walk throws.
            broad.QueryLayers(layerMask, proxyQueryCallback, ref box);
        }
        finally
        {
            fixtureQuery = null;
        }
    }

    private bool OnProxyQuery(int proxyId) => fixtureQuery!(system.broadPhase.GetProxy(proxyId).Fixture);

    /// <summary>The solver's ray step, with the mask asked before the shape is.</summary>
    private float OnProxyRay(ref RayCastInput input, int proxyId)
    {
        var proxy = system.broadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        // The result steers the walk: -1 skips this proxy, the unchanged MaxFraction goes on after
        // a miss, and a smaller fraction cuts the ray there. After a hit at 0.3, a shape at 0.6
        // can no longer win, so the last hit stored is the nearest.
        if (f.Tag is not Collider2D c || !Accepts(c)) return -1f;
        if (!f.RayCast(out var output, ref input, proxy.ChildIndex)) return input.MaxFraction;
        var fraction = output.Fraction;
        var point = (1f - fraction) * input.Point1 + fraction * input.Point2;
        return OnRay(f, point, output.Normal, fraction);
    }

    /// <summary>
    /// Layer 2 gives the bit 4, which DefaultRaycastLayers lacks, so that layer is refused by
    /// default.
    /// </summary>
    private bool Accepts(Collider2D c)
        => (mask & (1 << c.SceneObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger) && c.IsQueryable;

    /// <summary>
    /// Returns the first accepted collider that holds the point, in walk order, so among
    /// overlapping colliders the choice is arbitrary. The tiny box only gathers candidates;
    /// TestPoint decides. The caller must have flushed and set mask and hitTriggers.
    /// </summary>
    private Collider2D? FindAt(Vector2 point)
    {
        queryPoint = point.ToAether();
        best = null;
        var e = new AVec(0.001f, 0.001f);
        var box = new AABB(queryPoint - e, queryPoint + e);
        QueryBox(mask, pointCallback, ref box);
        var found = best;
        best = null;
        return found;
    }

    /// <summary>
    /// Returning true continues the walk and false ends it, as one hit is enough.
    /// </summary>
    private bool OnPoint(Fixture f)
    {
        if (f.Tag is not Collider2D c || !Accepts(c) || !f.TestPoint(ref queryPoint)) return true;
        best = c;
        return false;
    }

    private float OnRay(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Accepts(c)) return -1f;
        best = c;
        bestPoint = point;
        bestNormal = normal;
        bestFraction = fraction;
        return fraction;
    }

    /// <summary>
    /// Candidates come in no order of distance, so the walk never stops early and the smallest t
    /// wins; on a tie the first one stays.
    /// </summary>
    private bool OnCast(Fixture f)
    {
        if (f.Tag is not Collider2D c || !Accepts(c)) return true;
        f.Body.GetTransform(out var xf);
        var t = ShapeGeometry.SweepCircle(f.Shape, ref xf, castOrigin, castDirection, castLength, castRadius, out var p, out var n);
        // A negative t is a miss, and 0 means the circle touches at its start, which counts only
        // when queries may start in colliders.
        if (t < 0f || (t == 0f && !castStartInside) || t >= castBest) return true;
        castBest = t;
        castPoint = p;
        castNormal = n;
        best = c;
        return true;
    }

    private bool OnOverlap(Fixture f)
    {
        if (f.Tag is not Collider2D c || ReferenceEquals(c, overlapSelf) || !c.IsQueryable || !overlapFilter.Accepts(c)) return true;
        // A collider can come up once for each of its fixtures, or again for another child of the
        // asking collider; this search keeps it to one slot. It runs before the shape test, which
        // is then spared for known hits.
        for (var i = 0; i < overlapCount; i++)
        {
            if (ReferenceEquals(overlapResults[i], c)) return true;
        }
        f.Body.GetTransform(out var xf);
        if (!ShapeGeometry.Overlaps(overlapShape!, overlapChild, ref overlapTransform, f.Shape, ref xf, scratch)) return true;
        overlapResults[overlapCount++] = c;
        // Stops the walk once the buffer is full, so the next write cannot run past its end.
        return overlapCount < overlapResults.Length;
    }
}
