namespace Gravemarch.Engine.Audio;

/// <summary>
/// What the engine needs from a sound back-end: voices (one per audio source) that play a clip from a time,
/// at a volume already combined with the mixer, plus fire-and-forget one-shots.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A short name for the log ("silent", "raylib").</summary>
    string Name { get; }

    int CreateVoice();

    void ReleaseVoice(int voice);

    void Play(int voice, AudioClip clip, float startTime, bool loop);

    void Stop(int voice);

    void Pause(int voice, bool paused);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    bool IsPlaying(int voice);

    /// <summary>Seconds into the clip.</summary>
    float GetTime(int voice);

    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Once a frame: streams refill, voices that ran out stop.</summary>
    void Update(float realSeconds);

    void Shutdown();
}
