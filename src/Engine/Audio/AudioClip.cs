using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Audio;

/// <summary>A sound from a WAV or OGG file in content/Audio/. The length is read from the file's header.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string file, float length, int frequency, int channels)
    {
        File = file;
        this.length = length;
        this.frequency = frequency;
        this.channels = channels;
    }

    public string File { get; }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public int frequency { get; }

    public int channels { get; }

    public int samples => (int)(length * frequency);

    public string name => System.IO.Path.GetFileName(Path);

    /// <summary>Back-end data (the decoded sound); owned by the back-end.</summary>
    public object? Native { get; set; }
}
