using Gravemarch.Engine.Content;
namespace Gravemarch.Engine.Physics;

/// <summary>A circle around the offset; its radius grows with the larger axis of the object's scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField, Bound(0, 1000)] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            Changed();
        }
    }

    internal override void BuildShapes(ShapeSink sink) => sink.AddCircle(Offset, radius);
}
