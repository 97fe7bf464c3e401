using System.Text.Json.Serialization;

namespace Gravemarch.Progress;

/// <summary>
/// Everything the game keeps about the player, saved as a whole. The members are written to the save
/// file in the order given here; older files that lack a member read it with the default below.
/// </summary>
public sealed class PlayerData
{
    [JsonPropertyOrder(1)] public bool music = true;
    [JsonPropertyOrder(2)] public bool sound = true;
    [JsonPropertyOrder(3)] public int displayedInterstitialAdsNumber;
    [JsonPropertyOrder(4)] public int watchedV4VCAdsNumber;
    [JsonPropertyOrder(5)] public int completedGamesNumber;
    [JsonPropertyOrder(6)] public int gameRestarts;
    [JsonPropertyOrder(7)] public int gameRuns;
    [JsonPropertyOrder(8)] public int levelsCompleted;
    [JsonPropertyOrder(9)] public bool gameRated;
    [JsonPropertyOrder(10)] public int rateAppShownCount;
    [JsonPropertyOrder(11)] public bool adsDisabled_IAP;
    [JsonPropertyOrder(12)] public bool allLevelsUnlocked_IAP;
    [JsonPropertyOrder(13)] public float money = 50;
    [JsonPropertyOrder(14)] public int gems = 30;
    [JsonPropertyOrder(15)] public string playerName = "";
    [JsonPropertyOrder(16)] public string userId = "";
    [JsonPropertyOrder(17)] public string saveDate = "";
    [JsonPropertyOrder(18)] public bool RODOAccepted;
    [JsonPropertyOrder(19)] public int displayedAdsDiscounts;
    [JsonPropertyOrder(20)] public SerializableTimeSpan totalPlayTime = new();
    [JsonPropertyOrder(21)] public List<string> unlockedSkins = [];
    [JsonPropertyOrder(22)] public string equippedSkin = "";
    [JsonPropertyOrder(23)] public int starsCount;
    [JsonPropertyOrder(24)] public int currentLevel;
    [JsonPropertyOrder(25)] public int currentWorld = 1;
    [JsonPropertyOrder(26)] public int currentAbsoluteLevel;
    [JsonPropertyOrder(27)] public bool allLevelsCompleted;
}
