/*
 * Plays audio through raylib for callers that hold integer voice handles. On first use a clip is
 * classed as decoded or streamed, and that record is kept on the clip itself; a voice then plays
 * it through its own sound alias or its own music stream. Update has to run regularly, since it
 * feeds the streams, restarts looping sounds, notices endings and frees finished one-shots.
 * Shutdown releases aliases before the sounds whose samples they share, and closes the device
 * last.
 */
using Gravemarch.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gravemarch.Engine.Raylib;

/// <summary>
/// Plays clips through raylib: short clips as decoded sounds (one alias per voice), long ones streamed.
/// Create it with <see cref="TryOpen"/>, which gives up quietly when no sound device opens.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Compared strictly with the clip's length: 8.0 is still decoded whole, 8.1 is streamed.
    /// </summary>
    private const float StreamAbove = 8f;

    /// <summary>
    /// The index is the handle callers hold, so a released slot becomes null rather than being
    /// removed, which would shift later handles.
    /// </summary>
    private readonly List<Voice?> voices = new();
    private readonly List<ClipData> clips = new();
    /// <summary>
    /// Aliases no caller has a handle to; Update unloads them once they end.
    /// </summary>
    private readonly List<Sound> oneShots = new();
    private bool closed;

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>The device back-end, or null (with one log line) when there is no sound device.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (!DeviceLikely())
        {
            Log.Info("No sound device could be opened; the game plays without sound.");
            return null;
        }
        // Silences raylib while the device is tried; the finally block sets the level to Error,
        // whatever it was before.
        SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            InitAudioDevice();
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Error);
        }
        if (IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Info("No sound device could be opened; the game plays without sound.");
        return null;
    }

    public int CreateVoice()
    {
        // The lowest free slot is reused first: with 0 and 2 taken and 1 released, the new voice
        // is 1.
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i] is not null) continue;
            voices[i] = new Voice();
            return i;
        }
        voices.Add(new Voice());
        return voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if (Get(voice) is not { } v) return;
        Release(v);
        voices[voice] = null;
    }

    public void Play(int voice, AudioClip clip, float startTime, bool loop)
    {
        if (Get(voice) is not { } v) return;
        var data = Data(clip);
        if (data is null) return;
        // The same clip keeps its alias or stream and just restarts. Releasing on a change of clip
        // means a voice never holds both kinds at once, which Update and Pause rely on.
        if (v.Data != data) Release(v);
        v.Data = data;
        v.Loop = loop;
        v.Paused = false;
        v.Time = 0f;
        if (data.Streamed)
        {
            if (!v.HasMusic)
            {
                v.Music = LoadMusicStream(clip.File);
                v.HasMusic = IsMusicValid(v.Music);
                // Playing is already false here, and HasMusic stays false, so the next Play tries
                // to open the stream again.
                if (!v.HasMusic) return;
            }
            v.Music.Looping = loop;
            SetMusicVolume(v.Music, v.Volume);
            SetMusicPitch(v.Music, v.Pitch);
            PlayMusicStream(v.Music);
            if (startTime > 0f) SeekMusicStream(v.Music, startTime);
            v.Time = startTime;
        }
        else
        {
            if (!v.HasAlias)
            {
                // An alias shares the clip's samples but has its own volume, pitch and playback
                // state, so several voices can play one clip together.
                v.Alias = LoadSoundAlias(data.Sound);
                v.HasAlias = true;
            }
            SetSoundVolume(v.Alias, v.Volume);
            SetSoundPitch(v.Alias, v.Pitch);
            PlaySound(v.Alias);
        }
        v.Playing = true;
    }

    /// <summary>
    /// Keeps the alias or stream loaded, so playing the same clip again needs no reload.
    /// </summary>
    public void Stop(int voice)
    {
        if (Get(voice) is not { } v) return;
        if (v.HasMusic) StopMusicStream(v.Music);
        if (v.HasAlias) StopSound(v.Alias);
        v.Playing = v.Paused = false;
        v.Time = 0f;
    }

    public void Pause(int voice, bool paused)
    {
        if (Get(voice) is not { } v || !v.Playing || v.Paused == paused) return;
        v.Paused = paused;
        if (v.HasMusic)
        {
            if (paused) PauseMusicStream(v.Music);
            else ResumeMusicStream(v.Music);
        }
        if (v.HasAlias)
        {
            if (paused) PauseSound(v.Alias);
            else ResumeSound(v.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Get(voice) is not { } v) return;
        // Stored even when nothing is loaded yet, because Play applies it to the alias or stream
        // it starts.
        v.Volume = volume;
        if (v.HasMusic) SetMusicVolume(v.Music, volume);
        if (v.HasAlias) SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Get(voice) is not { } v) return;
        v.Pitch = pitch;
        if (v.HasMusic) SetMusicPitch(v.Music, pitch);
        if (v.HasAlias) SetSoundPitch(v.Alias, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Get(voice) is not { } v) return;
        // Decoded sounds have no loop flag in raylib; Update reads this one and replays them when
        // they end.
        v.Loop = loop;
        if (v.HasMusic) v.Music.Looping = loop;
    }

    public bool IsPlaying(int voice) => Get(voice) is { Playing: true, Paused: false };

    public float GetTime(int voice) => Get(voice)?.Time ?? 0f;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        var data = Data(clip);
        // One-shots exist only as aliases of decoded sounds, so a streamed clip is ignored, as is
        // one that failed to decode.
        if (data is null || data.Streamed) return;
        var alias = LoadSoundAlias(data.Sound);
        SetSoundVolume(alias, volume);
        PlaySound(alias);
        oneShots.Add(alias);
    }

    public void Update(float realSeconds)
    {
        foreach (var v in voices)
        {
            // Skipping paused voices holds their time and keeps a paused sound, which raylib
            // reports as not playing, from being taken for a finished one.
            if (v is null || !v.Playing || v.Paused) continue;
            if (v.HasMusic)
            {
                UpdateMusicStream(v.Music);
                v.Time = GetMusicTimePlayed(v.Music);
                if (!IsMusicStreamPlaying(v.Music)) v.Playing = false;
                continue;
            }
            // A sound's position is counted here rather than asked of raylib: 0.5 s at pitch 2
            // advances it by 1 s.
            v.Time += realSeconds * v.Pitch;
            if (v.HasAlias && !IsSoundPlaying(v.Alias))
            {
                if (v.Loop)
                {
                    PlaySound(v.Alias);
                    v.Time = 0f;
                }
                else
                {
                    v.Playing = false;
                    v.Time = 0f;
                }
            }
        }
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (IsSoundPlaying(oneShots[i])) continue;
            UnloadSoundAlias(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    public void Shutdown()
    {
        if (closed) return;
        closed = true;
        foreach (var v in voices)
        {
            if (v is not null) Release(v);
        }
        voices.Clear();
        foreach (var s in oneShots) UnloadSoundAlias(s);
        oneShots.Clear();
        foreach (var c in clips)
        {
            if (c.Loaded) UnloadSound(c.Sound);
        }
        clips.Clear();
        CloseAudioDevice();
    }

    // Opening the device where there is none makes the sound libraries print pages of errors: look first.
    private static bool DeviceLikely()
    {
        // Elsewhere the answer is left to InitAudioDevice; a true here is only a hint, and TryOpen
        // still checks that the device is ready.
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")))) return true;
        try
        {
            // The folder can exist with only control or timer nodes, so a PCM node is required.
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private ClipData? Data(AudioClip clip)
    {
        // A failed clip keeps its record, so decoding is tried and its error logged only once.
        if (clip.Native is ClipData d) return d.Failed ? null : d;
        // A streamed clip is not opened here: a stream has a single position, so each voice loads
        // its own in Play.
        d = new ClipData { Streamed = clip.length > StreamAbove };
        clip.Native = d;
        clips.Add(d);
        if (!d.Streamed)
        {
            d.Sound = LoadSound(clip.File);
            d.Loaded = IsSoundValid(d.Sound);
            if (!d.Loaded)
            {
                d.Failed = true;
                Log.Error($"{clip.Path}: the sound could not be decoded; it stays silent.");
                return null;
            }
        }
        return d;
    }

    /// <summary>
    /// Clearing the flags makes a second call harmless. Volume and pitch are left alone, so they
    /// carry over to the voice's next clip.
    /// </summary>
    private static void Release(Voice v)
    {
        if (v.HasMusic)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
            v.HasMusic = false;
        }
        if (v.HasAlias)
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
        v.Playing = false;
    }

    /// <summary>
    /// Negative, too large and released handles all give null, which the public methods treat as
    /// nothing to do.
    /// </summary>
    private Voice? Get(int voice) => voice >= 0 && voice < voices.Count ? voices[voice] : null;

    private sealed class ClipData
    {
        public Sound Sound;
        /// <summary>
        /// True only for a decoded, valid sound, so Shutdown skips streamed and failed clips.
        /// </summary>
        public bool Loaded;
        public bool Failed;
        public bool Streamed;
    }

    /// <summary>
    /// A class, so that changes such as Music.Looping reach the stored struct and not a copy.
    /// </summary>
    private sealed class Voice
    {
        public ClipData? Data;
        public Music Music;
        public Sound Alias;
        public bool HasMusic;
        public bool HasAlias;
        public float Volume = 1f;
        public float Pitch = 1f;
        public float Time;
        public bool Loop;
        /// <summary>
        /// Stays true while paused; IsPlaying combines it with Paused.
        /// </summary>
        public bool Playing;
        public bool Paused;
    }
}
