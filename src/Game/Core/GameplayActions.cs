using Gravemarch.Engine;
using Gravemarch.Zombies;

namespace Gravemarch.Core;

/// <summary>
/// The hub of gameplay facts. A raiser invokes a list only if it has handlers; handlers run in the order added.
/// Every listener removes its handlers when it is disabled or destroyed, so the hub itself is never cleared
/// during a run; the lists belong to the run, so a new run starts with empty ones.
/// </summary>
public static class GameplayActions
{
    // The run's lists: a new run starts with none, and runs side by side never reach each other's handlers.
    private sealed class Lists
    {
        public Action<ZombieCharacter>? OnZombieSpawned;
        public Action<ZombieCharacter>? OnZombieKilled;
        public Action? OnZombieLeftCheckPoint;
        public Action<Checkpoint>? OnZombieReachCheckPoint;
        public Action? OnLevelLoaded;
        public Action? OnLevelFinished;
        public Action? OnLevelSkipped;
        public Action<ZombieController>? OnZombieReachFinishPoint;
        public Action<float>? OnLevelProgressChanged;
        public Action<EnemyController>? OnEnemyDied;
        public Action? OnLaunchZombies;
        public Action? OnStopZombies;
        public Action? OnSkinChanged;
        public Action? OnSkinUnlocked;
        public Action? OnSwipedUp;
        public Action? OnSwipedDown;
        public Action? OnSwipedLeft;
        public Action? OnSwipedRight;
    }

    private static Lists Hub => Runtime.Current.Service<Lists>();

    public static Action<ZombieCharacter>? OnZombieSpawned { get => Hub.OnZombieSpawned; set => Hub.OnZombieSpawned = value; }

    /// <summary>Raised at every death, and when a zombie leaves the screen, after its destruction was requested.</summary>
    public static Action<ZombieCharacter>? OnZombieKilled { get => Hub.OnZombieKilled; set => Hub.OnZombieKilled = value; }

    public static Action? OnZombieLeftCheckPoint { get => Hub.OnZombieLeftCheckPoint; set => Hub.OnZombieLeftCheckPoint = value; }

    public static Action<Checkpoint>? OnZombieReachCheckPoint { get => Hub.OnZombieReachCheckPoint; set => Hub.OnZombieReachCheckPoint = value; }

    public static Action? OnLevelLoaded { get => Hub.OnLevelLoaded; set => Hub.OnLevelLoaded = value; }

    public static Action? OnLevelFinished { get => Hub.OnLevelFinished; set => Hub.OnLevelFinished = value; }

    public static Action? OnLevelSkipped { get => Hub.OnLevelSkipped; set => Hub.OnLevelSkipped = value; }

    public static Action<ZombieController>? OnZombieReachFinishPoint { get => Hub.OnZombieReachFinishPoint; set => Hub.OnZombieReachFinishPoint = value; }

    /// <summary>Living zombies divided by zombies spawned.</summary>
    public static Action<float>? OnLevelProgressChanged { get => Hub.OnLevelProgressChanged; set => Hub.OnLevelProgressChanged = value; }

    public static Action<EnemyController>? OnEnemyDied { get => Hub.OnEnemyDied; set => Hub.OnEnemyDied = value; }

    public static Action? OnLaunchZombies { get => Hub.OnLaunchZombies; set => Hub.OnLaunchZombies = value; }

    public static Action? OnStopZombies { get => Hub.OnStopZombies; set => Hub.OnStopZombies = value; }

    public static Action? OnSkinChanged { get => Hub.OnSkinChanged; set => Hub.OnSkinChanged = value; }

    public static Action? OnSkinUnlocked { get => Hub.OnSkinUnlocked; set => Hub.OnSkinUnlocked = value; }

    public static Action? OnSwipedUp { get => Hub.OnSwipedUp; set => Hub.OnSwipedUp = value; }

    public static Action? OnSwipedDown { get => Hub.OnSwipedDown; set => Hub.OnSwipedDown = value; }

    public static Action? OnSwipedLeft { get => Hub.OnSwipedLeft; set => Hub.OnSwipedLeft = value; }

    public static Action? OnSwipedRight { get => Hub.OnSwipedRight; set => Hub.OnSwipedRight = value; }
}
