namespace Gravemarch.Engine.Physics;

/// <summary>Two colliders in a fixed order (lower instance id first), for keying contacts by collider rather than by solver fixture.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider2D A;
    public readonly Collider2D B;

    public ColliderPair(Collider2D x, Collider2D y)
    {
        if (x.InstanceId <= y.InstanceId)
        {
            A = x;
            B = y;
        }
        else
        {
            A = y;
            B = x;
        }
    }

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(A.InstanceId, B.InstanceId);
}
