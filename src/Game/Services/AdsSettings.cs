using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>
/// Whether this run shows advertisements: off for the run with <c>--no-ads</c>, or off for good when the
/// player turns them off in the settings (kept in the settings store).
/// </summary>
public static class AdsSettings
{
    public const string SETTING = "Advertisements";

    private sealed class RunState
    {
        public bool OffForRun;
    }

    /// <summary>Set from the command line (<c>--no-ads</c>) before the loading scene runs.</summary>
    public static bool OffForRun
    {
        get => Runtime.Current.Service<RunState>().OffForRun;
        set
        {
            Runtime.Current.Service<RunState>().OffForRun = value;
            AdsController.ChooseBackendIfRunning();
        }
    }

    /// <summary>The player's choice in the settings; on for a new player.</summary>
    public static bool Setting
    {
        get => SettingsStore.GetInt(SETTING, 1) != 0;
        set
        {
            SettingsStore.SetInt(SETTING, value ? 1 : 0);
            SettingsStore.Save();
            AdsController.ChooseBackendIfRunning();
        }
    }

    public static bool AdsOn => !OffForRun && Setting;
}
