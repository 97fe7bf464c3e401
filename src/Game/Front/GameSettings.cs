using Gravemarch.Engine;

namespace Gravemarch.Front;

/// <summary>How a press drives the crowd: held (walk while the button is down) or toggled (one click walks, the next stops).</summary>
public enum InputMode
{
    Hold,
    Toggle,
}

/// <summary>
/// The player's options kept in the settings store, each written as soon as it changes. The music and
/// effects switches themselves stay with the audio controller ("MusicVolume", "EffectsVolume").
/// </summary>
public static class GameSettings
{
    public const string MUSIC_LEVEL = "MusicLevel";
    public const string EFFECTS_LEVEL = "EffectsLevel";
    public const string VIBRATIONS = "Vibrations";
    public const string FULLSCREEN = "Fullscreen";
    public const string PAUSE_ON_FOCUS_LOSS = "PauseOnFocusLoss";
    public const string INPUT_MODE = "InputMode";

    /// <summary>Music loudness, 0 to 1 (1 for a new player).</summary>
    public static float MusicLevel
    {
        get => Level(MUSIC_LEVEL);
        set => SetLevel(MUSIC_LEVEL, value);
    }

    /// <summary>Effects loudness, 0 to 1 (1 for a new player).</summary>
    public static float EffectsLevel
    {
        get => Level(EFFECTS_LEVEL);
        set => SetLevel(EFFECTS_LEVEL, value);
    }

    public static bool Vibrations
    {
        get => Flag(VIBRATIONS, true);
        set => SetFlag(VIBRATIONS, value);
    }

    public static bool Fullscreen
    {
        get => Flag(FULLSCREEN, false);
        set => SetFlag(FULLSCREEN, value);
    }

    public static bool PauseOnFocusLoss
    {
        get => Flag(PAUSE_ON_FOCUS_LOSS, true);
        set => SetFlag(PAUSE_ON_FOCUS_LOSS, value);
    }

    public static InputMode InputMode
    {
        get => Enum.TryParse<InputMode>(SettingsStore.GetString(INPUT_MODE, nameof(InputMode.Hold)), out var m) && Enum.IsDefined(m) ? m : InputMode.Hold;
        set
        {
            SettingsStore.SetString(INPUT_MODE, value.ToString());
            SettingsStore.Save();
        }
    }

    /// <summary>Puts the window in the shape the player chose; a window opened fullscreen from the command line stays so.</summary>
    public static void ApplyWindow()
    {
        if (SettingsStore.HasKey(FULLSCREEN) && Fullscreen && !Application.windowPlacementFixed) Application.fullScreen = true;
        DesktopControls.Ensure();
    }

    /// <summary>Decibels for a loudness from 0 to 1: 0 dB at full, -80 dB (silent) at 0.</summary>
    public static float ToDecibels(float level)
        => level <= 0.0001f ? -80f : MathF.Max(-80f, 20f * MathF.Log10(MathF.Min(level, 1f)));

    private static float Level(string key)
    {
        var v = SettingsStore.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    private static void SetLevel(string key, float value)
    {
        SettingsStore.SetFloat(key, MathF.Round(Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f), 2));
        SettingsStore.Save();
    }

    private static bool Flag(string key, bool defaultValue) => SettingsStore.GetInt(key, defaultValue ? 1 : 0) != 0;

    private static void SetFlag(string key, bool value)
    {
        SettingsStore.SetInt(key, value ? 1 : 0);
        SettingsStore.Save();
    }
}
