using System.Collections;
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Bosses;

/// <summary>
/// One claw of the bird: a trigger area that snatches the first unmarked zombie entering it while free,
/// carries it with the bird and kills it <see cref="BossBirdController.holdingZombieTime"/> seconds later.
/// </summary>
public sealed class BossBirdClaw : Component, ITriggerHandler2D
{
    /// <summary>Where a held zombie hangs, from the centre of the claw's area.</summary>
    public static readonly Vector2 HOLDING_OFFSET = new(0f, -1.4f);

    public Action? OnZombieCaught;
    public Action? OnZombieReleased;

    [NonSerialized] private bool isZombieCaught;
    [NonSerialized] private ZombieController? caughtZombie;
    [NonSerialized] private Transform? caughtZombieParent;
    [NonSerialized] private Routine? holding;

    public bool IsZombieCaught => isZombieCaught;

    public ZombieController? CaughtZombie => caughtZombie;

    // A hazard may kill the held zombie before the claw does; the claw then lets go at once.
    protected override void OnEnable() => GameplayActions.OnZombieKilled += OnAnyZombieKilled;

    protected override void OnDisable() => GameplayActions.OnZombieKilled -= OnAnyZombieKilled;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isZombieCaught) return;
        var zombie = other.SceneObject.GetComponent<ZombieController>();
        if (zombie is null || other.SceneObject.GetComponent<CaughtByBossBirdMarker>() is not null) return;
        other.SceneObject.AddComponent<CaughtByBossBirdMarker>();
        CatchZombie(zombie);
    }

    public void CatchZombie(ZombieController zombie)
    {
        isZombieCaught = true;
        caughtZombie = zombie;
        caughtZombieParent = zombie.Transform.Parent;
        zombie.ZombieCharacter?.PlayScaredAnimation();
        if (zombie.Rigidbody is { } body) body.Simulated = false;
        zombie.Transform.SetParent(Transform.Parent, worldPositionStays: true);
        zombie.Transform.Position = HoldingPoint() + HOLDING_OFFSET;
        if (zombie.ZombieRedirection is { } redirection) redirection.IsCheckingForRedirection = false;
        holding = StartRoutine(KillCaughtZombie());
        OnZombieCaught?.Invoke();
    }

    /// <summary>
    /// Lets the held zombie fall free, alive, where it is: the bird is going away (defeated) and must not take
    /// the zombie with it uncounted. The zombie stays marked, so no claw snatches it again.
    /// </summary>
    public void DropZombie()
    {
        if (!isZombieCaught) return;
        var zombie = caughtZombie;
        if (zombie != null)
        {
            // Back where it walked; to the top if that object has gone meanwhile.
            var parent = caughtZombieParent == null ? null : caughtZombieParent;
            zombie.Transform.SetParent(parent, worldPositionStays: true);
            if (zombie.Rigidbody is { } body) body.Simulated = true;
            if (zombie.ZombieRedirection is { } redirection) redirection.IsCheckingForRedirection = true;
        }
        EndHold();
    }

    private IEnumerator KillCaughtZombie()
    {
        var end = Time.time + BossBirdController.holdingZombieTime;
        // A zombie destroyed outright (no death raised) shows up here as gone.
        yield return Wait.Until(() => Time.time >= end || caughtZombie == null);
        holding = null;
        var zombie = caughtZombie;
        // Cleared first so the death this kill raises is not taken for another cause.
        caughtZombie = null;
        if (zombie != null)
        {
            zombie.OnStopZombie();
            if (zombie.ZombieCharacter is { } character) character.OnZombieKilledByDefault();
            else
            {
                Log.Error($"{zombie.SceneObject.Path}: a held zombie without a ZombieCharacter cannot die; it is removed.");
                Destroy(zombie.SceneObject);
            }
        }
        EndHold();
    }

    private void OnAnyZombieKilled(ZombieCharacter killed)
    {
        if (!isZombieCaught || caughtZombie == null || killed is null || killed.SceneObject != caughtZombie.SceneObject) return;
        EndHold();
    }

    private void EndHold()
    {
        if (holding is { } routine) StopRoutine(routine);
        holding = null;
        isZombieCaught = false;
        caughtZombie = null;
        caughtZombieParent = null;
        OnZombieReleased?.Invoke();
    }

    private Vector2 HoldingPoint()
    {
        var box = GetComponent<BoxCollider2D>();
        if (box is null) return Transform.Position;
        return box.Bounds.Center;
    }
}
