using System.Numerics;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// A solid contact as seen by one side. <see cref="Collider"/> is the other party, <see cref="OtherCollider"/>
/// this side's own collider. The engine reuses one instance per callback: it is valid during the call only.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D contact0;
    private ContactPoint2D contact1;

    /// <summary>The collider that was hit (the other party).</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>This side's own collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The other party's body, or null for a collider without one.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>The other party's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other party relative to this side at the moment of impact (before the solver resolved it).</summary>
    public Vector2 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index == 0 ? contact0 : contact1;
    }

    internal void Set(Collider2D self, Collider2D other, in ContactData data, bool flip)
    {
        OtherCollider = self;
        Collider = other;
        RelativeVelocity = flip ? -data.RelativeVelocity : data.RelativeVelocity;
        ContactCount = data.PointCount;
        var n = flip ? -data.Normal : data.Normal;
        contact0 = new ContactPoint2D(data.Point0, n);
        contact1 = new ContactPoint2D(data.Point1, n);
    }
}
