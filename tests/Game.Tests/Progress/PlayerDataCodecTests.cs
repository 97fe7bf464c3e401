/*
 * Pins down the save format: PlayerDataCodec turns a record into JSON and back, and DES turns that
 * text into Base64 cipher text under an eight-character key. Existing saves depend on both layers,
 * so the tests compare exact text and check the cipher against the platform's implementation.
 * Plain DES here means the game's own class; the platform's is written with its full name, and
 * PaddingMode is brought in by an alias, which keeps the two apart.
 */
using PaddingMode = System.Security.Cryptography.PaddingMode;
using System.Text;
using System.Text.Json;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

public class PlayerDataCodecTests
{
    private const string KEY = "unit0key";

    [Fact]
    public void Default_record_is_compact_json_with_every_member_in_order()
    {
        // Names, order and default values are compared as one string, so adding, renaming or
        // moving a member of the record makes this fail.
        var json = PlayerDataCodec.ToJson(new PlayerData());

        Assert.Equal(
            "{\"music\":true,\"sound\":true,\"displayedInterstitialAdsNumber\":0,\"watchedV4VCAdsNumber\":0," +
            "\"completedGamesNumber\":0,\"gameRestarts\":0,\"gameRuns\":0,\"levelsCompleted\":0,\"gameRated\":false," +
            "\"rateAppShownCount\":0,\"adsDisabled_IAP\":false,\"allLevelsUnlocked_IAP\":false,\"money\":50,\"gems\":30," +
            "\"playerName\":\"\",\"userId\":\"\",\"saveDate\":\"\",\"RODOAccepted\":false,\"displayedAdsDiscounts\":0," +
            "\"totalPlayTime\":{\"_hours\":0,\"_minutes\":0,\"_seconds\":0},\"unlockedSkins\":[],\"equippedSkin\":\"\"," +
            "\"starsCount\":0,\"currentLevel\":0,\"currentWorld\":1,\"currentAbsoluteLevel\":0,\"allLevelsCompleted\":false}",
            json);
    }

    [Fact]
    public void The_writer_writes_what_the_reading_shape_describes()
    {
        // Saves are written member by member; the text must be the one the generated context would write.
        var awkward = new PlayerData { money = 0.1f, playerName = "\u0000\t\u00e9\ud83e\udddf<&>'\"\\", userId = "\u2028x\u00a0", unlockedSkins = ["a\"b", ""] };
        // Null references and the ends of the number ranges take other paths through a
        // hand-written writer than ordinary values do, so they get a record of their own.
        var nulls = new PlayerData { playerName = null!, totalPlayTime = null!, unlockedSkins = null!, money = float.MaxValue, gems = int.MinValue };
        foreach (var record in new[] { new PlayerData(), PlayerRecords.Busy(), awkward, nulls, new PlayerData { money = -0f, starsCount = int.MaxValue } })
            Assert.Equal(JsonSerializer.Serialize(record, PlayerDataJsonContext.Default.PlayerData), PlayerDataCodec.ToJson(record));
    }

    [Fact]
    public void Round_trip_keeps_every_member()
    {
        var record = PlayerRecords.Busy();

        var back = PlayerDataCodec.Decode(PlayerDataCodec.Encode(record, KEY), KEY);

        PlayerRecords.AssertSame(record, back);
        // Busy builds the time as 2:59:50 plus 10 seconds, so reading 3:00:00 also shows that the
        // carry into minutes and hours survives the trip.
        Assert.Equal((3, 0, 0), (back.totalPlayTime.Hours, back.totalPlayTime.Minutes, back.totalPlayTime.Seconds));
    }

    [Fact]
    public void Older_record_lacking_members_reads_them_with_defaults_and_ignores_unknown_ones()
    {
        var back = PlayerDataCodec.FromJson(
            "{\"music\":false,\"money\":12.5,\"currentWorld\":2,\"retiredMember\":[1,2],\"unlockedSkins\":[\"A\"]}");

        // Members absent from the text keep what the PlayerData initialiser gives them, such as
        // sound being true, rather than the zero value of their type.
        var expected = new PlayerData { music = false, money = 12.5f, currentWorld = 2, unlockedSkins = ["A"] };
        PlayerRecords.AssertSame(expected, back);
    }

    [Fact]
    public void Explicit_nulls_read_as_the_defaults()
    {
        var back = PlayerDataCodec.FromJson(
            "{\"playerName\":null,\"totalPlayTime\":null,\"unlockedSkins\":[\"A\",null],\"equippedSkin\":null}");

        // A null inside the skin list is dropped, so two entries become one, while a null member
        // falls back to its default.
        PlayerRecords.AssertSame(new PlayerData { unlockedSkins = ["A"] }, back);
    }

    [Theory]
    [InlineData("{\"money\":\"lots\"}")]
    [InlineData("{\"gems\":1.5}")]
    [InlineData("{\"unlockedSkins\":\"Default\"}")]
    [InlineData("{\"totalPlayTime\":\"1:0:0\"}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"music\":true")]
    public void Records_of_the_wrong_shape_are_rejected(string json)
    {
        // Throws accepts exactly JsonException, not a derived type. The text "null" matters
        // because a plain deserialiser would return a null record for it instead of failing.
        Assert.Throws<JsonException>(() => PlayerDataCodec.FromJson(json));
    }

