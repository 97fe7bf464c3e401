/*
 * Start keeps the placed position as the target and lifts the object above it; fixed steps then
 * wait out the delay and bring it back through MoveTowards, raising OnAnimationFinished once on
 * arrival.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Bosses;

/// <summary>Drops an object into its resting place when the level starts, with growing speed, then removes itself.</summary>
public sealed class BossFallDownAnimation : Component, IFixedUpdatable
{
    public CallbackList OnAnimationFinished = new();
    public float animationDistance = 1f;
    public float animationDelay = 0.25f;
    public float fallingSpeed;
    public float gravityScale = 1f;

    [SerializeField] private Vector2 targetPosition;

    [NonSerialized] private bool landed;

    protected override void Start()
    {
        targetPosition = Transform.Position;
        Transform.Position += new Vector2(0f, animationDistance);
    }

    public void FixedUpdate()
    {
        if (landed) return;
        var dt = Time.fixedDeltaTime;
        // With a delay of 0.25 and steps of 0.02, twelve steps only wait and the thirteenth moves.
        animationDelay -= dt;
        if (animationDelay > 0f) return;
        Transform.Position = MoveTowards(Transform.Position, targetPosition, fallingSpeed * dt);
        // Raised after the move, so a fallingSpeed of 0 leaves the first step motionless.
        fallingSpeed += MathF.Abs(Physics2D.gravity.Y * dt * gravityScale);
        if (Vector2.Distance(Transform.Position, targetPosition) < 0.00001f)
        {
            // Set before the callbacks, so no later step can raise them again.
            landed = true;
            OnAnimationFinished.Invoke();
            Destroy(this);
        }
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        // Returning the target itself prevents overshoot: 0.3 left with a step of 0.5 lands
        // exactly.
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta / distance * maxDistance;
    }
}
