namespace Gravemarch.Engine.Audio;

/// <summary>
/// Plays a clip on its own voice: play, stop, pause, loop, the play position, and a volume combined with its
/// mixer group's. One-shots overlap on the side.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    public float volume = 1f;

    public float pitch = 1f;

    public bool loop;

    public bool playOnAwake = true;

    public bool mute;

    public AudioMixer? mixer;

    /// <summary>The name of the mixer group this source plays through.</summary>
    public string mixerGroup = "";

    internal int voice = -1;
    internal float appliedVolume = -1f;
    internal float appliedPitch = -1f;
    internal int appliedMixerVersion = -1;
    private bool paused;

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => mixer?.FindGroup(mixerGroup);
        set
        {
            mixer = value?.audioMixer;
            mixerGroup = value?.name ?? "";
        }
    }

    public bool isPlaying => voice >= 0 && System.Backend.IsPlaying(voice);

    /// <summary>Seconds into the clip; setting it seeks.</summary>
    public float time
    {
        get => voice >= 0 ? System.Backend.GetTime(voice) : 0f;
        set
        {
            if (clip is null || (System.Quiet && !loop)) return;
            var playing = isPlaying;
            System.Backend.Play(Voice(), clip, Math.Clamp(value, 0f, clip.length), loop);
            if (!playing) System.Backend.Pause(voice, true);
        }
    }

    internal float EffectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f) * (mixer?.GroupGain(outputAudioMixerGroup) ?? 1f);

    private AudioSystem System => Runtime.Current.GetSystem<AudioSystem>();

    public void Play()
    {
        if (clip is null || (System.Quiet && !loop)) return;
        var v = Voice();
        System.Refresh(this, force: true);
        System.Backend.Play(v, clip, 0f, loop);
        paused = false;
    }

    public void Stop()
    {
        if (voice >= 0) System.Backend.Stop(voice);
        paused = false;
    }

    public void Pause()
    {
        if (voice < 0) return;
        paused = true;
        System.Backend.Pause(voice, true);
    }

    public void UnPause()
    {
        if (voice < 0 || !paused) return;
        paused = false;
        System.Backend.Pause(voice, false);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || System.Quiet) return;
        System.Backend.PlayOneShot(oneShot, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f));
    }

    protected internal override void OnEnable()
    {
        System.Add(this);
        // Its voice is made with it rather than at its first play, which may come in the middle of play.
        if (clip is not null) Voice();
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        System.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        if (voice < 0) return;
        System.Backend.ReleaseVoice(voice);
        voice = -1;
    }

    private int Voice()
    {
        if (voice < 0) voice = System.Backend.CreateVoice();
        return voice;
    }
}
