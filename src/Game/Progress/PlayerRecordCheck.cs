using System.Globalization;

namespace Gravemarch.Progress;

/// <summary>
/// The values a loaded player record may hold. No play can leave the ranges below; a file that does
/// (hand-edited, or written by a faulty build) is mended value by value, so the record always plays and
/// always saves again, and every change is reported.
/// </summary>
public static class PlayerRecordCheck
{
    /// <summary>The most a counter, the stars, the gems or the money can hold; far above any real play, and far enough below <see cref="int.MaxValue"/> that counting on cannot wrap.</summary>
    public const int MAX_COUNT = 1_000_000_000;

    /// <summary>The most hours of play time kept (over a century).</summary>
    public const int MAX_PLAY_HOURS = 1_000_000;

    /// <summary>Brings every value into its range; returns one line per value changed, naming the member.</summary>
    public static List<string> Repair(PlayerData r)
    {
        var fixes = new List<string>();
        r.displayedInterstitialAdsNumber = Count(r.displayedInterstitialAdsNumber, nameof(r.displayedInterstitialAdsNumber), fixes);
        r.watchedV4VCAdsNumber = Count(r.watchedV4VCAdsNumber, nameof(r.watchedV4VCAdsNumber), fixes);
        r.completedGamesNumber = Count(r.completedGamesNumber, nameof(r.completedGamesNumber), fixes);
        r.gameRestarts = Count(r.gameRestarts, nameof(r.gameRestarts), fixes);
        r.gameRuns = Count(r.gameRuns, nameof(r.gameRuns), fixes);
        r.levelsCompleted = Count(r.levelsCompleted, nameof(r.levelsCompleted), fixes);
        r.rateAppShownCount = Count(r.rateAppShownCount, nameof(r.rateAppShownCount), fixes);
        r.displayedAdsDiscounts = Count(r.displayedAdsDiscounts, nameof(r.displayedAdsDiscounts), fixes);
        r.gems = Count(r.gems, nameof(r.gems), fixes);
        r.starsCount = Count(r.starsCount, nameof(r.starsCount), fixes);
        if (r.currentAbsoluteLevel < 0)
        {
            // As progress has always done: a broken absolute level restarts the player at the very beginning.
            fixes.Add($"'{nameof(r.currentAbsoluteLevel)}' was {r.currentAbsoluteLevel}; the position starts again at world 1, level 1");
            LevelProgression.RepairIfNegative(r);
        }
        r.currentAbsoluteLevel = Count(r.currentAbsoluteLevel, nameof(r.currentAbsoluteLevel), fixes);
        r.currentLevel = Count(r.currentLevel, nameof(r.currentLevel), fixes);
        if (r.currentWorld < 1 || r.currentWorld > MAX_COUNT) r.currentWorld = Fix(nameof(r.currentWorld), r.currentWorld, 1, fixes);

        // Out of float range reads as infinity, which can never be written back.
        var money = r.money;
        var mended = float.IsNaN(money) || money < 0 ? 0f : Math.Min(money, MAX_COUNT);
        if (mended != money || float.IsNaN(money)) r.money = Fix(nameof(r.money), money, mended, fixes);

        var t = r.totalPlayTime;
        if (t.Hours < 0 || t.Minutes is < 0 or >= 60 || t.Seconds is < 0 or >= 60 || t.Hours > MAX_PLAY_HOURS)
        {
            var seconds = Math.Max(0L, t.Seconds) + Math.Max(0L, t.Minutes) * 60L + Math.Clamp(t.Hours, 0L, MAX_PLAY_HOURS) * 3600L;
            seconds = Math.Min(seconds, MAX_PLAY_HOURS * 3600L);
            var fixedTime = new SerializableTimeSpan((int)(seconds / 3600), (int)(seconds / 60 % 60), (int)(seconds % 60));
            fixes.Add($"'{nameof(r.totalPlayTime)}' was {t}; set to {fixedTime}");
            r.totalPlayTime = fixedTime;
        }

        var skins = r.unlockedSkins.Distinct(StringComparer.Ordinal).ToList();
        if (skins.Count != r.unlockedSkins.Count)
        {
            fixes.Add($"'{nameof(r.unlockedSkins)}' named a skin more than once; kept each once");
            r.unlockedSkins = skins;
        }
        return fixes;
    }

    private static int Count(int value, string name, List<string> fixes)
        => value is >= 0 and <= MAX_COUNT ? value : Fix(name, value, Math.Clamp(value, 0, MAX_COUNT), fixes);

    private static T Fix<T>(string name, T was, T now, List<string> fixes) where T : IFormattable
    {
        fixes.Add($"'{name}' was {was.ToString(null, CultureInfo.InvariantCulture)}; set to {now.ToString(null, CultureInfo.InvariantCulture)}");
        return now;
    }
}
