namespace Gravemarch.Engine.Audio;

/// <summary>
/// Keeps the sources' voices in step with their volume, pitch, loop flag and mixer once a frame, and lets the
/// back-end refill its streams. Headless runs and machines without a sound device use the silent back-end.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> sources = new();
    private IAudioBackend backend = new SilentAudioBackend();

    public override int Order => 200;

    /// <summary>
    /// While set, sounds that play once are not started (frames simulated without being shown must not be
    /// heard); loops still start, so they are there when play is shown again.
    /// </summary>
    public bool Quiet { get; set; }

    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? new SilentAudioBackend();
            foreach (var s in sources) s.voice = -1;
        }
    }

    internal void Add(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Remove(AudioSource s) => sources.Remove(s);

    internal void Refresh(AudioSource s, bool force)
    {
        if (s.voice < 0) return;
        var version = s.mixer?.Version ?? 0;
        var v = s.EffectiveVolume;
        if (force || v != s.appliedVolume || version != s.appliedMixerVersion)
        {
            backend.SetVolume(s.voice, v);
            s.appliedVolume = v;
            s.appliedMixerVersion = version;
        }
        if (force || s.pitch != s.appliedPitch)
        {
            backend.SetPitch(s.voice, s.pitch);
            s.appliedPitch = s.pitch;
        }
        backend.SetLoop(s.voice, s.loop);
    }

    protected internal override void AfterLateUpdate()
    {
        for (var i = 0; i < sources.Count; i++) Refresh(sources[i], force: false);
        backend.Update(Time.unscaledDeltaTime);
    }

    protected internal override void Shutdown() => backend.Shutdown();
}
