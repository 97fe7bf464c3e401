using System.Numerics;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// A solid contact as the solver first saw it, stored for the pair's first collider A: the normal points from
/// B towards A and the velocity is B's relative to A.
/// </summary>
internal struct ContactData
{
    public Vector2 RelativeVelocity;
    public Vector2 Normal;
    public Vector2 Point0;
    public Vector2 Point1;
    public int PointCount;
}
