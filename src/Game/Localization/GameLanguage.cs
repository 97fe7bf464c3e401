using Gravemarch.Engine;

namespace Gravemarch.Localization;

/// <summary>Decides which language the game shows on this device.</summary>
public static class GameLanguage
{
    public const SystemLanguage _systemLanguageToTests = SystemLanguage.English;

    public static SystemLanguage currentDeviceLanguageSystem;

    /// <summary>While on, every device gets English; it is switched on when the class is first used.</summary>
    public static bool _isTestLanguage = true;

    /// <summary>The languages accepted besides the default English.</summary>
    public static SystemLanguage[] availableLanguages = [SystemLanguage.Polish];

    /// <summary>Where the device language comes from; tests put a fixed answer here.</summary>
    public static Func<SystemLanguage> DeviceLanguageSource = DeviceLanguage.Query;

    static GameLanguage() => Runtime.RegisterStaticReset(Reset);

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

    private static void Reset()
    {
        _isTestLanguage = true;
        currentDeviceLanguageSystem = default;
        availableLanguages = [SystemLanguage.Polish];
        DeviceLanguageSource = DeviceLanguage.Query;
    }
}
