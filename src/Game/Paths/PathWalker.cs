/*
 * Start places the object at its starting distance along the path; each FixedUpdate then advances
 * that distance, applies the walk type's rule at the ends, moves the object, raises OnWalkerMoved
 * and turns it. The state is distanceTraveled together with moveDirection, which MoveLeft,
 * MoveRight and Stop change from outside. Moves and turns go through the Rigidbody2D when there is
 * one, otherwise straight to the Transform.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Paths;

/// <summary>
/// Moves its object along a path at a constant speed, once per physics step. Callback lists turn it round or
/// stop it; other components on the object listen to <see cref="OnWalkerMoved"/> for every step.
/// </summary>
public sealed class PathWalker : Component, IFixedUpdatable
{
    private const float RadToDeg = 57.29578f;

    public VertexPath? path;

    public WalkType walkType = WalkType.One;

    public RotationType rotationType = RotationType.Original;

    public float selfRotationSpeed;

    /// <summary>
    /// A fraction of the path's length, not a percentage: 0.5 starts halfway.
    /// </summary>
    public float startPositionPercent;

    public float angleOffset;

    /// <summary>
    /// Multiplies the speed: 1 walks towards the path's end, -1 towards its start, 0 stands still.
    /// </summary>
    public int moveDirection = 1;

    public float moveSpeed;

    [NonSerialized]
    private Rigidbody2D? body;

    [NonSerialized]
    private float distanceTraveled;

    /// <summary>Raised after every step's move.</summary>
    public event Action? OnWalkerMoved;

    public float DistanceTraveled => distanceTraveled;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        if (!HasPath()) return;
        distanceTraveled = path!.MaxDistance * startPositionPercent;
        MoveTo(path.GetVertexAtDistance(distanceTraveled).position);
    }

    public void FixedUpdate()
    {
        if (!HasPath()) return;
        var dt = Time.deltaTime;
        distanceTraveled += moveSpeed * dt * moveDirection;
        var max = path!.MaxDistance;
        switch (walkType)
        {
            case WalkType.One:
                distanceTraveled = Math.Clamp(distanceTraveled, 0f, max);
                break;
            case WalkType.Loop:
                // The overshoot is dropped: on a path of length 10, a distance of 10.1 becomes 0,
                // not 0.1.
                if (distanceTraveled > max) distanceTraveled = 0f;
                else if (distanceTraveled < 0f) distanceTraveled = max;
                break;
            case WalkType.Reverse:
                // With length 10, a step from 9.9 to 10.1 flips the direction and clamps to 10;
                // the next step gives 9.8, inside the range, so it does not flip back.
                if (distanceTraveled >= max || distanceTraveled <= 0f)
                {
                    moveDirection = -moveDirection;
                    distanceTraveled = Math.Clamp(distanceTraveled, 0f, max);
                }
                break;
        }
        var (position, normal) = path.GetVertexAtDistance(distanceTraveled);
        MoveTo(position);
        // Listeners run after the move but before this step's turn.
        OnWalkerMoved?.Invoke();
        switch (rotationType)
        {
            case RotationType.Self:
                TurnTo((body is null ? Transform.Rotation : body.Rotation) + selfRotationSpeed * dt);
                break;
            case RotationType.RotateToPath:
                // Atan2 gives 90 degrees for a normal pointing straight up, so subtracting 90
                // leaves just angleOffset on level ground; a normal pointing right gives -90 plus
                // the offset.
                TurnTo(angleOffset + (MathF.Atan2(normal.Y, normal.X) * RadToDeg - 90f));
                break;
        }
    }

    public void MoveLeft() => moveDirection = -1;

    public void MoveRight() => moveDirection = 1;

    /// <summary>
    /// Only travel stops: FixedUpdate still turns the object and raises OnWalkerMoved.
    /// </summary>
    public void Stop() => moveDirection = 0;

    private bool HasPath()
    {
        if (path is null) return false;
        // Asked before each use, since a builder such as CirclePathCreator fills the path in its
        // own Start, which may come after this one.
        if (path.EnsureBuilt()) return true;
        Log.Error($"{SceneObject.Path}: the path walker's path has no points.");
        // Forgetting the path keeps the error from being logged at every physics step; the walker
        // then stays idle until a path is assigned.
        path = null;
        return false;
    }

    // Through the body, so the physics engine carries what stands on the part and reports what it hits.
    private void TurnTo(float degrees)
    {
        if (body is not null) body.MoveRotation(degrees);
        else Transform.Rotation = degrees;
    }

    private void MoveTo(Vector2 position)
    {
        if (body is not null) body.MovePosition(position);
        else Transform.Position = position;
    }
}
