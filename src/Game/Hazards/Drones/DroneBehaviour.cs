/*
 * Runs a drone as a small state machine on the physics step, with hunting, target and caught as
 * its state. While patrolling, FixedUpdate only counts patrollTime and the path walker is enabled;
 * a zombie staying in the trigger starts Hunt. OnHunting then moves the drone itself: towards
 * target while there is one, otherwise back to huntingStartPosition, with or without a caught
 * zombie. Catch turns target into caught, so the two are not held for the same zombie. Reaching
 * home calls OnStartPatrol, which resets the state and the looks.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Paths;
using Gravemarch.Zombies;

namespace Gravemarch.Hazards;

/// <summary>
/// A patrolling drone. A zombie that stays in its scanning cone is chased, grabbed, carried back towards where
/// the hunt began and killed halfway home; at home the patrol resumes. A chased zombie reaching the finish escapes.
/// </summary>
public sealed class DroneBehaviour : Component, IFixedUpdatable, ITriggerStayHandler2D
{
    private const float CATCH_DISTANCE = 1.5f;
    private const float HOME_DISTANCE = 0.1f;

    public ZombieController? target;

    public ZombieController? caught;

    /// <summary>
    /// Distance from home below which the held zombie is killed; Catch works it out anew for each
    /// catch.
    /// </summary>
    public float destroyRagdollDistance;

    public bool hunting;

    public float patrollTime;

    public float minimalPatrollTime = 0.4f;

    public float movingSpeed = 10f;

    public DroneVisuals? droneVisuals;

    public DroneScanner? droneScanner;

    public PathWalker? pathWalker;

    public SceneObject? ragdollTransform;

    public Vector3 huntingStartPosition;

    private Rigidbody2D? body;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        OnStartPatrol();
    }

    /// <summary>
    /// Paired with OnDisable, so that a disabled drone is neither called nor kept referenced by the
    /// shared callback.
    /// </summary>
    protected override void OnEnable() => GameplayActions.OnZombieReachFinishPoint += OnZombieReachFinishPoint;

    protected override void OnDisable() => GameplayActions.OnZombieReachFinishPoint -= OnZombieReachFinishPoint;

    public void OnStartPatrol()
    {
        if (droneVisuals is not null)
        {
            droneVisuals.SetInactiveDroneLight();
            droneVisuals.SetInactiveEyeColor();
            droneVisuals.PlaySearchingEyeAnimation();
            droneVisuals.SetActiveScanner();
        }
        hunting = false;
        if (pathWalker is not null) pathWalker.Enabled = true;
        // Restarting the count makes the drone ignore zombies for minimalPatrollTime after each
        // return.
        patrollTime = 0f;
    }

    public void FixedUpdate()
    {
        if (hunting) OnHunting();
        else patrollTime += Time.fixedDeltaTime;
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (hunting || patrollTime < minimalPatrollTime) return;
        var zombie = other.SceneObject.GetComponent<ZombieController>();
        if (zombie is not null) Hunt(zombie);
    }

    public void Hunt(ZombieController zombieController)
    {
        target = zombieController;
        hunting = true;
        if (droneVisuals is not null)
        {
            droneVisuals.SetActiveDroneLight();
            droneVisuals.SetActiveEyeColor();
            droneVisuals.StopSearchingEyeAnimation();
            droneVisuals.PlayScannerFoundTargetAnimation();
            droneVisuals.ShowDroneClaws();
        }
        if (pathWalker is not null) pathWalker.Enabled = false;
        // Home is where the patrol broke off, so the walker is enabled again close to the place
        // where it was disabled.
        huntingStartPosition = new Vector3(Transform.Position, 0f);
    }

    public void OnHunting()
    {
        var step = movingSpeed * Time.fixedDeltaTime;
        // A target killed or removed by something else counts as gone: the drone flies home empty.
        if (target is not null && Gone(target)) target = null;
        if (target is not null)
        {
            MoveTo(MoveTowards(Transform.Position, target.Position, step));
            if (Vector2.Distance(Transform.Position, target.Position) < CATCH_DISTANCE) Catch(target);
        }
        // Catch clears target, so the flight home begins in the very step of the catch; only a
        // chase still going on stops here.
        if (target is not null) return;

        var home = new Vector2(huntingStartPosition.X, huntingStartPosition.Y);
        MoveTo(MoveTowards(Transform.Position, home, step));
        var d = Vector2.Distance(Transform.Position, home);
        if (caught is not null && Gone(caught)) caught = null;
        if (caught is not null)
        {
            if (ragdollTransform is not null) caught.Transform.Position = ragdollTransform.Transform.Position;
            if (d < destroyRagdollDistance)
            {
                var victim = caught;
                // Cleared before the kill, so that code run by the kill finds no zombie held and
                // the next step does not kill again.
                caught = null;
                victim.ZombieCharacter?.OnZombieKilledByDefault();
                droneVisuals?.HideDroneClaws();
            }
        }
        if (d < HOME_DISTANCE) OnStartPatrol();
    }

    public void OnZombieReachFinishPoint(ZombieController zombie)
    {
        // Matches only a zombie still being chased, since Catch has already cleared target for a
        // held one. Hunting stays on, so the drone flies home before it patrols again.
        if (zombie is null || zombie != target) return;
        target = null;
        droneVisuals?.HideDroneClaws();
    }

    private void Catch(ZombieController zombie)
    {
        caught = zombie;
        zombie.ZombieCharacter?.PlayScaredAnimation();
        if (zombie.Rigidbody is { } rb)
        {
            // A kinematic body is not pulled away by gravity or pushes while OnHunting places the
            // zombie at each step.
            rb.IsKinematic = true;
            rb.Velocity = Vector2.Zero;
        }
        if (zombie.ZombieRedirection is { } redirection) redirection.IsCheckingForRedirection = false;
        // Half the way home from the catch: a zombie caught 8 units out is killed once the drone
        // is less than 4 units from home.
        destroyRagdollDistance = 0.5f * Vector2.Distance(Transform.Position, new Vector2(huntingStartPosition.X, huntingStartPosition.Y));
        target = null;
    }

    /// <summary>
    /// A zombie with no ZombieCharacter is not counted as gone, because the pattern fails on null.
    /// </summary>
    private static bool Gone(ZombieController zombie) => zombie == null || zombie.ZombieCharacter is { IsAlive: false };

    private void MoveTo(Vector2 position)
    {
        // The body moves with its transform; setting both keeps this step's queries and the held zombie in line.
        Transform.Position = position;
        if (body is not null) body.Position = position;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        // Landing exactly on the goal within one step prevents overshoot. Otherwise it goes
        // maxStep along the line: from (0, 0) to (3, 4) with a step of 2 gives (1.2, 1.6).
        return length <= maxStep || length == 0f ? to : from + d / length * maxStep;
    }
}
