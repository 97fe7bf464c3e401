using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Zombies;

namespace Gravemarch.Services;

/// <summary>
/// The level's event sounds, so that what a player sees is also heard: a zombie's death, the win, the loss
/// and each star landing on the win panel. Lives with the audio controller and plays on the effects group.
/// </summary>
public sealed class GameSounds : Component
{
    /// <summary>Deaths closer together than this share one sound: a crowd under a crusher is one crunch, not ten.</summary>
    public const float DEATH_SPACING = 0.08f;

    private sealed class RunState
    {
        public GameSounds? Instance;
    }

    public static GameSounds? instance
    {
        get => Runtime.Current.Service<RunState>().Instance;
        private set => Runtime.Current.Service<RunState>().Instance = value;
    }

    public AudioSource? source;
    public AudioClip? zombieDeath;
    public AudioClip? win;
    public AudioClip? lose;
    public AudioClip? star;

    [NonSerialized] private float lastDeath = float.NegativeInfinity;

    /// <summary>How many sounds were started (what a silent run can still check).</summary>
    [NonSerialized] public int played;

    protected override void OnEnable()
    {
        if (instance is { } other && other && other != this) return;
        instance = this;
        GameplayActions.OnZombieKilled += OnZombieKilled;
        GameplayActions.OnLevelFinished += PlayWin;
    }

    protected override void OnDisable()
    {
        if (instance != this) return;
        instance = null;
        GameplayActions.OnZombieKilled -= OnZombieKilled;
        GameplayActions.OnLevelFinished -= PlayWin;
    }

    public static void PlayLose() => instance?.Play(instance.lose);

    public static void PlayStar() => instance?.Play(instance.star);

    public void PlayWin() => Play(win);

    private void OnZombieKilled(ZombieCharacter zombie)
    {
        if (Time.time - lastDeath < DEATH_SPACING) return;
        lastDeath = Time.time;
        Play(zombieDeath);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is null || source is null) return;
        played++;
        source.PlayOneShot(clip);
    }
}
