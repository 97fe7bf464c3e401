namespace Gravemarch.Services;

/// <summary>When an interstitial is due: after completed levels and after restarts.</summary>
public static partial class AdsHelper
{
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
