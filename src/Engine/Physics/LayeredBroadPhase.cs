using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// The solver's broad phase, with the proxies also sorted by layer. The solver's own tree keeps every proxy
/// (its ids, its fat boxes and whole-world queries are exactly those of the stock broad phase); beside it one
/// small tree per collision category holds the same proxies, boxed a little wider. New pairs are looked for
/// only in the trees of the categories a moved shape collides with, and pairs the filter refuses (same body,
/// categories that ignore each other) never reach the pair buffer, so a crowd that passes through itself
/// costs nothing per pair. The pairs handed on are the same, in the same order, as the stock broad phase's
/// minus those the contact manager would refuse anyway. Queries that name layers walk only those trees.
/// </summary>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;

    /// <summary>The tree of fixtures whose category is not exactly one bit; it is always searched.</summary>
    private const int Mixed = 32;

    private readonly DynamicTree<FixtureProxy> tree = new();
    private readonly DynamicTree<int>?[] layers = new DynamicTree<int>?[Mixed + 1];
    private readonly int[] layerCounts = new int[Mixed + 1];
    private readonly BroadPhaseQueryCallback pairCallback;
    private readonly BroadPhaseQueryCallback layerQueryCallback;
    private readonly BroadPhaseRayCastCallback layerRayCallback;
    private readonly BroadPhaseQueryCallback worldQueryCallback;

    // Per proxy id of the main tree: which layer tree holds it (-1: none yet) and its id there.
    private int[] homeLayer = new int[16];
    private int[] homeId = new int[16];

    private int[] moves = new int[16];
    private int moveCount;
    private PairEntry[] pairs = new PairEntry[16];
    private int pairCount;
    private int proxyCount;

    private int queryProxy;
    private Fixture? queryFixture;
    private DynamicTree<int>? queriedLayer;
    private BroadPhaseQueryCallback? userQuery;
    private BroadPhaseRayCastCallback? userRay;
    private float rayClip;
    private bool stopQuery;

    public LayeredBroadPhase()
    {
        pairCallback = OnPairCandidate;
        layerQueryCallback = OnLayerQuery;
        layerRayCallback = OnLayerRay;
        worldQueryCallback = OnWholeTreePair;
    }

    public int ProxyCount => proxyCount;

    /// <summary>How many proxies a query with this layer mask may skip by walking the layer trees.</summary>
    internal int ProxiesOutside(int layerMask)
    {
        var outside = 0;
        for (var l = 0; l < Mixed; l++)
        {
            if ((layerMask & (1 << l)) == 0) outside += layerCounts[l];
        }
        return outside;
    }

    public int AddProxy(ref AABB aabb)
    {
        var id = tree.AddProxy(ref aabb);
        ++proxyCount;
        Reserve(id);
        homeLayer[id] = NullProxy;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        UnBufferMove(proxyId);
        --proxyCount;
        Unhome(proxyId);
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (!tree.MoveProxy(proxyId, ref aabb, displacement)) return;
        BufferMove(proxyId);
        var l = homeLayer[proxyId];
        if (l < 0) return;
        // The layer tree only has to cover the main tree's fat box; it re-boxes when that box outgrows it.
        var fat = tree.GetFatAABB(proxyId);
        layers[l]!.MoveProxy(homeId[proxyId], ref fat, default);
    }

    public void TouchProxy(int proxyId)
    {
        BufferMove(proxyId);
        // A category changes through its fixture, which touches its proxies: move it to its new tree.
        var fixture = tree.GetUserData(proxyId).Fixture;
        if (fixture is not null && homeLayer[proxyId] != LayerOf(fixture))
        {
            Unhome(proxyId);
            Home(proxyId, fixture);
        }
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        tree.SetUserData(proxyId, proxy);
        Unhome(proxyId);
        if (proxy.Fixture is not null) Home(proxyId, proxy.Fixture);
    }

    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVec newOrigin)
    {
        tree.ShiftOrigin(newOrigin);
        foreach (var l in layers) l?.ShiftOrigin(newOrigin);
    }

    /// <summary>
    /// Like <see cref="Query"/>, but only proxies on the layers of the mask (and any of no single layer) are
    /// reported, by main-tree id; a box may be reported that only nearly overlaps, as with the fat boxes.
    /// </summary>
    internal void QueryLayers(int layerMask, BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        userQuery = callback;
        stopQuery = false;
        try
        {
            for (var l = 0; l <= Mixed && !stopQuery; l++)
            {
                if (!Searched(l, layerMask)) continue;
                queriedLayer = layers[l];
                queriedLayer!.Query(layerQueryCallback, ref aabb);
            }
        }
        finally
        {
            userQuery = null;
            queriedLayer = null;
        }
    }

    /// <summary>Like <see cref="RayCast"/>, over the layers of the mask; the clip a callback returns carries across trees.</summary>
    internal void RayCastLayers(int layerMask, BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        userRay = callback;
        rayClip = input.MaxFraction;
        try
        {
            for (var l = 0; l <= Mixed; l++)
            {
                if (!Searched(l, layerMask)) continue;
                queriedLayer = layers[l];
                var clipped = input;
                clipped.MaxFraction = rayClip;
                queriedLayer!.RayCast(layerRayCallback, ref clipped);
                if (rayClip <= 0f) break;
            }
        }
        finally
        {
            userRay = null;
            queriedLayer = null;
        }
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (var j = 0; j < moveCount; ++j)
        {
            queryProxy = moves[j];
            if (queryProxy == NullProxy) continue;
            // Query with the fat box, so that a pair that may touch later is not missed.
            var fat = tree.GetFatAABB(queryProxy);
            var fixture = tree.GetUserData(queryProxy).Fixture;
            queryFixture = fixture;
            if (fixture is null || fixture.CollisionGroup != 0)
            {
                // A group can override the categories: only the whole tree is sure to hold every partner.
                tree.Query(worldQueryCallback, ref fat);
                continue;
            }
            var mask = (int)fixture.CollidesWith;
            for (var l = 0; l <= Mixed; l++)
            {
                if (!Searched(l, mask)) continue;
                queriedLayer = layers[l];
                queriedLayer!.Query(pairCallback, ref fat);
            }
        }
        queriedLayer = null;
        queryFixture = null;
        moveCount = 0;

        // Sorted as the stock broad phase sorts, so duplicates sit together and the order is the same.
        Array.Sort(pairs, 0, pairCount);
        var i = 0;
        while (i < pairCount)
        {
            var primary = pairs[i];
            callback(primary.A, primary.B);
            ++i;
            while (i < pairCount && pairs[i].A == primary.A && pairs[i].B == primary.B) ++i;
        }
    }

    private bool Searched(int layer, int mask)
        => layerCounts[layer] > 0 && (layer == Mixed || (mask & (1 << layer)) != 0);

    private static int LayerOf(Fixture f)
    {
        var c = (uint)f.CollisionCategories;
        return c != 0 && (c & (c - 1)) == 0 ? System.Numerics.BitOperations.TrailingZeroCount(c) : Mixed;
    }

    private void Home(int proxyId, Fixture fixture)
    {
        var l = LayerOf(fixture);
        var layerTree = layers[l] ??= new DynamicTree<int>();
        var fat = tree.GetFatAABB(proxyId);
        var id = layerTree.AddProxy(ref fat);
        layerTree.SetUserData(id, proxyId);
        homeLayer[proxyId] = l;
        homeId[proxyId] = id;
        layerCounts[l]++;
    }

    private void Unhome(int proxyId)
    {
        var l = homeLayer[proxyId];
        if (l < 0) return;
        layers[l]!.RemoveProxy(homeId[proxyId]);
        layerCounts[l]--;
        homeLayer[proxyId] = NullProxy;
    }

    private void Reserve(int id)
    {
        if (id < homeLayer.Length) return;
        var size = Math.Max(id + 1, homeLayer.Length * 2);
        Array.Resize(ref homeLayer, size);
        Array.Resize(ref homeId, size);
    }

    private bool OnPairCandidate(int layerId)
    {
        var other = queriedLayer!.GetUserData(layerId);
        if (other == queryProxy || !tree.TestFatAABBOverlap(queryProxy, other)) return true;
        var f = tree.GetUserData(other).Fixture;
        if (f is null || Refused(queryFixture!, f)) return true;
        AddPair(other);
        return true;
    }

    private bool OnWholeTreePair(int proxyId)
    {
        if (proxyId == queryProxy) return true;
        var f = tree.GetUserData(proxyId).Fixture;
        if (queryFixture is not null && f is not null && Refused(queryFixture, f)) return true;
        AddPair(proxyId);
        return true;
    }

    /// <summary>Pairs the contact manager turns away whatever else holds: one body, or a filter that says no.</summary>
    private static bool Refused(Fixture a, Fixture b)
    {
        if (ReferenceEquals(a.Body, b.Body)) return true;
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup < 0;
        return (a.CollidesWith & b.CollisionCategories) == 0 || (b.CollidesWith & a.CollisionCategories) == 0;
    }

    private void AddPair(int other)
    {
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount].A = Math.Min(other, queryProxy);
        pairs[pairCount].B = Math.Max(other, queryProxy);
        ++pairCount;
    }

    private bool OnLayerQuery(int layerId)
    {
        if (userQuery!(queriedLayer!.GetUserData(layerId))) return true;
        stopQuery = true;
        return false;
    }

    private float OnLayerRay(ref RayCastInput input, int layerId)
    {
        var value = userRay!(ref input, queriedLayer!.GetUserData(layerId));
        // 0 stops the cast, a fraction clips it (here and in the trees after); -1 and the rest go on.
        if (value == 0f) rayClip = 0f;
        else if (value > 0f && value < rayClip) rayClip = value;
        return value;
    }

    private void BufferMove(int proxyId)
    {
        if (moveCount == moves.Length) Array.Resize(ref moves, moves.Length * 2);
        moves[moveCount++] = proxyId;
    }

    private void UnBufferMove(int proxyId)
    {
        for (var i = 0; i < moveCount; ++i)
        {
            if (moves[i] == proxyId) moves[i] = NullProxy;
        }
    }

    private struct PairEntry : IComparable<PairEntry>
    {
        public int A;
        public int B;

        public readonly int CompareTo(PairEntry other)
        {
            if (B != other.B) return B < other.B ? -1 : 1;
            return A.CompareTo(other.A);
        }
    }
}
