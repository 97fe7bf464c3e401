using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.UI;
using Gravemarch.Zombies;

namespace Gravemarch.Level;

/// <summary>
/// The exit: each zombie that walks in is counted, walked to a free standing slot and celebrated. The first
/// arrival sets the whole crowd walking in on its own.
/// </summary>
public sealed class FinishPoint : Component, ITriggerHandler2D
{
    [NonSerialized] public List<ZombieController> zombies = new();

    /// <summary>The standing slots, taken in order of arrival.</summary>
    public List<FinishPointZombiePositionAndDirection> finishPositions = new();

    public BubbleTextManager? bubbleTexts;

    public int ZombiesCount => zombies.Count;

    public void AddZombieToFinishPoint(ZombieController zombie) => zombies.Add(zombie);

    public void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.SceneObject;
        var character = obj.GetComponent<ZombieCharacter>();
        var controller = obj.GetComponent<ZombieController>();
        if (character is null || controller is null || zombies.Contains(controller)) return;
        SceneObject.FindObjectOfType<ZombieCrowd>()?.PositionZombiesOnFinishPoint();
        character.OnFinishPointReached();
        AddZombieToFinishPoint(controller);
        var positioner = obj.GetComponent<FinishPointZombiePositioner>() ?? obj.AddComponent<FinishPointZombiePositioner>();
        var slot = ZombiesCount - 1 < finishPositions.Count ? finishPositions[ZombiesCount - 1] : null;
        if (slot is null)
        {
            Log.Error($"{SceneObject.Path}: no standing slot for arrival {ZombiesCount}; it stops where it is.");
            slot = new FinishPointZombiePositionAndDirection { positionOffset = controller.Position.X - Transform.Position.X, lookingDirection = 1 };
        }
        positioner.SetTargetZombiePosition(Transform.Position, slot);
        GameplayActions.OnZombieReachFinishPoint?.Invoke(controller);
        if (bubbleTexts is not null)
        {
            bubbleTexts.SpawnBubble(positioner.TargetHorizontalPosition);
            bubbleTexts.SpawnFireworks();
        }
    }
}
