using Gravemarch.Core;
using Gravemarch.Engine;

namespace Gravemarch.Zombies;

/// <summary>The level's zombies in spawn order; passes the player's launch and stop orders to each of them.</summary>
public sealed class ZombieCrowd : Component
{
    public List<ZombieController> zombies = new();

    [SerializeField] private bool isInputPressed;

    public int ZombiesCount => zombies.Count;

    /// <summary>The zombie in front: the first of the crowd still alive.</summary>
    public ZombieController? Leader => zombies.Count > 0 ? zombies[0] : null;

    public bool IsInputPressed => isInputPressed;

    protected override void OnEnable()
    {
        GameplayActions.OnZombieKilled += RemoveZombieFromCrowdList;
        GameplayActions.OnLaunchZombies += OnLaunchZombies;
        GameplayActions.OnStopZombies += OnStopZombies;
    }

    protected override void OnDisable()
    {
        GameplayActions.OnZombieKilled -= RemoveZombieFromCrowdList;
        GameplayActions.OnLaunchZombies -= OnLaunchZombies;
        GameplayActions.OnStopZombies -= OnStopZombies;
    }

    public void AddZombieToCrowdList(ZombieController zombie) => zombies.Add(zombie);

    public void RemoveZombieFromCrowdList(ZombieCharacter zombie)
    {
        var controller = zombie.ZombieController;
        if (controller is not null) zombies.Remove(controller);
    }

    public void OnLaunchZombies()
    {
        isInputPressed = true;
        foreach (var z in zombies.ToArray()) z.OnLaunchZombie();
    }

    public void OnStopZombies()
    {
        isInputPressed = false;
        foreach (var z in zombies.ToArray()) z.OnStopZombie();
    }

    /// <summary>From the first arrival on, every zombie walks in on its own and later stop orders are ignored.</summary>
    public void PositionZombiesOnFinishPoint()
    {
        foreach (var z in zombies.ToArray())
        {
            z.OnLaunchZombie();
            z.reachedFinishPoint = true;
        }
    }
}
