using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Paths;

namespace Gravemarch.Hazards;

/// <summary>
/// A cannon ball: it runs along a path and straight on past its end, or flies a ballistic arc. It harms through its
/// collider and is gone at its first solid contact, leaving its smoke to fade.
/// </summary>
public sealed class CannonBullet : Component, IUpdatable, ICollisionHandler2D
{
    public VertexPath? path;

    public float distance;

    public float movingSpeed = 5f;

    public Vector2 flyingDirection;

    [NonSerialized]
    private Transform? _transform;

    public ParticleSystem? trail;

    [NonSerialized]
    private bool spent;

    // A ball fired from a cannon's pool: what it must be again at every shot, as a new copy of the template is.
    [NonSerialized] private CannonBehaviour? cannon;
    [NonSerialized] private TemplatePool? pool;
    [NonSerialized] private ParticleSystem? ownTrail;
    [NonSerialized] private (Vector2 Position, float Rotation, Vector2 Scale) trailPose;

    /// <summary>Called by the cannon as the ball leaves it, before Initialize: the ball starts as a new copy does.</summary>
    internal void FiredBy(CannonBehaviour cannon, TemplatePool pool)
    {
        if (this.pool is null)
        {
            // The first shot of this copy: remember its smoke as the template made it.
            ownTrail = trail;
            if (trail) trailPose = (trail!.Transform.LocalPosition, trail.Transform.LocalRotation, trail.Transform.LocalScale);
        }
        this.cannon = cannon;
        this.pool = pool;
        var template = pool.Template.GetComponent<CannonBullet>();
        spent = false;
        path = null;
        _transform = null;
        distance = template?.distance ?? 0f;
        movingSpeed = template?.movingSpeed ?? movingSpeed;
        flyingDirection = template?.flyingDirection ?? Vector2.Zero;
        trail = ownTrail;
        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            body.GravityScale = pool.Template.GetComponent<Rigidbody2D>()?.GravityScale ?? body.GravityScale;
        }
    }

    /// <summary>Its smoke has faded: the smoke goes back under the ball, and the ball back to its cannon's pool.</summary>
    internal void TakeBack()
    {
        if (pool is null) return;
        if (ownTrail)
        {
            var t = ownTrail!.Transform;
            t.SetParent(Transform, worldPositionStays: false);
            t.LocalPosition = trailPose.Position;
            t.LocalRotation = trailPose.Rotation;
            t.LocalScale = trailPose.Scale;
        }
        pool.Give(SceneObject);
    }

    public void Initialize(VertexPath path)
    {
        this.path = path;
        _transform = Transform;
        distance = 0f;
        if (!path.EnsureBuilt())
        {
            Log.Error($"{SceneObject.Name}: the path '{path.SceneObject.Name}' has too few points to follow.");
            this.path = null;
            return;
        }
        var start = path.GetPointAtDistance(0f);
        var body = GetComponent<Rigidbody2D>();
        if (body is not null)
        {
            body.Velocity = Vector2.Zero;
            body.Position = start;
        }
        else
        {
            _transform.Position = start;
        }
    }

    public void Initialize(Vector2 velocity)
    {
        var body = GetComponent<Rigidbody2D>();
        if (body is null)
        {
            Log.Error($"{SceneObject.Name}: a free-flying cannon ball needs a rigid body.");
            return;
        }
        body.Velocity = velocity;
        body.GravityScale = 1f;
    }

    public void Update()
    {
        // Only a ball put on a path is driven here; a free one is left to the physics.
        if (_transform is null) return;
        var dt = Time.deltaTime;
        distance += movingSpeed * dt;
        // A path removed under the ball counts as ended: the ball keeps its heading.
        if (path && distance < path!.MaxDistance)
        {
            var p = path.GetPointAtDistance(distance);
            var step = p - _transform.Position;
            if (step.LengthSquared() > 0f) flyingDirection = Vector2.Normalize(step);
            _transform.Position = p;
        }
        else
        {
            _transform.Position += flyingDirection * movingSpeed * dt;
        }
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (spent) return;
        spent = true;
        if (cannon && pool is not null)
        {
            // Gone at the end of the frame as a destroyed ball would be; its smoke fades, then both are fired again.
            ProjectileTrail.Fade(trail);
            trail = null;
            pool.SwitchOff(SceneObject);
            cannon!.Spent(this);
            return;
        }
        ProjectileTrail.Leave(trail);
        trail = null;
        Destroy(SceneObject);
    }
}
