/*
 * Start loads the equipped skin's looks, spawns the zombies and then listens for skin changes. The
 * looks come first because each spawned zombie draws one from zombieVisuals. A skin change reloads
 * that list and dresses the zombies already in the ZombieCrowd anew, until OnDestroy ends the
 * subscription.
 */
using Gravemarch.Engine.Content;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Skins;
using Gravemarch.Zombies;

namespace Gravemarch.Level;

/// <summary>Spawns the level's zombies side by side in looks of the equipped skin and hands them to the crowd.</summary>
public sealed class StartPoint : Component
{
    public const float SPAWN_AREA_EXTENT = 1.6f;

    [NonSerialized] public List<SceneObject> zombieVisuals = new();

    public SceneObject? zombiePrefab;
    [Bound(1, 20)] public int spawnZombiesNumber = 1;
    public bool startMoveRight = true;

    private bool listening;

    protected override void Start()
    {
        zombieVisuals = EquippedLooks();
        SpawnZombies();
        GameplayActions.OnSkinChanged += UpdateZombiesVisuals;
        // Set once the handler is attached, so an object destroyed before Start ran has nothing to
        // detach.
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) GameplayActions.OnSkinChanged -= UpdateZombiesVisuals;
    }

    public void SpawnZombies()
    {
        if (GetComponent<Checkpoint>() is null || zombiePrefab is null)
        {
            Log.Error($"{SceneObject.Path}: a start point needs a Checkpoint beside it and a zombie template; it spawns no zombie.");
            return;
        }
        var crowd = SceneObject.FindObjectOfType<ZombieCrowd>();
        for (var index = 0; index < spawnZombiesNumber; index++)
        {
            var zombie = Instantiate(zombiePrefab, Transform.Position, 0f);
            var controller = zombie.GetComponent<ZombieController>();
            var character = zombie.GetComponent<ZombieCharacter>();
            // The direction is set before InitZombieMovementOnStartPoint is called below, and the
            // index serves both as the zombie's ID and as its place within the spawn area.
            controller?.ChangeMovingDirection(startMoveRight ? 1f : -1f);
            character?.SetZombieVisuals(GetRandomZombieVisual());
            character?.SetZombieID(index);
            controller?.InitZombieMovementOnStartPoint();
            zombie.AddComponent<CheckpointZombiePositioner>().SetZombieInPosition(Transform.Position, SPAWN_AREA_EXTENT, index);
            if (controller is not null) crowd?.AddZombieToCrowdList(controller);
        }
    }

    /// <summary>
    /// Null when the skin gave no looks; callers pass that null straight on to SetZombieVisuals.
    /// </summary>
    public SceneObject? GetRandomZombieVisual()
        => zombieVisuals.Count == 0 ? null : zombieVisuals[Rng.Range(0, zombieVisuals.Count)];

    /// <summary>
    /// Covers the whole crowd, not just the zombies this point spawned, and draws a new random look
    /// for each.
    /// </summary>
    public void UpdateZombiesVisuals()
    {
        zombieVisuals = EquippedLooks();
        var crowd = SceneObject.FindObjectOfType<ZombieCrowd>();
        if (crowd is null) return;
        foreach (var controller in crowd.zombies)
        {
            if (controller) controller.GetComponent<ZombieCharacter>()?.SetZombieVisuals(GetRandomZombieVisual());
        }
    }

    /// <summary>
    /// A missing manager, skin or result gives an empty list, so zombieVisuals is never null here.
    /// </summary>
    private static List<SceneObject> EquippedLooks()
        => SkinsManager.instance?.equippedSkin?.LoadZombieVisuals().ToList() ?? new List<SceneObject>();
}
