using System.Text.Json;

namespace Gravemarch.Progress;

/// <summary>The player record as compact JSON, and as the enciphered text of the save file.</summary>
public static class PlayerDataCodec
{
    // Generated at build time: reflection would spend a good part of a level run's start-up building it.
    // Writing goes through a context made for writing alone: it carries no member list to set up before the first
    // save, only the generated writer, which writes what the reading context's members describe.
    public static string ToJson(PlayerData data) => JsonSerializer.Serialize(data, PlayerDataWriteContext.Default.PlayerData);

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

/// <summary>The same shape, generated for writing only.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false,
    GenerationMode = System.Text.Json.Serialization.JsonSourceGenerationMode.Serialization)]
[System.Text.Json.Serialization.JsonSerializable(typeof(PlayerData))]
internal sealed partial class PlayerDataWriteContext : System.Text.Json.Serialization.JsonSerializerContext;
