using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Physics;

/// <summary>Surface of a collider. Two touching surfaces use the geometric mean of their frictions and the larger bounciness.</summary>
[Serializable]
public sealed class PhysicsMaterial2D
{
    [Bound(0, 10)] public float friction = 0.4f;

    /// <summary>0 keeps no speed after an impact, 1 bounces back at full speed; more would gain speed on every bounce.</summary>
    [Bound(0, 1)] public float bounciness;
}
