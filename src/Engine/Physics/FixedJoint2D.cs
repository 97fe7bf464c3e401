using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Gravemarch.Engine.Physics;

/// <summary>Holds the body at its place and angle relative to the connected one; a frequency above 0 makes it springy.</summary>
public sealed class FixedJoint2D : Joint2D
{
    public float frequency;
    public float dampingRatio;

    internal override Joint Create(Body a, Body b, AVec localA, AVec localB, float referenceAngle)
        => new WeldJoint(a, b, localA, localB, false)
        {
            ReferenceAngle = referenceAngle,
            FrequencyHz = frequency,
            DampingRatio = dampingRatio,
        };
}
