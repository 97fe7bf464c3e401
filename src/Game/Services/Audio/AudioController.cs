using System.Collections;
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;

namespace Gravemarch.Services;

/// <summary>
/// The game's music and the two sound switches (music, effects). The switches drive the mixer's decibel
/// parameters and are remembered in the settings store under the parameters' own names. One instance lives
/// from its first scene to the end of the run; a copy in a later scene removes itself.
/// </summary>
public sealed class AudioController : Component
{
    public const float ON_DECIBELS = 0f;
    public const float OFF_DECIBELS = -80f;

    private sealed class RunState
    {
        public AudioController? Instance;
    }

    /// <summary>The run's one controller, once its first scene has woken it.</summary>
    public static AudioController? instance
    {
        get => Runtime.Current.Service<RunState>().Instance;
        private set => Runtime.Current.Service<RunState>().Instance = value;
    }

    public AudioMixer? audioMixer;
    public AudioSource? backgroundMusic;
    public AudioSource? buttonSound;
    public List<AudioClip> musicClips = new();
    public int currentMusicClipIndex;
    public float effectsVolume;
    public float musicVolume;

    private Routine? musicCoroutine;
    private float? undimmedMusic;

    /// <summary>The track a world asked for: it loops alone until another world asks for its own.</summary>
    [NonSerialized] private AudioClip? worldTrack;

    private bool duplicate;

    public bool IsMusicMuted => musicVolume == OFF_DECIBELS;

    public bool IsMasterMuted => effectsVolume == OFF_DECIBELS;

    public bool IsMusicPlaying => musicCoroutine is { IsRunning: true };

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            duplicate = true;
            Destroy(SceneObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (duplicate) return;
        effectsVolume = SettingsStore.GetFloat("EffectsVolume", ON_DECIBELS);
        musicVolume = SettingsStore.GetFloat("MusicVolume", ON_DECIBELS);
        ApplyToMixer("EffectsVolume", Effective("EffectsVolume", effectsVolume));
        ApplyToMixer("MusicVolume", Effective("MusicVolume", musicVolume));
        PlayBackgroungMusic();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ToggleMasterAudio()
    {
        effectsVolume = effectsVolume == ON_DECIBELS ? OFF_DECIBELS : ON_DECIBELS;
        SetVolume("EffectsVolume", effectsVolume);
    }

    public void ToggleMusicAudio()
    {
        musicVolume = musicVolume == ON_DECIBELS ? OFF_DECIBELS : ON_DECIBELS;
        SetVolume("MusicVolume", musicVolume);
    }

    public void SetVolume(string channelName, float value)
    {
        ApplyToMixer(channelName, Effective(channelName, value));
        SettingsStore.SetFloat(channelName, value);
        SettingsStore.Save();
    }

    /// <summary>Sets the music's loudness (0 to 1), kept in the settings; the music switch still silences it.</summary>
    public void SetMusicLevel(float level)
    {
        Front.GameSettings.MusicLevel = level;
        ApplyToMixer("MusicVolume", Effective("MusicVolume", musicVolume));
    }

    /// <summary>Sets the effects' loudness (0 to 1), kept in the settings; the sound switch still silences them.</summary>
    public void SetEffectsLevel(float level)
    {
        Front.GameSettings.EffectsLevel = level;
        ApplyToMixer("EffectsVolume", Effective("EffectsVolume", effectsVolume));
    }

    /// <summary>Lowers the music while the game is paused, and brings it back.</summary>
    public void DimMusic(bool dim)
    {
        if (backgroundMusic is null) return;
        if (dim && undimmedMusic is null)
        {
            undimmedMusic = backgroundMusic.volume;
            backgroundMusic.volume = undimmedMusic.Value * 0.3f;
        }
        else if (!dim && undimmedMusic is { } v)
        {
            backgroundMusic.volume = v;
            undimmedMusic = null;
        }
    }

    public bool IsMusicDimmed => undimmedMusic is not null;

    public void SetInGameSoundsActive(bool active)
    {
        var v = active ? ON_DECIBELS : OFF_DECIBELS;
        SetVolume("InGameObstaclesVolume", v);
        SetVolume("RopeVolume", v);
    }

    public void TransitionToMenuSnapshoot()
    {
        if (backgroundMusic is not null) backgroundMusic.volume = 1f;
    }

    public void TransitionToGameSnapshoot()
    {
        if (backgroundMusic is not null) backgroundMusic.volume = 0.5f;
    }

    public void PlayButtonSound()
    {
        if (buttonSound is null) return;
        buttonSound.Stop();
        buttonSound.Play();
    }

    public void PlayBackgroungMusic()
    {
        if (IsMusicPlaying) return;
        if (backgroundMusic is null || musicClips.Count == 0)
        {
            if (musicClips.Count > 0) Log.Error("AudioController has music tracks but no source to play them on");
            return;
        }
        musicCoroutine = StartRoutine(MusicLoop(), "MusicLoop");
    }

    /// <summary>
    /// Loops a world's own track in place of the list; the same track asked for again plays on undisturbed,
    /// so moving from level to level inside one world does not restart the music.
    /// </summary>
    public void PlayWorldMusic(AudioClip? clip)
    {
        if (clip is null || ReferenceEquals(clip, worldTrack) && IsMusicPlaying) return;
        worldTrack = clip;
        if (backgroundMusic is null) return;
        if (musicCoroutine is not null) StopRoutine(musicCoroutine);
        musicCoroutine = null;
        backgroundMusic.Stop();
        musicCoroutine = StartRoutine(MusicLoop(), "MusicLoop");
    }

    private IEnumerator MusicLoop()
    {
        var source = backgroundMusic!;
        while (worldTrack is not null)
        {
            source.clip = worldTrack;
            source.Play();
            yield return null;
            while (source.isPlaying && ReferenceEquals(source.clip, worldTrack)) yield return null;
        }
        while (true)
        {
            if (currentMusicClipIndex < 0 || currentMusicClipIndex >= musicClips.Count) currentMusicClipIndex = 0;
            source.clip = musicClips[currentMusicClipIndex];
            source.Play();
            // At least a frame per track, so a missing or empty clip cannot spin the loop within one frame.
            yield return null;
            while (source.isPlaying) yield return null;
            currentMusicClipIndex = (currentMusicClipIndex + 1) % musicClips.Count;
        }
    }

    // The switches' decibels (0 or -80) with the player's loudness on top.
    private static float Effective(string channelName, float value) => channelName switch
    {
        _ when value <= OFF_DECIBELS => value,
        "MusicVolume" => Math.Max(OFF_DECIBELS, value + Front.GameSettings.ToDecibels(Front.GameSettings.MusicLevel)),
        "EffectsVolume" => Math.Max(OFF_DECIBELS, value + Front.GameSettings.ToDecibels(Front.GameSettings.EffectsLevel)),
        _ => value,
    };

    private void ApplyToMixer(string channelName, float value)
    {
        if (audioMixer is null)
        {
            Log.Warning($"AudioController has no mixer; '{channelName}' is only remembered");
            return;
        }
        if (!audioMixer.SetFloat(channelName, value)) Log.Error($"The audio mixer has no volume parameter '{channelName}'");
    }
}
