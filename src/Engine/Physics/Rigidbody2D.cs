using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// Puts its object under 2D physics. Colliders on the object and its descendants (down to the next body) are
/// the body's shape. Settings are kept while the component is off and applied when its body exists; the body
/// is created on enable and removed on disable or destroy. Angles are degrees, angular speeds degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>Above this travel per step a body is swept against moving bodies too.</summary>
    private const float BulletTravel = 0.25f;

    [SerializeField] private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private float mass = 1f;
    [SerializeField] private float gravityScale = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private RigidbodyConstraints2D constraints;
    [SerializeField] private bool simulated = true;
    [SerializeField] private CollisionDetectionMode2D collisionDetectionMode;

    private Vector2 velocity;
    private float angularVelocity;
    private Vector2 pendingForce;
    private float pendingTorque;
    private Vector2 moveTarget;
    private bool hasMoveTarget;
    private float rotationTarget;
    private bool hasRotationTarget;
    private AVec velocityBeforeMove;
    private float angularBeforeMove;
    private bool moving;
    private AVec heldPosition;

    internal PhysicsSystem? system;
    internal Body? body;
    internal readonly List<Collider2D> attachedColliders = new();
    internal int syncedVersion = -1;
    internal int index = -1;
    internal bool nested;
    private AVec writtenPosition;
    private float writtenAngle = float.NaN;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            Apply();
        }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>The body's mass, whatever the size of its colliders; rotational inertia follows their shape.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0f ? value : 0.0001f;
            Apply();
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            Apply();
        }
    }

    public float Drag
    {
        get => drag;
        set
        {
            drag = value;
            Apply();
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            Apply();
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Apply();
        }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? constraints | RigidbodyConstraints2D.FreezeRotation : constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Off: the body and its colliders leave the simulation and the queries, keeping their settings.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (value) syncedVersion = -1;
            Apply();
        }
    }

    public CollisionDetectionMode2D CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            collisionDetectionMode = value;
            Apply();
        }
    }

    /// <summary>World units per second. A frozen axis reads 0 after each step.</summary>
    public Vector2 Velocity
    {
        get => body is null ? velocity : body.LinearVelocity.ToEngine();
        set
        {
            velocity = value;
            if (body is not null && bodyType != RigidbodyType2D.Static) body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body is null ? angularVelocity : body.AngularVelocity * PhysicsConvert.RadToDeg;
        set
        {
            if (FreezeRotation) value = 0f;
            angularVelocity = value;
            if (body is not null && bodyType != RigidbodyType2D.Static) body.AngularVelocity = value * PhysicsConvert.DegToRad;
        }
    }

    /// <summary>The body's world position as the simulation sees it; setting it teleports body and transform.</summary>
    public Vector2 Position
    {
        get => body is null ? Transform.Position : body.Position.ToEngine();
        set => SetPositionAndRotation(value, Rotation);
    }

    /// <summary>World angle in degrees; setting it turns body and transform at once.</summary>
    public float Rotation
    {
        get => body is null ? Transform.Rotation : body.Rotation * PhysicsConvert.RadToDeg;
        set => SetPositionAndRotation(Position, value);
    }

    public Vector2 WorldCenterOfMass => body is null ? Transform.Position : body.WorldCenter.ToEngine();

    public bool IsAwake => body is not null && body.Awake;

    public int AttachedColliderCount => attachedColliders.Count;

    public void GetAttachedColliders(List<Collider2D> results)
    {
        results.Clear();
        results.AddRange(attachedColliders);
    }

    public void WakeUp()
    {
        if (body is not null) body.Awake = true;
    }

    public void Sleep()
    {
        if (body is not null) body.Awake = false;
    }

    /// <summary>
    /// <see cref="ForceMode2D.Force"/> acts over the next physics step (velocity grows by force × step / mass);
    /// <see cref="ForceMode2D.Impulse"/> changes the velocity at once by impulse / mass.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse)
        {
            if (body is not null)
            {
                body.ApplyLinearImpulse(force.ToAether());
            }
            else
            {
                velocity += force / mass;
            }
            return;
        }
        pendingForce += force;
    }

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        var arm = position - WorldCenterOfMass;
        var torque = arm.X * force.Y - arm.Y * force.X;
        AddForce(force, mode);
        if (mode == ForceMode2D.Impulse)
        {
            body?.ApplyAngularImpulse(torque);
        }
        else
        {
            pendingTorque += torque;
        }
    }

    /// <summary>Torque about the view axis (counter-clockwise positive); Force mode acts over the next step.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || FreezeRotation) return;
        if (mode == ForceMode2D.Impulse)
        {
            body?.ApplyAngularImpulse(torque);
            return;
        }
        pendingTorque += torque;
    }

    /// <summary>Moves the body to a world position during the next step, pushing what is in the way and reporting contacts.</summary>
    public void MovePosition(Vector2 position)
    {
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns the body to a world angle (degrees) during the next step.</summary>
    public void MoveRotation(float angle)
    {
        rotationTarget = angle;
        hasRotationTarget = true;
    }

    /// <summary>Teleports the body and its transform at once.</summary>
    public void SetPositionAndRotation(Vector2 position, float rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (body is not null && system is not null && !system.world.IsLocked)
        {
            body.SetTransform(position.ToAether(), rotation * PhysicsConvert.DegToRad);
            syncedVersion = Transform.Version;
            MarkWritten();
        }
    }

    public bool IsTouching(Collider2D other)
    {
        foreach (var c in attachedColliders)
        {
            if (c.IsTouching(other)) return true;
        }
        return false;
    }

    public bool IsTouchingLayers(int layerMask = -1)
    {
        foreach (var c in attachedColliders)
        {
            if (c.IsTouchingLayers(layerMask)) return true;
        }
        return false;
    }

    protected internal override void OnEnable() => PhysicsSystem.Current.AddBody(this);

    protected internal override void OnDisable() => system?.RemoveBody(this, keepBody: true);

    internal override void BeforeDestroy() => system?.RemoveBody(this);

    private void Apply()
    {
        if (body is null || system is null) return;
        if (system.world.IsLocked) system.MarkBodyDirty(this);
        else ApplySettings();
    }

    /// <summary>Creates the solver's body at the transform's pose with the stored settings.</summary>
    internal void CreateBody(PhysicsSystem owner)
    {
        system = owner;
        var position = Transform.Position.ToAether();
        var rotation = Transform.Rotation * PhysicsConvert.DegToRad;
        var spare = spareBody;
        spareBody = null;
        if (spare is not null && spare.World is null)
        {
            // What World.CreateBody does to a new body, on one that KeepSpare made as new.
            spare.Position = position;
            spare.Rotation = rotation;
            spare.BodyType = ToAether(bodyType);
            owner.world.Add(spare);
            body = spare;
        }
        else
        {
            body = owner.world.CreateBody(position, rotation, ToAether(bodyType));
        }
        body.Tag = this;
        body.SleepingAllowed = true;
        syncedVersion = Transform.Version;
        MarkWritten();
        ApplySettings();
        if (bodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = velocity.ToAether();
            body.AngularVelocity = FreezeRotation ? 0f : angularVelocity * PhysicsConvert.DegToRad;
        }
    }

    // The solver body this one had before it was switched off, kept so a re-enable makes no garbage.
    internal Body? spareBody;

    /// <summary>Sets a body that is leaving the world, with no fixtures or joints left, back to the state of a
    /// new <see cref="Body"/>, and keeps it for the next <see cref="CreateBody"/>. What this cannot reach (the
    /// sweep and transform, the island flag) the world's add and the solver overwrite before reading.</summary>
    internal void KeepSpare(Body b)
    {
        b.BodyType = ABodyType.Static;
        b.ResetMassData();
        b.Awake = false;
        b.Awake = true;
        b.FixedRotation = false;
        b.SleepingAllowed = true;
        b.Enabled = true;
        b.LinearDamping = 0f;
        b.AngularDamping = 0f;
        b.IsBullet = false;
        b.IgnoreGravity = false;
        b.IgnoreCCD = false;
        b.Tag = null;
        spareBody = b;
    }

    internal void ReleaseBody()
    {
        if (body is null) return;
        velocity = body.LinearVelocity.ToEngine();
        angularVelocity = body.AngularVelocity * PhysicsConvert.RadToDeg;
        body = null;
    }

    internal void ApplySettings()
    {
        if (body is null) return;
        var type = ToAether(bodyType);
        if (body.BodyType != type)
        {
            var v = body.LinearVelocity;
            var w = body.AngularVelocity;
            body.BodyType = type;
            if (type != ABodyType.Static)
            {
                body.LinearVelocity = v;
                body.AngularVelocity = w;
            }
        }
        body.FixedRotation = FreezeRotation;
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.IgnoreGravity = gravityScale != 1f;
        body.IsBullet = collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        if (body.Enabled != simulated) body.Enabled = simulated;
        ApplyMass();
    }

    /// <summary>The solver derives mass from shape areas; scale it to the set mass, keeping the shape's inertia.</summary>
    internal void ApplyMass()
    {
        if (body is null || bodyType != RigidbodyType2D.Dynamic) return;
        body.ResetMassData();
        var autoMass = body.Mass;
        var autoInertia = body.Inertia;
        body.Mass = mass;
        if (!FreezeRotation && autoInertia > 0f && autoMass > 0f) body.Inertia = autoInertia * (mass / autoMass);
    }

    /// <summary>Before the world step: forces, gravity scale, held axes, moves. Returns the travel speed.</summary>
    internal float PrepareStep(float dt, Vector2 gravity)
    {
        var b = body!;
        if (!b.Enabled || bodyType == RigidbodyType2D.Static)
        {
            pendingForce = Vector2.Zero;
            pendingTorque = 0f;
            hasMoveTarget = hasRotationTarget = false;
            return 0f;
        }
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            if (pendingForce != Vector2.Zero)
            {
                b.ApplyLinearImpulse((pendingForce * dt).ToAether());
                pendingForce = Vector2.Zero;
            }
            if (pendingTorque != 0f)
            {
                if (!FreezeRotation) b.ApplyAngularImpulse(pendingTorque * dt);
                pendingTorque = 0f;
            }
            if (gravityScale != 1f && gravityScale != 0f && b.Awake)
            {
                b.LinearVelocity += (gravity * (gravityScale * dt)).ToAether();
            }
        }
        moving = hasMoveTarget || hasRotationTarget;
        if (moving)
        {
            velocityBeforeMove = b.LinearVelocity;
            angularBeforeMove = b.AngularVelocity;
            if (hasMoveTarget) b.LinearVelocity = (moveTarget.ToAether() - b.Position) * (1f / dt);
            if (hasRotationTarget) b.AngularVelocity = (rotationTarget * PhysicsConvert.DegToRad - b.Rotation) / dt;
        }
        if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            heldPosition = b.Position;
            var v = b.LinearVelocity;
            if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
            if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
            b.LinearVelocity = v;
        }
        var speed = b.LinearVelocity.Length();
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            b.IsBullet = collisionDetectionMode == CollisionDetectionMode2D.Continuous || speed * dt > BulletTravel;
        }
        return speed;
    }

    /// <summary>After the world step: finish moves, hold frozen axes exactly, write the pose to the transform.</summary>
    internal void FinishStep()
    {
        var b = body!;
        if (!b.Enabled || bodyType == RigidbodyType2D.Static) return;
        if (moving)
        {
            var p = hasMoveTarget ? moveTarget.ToAether() : b.Position;
            var a = hasRotationTarget ? rotationTarget * PhysicsConvert.DegToRad : b.Rotation;
            b.SetTransformIgnoreContacts(ref p, a);
            b.LinearVelocity = velocityBeforeMove;
            b.AngularVelocity = angularBeforeMove;
            moving = hasMoveTarget = hasRotationTarget = false;
        }
        if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = b.Position;
            var v = b.LinearVelocity;
            if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0)
            {
                p.X = heldPosition.X;
                v.X = 0f;
            }
            if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0)
            {
                p.Y = heldPosition.Y;
                v.Y = 0f;
            }
            if (p != b.Position) b.SetTransformIgnoreContacts(ref p, b.Rotation);
            b.LinearVelocity = v;
        }
        WriteBack();
    }

    internal void WriteBack()
    {
        var b = body!;
        var t = Transform;
        var p = b.Position;
        var a = b.Rotation;
        if (p != writtenPosition || a != writtenAngle || nested)
        {
            t.Position = p.ToEngine();
            t.Rotation = a * PhysicsConvert.RadToDeg;
            writtenPosition = p;
            writtenAngle = a;
        }
        syncedVersion = t.Version;
    }

    /// <summary>Pushes a transform that game code moved to the body.</summary>
    internal void PushTransform()
    {
        var b = body!;
        var t = Transform;
        b.SetTransform(t.Position.ToAether(), t.Rotation * PhysicsConvert.DegToRad);
        if (bodyType == RigidbodyType2D.Dynamic && b.Enabled) b.Awake = true;
        syncedVersion = t.Version;
        MarkWritten();
    }

    private void MarkWritten()
    {
        writtenPosition = body!.Position;
        writtenAngle = body.Rotation;
    }

    private static ABodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => ABodyType.Kinematic,
        RigidbodyType2D.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };
}
