/*
 * Runs the launcher headless for one frame against different data folders and checks its exit code
 * and what it leaves on disk. Paths lie inside a temporary folder that is removed after each test.
 */
using Gravemarch.Cli;
using Gravemarch.Game.Tests.Progress;

namespace Gravemarch.Game.Tests.App;

/// <summary>A data folder the game cannot keep files in is refused at start, before any save fails.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("file/below", "cannot be used")]
    public void A_data_folder_that_cannot_hold_files_exits_with_two_and_says_why(string dataDir, string message)
    {
        // One plain file serves both rows: as the data folder itself, and as the parent of a
        // folder that cannot be made because a file is in the way.
        File.WriteAllText(folder.File("file"), "not a folder");
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--data-dir", folder.File(dataDir)], out _)!;
        var errors = new StringWriter();

        var code = GameLauncher.Run(options, null, errors);

        Assert.Equal(2, code);
        Assert.Contains(message, errors.ToString());
        // The refusal must leave the user's file as it was.
        Assert.Equal("not a folder", File.ReadAllText(folder.File("file")));
    }

    [Fact]
    public void A_missing_data_folder_is_made_and_stale_temp_files_in_it_are_cleared()
    {
        var data = folder.File("new");
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--data-dir", data], out _)!;

        Assert.Equal(0, GameLauncher.Run(options, null, new StringWriter()));
        Assert.True(Directory.Exists(data));

        // The first run made the folder; this plants a leftover so that the second start has
        // something to clear.
        File.WriteAllText(Path.Combine(data, ".userPreferences.dat.999999999.tmp"), "half");
        Assert.Equal(0, GameLauncher.Run(options, null, new StringWriter()));
        Assert.False(File.Exists(Path.Combine(data, ".userPreferences.dat.999999999.tmp")));
    }
}
