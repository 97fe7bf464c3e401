namespace Gravemarch.Core;

/// <summary>
/// The hub of gameplay facts. A raiser invokes a list only if it has handlers; handlers run in the order added.
/// Every listener removes its handlers when it is disabled or destroyed, so the hub itself is never cleared.
/// </summary>
/// <remarks>OnZombieSpawned, OnZombieKilled, OnZombieReachFinishPoint and OnEnemyDied join the hub together
/// with the zombie and enemy types they carry.</remarks>
public static class GameplayActions
{
    public static Action? OnZombieLeftCheckPoint;
    public static Action<Checkpoint>? OnZombieReachCheckPoint;
    public static Action? OnLevelLoaded;
    public static Action? OnLevelFinished;
    public static Action? OnLevelSkipped;

    /// <summary>Living zombies divided by zombies spawned.</summary>
    public static Action<float>? OnLevelProgressChanged;

    public static Action? OnLaunchZombies;
    public static Action? OnStopZombies;
    public static Action? OnSkinChanged;
    public static Action? OnSkinUnlocked;
    public static Action? OnSwipedUp;
    public static Action? OnSwipedDown;
    public static Action? OnSwipedLeft;
    public static Action? OnSwipedRight;
}
