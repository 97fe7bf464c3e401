/*
 * Covers audio without a sound device: playback time on the silent back end, mixer gains, and clip
 * facts read from file headers. A HeadlessHost supplies the run, so time passes only through
 * RunFor and Step. The header tests build small WAV and Ogg files byte by byte with Wav and Ogg,
 * write them to the host's data directory and hand them to AudioFileInfo.TryRead.
 */
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The file name is never opened in these tests; playback needs just the length.
    /// </summary>
    private static AudioClip Clip(float length) => new("none.wav", length, 22050, 1);

    [Fact]
    public void Silent_back_end_accepts_every_call_and_keeps_time()
    {
        var backend = host.Runtime.GetSystem<AudioSystem>().Backend;
        Assert.IsType<SilentAudioBackend>(backend);
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.clip = Clip(1f);
        source.Play();
        Assert.True(source.isPlaying);
        host.RunFor(0.5f);
        Assert.Equal(0.5f, source.time, 2);
        // While paused, half a second passes and time must stay at 0.5.
        source.Pause();
        host.RunFor(0.5f);
        Assert.False(source.isPlaying);
        Assert.Equal(0.5f, source.time, 2);
        source.UnPause();
        source.volume = 0.3f;
        // At pitch 1.5 the next half second advances the clip by 0.75 s, from 0.5 to 1.25, which
        // is past its length of 1 s, so it ends.
        source.pitch = 1.5f;
        source.mute = true;
        source.PlayOneShot(Clip(0.2f), 0.5f);
        source.PlayOneShot(null);
        host.RunFor(0.5f);
        Assert.False(source.isPlaying, "a clip that is not looping ends");
        // Pitch goes back to 1 so that 1.25 s of a looping 1 s clip lands at about 0.25.
        source.pitch = 1f;
        source.loop = true;
        source.Play();
        host.RunFor(1.25f);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.2f, 0.3f);
        source.time = 0.9f;
        source.Stop();
        Assert.False(source.isPlaying);

        // Voices that are gone or never were are ignored, not errors.
        backend.Play(99, Clip(1f), 0f, false);
        backend.Stop(-1);
        backend.Pause(42, true);
        backend.SetVolume(7, 1f);
        backend.ReleaseVoice(1234);
        Assert.False(backend.IsPlaying(99));
        Assert.Equal(0f, backend.GetTime(99));
        // Nothing is asserted after this: the test passes if destroying the source and running one
        // more frame do not throw.
        EngineObject.Destroy(source.SceneObject);
        host.Step();
    }

    [Fact]
    public void Mixer_parameters_set_the_volume_of_sources_in_their_group()
    {
        var mixer = Resources.Load<AudioMixer>("Audio/Mixer")!;
        Assert.Equal(["MusicVolume", "EffectsVolume", "InGameObstaclesVolume", "RopeVolume"], mixer.ExposedParameters);
        var rope = new SceneObject("Rope").AddComponent<AudioSource>();
        rope.mixer = mixer;
        rope.mixerGroup = "Rope";

        // A level in decibels becomes a gain of 10^(dB / 20), so -6.0206 gives 0.5. It is set on
        // the effects parameter but read on the rope's group, which shows that the gain carries
        // down to it.
        Assert.True(mixer.SetFloat("EffectsVolume", -6.0206f));
        Assert.Equal(0.5f, mixer.GroupGain(rope.outputAudioMixerGroup), 3);
        Assert.True(mixer.SetFloat("RopeVolume", AudioMixer.SilentDecibels));
        // The comparison is exact: the silent level of -80 dB must give a gain of 0, not the
        // 0.0001 that the formula yields.
        Assert.Equal(0f, mixer.GroupGain(rope.outputAudioMixerGroup));
        Assert.True(mixer.GetFloat("RopeVolume", out var db));
        Assert.Equal(-80f, db);
        Assert.False(mixer.SetFloat("NoSuchVolume", 0f));
        Assert.False(mixer.GetFloat("NoSuchVolume", out _));
    }

    /// <summary>
    /// Rates, channel counts and lengths differ between the rows, so a reader that returned fixed
    /// values or mixed up the two formats would fail.
    /// </summary>
    [Theory]
    [InlineData("wav", 44100, 2, 1.5f)]
    [InlineData("ogg", 48000, 1, 2.25f)]
    public void Clip_length_rate_and_channels_come_from_the_headers(string kind, int rate, int channels, float seconds)
    {
        var file = Path.Combine(host.DataDirectory, "clip." + kind);
        File.WriteAllBytes(file, kind == "wav" ? Wav(rate, channels, seconds) : Ogg(rate, channels, seconds));
        Assert.True(AudioFileInfo.TryRead(file, out var length, out var f, out var c, out var problem), problem);
        Assert.Equal((rate, channels), (f, c));
        Assert.Equal(seconds, length, 3);
    }

    /// <summary>
    /// Builds a 16-bit PCM file of silence. The length follows from data bytes over bytes per
    /// second: 44100 Hz, 2 channels and 1.5 s make 264600 bytes at 176400 a second.
    /// </summary>
    private static byte[] Wav(int rate, int channels, float seconds)
    {
        var data = (int)(rate * seconds) * channels * 2;
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("LIST"u8); // a chunk before the format, as some editors write
        w.Write(4);
        w.Write("INFO"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        return m.ToArray();
    }

    // The first page with the identification header and a last page whose granule is the sample count.
    private static byte[] Ogg(int rate, int channels, float seconds)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        // Writes one page with a single segment, whose size is one byte, so a body must stay below
        // 255 bytes; the two here have 30 and 20.
        void Page(long granule, byte[] body)
        {
            w.Write("OggS"u8);
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write(granule);
            w.Write(1);
            w.Write(0);
            w.Write(0);
            w.Write((byte)1);
            w.Write((byte)body.Length);
            w.Write(body);
        }
        // Vorbis identification header: packet type 1, the name, four version bytes left at 0,
        // then channels at offset 11 and the little-endian rate at 12.
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BitConverter.GetBytes(rate).CopyTo(id, 12);
        Page(0, id);
        // For 48000 Hz and 2.25 s the granule is 108000, and dividing by the rate gives the length
        // back.
        Page((long)(rate * seconds), new byte[20]);
        return m.ToArray();
    }

    [Fact]
    public void Clips_load_their_length_and_broken_files_are_reported()
    {
        var click = Resources.Load<AudioClip>("Audio/Click")!;
        Assert.Equal(0.12f, click.length, 2);
        Assert.Equal(22050, click.frequency);

        var broken = Path.Combine(host.DataDirectory, "Broken.wav");
        // The file has a valid RIFF/WAVE start, but its one chunk stops after the name, with no
        // size, format or data.
        File.WriteAllBytes(broken, "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        Assert.False(AudioFileInfo.TryRead(broken, out _, out _, out _, out var problem));
        Assert.Contains("damaged", problem);

        using var capture = Log.Capture();
        Assert.Null(Resources.Load<AudioClip>("Audio/NoSuchSound"));
        Assert.Contains(capture.Messages, m => m.Contains("Audio/NoSuchSound"));
    }
}
