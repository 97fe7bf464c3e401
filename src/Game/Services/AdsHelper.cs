using Gravemarch.Level;
using Gravemarch.Progress;

namespace Gravemarch.Services;

/// <summary>When an interstitial is due: after completed levels and after restarts.</summary>
public static class AdsHelper
{
    /// <summary>Counts a level completed through a "next" button, saves, and shows an interstitial when one is due.</summary>
    public static void AdsOnGameCompleted()
    {
        var prefs = UserPreferences.instance;
        if (prefs is null) return;
        prefs.playerData.completedGamesNumber += 1;
        prefs.Save();
        if (CanAdBeShow()) AdsController.instance?.ShowInterstitialAd();
    }

    public static bool CanAdBeShow()
    {
        var record = UserPreferences.instance?.playerData;
        var ads = AdsController.instance;
        if (record is null || ads is null || InterstitialsStopped(record) || !ads.InterstitialAdLoaded) return false;
        return IsCompletedLevelAdDue(record.completedGamesNumber, Globals.ShowAdsAfter, Globals.ShowAdsFrequency);
    }

    /// <summary>Counts a restart, shows an interstitial when one is due, and reloads the game room.</summary>
    public static void AdsOnRestartLevel()
    {
        var prefs = UserPreferences.instance;
        if (prefs is not null)
        {
            prefs.playerData.gameRestarts += 1;
            prefs.Save();
            if (CanRestartAdBeShow()) AdsController.instance?.ShowInterstitialAd();
        }
        LoadingCanvasController.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
    }

    public static bool CanRestartAdBeShow()
    {
        var record = UserPreferences.instance?.playerData;
        var ads = AdsController.instance;
        if (record is null || ads is null || InterstitialsStopped(record) || !ads.InterstitialAdLoaded) return false;
        return IsRestartAdDue(record.completedGamesNumber, record.gameRestarts, Globals.ShowAdsAfter, Globals.RestartAdsFrequency);
    }

    /// <summary>
    /// No interstitial whatever the counters: the ad removal was bought, or advertisements are off (command line
    /// or settings). Rewarded videos are not stopped by the purchase: the player asks for them.
    /// </summary>
    public static bool InterstitialsStopped(PlayerData record) => record.adsDisabled_IAP || !AdsSettings.AdsOn;

    /// <summary>
    /// Due at completed levels after, after + frequency, ...; frequency 0 means once, at exactly after;
    /// -1 means every level from after on.
    /// </summary>
    public static bool IsCompletedLevelAdDue(int completedGames, int showAfter, int frequency)
    {
        if (completedGames < showAfter) return false;
        return frequency switch
        {
            0 => completedGames == showAfter,
            -1 => true,
            _ => (completedGames - showAfter) % frequency == 0,
        };
    }

    /// <summary>Due every frequency-th restart once the first interstitial could have been shown.</summary>
    public static bool IsRestartAdDue(int completedGames, int restarts, int showAfter, int frequency)
    {
        if (completedGames < showAfter) return false;
        return frequency switch
        {
            0 => restarts == 0,
            -1 => true,
            _ => restarts % frequency == 0,
        };
    }
}
