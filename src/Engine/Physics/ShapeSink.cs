using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// Turns a collider's shapes, given in its own local space, into fixtures on its host body: points go through
/// the collider's transform (offset, rotation, any scale) into the host's frame; outlines are split into the
/// convex pieces the solver needs.
/// </summary>
internal sealed class ShapeSink
{
    private const float Density = 1f;
    private readonly List<System.Numerics.Vector2> outline = new();
    private readonly List<System.Numerics.Vector2[]> pieces = new();
    private Collider2D collider = null!;
    private Transform source = null!;
    private Body body = null!;
    private System.Numerics.Vector2 hostPosition;
    private float hostRotation;
    private float radiusScale;
    private bool mirrored;

    public void Begin(Collider2D c, Transform host, Body target)
    {
        collider = c;
        source = c.Transform;
        body = target;
        hostPosition = host.Position;
        hostRotation = host.Rotation;
        var s = source.LossyScale;
        radiusScale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        mirrored = s.X * s.Y < 0f;
    }

    public System.Numerics.Vector2 ToBody(System.Numerics.Vector2 local)
        => Transform.Rotate(source.TransformPoint(local) - hostPosition, -hostRotation);

    public void AddCircle(System.Numerics.Vector2 localCenter, float radius)
    {
        var r = MathF.Abs(radius) * radiusScale;
        if (r <= 0f) return;
        var shape = new CircleShape(r, Density) { Position = ToBody(localCenter).ToAether() };
        Add(shape);
    }

    /// <summary>Any simple outline, convex or not, in either winding.</summary>
    public void AddPolygon(ReadOnlySpan<System.Numerics.Vector2> localPoints)
    {
        outline.Clear();
        foreach (var p in localPoints) outline.Add(ToBody(p));
        if (mirrored) outline.Reverse();
        PolygonDecomposer.Decompose(outline, pieces, nkast.Aether.Physics2D.Settings.MaxPolygonVertices);
        foreach (var piece in pieces)
        {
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

    private void Add(Shape shape)
    {
        var f = new Fixture(shape)
        {
            IsSensor = collider.IsTrigger,
            Friction = collider.Friction,
            Restitution = collider.Bounciness,
            Tag = collider,
        };
        body.Add(f);
        collider.fixtures.Add(f);
    }
}
