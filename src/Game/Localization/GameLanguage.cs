using Gravemarch.Engine;

namespace Gravemarch.Localization;

/// <summary>
/// Decides which language the game shows: the one the player chose in the settings, else the device's
/// (the locale variables) when the game has it, else English.
/// </summary>
public static class GameLanguage
{
    /// <summary>The settings key of the player's choice (the language's name).</summary>
    public const string CHOSEN_LANGUAGE_KEY = "Language";

    public const SystemLanguage _systemLanguageToTests = SystemLanguage.English;

    private sealed class RunState
    {
        public SystemLanguage Current;
        public bool IsTestLanguage;
        public SystemLanguage[] Available = [SystemLanguage.English, SystemLanguage.Polish];
        public Func<SystemLanguage> Source = DeviceLanguage.Query;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    public static SystemLanguage currentDeviceLanguageSystem { get => Run.Current; set => Run.Current = value; }

    /// <summary>While on, every device gets English (a development aid; off in the game).</summary>
    public static bool _isTestLanguage { get => Run.IsTestLanguage; set => Run.IsTestLanguage = value; }

    /// <summary>The languages the game has files for.</summary>
    public static SystemLanguage[] availableLanguages { get => Run.Available; set => Run.Available = value; }

    /// <summary>Where the device language comes from; tests put a fixed answer here.</summary>
    public static Func<SystemLanguage> DeviceLanguageSource { get => Run.Source; set => Run.Source = value; }

    public static SystemLanguage GetSystemLanguageForDevice()
    {
        if (!_isTestLanguage && Chosen() is { } chosen) return currentDeviceLanguageSystem = chosen;
        currentDeviceLanguageSystem = DeviceLanguageSource();
        if (_isTestLanguage || !IsAvailable(currentDeviceLanguageSystem))
        {
            currentDeviceLanguageSystem = _systemLanguageToTests;
        }
        return currentDeviceLanguageSystem;
    }

    public static bool IsAvailable(SystemLanguage language) => Array.IndexOf(availableLanguages, language) >= 0;

    /// <summary>The language the player chose and the game has, or null (the device decides).</summary>
    public static SystemLanguage? Chosen()
    {
        if (!SettingsStore.HasKey(CHOSEN_LANGUAGE_KEY)) return null;
        var name = SettingsStore.GetString(CHOSEN_LANGUAGE_KEY);
        if (Enum.TryParse<SystemLanguage>(name, ignoreCase: false, out var lang) && IsAvailable(lang)) return lang;
        Log.Warning($"The chosen language '{name}' is not one the game has; the device language is used.");
        return null;
    }

    /// <summary>Remembers the player's choice in the settings (written at once).</summary>
    public static void Choose(SystemLanguage language)
    {
        if (!IsAvailable(language)) return;
        SettingsStore.SetString(CHOSEN_LANGUAGE_KEY, language.ToString());
        SettingsStore.Save();
    }
}
