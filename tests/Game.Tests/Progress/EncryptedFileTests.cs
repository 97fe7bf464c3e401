/*
 * Checks how EncryptedFile stores text in the data folder of a headless game. The fixture must
 * exist before the static calls, because its host supplies the folder they use. Failures do not
 * reach the caller as exceptions: a missing, damaged or refused name reads as an empty string, and
 * damage or refusal also shows up in the log.
 */
using Gravemarch.Engine;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

public sealed class EncryptedFileTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Text_round_trips_under_its_own_key_in_the_data_folder()
    {
        Assert.False(EncryptedFile.FileExists("notes.dat"));
        Assert.Equal("", EncryptedFile.ReadFile("notes.dat"));

        EncryptedFile.WriteFile("notes.dat", "first");
        EncryptedFile.WriteFile("notes.dat", "zażółć");

        Assert.True(EncryptedFile.FileExists("notes.dat"));
        Assert.Equal("zażółć", EncryptedFile.ReadFile("notes.dat"));
        // Going round EncryptedFile and decrypting by hand proves both the folder and the key; a
        // round trip alone would pass with any key used consistently.
        var onDisk = File.ReadAllText(Path.Combine(game.Host.DataDirectory, "notes.dat"));
        Assert.Equal("zażółć", DES.DecryptFromBase64(onDisk, KeySettings.Load()!.encryptedFileKey));
    }

    [Fact]
    public void A_damaged_file_reads_as_empty_with_a_logged_error()
    {
        Directory.CreateDirectory(game.Host.DataDirectory);
        File.WriteAllText(Path.Combine(game.Host.DataDirectory, "notes.dat"), "!!");
        using var log = Log.Capture();

        Assert.Equal("", EncryptedFile.ReadFile("notes.dat"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("../escape.dat")]
    [InlineData("sub/notes.dat")]
    [InlineData("/tmp/notes.dat")]
    [InlineData("..")]
    [InlineData("")]
    public void Names_that_are_not_plain_file_names_are_refused(string name)
    {
        using var log = Log.Capture();

        EncryptedFile.WriteFile(name, "x");

        Assert.False(EncryptedFile.FileExists(name));
        Assert.Equal("", EncryptedFile.ReadFile(name));
        Assert.Contains($"Encrypted file name '{name}' refused: it must be a plain file name.", log.Messages);
        // For "../escape.dat" this is where an unchecked name would have landed, one level above
        // the data folder.
        Assert.False(File.Exists(Path.Combine(game.Host.DataDirectory, "..", "escape.dat")));
    }
}
