/*
 * Checks ray casts, circle casts and overlap queries against a few hand-placed shapes whose
 * answers can be worked out on paper. Each test case gets a new instance and so its own
 * HeadlessHost, which must exist before shapes are added. No test steps the host, so the queries
 * must see new and reshaped colliders at once.
 */
using System.Numerics;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public QueryTests()
    {
        // Field initialisers run before this body, so the host is already up when the layer names
        // are looked up.
        Obstacle = Layers.NameToLayer("Obstacle");
        Zombie = Layers.NameToLayer("Zombie");
        Bullet = Layers.NameToLayer("Bullet");
    }

    private int Obstacle { get; }

    private int Zombie { get; }

    private int Bullet { get; }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The boxes are 1 wide, so their near faces lie half a unit before their centres: 2 - 0.5 =
    /// 1.5 and 4 - 0.5 = 3.5. The null row expects a miss, and its distance is not used.
    /// </summary>
    [Theory]
    [InlineData("Zombie", "zombie", 3.5f)]
    [InlineData("Obstacle,Zombie", "obstacle", 1.5f)]
    [InlineData("Bullet", null, 0f)]
    public void A_ray_cast_with_a_layer_mask_ignores_the_other_layers(string layers, string? expected, float distance)
    {
        Shapes.StaticBox("obstacle", new Vector2(2, 0), Vector2.One, Obstacle);
        Shapes.StaticBox("zombie", new Vector2(4, 0), Vector2.One, Zombie);
        var mask = LayerMask.GetMask(layers.Split(','));

        // The direction has length 2 on purpose: the hit must still be 1.5 away in world units,
        // not 0.75, and its fraction is 1.5 / 10 = 0.15 of the maximum distance.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0), 10, mask);

        Assert.Equal(expected, hit ? hit.Collider!.Name : null);
        if (!hit) return;
        Assert.Equal(distance, hit.Distance, 0.001f);
        Assert.Equal(new Vector2(distance, 0), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.Equal(distance / 10f, hit.Fraction, 0.001f);
    }

    [Fact]
    public void A_circle_cast_returns_the_hit_nearest_its_start()
    {
        // The farthest box is added first, so a cast that returned the first collider created, not
        // the nearest, would fail.
        Shapes.StaticBox("far", new Vector2(9, 0), Vector2.One);
        Shapes.StaticBox("middle", new Vector2(6, 0), Vector2.One);
        // Beside the line: a ray passes it, a circle of radius 0.5 does not.
        Shapes.StaticBox("beside", new Vector2(3, 0.8f), Vector2.One);
        Shapes.StaticBox("behind", new Vector2(-3, 0), Vector2.One);

        var cast = Physics2D.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitX, 20);
        var ray = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20);

        Assert.Equal("beside", cast.Collider!.Name);
        // It touches the box's corner (2.5, 0.3) when its centre is 0.4 short of it (less the solver's 0.01 skin).
        Assert.Equal(2.09f, cast.Distance, 0.01f);
        Assert.Equal(new Vector2(2.09f, 0), cast.Centroid, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(2.5f, 0.3f), cast.Point, new Vector2Comparer(0.02f));
        Assert.Equal("middle", ray.Collider!.Name);
        // A cast of 1.9 ends before the 2.09 at which the circle first touches, so it must miss.
        Assert.False(Physics2D.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitX, 1.9f));
    }

    [Fact]
    public void A_concave_outline_replaced_every_frame_overlaps_only_where_it_is()
    {
        var cone = new SceneObject("cone");
        var poly = cone.AddComponent<PolygonCollider2D>();
        poly.IsTrigger = true;
        // A "U": the notch between the arms is outside the shape.
        Vector2[] u = [new(-3, 0), new(3, 0), new(3, 3), new(1, 3), new(1, 1), new(-1, 1), new(-1, 3), new(-3, 3)];
        poly.Points = u;
        // This ball spans x -0.3 to 0.3 and y 2.2 to 2.8, clear of both arms and of the base below
        // y = 1. A convex hull of the U would wrongly contain it.
        var inNotch = Shapes.Ball("inNotch", new Vector2(0, 2.5f), 0.3f, Vector2.Zero);
        var onArm = Shapes.Ball("onArm", new Vector2(2, 2.5f), 0.3f, Vector2.Zero);
        var results = new Collider2D[4];

        var n = poly.OverlapCollider(ContactFilter2D.NoFilter(), results);

        // Only the first n entries belong to this query; the array is reused below, so later slots
        // can hold older results.
        Assert.Equal(["onArm"], results.Take(n).Select(c => c.Name));
        Assert.Equal(new Bounds2D(new Vector2(-3, 0), new Vector2(3, 3)), poly.Bounds);

        poly.Points = [new(-1, 2), new(1, 2), new(0, 3)];
        n = poly.OverlapCollider(ContactFilter2D.NoFilter(), results);
        Assert.Equal(["inNotch"], results.Take(n).Select(c => c.Name));
        // A world query at the old right arm must find the ball alone. A piece left over from the
        // U would make the count 2.
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(new Vector2(2, 2.5f), 0.1f, results));
        _ = onArm;
        _ = inNotch;
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance is not transitive, so a hash taken from the coordinates
        /// could differ for vectors that count as equal. A constant keeps the contract.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
