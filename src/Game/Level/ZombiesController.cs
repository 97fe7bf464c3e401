using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Zombies;

namespace Gravemarch.Level;

/// <summary>The registry of living zombies; reports each death, or the last one, through its two lists.</summary>
public sealed class ZombiesController : Component
{
    [NonSerialized] public HashSet<ZombieCharacter> zombies = new();

    /// <summary>Fired when a death leaves no zombie alive.</summary>
    public CallbackList OnAllZombiesDied = new();

    /// <summary>Fired when a death leaves at least one zombie alive.</summary>
    public CallbackList OnZombieDied = new();

    public int ZombiesAlive => zombies.Count;

    protected override void OnEnable()
    {
        GameplayActions.OnZombieSpawned += OnZombieSpawned;
        GameplayActions.OnZombieKilled += OnZombieKilled;
    }

    protected override void OnDisable()
    {
        GameplayActions.OnZombieSpawned -= OnZombieSpawned;
        GameplayActions.OnZombieKilled -= OnZombieKilled;
    }

    public void OnZombieSpawned(ZombieCharacter zombie) => zombies.Add(zombie);

    public void OnZombieKilled(ZombieCharacter zombie)
    {
        if (zombies.Count == 0) return;
        zombies.Remove(zombie);
        if (zombies.Count > 0) OnZombieDied.Invoke();
        else OnAllZombiesDied.Invoke();
    }
}
