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
        ProjectileTrail.Leave(trail);
        trail = null;
        Destroy(SceneObject);
    }
}
