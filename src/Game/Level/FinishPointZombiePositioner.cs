/*
 * Watches an arrived zombie until it reaches or passes its finish slot, without moving it itself:
 * SetTargetZombiePosition stores the slot and arms Update, which polls HasReachedTarget, then ends
 * the walk through the controller and destroys this component.
 */
using Gravemarch.Engine;
using Gravemarch.Zombies;

namespace Gravemarch.Level;

/// <summary>Walks one arrived zombie to its slot at the finish, stops it there facing the slot's way, then removes itself.</summary>
public sealed class FinishPointZombiePositioner : Component, IUpdatable, IFinishPointPositioner
{
    [NonSerialized] public ZombieController? zombieController;
    [NonSerialized] public float targetHorizontalPosition;
    [NonSerialized] public float directionMultiplier = 1f;
    [NonSerialized] public bool isZombieMovingToTarget;

    public float TargetHorizontalPosition => targetHorizontalPosition;

    public void SetTargetZombiePosition(System.Numerics.Vector2 finishPointCenter, FinishPointZombiePositionAndDirection positionAndDirection)
    {
        zombieController = GetComponent<ZombieController>();
        targetHorizontalPosition = finishPointCenter.X + positionAndDirection.positionOffset;
        isZombieMovingToTarget = true;
        directionMultiplier = positionAndDirection.lookingDirection;
    }

    public void Update()
    {
        if (!isZombieMovingToTarget || !HasReachedTarget()) return;
        // The controller is not null here, because HasReachedTarget returns false without one.
        zombieController!.OnFinishPointPositioningEnded();
        zombieController.SetMovingDirection(directionMultiplier);
        Destroy(this);
    }

    public bool HasReachedTarget()
    {
        if (zombieController is null) return false;
        // The velocity's sign picks the side to test, so overshooting counts: moving right with
        // target 5, x = 5.1 has arrived.
        var vx = zombieController.Velocity.X;
        var x = zombieController.Position.X;
        if (vx < 0f) return x <= targetHorizontalPosition;
        if (vx > 0f) return x >= targetHorizontalPosition;
        // At zero horizontal velocity the zombie has not arrived, even exactly on its slot.
        return false;
    }
}
