using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// Turns a collider's shapes, given in its own local space, into fixtures on its host body: points go through
/// the collider's transform (offset, rotation, any scale) into the host's frame; outlines are split into the
/// convex pieces the solver needs. A trigger that is reshaped keeps its fixtures: their outlines are rewritten
/// in place and their boxes in the broad phase refreshed, so a cone rebuilt every step allocates nothing.
/// </summary>
internal sealed class ShapeSink
{
    private const float Density = 1f;
    private readonly List<System.Numerics.Vector2> outline = new();
    private readonly PolygonPieces pieces = new();
    private readonly PolygonDecomposer decomposer = new();
    private readonly List<Fixture> reusable = new();
    private Collider2D collider = null!;
    private Transform source = null!;
    private Body body = null!;
    private IBroadPhase broadPhase = null!;
    private int nextReusable;
    private bool reshaped;
    private System.Numerics.Vector2 hostPosition;
    private float hostRotation;
    private float radiusScale;
    private bool mirrored;

    // Making a switched-off collider's fixtures ahead: each new one is parked on the collider, not put on a body.
    private bool preparing;

    /// <summary>
    /// Starts a collider's shapes on <paramref name="target"/>. With <paramref name="reuse"/> its current
    /// fixtures (sensors already on the target) are taken over in order by shapes of the same kind.
    /// </summary>
    public void Begin(Collider2D c, Transform host, Body target, IBroadPhase broadPhase, bool reuse)
    {
        preparing = false;
        collider = c;
        source = c.Transform;
        body = target;
        this.broadPhase = broadPhase;
        hostPosition = host.Position;
        hostRotation = host.Rotation;
        var s = source.LossyScale;
        radiusScale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        mirrored = s.X * s.Y < 0f;
        reusable.Clear();
        nextReusable = 0;
        reshaped = false;
        if (reuse) reusable.AddRange(c.fixtures);
        c.fixtures.Clear();
    }

    /// <summary>Starts making the fixtures of a collider that is switched off, as spares its first build takes.</summary>
    public void BeginSpares(Collider2D c, Transform host)
    {
        Begin(c, host, null!, null!, reuse: false);
        preparing = true;
    }

    /// <summary>
    /// Ends the collider: fixtures it no longer needs leave the body and wait on the collider for a later
    /// reshape. Returns whether a kept fixture changed shape (the world must then look for new pairs).
    /// </summary>
    public bool End()
    {
        for (var i = nextReusable; i < reusable.Count; i++)
        {
            var f = reusable[i];
            f.Body?.Remove(f);
            Park(collider, f);
        }
        reusable.Clear();
        nextReusable = 0;
        return reshaped;
    }

    /// <summary>Keeps a fixture taken off its body for the collider's next build; lines are made anew, so they are let go.</summary>
    public static void Park(Collider2D c, Fixture f)
    {
        if (f.Shape.ShapeType is ShapeType.Polygon or ShapeType.Circle) c.spareFixtures.Add(f);
    }

    public System.Numerics.Vector2 ToBody(System.Numerics.Vector2 local)
        => Transform.Rotate(source.TransformPoint(local) - hostPosition, -hostRotation);

    public void AddCircle(System.Numerics.Vector2 localCenter, float radius)
    {
        var r = MathF.Abs(radius) * radiusScale;
        if (r <= 0f) return;
        var center = ToBody(localCenter).ToAether();
        var kept = TakeKept(ShapeType.Circle);
        var f = kept ?? TakeSpare(ShapeType.Circle);
        if (f is null)
        {
            Add(new CircleShape(r, Density) { Position = center });
            return;
        }
        var circle = (CircleShape)f.Shape;
        if (circle.Radius != r) circle.Radius = r;
        if (circle.Position != center) circle.Position = center;
        if (kept is not null) Refresh(kept);
        else Attach(f);
    }

    /// <summary>Any simple outline, convex or not, in either winding.</summary>
    public void AddPolygon(ReadOnlySpan<System.Numerics.Vector2> localPoints)
    {
        outline.Clear();
        foreach (var p in localPoints) outline.Add(ToBody(p));
        if (mirrored) outline.Reverse();
        decomposer.Decompose(outline, pieces, nkast.Aether.Physics2D.Settings.MaxPolygonVertices);
        for (var k = 0; k < pieces.Count; k++)
        {
            var piece = pieces[k];
            var kept = TakeKept(ShapeType.Polygon);
            var f = kept ?? TakeSpare(ShapeType.Polygon);
            if (f is not null)
            {
                Reshape((PolygonShape)f.Shape, piece);
                if (kept is not null) Refresh(kept);
                else Attach(f);
                continue;
            }
            var vertices = new Vertices(piece.Length);
            foreach (var p in piece) vertices.Add(p.ToAether());
            Add(new PolygonShape(vertices, Density));
        }
    }

