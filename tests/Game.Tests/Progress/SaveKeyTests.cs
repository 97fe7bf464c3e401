/*
 * Tests what happens to the player record when the save key is missing or malformed, and pins the
 * shipped keys. The first test builds a small content folder of its own, with or without a key
 * file, and a data folder that already holds a save, then starts a host on both. The game must
 * stay playable in memory while the existing file keeps its content.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

public sealed class SaveKeyTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"type\": \"KeySettings\", \"playerRecordKey\": \"short\", \"encryptedFileKey\": \"Tq3vHe8y\" }")]
    public void Without_a_usable_key_the_record_lives_in_memory_and_the_file_is_never_touched(string? keysFile)
    {
        var content = Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "Settings"));
        File.Copy(Path.Combine(ContentRoot.Find(), "Settings", "Layers.json"), Path.Combine(content, "Settings", "Layers.json"));
        // The null row leaves the key file out altogether; the other row supplies one whose record
        // key has the wrong length.
        if (keysFile is not null)
            File.WriteAllText(Path.Combine(content, "Settings", "Keys.json"), keysFile);
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "userPreferences.dat");
        File.WriteAllText(save, "written with the real key");
        using var host = new HeadlessHost(RuntimeOptions.ForDirectory(data, contentRoot: content));
        using var log = Log.Capture();

        var prefs = UserPreferences.instance!;
        prefs.StartRoutine(prefs.InitializePlayerData());
        prefs.playerData.gems = 3;
        prefs.Save();

        Assert.Equal(3, prefs.playerData.gems);
        Assert.Equal("written with the real key", File.ReadAllText(save));
        // The text in the save is no valid cipher text, so an attempt to read it as a record would
        // have moved it to a damaged copy.
        Assert.Empty(Directory.GetFiles(data, "*.damaged-*"));
        Assert.Contains(log.Messages, m => m.StartsWith("[LOAD GAME] No usable save key", StringComparison.Ordinal));
        Assert.Contains("[SAVE GAME] The player record was not saved: the save key is missing or invalid.", log.Messages);
        // The rejected key itself must not be written to the log.
        Assert.DoesNotContain(log.Messages, m => m.Contains("short"));
    }

    [Fact]
    public void The_shipped_keys_are_the_ones_existing_files_were_written_with()
    {
        // Changing a key turns every player's record into a damaged file.
        using var host = new HeadlessHost();

        var keys = KeySettings.Load();

        // If the settings fail to load, both sides of the pair become null and the comparison
        // fails with a readable message.
        Assert.Equal(("r7ch2wum", "Tq3vHe8y"), (keys?.playerRecordKey, keys?.encryptedFileKey));
    }
}
