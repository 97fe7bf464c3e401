/*
 * Flies a rocket in two phases, climb and then pursuit, tracked by isAscending and isFollowing.
 * SetInitialVelocity has to run first: it caches the body, without which FixedUpdate does nothing,
 * and starts the climb. Once the speed drops below HOMING_SPEED, FixedUpdate switches phase and
 * steers towards the target at each physics step. The first collision ends the flight in either
 * phase.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>
/// A rocket that climbs out of its launcher, is braked by heavy gravity and, once nearly stopped, homes in on its
/// target. Gone at its first solid contact, leaving its smoke to fade.
/// </summary>
public sealed class CannonFollowingRocket : Component, IFixedUpdatable, ICollisionHandler2D
{
    public const float HOMING_SPEED = 2f;

    public const float CLIMB_GRAVITY_SCALE = 3f;

    public float maxRocketSpeed = 40f;

    public SceneObject? target;

    [NonSerialized]
    private Rigidbody2D? rigidBody;

    public ParticleSystem? trail;

    public bool isAscending;

    public bool isFollowing;

    [NonSerialized]
    private bool spent;

    public void SetFollowingTarget(SceneObject? target) => this.target = target;

    public void SetInitialVelocity(Vector2 velocity)
    {
        rigidBody = GetComponent<Rigidbody2D>();
        if (rigidBody is null)
        {
            Log.Error($"{SceneObject.Name}: a rocket needs a rigid body to fly.");
            return;
        }
        rigidBody.Velocity = velocity;
        rigidBody.GravityScale = CLIMB_GRAVITY_SCALE;
        isAscending = true;
    }

    public void FixedUpdate()
    {
        if (rigidBody is null) return;
        var velocity = rigidBody.Velocity;
        if (isAscending && velocity.Length() < HOMING_SPEED)
        {
            isAscending = false;
            isFollowing = true;
        }
        if (!isFollowing || !target) return;
        // The whole offset is added at each step, unscaled by time: from rest, a target 30 units
        // away gives speed 30, and one 50 away is cut to the default 40.
        velocity += target!.Transform.Position - rigidBody.Position;
        if (velocity.Length() > maxRocketSpeed) velocity = Vector2.Normalize(velocity) * maxRocketSpeed;
        rigidBody.Velocity = velocity;
        if (velocity.LengthSquared() > 0f)
        {
            // Atan2 measures from the X axis; taking 90 off makes straight up zero, so velocity
            // (0, 5) gives 90 - 90 = 0 degrees.
            rigidBody.Rotation = MathF.Atan2(velocity.Y, velocity.X) * (180f / MathF.PI) - 90f;
        }
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (spent) return;
        spent = true;
        Front.ScreenShake.Explosion();
        ProjectileTrail.Leave(trail);
        trail = null;
        Destroy(SceneObject);
    }
}
