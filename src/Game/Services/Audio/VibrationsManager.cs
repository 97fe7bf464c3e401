using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Zombies;

namespace Gravemarch.Services;

/// <summary>Turns deaths, arrivals and the level's end into haptic feedback.</summary>
public sealed class VibrationsManager : Component
{
    protected override void OnEnable()
    {
        Haptics.Device.Initialize();
        GameplayActions.OnZombieKilled += OnZombieKilled;
        GameplayActions.OnLevelFinished += OnLevelFinished;
        GameplayActions.OnZombieReachFinishPoint += OnZombieReachFinishPoint;
        GameplayActions.OnZombieReachCheckPoint += OnZombieReachCheckPoint;
    }

    protected override void OnDisable()
    {
        Haptics.Device.Release();
        GameplayActions.OnZombieKilled -= OnZombieKilled;
        GameplayActions.OnLevelFinished -= OnLevelFinished;
        GameplayActions.OnZombieReachFinishPoint -= OnZombieReachFinishPoint;
        GameplayActions.OnZombieReachCheckPoint -= OnZombieReachCheckPoint;
    }

    // The player may switch vibrations off in the settings.
    private static void Play(HapticTypes type)
    {
        // A level played again unseen after a rewind is not felt either.
        if (Front.GameSettings.Vibrations && !Level.LevelRewind.IsReplaying) Haptics.Device.Play(type);
    }

    private void OnZombieKilled(ZombieCharacter zombie) => Play(HapticTypes.Failure);

    private void OnLevelFinished() => Play(HapticTypes.Happy);

    private void OnZombieReachFinishPoint(ZombieController zombie) => Play(HapticTypes.MediumImpact);

    private void OnZombieReachCheckPoint(Checkpoint checkpoint) => Play(HapticTypes.MediumImpact);
}
