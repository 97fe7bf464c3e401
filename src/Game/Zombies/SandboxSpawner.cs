using Gravemarch.Engine.Content;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Utilities;

namespace Gravemarch.Zombies;

/// <summary>
/// Puts zombies into a test scene without a level around it: each in a random look, held, side by side and
/// handed to the scene's crowd, the way a level's start point does.
/// </summary>
public sealed class SandboxSpawner : Component
{
    public SceneObject? zombiePrefab;
    public List<SceneObject> zombieVisuals = new();
    [Bound(0, 500)] public int count = 1;
    public bool moveRight = true;
    public float spacing = 1.1f;

    /// <summary>The first number given to this spawner's zombies (their drawing order follows it).</summary>
    public int firstId;

    protected override void Start()
    {
        var crowd = SceneObject.FindObjectOfType<ZombieCrowd>();
        if (zombiePrefab is null || crowd is null)
        {
            Log.Error($"{SceneObject.Path}: the sandbox spawner needs a zombie template and a crowd in the scene.");
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var step = (moveRight ? -1f : 1f) * spacing * i;
            var zombie = Instantiate(zombiePrefab, Transform.Position + new Vector2(step, 0f));
            var controller = zombie.GetComponent<ZombieController>();
            var character = zombie.GetComponent<ZombieCharacter>();
            if (controller is null || character is null)
            {
                Log.Error($"{SceneObject.Path}: the template {zombiePrefab.Name} is not a zombie (no ZombieController and ZombieCharacter); nothing is spawned.");
                Destroy(zombie);
                return;
            }
            controller.ChangeMovingDirection(moveRight ? 1f : -1f);
            character.SetZombieVisuals(zombieVisuals.GetRandom());
            character.SetZombieID(firstId + i);
            controller.InitZombieMovementOnStartPoint();
            crowd.AddZombieToCrowdList(controller);
        }
    }
}
