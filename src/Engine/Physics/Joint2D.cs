using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// Joins the body on this object to <see cref="connectedBody"/> (or to a fixed point of the world when none).
/// The joint is made once both bodies exist, and again whenever one of them comes back.
/// </summary>
public abstract class Joint2D : Component
{
    public Rigidbody2D? connectedBody;

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision;

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector2 anchor;

    /// <summary>With <see cref="autoConfigureConnectedAnchor"/> off, the joint's point in the connected body's local space (in world space when there is none).</summary>
    public Vector2 connectedAnchor;

    /// <summary>On: the connected side takes the point where <see cref="anchor"/> is when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor = true;

    internal PhysicsSystem? system;
    internal Joint? joint;
    internal Rigidbody2D? ownBody;
    internal Rigidbody2D? otherBody;
    internal int index = -1;
    internal bool dirty;

    public Rigidbody2D? AttachedRigidbody => ownBody;

    protected internal override void OnEnable() => PhysicsSystem.Current.AddJoint(this);

    protected internal override void OnDisable() => system?.RemoveJoint(this);

    internal override void BeforeDestroy() => system?.RemoveJoint(this);

    /// <summary>Makes the solver's joint between the bodies; the anchors are given in each body's frame.</summary>
    internal abstract Joint Create(Body a, Body b, nkast.Aether.Physics2D.Common.Vector2 localA, nkast.Aether.Physics2D.Common.Vector2 localB, float referenceAngle);

    protected void Changed()
    {
        if (system is not null) system.MarkDirty(this);
    }
}
