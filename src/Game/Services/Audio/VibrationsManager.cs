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

    private void OnZombieKilled(ZombieCharacter zombie) => Haptics.Device.Play(HapticTypes.Failure);

    private void OnLevelFinished() => Haptics.Device.Play(HapticTypes.Happy);

    private void OnZombieReachFinishPoint(ZombieController zombie) => Haptics.Device.Play(HapticTypes.MediumImpact);

    private void OnZombieReachCheckPoint(Checkpoint checkpoint) => Haptics.Device.Play(HapticTypes.MediumImpact);
}
