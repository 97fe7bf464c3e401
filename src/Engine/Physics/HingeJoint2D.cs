using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// Lets the body turn about the anchor. The angle is this body's turn relative to the connected one since the
/// joint was made, in degrees counter-clockwise; limits and motor use the same angle.
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    public bool useLimits;
    public float lowerAngle;
    public float upperAngle;
    public bool useMotor;

    /// <summary>Degrees per second.</summary>
    public float motorSpeed;
    public float maxMotorTorque = 10000f;

    public float JointAngle => joint is RevoluteJoint r ? r.JointAngle * PhysicsConvert.RadToDeg : 0f;

    public float JointSpeed => joint is RevoluteJoint r ? r.JointSpeed * PhysicsConvert.RadToDeg : 0f;

    /// <summary>Changes limits or motor of a live joint.</summary>
    public void SetLimits(bool use, float lower, float upper)
    {
        useLimits = use;
        lowerAngle = lower;
        upperAngle = upper;
        if (joint is RevoluteJoint r) ApplyLimits(r);
    }

    public void SetMotor(bool use, float speed, float maxTorque)
    {
        useMotor = use;
        motorSpeed = speed;
        maxMotorTorque = maxTorque;
        if (joint is RevoluteJoint r) ApplyMotor(r);
    }

    internal override Joint Create(Body a, Body b, AVec localA, AVec localB, float referenceAngle)
    {
        var r = new RevoluteJoint(a, b, localA, localB, false) { ReferenceAngle = referenceAngle };
        ApplyLimits(r);
        ApplyMotor(r);
        return r;
    }

    private void ApplyLimits(RevoluteJoint r)
    {
        r.LimitEnabled = useLimits;
        var lo = MathF.Min(lowerAngle, upperAngle) * PhysicsConvert.DegToRad;
        var hi = MathF.Max(lowerAngle, upperAngle) * PhysicsConvert.DegToRad;
        r.SetLimits(lo, hi);
    }

    private void ApplyMotor(RevoluteJoint r)
    {
        r.MotorEnabled = useMotor;
        r.MotorSpeed = motorSpeed * PhysicsConvert.DegToRad;
        r.MaxMotorTorque = maxMotorTorque;
    }
}
