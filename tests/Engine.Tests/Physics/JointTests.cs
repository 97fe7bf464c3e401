using System.Numerics;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_hinge_with_limits_keeps_a_limb_within_them_and_a_fixed_joint_carries_its_part()
    {
        var torso = Shapes.Box("torso", new Vector2(0, 2), new Vector2(0.5f, 1f));
        torso.BodyType = RigidbodyType2D.Kinematic;
        var arm = Shapes.Box("arm", new Vector2(0.75f, 2.5f), new Vector2(1f, 0.2f));
        var hinge = arm.SceneObject.AddComponent<HingeJoint2D>();
        hinge.connectedBody = torso;
        hinge.anchor = new Vector2(-0.5f, 0);
        hinge.useLimits = true;
        hinge.lowerAngle = -30f;
        hinge.upperAngle = 30f;
        var hand = Shapes.Box("hand", new Vector2(1.4f, 2.5f), new Vector2(0.3f, 0.3f));
        var weld = hand.SceneObject.AddComponent<FixedJoint2D>();
        weld.connectedBody = arm;

        host.RunFor(2f); // gravity swings the arm down onto its lower limit

        // The solver lets a limit give by its angular slop (2 degrees).
        Assert.InRange(hinge.JointAngle, -32.5f, -28f);
        Assert.Equal(hinge.JointAngle, arm.Transform.Rotation, 0.01f);
        // The shoulder stays at the torso's corner.
        var shoulder = arm.Transform.TransformPoint(new Vector2(-0.5f, 0));
        Assert.True(Vector2.Distance(shoulder, new Vector2(0.25f, 2.5f)) < 0.02f, $"shoulder at {shoulder}");
        // The hand keeps its place on the arm's end.
        var handOnArm = arm.Transform.InverseTransformPoint(hand.Transform.Position);
        Assert.True(Vector2.Distance(handOnArm, new Vector2(0.65f, 0)) < 0.03f, $"hand at {handOnArm} on the arm");

        arm.AddTorque(400f);
        host.RunFor(1f);
        Assert.InRange(hinge.JointAngle, -32.5f, 32.5f);
    }
}
