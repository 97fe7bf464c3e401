using Gravemarch.Engine;
using Gravemarch.Zombies;

namespace Gravemarch.Core;

/// <summary>
/// The hub of gameplay facts. A raiser invokes a list only if it has handlers; handlers run in the order added.
/// Every listener removes its handlers when it is disabled or destroyed, so the hub itself is never cleared
/// during a run; a new run starts with empty lists.
/// </summary>
public static class GameplayActions
{
    public static Action<ZombieCharacter>? OnZombieSpawned;

    /// <summary>Raised at every death, and when a zombie leaves the screen, after its destruction was requested.</summary>
    public static Action<ZombieCharacter>? OnZombieKilled;

    public static Action? OnZombieLeftCheckPoint;
    public static Action<Checkpoint>? OnZombieReachCheckPoint;
    public static Action? OnLevelLoaded;
    public static Action? OnLevelFinished;
    public static Action? OnLevelSkipped;
    public static Action<ZombieController>? OnZombieReachFinishPoint;

    /// <summary>Living zombies divided by zombies spawned.</summary>
    public static Action<float>? OnLevelProgressChanged;

    public static Action<EnemyController>? OnEnemyDied;
    public static Action? OnLaunchZombies;
    public static Action? OnStopZombies;
    public static Action? OnSkinChanged;
    public static Action? OnSkinUnlocked;
    public static Action? OnSwipedUp;
    public static Action? OnSwipedDown;
    public static Action? OnSwipedLeft;
    public static Action? OnSwipedRight;

    static GameplayActions() => Runtime.RegisterStaticReset(Clear);

    // Handlers of a finished run must not reach into the next one (tests start a run per case).
    private static void Clear()
    {
        OnZombieSpawned = null;
        OnZombieKilled = null;
        OnZombieLeftCheckPoint = null;
        OnZombieReachCheckPoint = null;
        OnLevelLoaded = null;
        OnLevelFinished = null;
        OnLevelSkipped = null;
        OnZombieReachFinishPoint = null;
        OnLevelProgressChanged = null;
        OnEnemyDied = null;
        OnLaunchZombies = null;
        OnStopZombies = null;
        OnSkinChanged = null;
        OnSkinUnlocked = null;
        OnSwipedUp = null;
        OnSwipedDown = null;
        OnSwipedLeft = null;
        OnSwipedRight = null;
    }
}
