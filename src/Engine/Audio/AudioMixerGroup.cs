namespace Gravemarch.Engine.Audio;

/// <summary>A bus of the mixer: its volume is the exposed decibel parameter, times its parent's.</summary>
[Serializable]
public sealed class AudioMixerGroup
{
    public string name = "";

    public string parent = "";

    /// <summary>The exposed parameter (decibels) that sets this group's volume; empty for none.</summary>
    public string volumeParameter = "";

    [NonSerialized]
    internal AudioMixer? mixer;

    public AudioMixer? audioMixer => mixer;
}