    [Fact]
    public void Cipher_is_standard_des_cbc_with_the_key_as_iv()
    {
        const string json = "{\"music\":true,\"sound\":false}";

        var text = DES.EncryptToBase64(json, KEY);

        // Chain the blocks by hand over single-block ECB to check the mode, the IV and the padding.
        var key = Encoding.ASCII.GetBytes(KEY);
        using var ecb = System.Security.Cryptography.DES.Create();
        ecb.Key = key;
        var plain = Encoding.UTF8.GetBytes(json);
        // The JSON is 28 bytes, so 28 % 8 = 4 gives four padding bytes of value 4 and 32 bytes in
        // all. A length that divides by 8 gives a full 8, never 0.
        var pad = 8 - plain.Length % 8;
        var padded = plain.Concat(Enumerable.Repeat((byte)pad, pad)).ToArray();
        var expected = new byte[padded.Length];
        // The first block has no cipher block before it, so the key bytes stand in as the
        // initialisation vector.
        var previous = key;
        for (var offset = 0; offset < padded.Length; offset += 8)
        {
            var block = new byte[8];
            for (var i = 0; i < 8; i++)
                block[i] = (byte)(padded[offset + i] ^ previous[i]);
            // CBC mixes each plain block with the cipher block before it, so this result is
            // carried into the next round. No padding is asked for, because the input is already
            // exactly one block.
            previous = ecb.EncryptEcb(block, PaddingMode.None);
            previous.CopyTo(expected, offset);
        }

        Assert.Equal(Convert.ToBase64String(expected), text);
        // With the key as its vector the cipher has no random part, so the same text and key give
        // the same output again.
        Assert.Equal(text, DES.EncryptToBase64(json, KEY));
        Assert.Equal(json, DES.DecryptFromBase64(text, KEY));
    }

    /// <summary>
    /// The lengths sit around the block edge (0, 1, 7, 8 and 9 bytes), and the last message has
    /// characters that take several bytes in UTF-8, so byte count and character count differ.
    /// </summary>
    [Theory]
    [InlineData("", KEY)]
    [InlineData("a", KEY)]
    [InlineData("1234567", "r7ch2wuq")]
    [InlineData("12345678", "r7ch2wuq")]
    [InlineData("123456789", "~ !Zz09@")]
    [InlineData("Zoë \"the\" walker 🧟 — a record of some length, past a few blocks of eight bytes each.", "unit0key")]
    public void The_cipher_matches_the_platforms_des_both_ways(string message, string key)
    {
        using var platform = System.Security.Cryptography.DES.Create();
        platform.Key = Encoding.ASCII.GetBytes(key);
        var iv = Encoding.ASCII.GetBytes(key);
        var expected = Convert.ToBase64String(platform.EncryptCbc(Encoding.UTF8.GetBytes(message), iv, PaddingMode.PKCS7));

        Assert.Equal(expected, DES.EncryptToBase64(message, key));
        Assert.Equal(message, DES.DecryptFromBase64(expected, key));
    }

    [Fact]
    public void Cipher_text_of_a_wrong_length_or_with_a_bad_last_block_is_refused()
    {
        var good = Convert.FromBase64String(DES.EncryptToBase64("{\"music\":true}", KEY));
        var damaged = (byte[])good.Clone();
        // Changing one cipher byte scrambles the whole last block when it is decrypted, which
        // spoils the padding. The key and text are fixed, so the outcome is the same on every run.
        damaged[^1] ^= 0x5A;
        foreach (var bytes in new[] { good[..^1], good[..0], damaged })
            Assert.Throws<System.Security.Cryptography.CryptographicException>(() => DES.DecryptFromBase64(Convert.ToBase64String(bytes), KEY));
    }

    [Theory]
    [InlineData("\u0001\u0001\u0001\u0001\u0001\u0001\u0001\u0001")]
    [InlineData("\u0000\u0000\u0000\u0000\u0000\u0000\u0000\u0000")]
    [InlineData("\u001f\u001f\u001f\u001f\u000e\u000e\u000e\u000e")]
    [InlineData("\u0001\u001f\u0001\u001f\u0001\u000e\u0001\u000e")]
    [InlineData("\u001e\u0000\u001f\u0001\u000f\u0001\u000e\u0000")]
    [InlineData("unit0key")]
    public void Weak_keys_are_refused_as_the_platform_refuses_them(string key)
    {
        var bytes = Encoding.ASCII.GetBytes(key);
        // The platform supplies the expected answer, so the rows need no flag of their own. The
        // last row is an ordinary key, which guards against refusing too much.
        var weak = System.Security.Cryptography.DES.IsWeakKey(bytes) || System.Security.Cryptography.DES.IsSemiWeakKey(bytes);
        // Record.Exception gives null when nothing is thrown, and the type test then yields false.
        var refused = Record.Exception(() => DES.EncryptToBase64("x", key)) is System.Security.Cryptography.CryptographicException;
        Assert.Equal(weak, refused);
    }

    [Fact]
    public void A_full_block_of_text_still_gets_a_block_of_padding()
    {
        // Eight bytes of text plus eight of padding make 16; without the extra block, the reader
        // could not tell text from padding.
        var cipher = Convert.FromBase64String(DES.EncryptToBase64("12345678", KEY));
        Assert.Equal(16, cipher.Length);
    }

    /// <summary>
    /// The rows are too short, too long, and eight characters long with one outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("unit0keyX")]
    [InlineData("r7ch2wuß")]
    public void Keys_other_than_eight_ascii_characters_are_refused(string key)
    {
        Assert.Throws<ArgumentException>(() => DES.EncryptToBase64("x", key));
    }
}
