using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Audio;

/// <summary>
/// Groups of sources with volumes set by exposed decibel parameters (0 full, −80 silent), e.g. "MusicVolume",
/// "EffectsVolume". A data file: { "type": "AudioMixer", "groups": [ { "name", "parent", "volumeParameter" } ] }.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    public const float SilentDecibels = -80f;

    public List<AudioMixerGroup> groups = new();

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    /// <summary>Bumped on every change so sources know to refresh their volume.</summary>
    public int Version { get; private set; }

    public IEnumerable<string> ExposedParameters => parameters.Keys;

    public bool SetFloat(string name, float decibels)
    {
        if (!parameters.ContainsKey(name) || !float.IsFinite(decibels)) return false;
        parameters[name] = decibels;
        Version++;
        return true;
    }

    public bool GetFloat(string name, out float decibels) => parameters.TryGetValue(name, out decibels);

    /// <summary>Back to 0 dB.</summary>
    public bool ClearFloat(string name) => SetFloat(name, 0f);

    // Looked up for every playing source each frame: a plain loop, so it allocates nothing.
    public AudioMixerGroup? FindGroup(string name)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i].name == name) return groups[i];
        }
        return null;
    }

    /// <summary>The linear gain of a group through its parents.</summary>
    public float GroupGain(AudioMixerGroup? group)
    {
        var gain = 1f;
        for (var depth = 0; group is not null && depth < 16; depth++)
        {
            if (group.volumeParameter.Length > 0 && parameters.TryGetValue(group.volumeParameter, out var db)) gain *= DecibelsToGain(db);
            group = group.parent.Length > 0 ? FindGroup(group.parent) : null;
        }
        return gain;
    }

    public static float DecibelsToGain(float db) => db <= SilentDecibels ? 0f : MathF.Pow(10f, Math.Min(db, 20f) / 20f);

    protected internal override void OnLoaded()
    {
        parameters.Clear();
        foreach (var g in groups)
        {
            if (string.IsNullOrEmpty(g.name)) throw new FormatException("every mixer group needs a name");
            g.mixer = this;
            if (g.volumeParameter.Length > 0) parameters[g.volumeParameter] = 0f;
        }
        foreach (var g in groups)
        {
            if (g.parent.Length > 0 && FindGroup(g.parent) is null) throw new FormatException($"group '{g.name}' names an unknown parent '{g.parent}'");
        }
    }

    /// <summary>Sets up a mixer built in code (tests, tools).</summary>
    public void Initialize() => OnLoaded();
}
