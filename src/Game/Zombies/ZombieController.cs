/*
 * Keeps the stored walking velocity, whose X sign is the facing, apart from the body's own
 * velocity, which takes over only that X while isMoving is set. ZombieCrowd passes its orders to
 * OnLaunchZombie and OnStopZombie, which change constraints, isMoving and body speed together and
 * then tell the ZombieCharacter. ZombieRedirection calls OnRedirectCollision when its probe hits a
 * wall. Both orders return early once reachedFinishPoint is set, so the crowd launches a zombie
 * before it sets that flag.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Zombies;

/// <summary>
/// A zombie's movement: a walking velocity forced onto the body every physics step while it moves, the body
/// held in place horizontally while it stands, reversed at redirect walls, slowed on burning ground.
/// </summary>
public sealed class ZombieController : Component, IFixedUpdatable
{
    public const float DEFAULT_SPEED = 7f;
    public const float RUNNING_ON_FIRE_SPEED = 3.5f;

    [SerializeField] private Rigidbody2D? rigidBody = null;
    [SerializeField] private Vector2 velocity = new(DEFAULT_SPEED, 0f);
    [SerializeField] private bool isMoving;
    [SerializeField] private bool keepMoving;

    /// <summary>Set for the whole crowd once the first zombie reached the finish; orders are ignored then.</summary>
    public bool reachedFinishPoint;

    /// <summary>The body's current velocity.</summary>
    public Vector2 Velocity => rigidBody is { } rb ? rb.Velocity : Vector2.Zero;

    /// <summary>The walking velocity.</summary>
    public Vector2 InternalVelocity => velocity;

    public Vector2 Position => Transform.Position;

    public bool IsMoving => isMoving;

    public bool KeepMoving => keepMoving;

    public int ZombieID => ZombieCharacter?.ZombieID ?? 0;

    public ZombieCharacter? ZombieCharacter => GetComponent<ZombieCharacter>();

    public ZombieRedirection? ZombieRedirection => GetComponentInChildren<ZombieRedirection>(includeInactive: true);

    public Rigidbody2D? Rigidbody => rigidBody;

    protected override void Awake()
    {
        rigidBody = GetComponent<Rigidbody2D>();
        if (rigidBody is null) Log.Error($"{SceneObject.Path}: a zombie needs a Rigidbody2D on its root.");
        else rigidBody.Velocity = Vector2.Zero;
    }

    public void FixedUpdate()
    {
        // Y is read back from the body so that falling goes on undisturbed; X is rewritten, which
        // restores whatever a collision took from it.
        if (isMoving && rigidBody is { } rb) rb.Velocity = new Vector2(velocity.X, rb.Velocity.Y);
    }

    public void OnLaunchZombie()
    {
        if (reachedFinishPoint) return;
        keepMoving = true;
        // Lifts the X freeze left by a stop or by InitZombieMovementOnStartPoint; with it still
        // on, the speed set next could not carry the body sideways.
        SetConstraints(walking: true);
        SetVelocity();
        ZombieCharacter?.OnZombieStartMoving();
    }

    public void OnStopZombie()
    {
        if (reachedFinishPoint || IsPositioningOnFinishPoint()) return;
        keepMoving = false;
        SetConstraints(walking: false);
        StopVelocity();
        ZombieCharacter?.OnZombieStopMoving();
    }

    public void InitZombieMovementOnStartPoint()
    {
        SetConstraints(walking: false);
        StopVelocity();
    }

    public bool IsPositioningOnFinishPoint() => GetComponent<IFinishPointPositioner>() is not null;

    /// <summary>
    /// Clears the movement directly, because OnStopZombie would return early once
    /// reachedFinishPoint is set. The constraints stay as they were and the ZombieCharacter is not
    /// told.
    /// </summary>
    public void OnFinishPointPositioningEnded()
    {
        keepMoving = false;
        StopVelocity();
    }

    /// <summary>
    /// Relative to the present facing: at X = -7 a sign of -1 gives 7, where SetMovingDirection
    /// gives -7.
    /// </summary>
    public void ChangeMovingDirection(float directionSign) => velocity.X *= directionSign;

    /// <summary>Faces the direction keeping the speed; the body follows at the next physics step if moving.</summary>
    public void SetMovingDirection(float directionSign) => velocity.X = MathF.Abs(velocity.X) * directionSign;

    public void SetVelocity()
    {
        isMoving = true;
        if (rigidBody is { } rb) rb.Velocity = new Vector2(velocity.X, rb.Velocity.Y);
    }

    public void StopVelocity()
    {
        isMoving = false;
        if (rigidBody is { } rb) rb.Velocity = new Vector2(0f, rb.Velocity.Y);
    }

    public void SetRunningOnFireSpeed()
    {
        velocity.X = Sign(velocity.X) * RUNNING_ON_FIRE_SPEED;
        SetVelocity();
    }

    public void SetDefaultSpeed()
    {
        velocity.X = Sign(velocity.X) * DEFAULT_SPEED;
        SetVelocity();
    }

    /// <summary>
    /// The stored velocity flips even while the zombie stands, so its next launch goes the other
    /// way. SetVelocity is held back then because it would set isMoving.
    /// </summary>
    public void OnRedirectCollision()
    {
        velocity = new Vector2(-velocity.X, 0f);
        if (isMoving) SetVelocity();
    }

    /// <summary>
    /// Zero counts as facing right; MathF.Sign would return 0 there and wipe out the speed it is
    /// multiplied with.
    /// </summary>
    private static float Sign(float v) => v < 0f ? -1f : 1f;

    private void SetConstraints(bool walking)
    {
        if (rigidBody is null) return;
        rigidBody.Constraints = walking
            ? RigidbodyConstraints2D.FreezeRotation
            : RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
    }
}
