using Gravemarch.Engine.Content;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// A shape of 2D physics. It joins the nearest body on its object or above it; without one it is static and
/// follows its transform. Changes to its shape, trigger flag or material take effect before the next step or query.
/// Contacts are reported to <see cref="ICollisionHandler2D"/>, <see cref="ITriggerHandler2D"/> and
/// <see cref="ITriggerStayHandler2D"/> components on its object and on its body's object.
/// </summary>
public abstract class Collider2D : Component
{
    [SerializeField] private bool isTrigger;
    [SerializeField, Bound(-1000, 1000)] private Vector2 offset;
    [SerializeField] private PhysicsMaterial2D? sharedMaterial;

    internal PhysicsSystem? system;
    internal readonly List<Fixture> fixtures = new();
    /// <summary>Fixtures taken off the body (collider off, a piece fewer), reused by the next build instead of new ones.</summary>
    internal readonly List<Fixture> spareFixtures = new();
    internal Rigidbody2D? attached;
    internal Body? ownBody;
    /// <summary>Its own static body while it is off, put back in the world when it comes on again.</summary>
    internal Body? spareBody;
    internal int index = -1;
    internal bool dirty;
    internal int checkedVersion = -1;
    internal int builtLayer = -1;
    internal ShapePose builtPose;
    private short collisionGroup;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value) return;
            offset = value;
            Changed();
        }
    }

    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            Changed();
        }
    }

    /// <summary>
    /// Colliders that share a positive group always collide with one another, a negative group never; 0 leaves
    /// it to their layers. Set by code (a ragdoll's limbs keep hitting each other but not other ragdolls').
    /// </summary>
    public short CollisionGroup
    {
        get => collisionGroup;
        set
        {
            collisionGroup = value;
            foreach (var f in fixtures) f.CollisionGroup = value;
        }
    }

    public float Friction => sharedMaterial?.friction ?? 0.4f;

    public float Bounciness => sharedMaterial?.bounciness ?? 0f;

    /// <summary>The body this collider is part of, or null when it is static on its own.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            system?.Flush();
            return attached;
        }
    }

    /// <summary>The world-space box around the shape as the simulation has it; empty at the object's position while off.</summary>
    public Bounds2D Bounds
    {
        get
        {
            system?.Flush();
            return fixtures.Count == 0 ? new Bounds2D(Transform.Position, Transform.Position) : ShapeGeometry.Bounds(fixtures);
        }
    }

    /// <summary>Whether this collider touched <paramref name="other"/> (solid or trigger) at the last physics step.</summary>
    public bool IsTouching(Collider2D other) => system is not null && system.IsTouching(this, other);

    /// <summary>Whether this collider touched any collider on the layers of the mask at the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask = -1) => system is not null && system.IsTouchingLayers(this, layerMask);

    /// <summary>Colliders overlapping this one now, written into <paramref name="results"/>; returns how many.</summary>
    public int OverlapCollider(ContactFilter2D filter, Collider2D[] results) => Physics2D.OverlapCollider(this, filter, results);

    public bool OverlapPoint(Vector2 point)
    {
        system?.Flush();
        var p = point.ToAether();
        foreach (var f in fixtures)
        {
            if (f.TestPoint(ref p)) return true;
        }
        return false;
    }

    /// <summary>Adds the shapes in the collider's own local space (offset included) to <paramref name="sink"/>.</summary>
    internal abstract void BuildShapes(ShapeSink sink);

    /// <summary>The shape changed: rebuild before the next step or query.</summary>
    protected void Changed() => system?.MarkDirty(this);

    protected internal override void OnEnable() => PhysicsSystem.Current.AddCollider(this);

    protected internal override void OnDisable() => system?.RemoveCollider(this);

    internal override void BeforeDestroy() => system?.RemoveCollider(this);

    internal bool IsQueryable => !destroyRequested && !SceneObject.destroyRequested;

    /// <summary>
    /// The layer trees of the broad phase sort shapes by category: a query for the new layer must find this
    /// collider before the next step, so the filter follows now (inside a step it waits for the next one).
    /// </summary>
    internal void LayerChanged()
    {
        if (system is { } s && index >= 0 && !s.world.IsLocked) ApplyFilter(s.settings);
    }

    internal void ApplyFilter(PhysicsSettings settings)
    {
        var layer = SceneObject.Layer & 31;
        builtLayer = SceneObject.Layer;
        var category = (Category)(1 << layer);
        var mask = (Category)settings.CollisionMasks[layer];
        foreach (var f in fixtures)
        {
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != mask) f.CollidesWith = mask;
            if (f.CollisionGroup != collisionGroup) f.CollisionGroup = collisionGroup;
        }
    }
}