    /// <summary>An open line through the points (at least two distinct ones).</summary>
    public void AddChain(ReadOnlySpan<System.Numerics.Vector2> localPoints)
    {
        var vertices = new Vertices(localPoints.Length);
        foreach (var lp in localPoints)
        {
            var p = ToBody(lp).ToAether();
            if (vertices.Count > 0 && (vertices[^1] - p).LengthSquared() < 1e-8f) continue;
            vertices.Add(p);
        }
        if (vertices.Count < 2) return;
        if (vertices.Count == 2)
        {
            Add(new EdgeShape(vertices[0], vertices[1]));
            return;
        }
        Add(new ChainShape(vertices, false));
    }

    /// <summary>The next kept fixture when it is of this kind; a kept one of another kind is left for End to park.</summary>
    private Fixture? TakeKept(ShapeType type)
    {
        if (nextReusable >= reusable.Count) return null;
        var f = reusable[nextReusable];
        if (f.Shape.ShapeType != type) return null;
        nextReusable++;
        collider.fixtures.Add(f);
        return f;
    }

    /// <summary>A fixture this collider had before (switched off, or a piece fewer), off every body, of this kind.</summary>
    private Fixture? TakeSpare(ShapeType type)
    {
        if (preparing) return null;
        var spares = collider.spareFixtures;
        for (var i = spares.Count - 1; i >= 0; i--)
        {
            var f = spares[i];
            if (f.Shape.ShapeType != type || f.Body is not null) continue;
            spares.RemoveAt(i);
            return f;
        }
        return null;
    }

    /// <summary>A spare fixture joins the body as a new one would: settings first, then its proxies.</summary>
    private void Attach(Fixture f)
    {
        f.IsSensor = collider.IsTrigger;
        f.Friction = collider.Friction;
        f.Restitution = collider.Bounciness;
        body.Add(f);
        collider.fixtures.Add(f);
    }

    /// <summary>Writes the outline into the shape as its setter would (same normals, same mass data), keeping its lists.</summary>
    private static void Reshape(PolygonShape shape, ReadOnlySpan<System.Numerics.Vector2> piece)
    {
        var vertices = shape.Vertices;
        var normals = shape.Normals;
        vertices.Clear();
        normals.Clear();
        if (vertices.Capacity < nkast.Aether.Physics2D.Settings.MaxPolygonVertices) vertices.Capacity = nkast.Aether.Physics2D.Settings.MaxPolygonVertices;
        if (normals.Capacity < nkast.Aether.Physics2D.Settings.MaxPolygonVertices) normals.Capacity = nkast.Aether.Physics2D.Settings.MaxPolygonVertices;
        foreach (var p in piece) vertices.Add(p.ToAether());
        for (var i = 0; i < vertices.Count; i++)
        {
            var next = i + 1 < vertices.Count ? i + 1 : 0;
            var edge = vertices[next] - vertices[i];
            var normal = new Vector2(edge.Y, -edge.X);
            normal.Normalize();
            normals.Add(normal);
        }
        shape.Density = shape.Density; // recomputes the mass data from the new outline
    }

    /// <summary>The kept fixture's settings as a new one would get them, and its box in the broad phase.</summary>
    private void Refresh(Fixture f)
    {
        f.Friction = collider.Friction;
        if (f.Restitution != collider.Bounciness) f.Restitution = collider.Bounciness;
        body.GetTransform(out var xf);
        for (var i = 0; i < f.ProxyCount; i++)
        {
            ref var proxy = ref f.Proxies[i];
            f.Shape.ComputeAABB(out var box, ref xf, proxy.ChildIndex);
            proxy.AABB = box;
            broadPhase.MoveProxy(proxy.ProxyId, ref box, default);
        }
        reshaped = true;
    }

    private void Add(Shape shape)
    {
        var f = new Fixture(shape)
        {
            IsSensor = collider.IsTrigger,
            Friction = collider.Friction,
            Restitution = collider.Bounciness,
            Tag = collider,
        };
        if (preparing)
        {
            Park(collider, f);
            return;
        }
        body.Add(f);
        collider.fixtures.Add(f);
    }
}
