/*
 * Checks how the build's version text is shortened for display and that the running title shows
 * it. The first test hands strings straight to GameVersion.Format. The second takes the expected
 * version from the nearest Directory.Build.props above the test binaries, compares it with
 * GameVersion.Text, then runs the game from Loading to the title and reads the label there.
 */
using System.Text.RegularExpressions;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Front;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Progress;
using Gravemarch.Level;

namespace Gravemarch.Game.Tests.Front;

public sealed class GameVersionTests
{
    [Theory]
    [InlineData("0.1.0+0123456789abcdef0123456789abcdef01234567", "0.1.0+0123456789")] // a full commit is shortened
    [InlineData("0.1.0+0123456789abcdef0123456789abcdef01234567.dirty", "0.1.0+0123456789.dirty")]
    [InlineData("0.1.0+c92fafc55f.dirty", "0.1.0+c92fafc55f.dirty")] // already short
    [InlineData("1.2.3-beta.1+abc", "1.2.3-beta.1+abc")]
    [InlineData("0.1.0", "0.1.0")] // built without git
    [InlineData("0.1.0+", "0.1.0")]
    [InlineData("0.1.0+build-not-hex-and-longer", "0.1.0+build-not-hex-and-longer")]
    [InlineData(null, "unknown")]
    [InlineData(" ", "unknown")]
    public void The_commit_in_the_build_metadata_is_shortened_and_nothing_else_changes(string? informational, string shown)
        => Assert.Equal(shown, GameVersion.Format(informational));

    [Fact]
    public void The_version_is_the_projects_own_and_the_title_shows_it()
    {
        var props = FindUp("Directory.Build.props");
        var version = Regex.Match(File.ReadAllText(props), "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEmpty(version);
        // Only the part before the plus is compared, so 0.1.0+0123456789.dirty counts as 0.1.0 and
        // the commit does not matter.
        Assert.Equal(version, GameVersion.Text.Split('+')[0]);

        using var game = new GameFixture();
        LoadingCanvasController.Output = TextWriter.Null;
        game.WriteSave(new PlayerData());
        game.Host.LoadScene("Loading");
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == PlaySession.TITLE_SCENE, 3f));
        var label = SceneObject.Find("Version")?.GetComponentInChildren<Text>();
        Assert.NotNull(label);
        Assert.Equal("v" + GameVersion.Text, label.text);
    }

    /// <summary>
    /// Climbs from the folder of the binaries towards the root and returns the first match, so the
    /// nearest file wins. Passing the root without a match throws instead of returning null.
    /// </summary>
    private static string FindUp(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, file))) return Path.Combine(dir.FullName, file);
        throw new FileNotFoundException($"{file} not found above {AppContext.BaseDirectory}");
    }
}
