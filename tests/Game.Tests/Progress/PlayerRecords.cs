/*
 * Supplies the save tests with a fully changed record and a way to compare two records. Busy moves
 * members off their defaults, so one that is lost in writing or reading comes back as its default
 * and is noticed by AssertSame. A member added to PlayerData therefore needs a value in Busy as
 * well.
 */
using System.Collections;
using System.Reflection;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

/// <summary>Record fixtures and a member-by-member comparison for the save tests.</summary>
internal static class PlayerRecords
{
    /// <summary>
    /// Same sequence as the members have in the JSON of a default record, where the order is part
    /// of the tested text.
    /// </summary>
    public static readonly string[] MemberOrder =
    [
        "music", "sound", "displayedInterstitialAdsNumber", "watchedV4VCAdsNumber", "completedGamesNumber",
        "gameRestarts", "gameRuns", "levelsCompleted", "gameRated", "rateAppShownCount", "adsDisabled_IAP",
        "allLevelsUnlocked_IAP", "money", "gems", "playerName", "userId", "saveDate", "RODOAccepted",
        "displayedAdsDiscounts", "totalPlayTime", "unlockedSkins", "equippedSkin", "starsCount", "currentLevel",
        "currentWorld", "currentAbsoluteLevel", "allLevelsCompleted",
    ];

    /// <summary>A record where every member differs from its default.</summary>
    public static PlayerData Busy() => new()
    {
        music = false,
        sound = false,
        displayedInterstitialAdsNumber = 3,
        watchedV4VCAdsNumber = 4,
        completedGamesNumber = 5,
        gameRestarts = 6,
        gameRuns = 7,
        levelsCompleted = 8,
        gameRated = true,
        rateAppShownCount = 9,
        adsDisabled_IAP = true,
        allLevelsUnlocked_IAP = true,
        money = 1234.75f,
        gems = 31,
        playerName = "Zoë \"the\" <walker> & co",
        userId = "u-42",
        saveDate = "12/23/2026 10:47:45",
        RODOAccepted = true,
        displayedAdsDiscounts = 2,
        totalPlayTime = new SerializableTimeSpan(2, 59, 50).AddSeconds(10),
        unlockedSkins = ["Default", "Stars10", "Mummy"],
        equippedSkin = "Mummy",
        starsCount = 27,
        currentLevel = 2,
        currentWorld = 3,
        currentAbsoluteLevel = 22,
        allLevelsCompleted = true,
    };

    /// <summary>
    /// Reflection over the public instance fields brings a new field into the comparison by itself;
    /// a property would be passed over.
    /// </summary>
    public static void AssertSame(PlayerData expected, PlayerData actual)
    {
        foreach (var field in typeof(PlayerData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var want = field.GetValue(expected);
            var got = field.GetValue(actual);
            // Two separate lists are not Equal even with the same content, so they are compared
            // item by item and in order. Strings are enumerable too, but go to Equals, as does an
            // expected null.
            if (want is IEnumerable wantList and not string)
                Assert.True(wantList.Cast<object>().SequenceEqual(((IEnumerable)got!).Cast<object>()), field.Name);
            else
                Assert.True(Equals(want, got), $"{field.Name}: expected {want}, got {got}");
        }
    }
}
