/*
 * Supplies a four-corner polygon, centred on the offset, when the physics side calls BuildShapes;
 * setting a different Size only requests a rebuild through Changed and computes no corners itself.
 */
using Gravemarch.Engine.Content;
using System.Numerics;

namespace Gravemarch.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField, Bound(0, 1000)] private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            Changed();
        }
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        // A zero width or height adds no polygon; negative sizes were already made positive above.
        if (h.X <= 0f || h.Y <= 0f) return;
        var o = Offset;
        Span<Vector2> corners = [o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)];
        sink.AddPolygon(corners);
    }
}
