using Gravemarch.Engine;

namespace Gravemarch.Localization;

/// <summary>Decides which language the game shows on this device.</summary>
public static class GameLanguage
{
    public const SystemLanguage _systemLanguageToTests = SystemLanguage.English;

    private sealed class RunState
    {
        public SystemLanguage Current;
        public bool IsTestLanguage = true;
        public SystemLanguage[] Available = [SystemLanguage.Polish];
        public Func<SystemLanguage> Source = DeviceLanguage.Query;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    public static SystemLanguage currentDeviceLanguageSystem { get => Run.Current; set => Run.Current = value; }

    /// <summary>While on, every device gets English; each run starts with it on.</summary>
    public static bool _isTestLanguage { get => Run.IsTestLanguage; set => Run.IsTestLanguage = value; }

    /// <summary>The languages accepted besides the default English.</summary>
    public static SystemLanguage[] availableLanguages { get => Run.Available; set => Run.Available = value; }

    /// <summary>Where the device language comes from; tests put a fixed answer here.</summary>
    public static Func<SystemLanguage> DeviceLanguageSource { get => Run.Source; set => Run.Source = value; }

    public static SystemLanguage GetSystemLanguageForDevice()
    {
        currentDeviceLanguageSystem = DeviceLanguageSource();
        if (_isTestLanguage || !IsAvailable(currentDeviceLanguageSystem))
        {
            currentDeviceLanguageSystem = _systemLanguageToTests;
        }
        return currentDeviceLanguageSystem;
    }

    public static bool IsAvailable(SystemLanguage language) => Array.IndexOf(availableLanguages, language) >= 0;
}
