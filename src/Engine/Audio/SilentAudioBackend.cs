/*
 * Tracks playback as a clock per voice: Play starts one, Update moves the running ones on by real
 * time scaled with pitch, and IsPlaying and GetTime read the result. A voice number is an index
 * into the shared list, where a released voice leaves a null slot for CreateVoice to hand out
 * again. Get turns an unknown or released number into null, so calls on such a voice do nothing.
 */
namespace Gravemarch.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: a voice "plays" for its clip's length (or loops), so code that waits for a
/// track to end behaves as with sound. Used headless and when no sound device opens.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice?> voices = new();

    public string Name => "silent";

    public int CreateVoice()
    {
        var v = new Voice();
        // Filling a gap leaves the other voices' numbers unchanged: with voices 0, 1 and 2 and 1
        // released, the next call returns 1, not 3.
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i] is not null) continue;
            voices[i] = v;
            return i;
        }
        voices.Add(v);
        return voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if (Get(voice) is not null) voices[voice] = null;
    }

    public void Play(int voice, AudioClip clip, float startTime, bool loop)
    {
        if (Get(voice) is not { } v) return;
        v.Clip = clip;
        v.Time = Math.Clamp(startTime, 0f, clip.length);
        v.Loop = loop;
        // An empty clip never counts as playing, so code waiting for its end goes on at once.
        v.Playing = clip.length > 0f;
        v.Paused = false;
    }

    public void Stop(int voice)
    {
        if (Get(voice) is not { } v) return;
        v.Playing = false;
        v.Time = 0f;
    }

    public void Pause(int voice, bool paused)
    {
        if (Get(voice) is { } v) v.Paused = paused;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Get(voice) is { } v) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Get(voice) is { } v) v.Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Get(voice) is { } v) v.Loop = loop;
    }

    public bool IsPlaying(int voice) => Get(voice) is { Playing: true, Paused: false };

    public float GetTime(int voice) => Get(voice)?.Time ?? 0f;

    public void PlayOneShot(AudioClip clip, float volume)
    {
    }

    public void Update(float realSeconds)
    {
        foreach (var v in voices)
        {
            if (v is null || !v.Playing || v.Paused || v.Clip is null) continue;
            // A negative pitch counts as 0: the clock halts and does not run backwards.
            v.Time += realSeconds * MathF.Max(v.Pitch, 0f);
            if (v.Time < v.Clip.length) continue;
            // The remainder keeps the overshoot, so loops do not drift: a 2 s clip at 2.3 s goes
            // on from 0.3 s.
            if (v.Loop && v.Clip.length > 0f) v.Time %= v.Clip.length;
            else
            {
                v.Playing = false;
                v.Time = 0f;
            }
        }
    }

    public void Shutdown() => voices.Clear();

    private Voice? Get(int voice) => voice >= 0 && voice < voices.Count ? voices[voice] : null;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public float Time;
        public float Volume = 1f;
        public float Pitch = 1f;
        public bool Loop;
        public bool Playing;
        public bool Paused;
    }
}
