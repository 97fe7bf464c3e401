using System.Text.Json;

namespace Gravemarch.Progress;

/// <summary>The player record as compact JSON, and as the enciphered text of the save file.</summary>
public static class PlayerDataCodec
{
    // Written member by member, in the record's order: even a generated serializer spends a level run's first
    // save setting up its type descriptions (milliseconds), and the writer gives the same text (same number
    // format, same escaping). Reading goes through the generated context, which describes the shape.
    public static string ToJson(PlayerData data)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteBoolean("music", data.music);
            json.WriteBoolean("sound", data.sound);
            json.WriteNumber("displayedInterstitialAdsNumber", data.displayedInterstitialAdsNumber);
            json.WriteNumber("watchedV4VCAdsNumber", data.watchedV4VCAdsNumber);
            json.WriteNumber("completedGamesNumber", data.completedGamesNumber);
            json.WriteNumber("gameRestarts", data.gameRestarts);
            json.WriteNumber("gameRuns", data.gameRuns);
            json.WriteNumber("levelsCompleted", data.levelsCompleted);
            json.WriteBoolean("gameRated", data.gameRated);
            json.WriteNumber("rateAppShownCount", data.rateAppShownCount);
            json.WriteBoolean("adsDisabled_IAP", data.adsDisabled_IAP);
            json.WriteBoolean("allLevelsUnlocked_IAP", data.allLevelsUnlocked_IAP);
            json.WriteNumber("money", data.money);
            json.WriteNumber("gems", data.gems);
            json.WriteString("playerName", data.playerName);
            json.WriteString("userId", data.userId);
            json.WriteString("saveDate", data.saveDate);
            json.WriteBoolean("RODOAccepted", data.RODOAccepted);
            json.WriteNumber("displayedAdsDiscounts", data.displayedAdsDiscounts);
            json.WritePropertyName("totalPlayTime");
            if (data.totalPlayTime is { } played)
            {
                json.WriteStartObject();
                json.WriteNumber("_hours", played._hours);
                json.WriteNumber("_minutes", played._minutes);
                json.WriteNumber("_seconds", played._seconds);
                json.WriteEndObject();
            }
            else json.WriteNullValue();
            json.WritePropertyName("unlockedSkins");
            if (data.unlockedSkins is { } skins)
            {
                json.WriteStartArray();
                foreach (var skin in skins) json.WriteStringValue(skin);
                json.WriteEndArray();
            }
            else json.WriteNullValue();
            json.WriteString("equippedSkin", data.equippedSkin);
            json.WriteNumber("starsCount", data.starsCount);
            json.WriteNumber("currentLevel", data.currentLevel);
            json.WriteNumber("currentWorld", data.currentWorld);
            json.WriteNumber("currentAbsoluteLevel", data.currentAbsoluteLevel);
            json.WriteBoolean("allLevelsCompleted", data.allLevelsCompleted);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <exception cref="JsonException">The text is not a JSON object of the record's shape.</exception>
    public static PlayerData FromJson(string json)
    {
        var data = JsonSerializer.Deserialize(json, PlayerDataJsonContext.Default.PlayerData)
            ?? throw new JsonException("The save holds null instead of a player record.");
        FillNulls(data);
        return data;
    }

    public static string Encode(PlayerData data, string key) => DES.EncryptToBase64(ToJson(data), key);

    /// <exception cref="FormatException">Not Base64.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">Wrong length or bad final block.</exception>
    /// <exception cref="System.Text.DecoderFallbackException">The deciphered bytes are not UTF-8.</exception>
    /// <exception cref="JsonException">Not JSON, or members of the wrong type.</exception>
    public static PlayerData Decode(string fileText, string key) => FromJson(DES.DecryptFromBase64(fileText, key));

    // An explicit null in the file means the member's default; the rest of the game never sees a null.
    private static void FillNulls(PlayerData data)
    {
        data.playerName ??= "";
        data.userId ??= "";
        data.saveDate ??= "";
        data.equippedSkin ??= "";
        data.totalPlayTime ??= new SerializableTimeSpan();
        data.unlockedSkins ??= [];
        data.unlockedSkins.RemoveAll(name => name is null);
    }
}

/// <summary>The record's JSON shape: every field, in the order PlayerData gives, compact.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[System.Text.Json.Serialization.JsonSerializable(typeof(PlayerData))]
internal sealed partial class PlayerDataJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
