/*
 * Covers two kinds of trouble when the player record is loaded at start-up. If reading the file
 * fails, the run goes on with a default record in memory, saving is held back, and the player is
 * told on the title screen. If the file reads but holds impossible values, these are brought into
 * range with a warning and saved normally afterwards. Read failures are simulated through the
 * static PlayerSaveFile.ReadText, which has to be set before the game starts and cleared when the
 * test ends.
 */
using Gravemarch.Engine;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

/// <summary>A record that cannot be read is left alone; values no game could have produced are mended on load.</summary>
public sealed class RecordSafetyTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose()
    {
        // The hook is shared by the whole process, so it is cleared even if a test fails halfway.
        PlayerSaveFile.ReadText = null;
        game.Dispose();
    }

    [Fact]
    public void An_unreadable_record_is_left_alone_the_run_keeps_an_in_memory_record_and_says_so()
    {
        var record = new PlayerData { gems = 99, starsCount = 14, currentLevel = 3 };
        game.WriteSave(record);
        var before = File.ReadAllBytes(game.SavePath);
        PlayerSaveFile.ReadText = _ => throw new IOException("Input/output error");
        using var log = Log.Capture();

        var prefs = game.StartUp();
        prefs.playerData.gameRuns += 1;
        prefs.Save();
        prefs.Save();

        // The saved gems and stars must not show up here, since the file was never read. The save
        // date depends on the clock and is copied from the actual record, which takes it out of
        // the comparison.
        PlayerRecords.AssertSame(new PlayerData { gameRuns = 1, saveDate = prefs.playerData.saveDate }, prefs.playerData);
        Assert.Equal(before, File.ReadAllBytes(game.SavePath));
        // An unreadable file may be perfectly good, so it is not set aside as a damaged copy
        // either.
        Assert.Equal(["userPreferences.dat"], Directory.GetFiles(game.Host.DataDirectory).Select(p => Path.GetFileName(p)!).ToArray());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Input/output error") && l.Message.Contains("left as it is"));
        // Save was called twice, yet the message appears once, so repeated saves do not fill the
        // log.
        Assert.Single(log.Messages, m => m.Contains("is not saved"));
        Assert.NotNull(prefs.RecordProblem);

        // Once the file reads again, the next run has the record back.
        PlayerSaveFile.ReadText = null;
        Assert.Equal(99, new PlayerSaveFile(game.SavePath, Gravemarch.Progress.KeySettings.Load()!.playerRecordKey).Read().Data.gems);
    }

    [Fact]
    public void The_title_tells_the_player_when_the_record_could_not_be_read()
    {
        game.WriteSave(new PlayerData { gems = 99 });
        PlayerSaveFile.ReadText = _ => throw new UnauthorizedAccessException("Permission denied");

        game.Host.LoadScene("Loading");
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == Gravemarch.Front.PlaySession.TITLE_SCENE, 3f));
        game.Host.Step(2);

        var notice = SceneObject.Find("RecordProblem")?.GetComponentInChildren<Gravemarch.Engine.UI.Text>();
        Assert.NotNull(notice);
        Assert.Contains("could not be read", notice.text);
    }

    /// <summary>
    /// Low values rise to 0, or to 1 for the world, and high ones drop to 1000000000. The number
    /// 1e39 is beyond the range of a float, yet still ends at that cap. In the play time the
    /// negative hours and seconds become 0 and the 75 minutes carry over, giving 1:15:0.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        // member JSON, the member named in the log, the record's value after loading
        { "\"money\":1e39", "money", "money=1E+09" },
        { "\"money\":-12.5", "money", "money=0" },
        { "\"gems\":-3", "gems", "gems=0" },
        { "\"gameRuns\":2147483647", "gameRuns", "gameRuns=1000000000" },
        { "\"starsCount\":-1", "starsCount", "starsCount=0" },
        { "\"completedGamesNumber\":-7", "completedGamesNumber", "completedGamesNumber=0" },
        { "\"currentLevel\":-4", "currentLevel", "currentLevel=0" },
        { "\"currentWorld\":0", "currentWorld", "currentWorld=1" },
        { "\"currentAbsoluteLevel\":-2", "currentAbsoluteLevel", "currentAbsoluteLevel=0" },
        { "\"totalPlayTime\":{\"_hours\":-2,\"_minutes\":75,\"_seconds\":-1}", "totalPlayTime", "totalPlayTime=1:15:0" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_out_of_range_is_mended_on_load_with_a_log_line_and_the_record_saves_again(string member, string name, string expected)
    {
        Directory.CreateDirectory(game.Host.DataDirectory);
        // The file holds a single member, so the others load with their defaults and cannot cause
        // the warning.
        File.WriteAllText(game.SavePath, DES.EncryptToBase64("{" + member + "}", KeySettings.Load()!.playerRecordKey));
        using var log = Log.Capture();

        var prefs = game.StartUp();

        // The part before the equals sign picks the member to show, so "money=1E+09" reads the
        // money.
        Assert.Equal(expected, Show(prefs.playerData, expected[..expected.IndexOf('=')]));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{name}'"));
        prefs.Save();
        // This decrypts the file again, proving that the mended value reached the disk and not
        // just the record in memory.
        Assert.Equal(expected, Show(game.Saved(), expected[..expected.IndexOf('=')]));
    }

    /// <summary>
    /// The switch applies to the second "member" alone, so the result is the name, an equals sign
    /// and the value. A name without an arm throws, so a new row in BadValues may need one here.
    /// </summary>
    private static string Show(PlayerData r, string member) => member + "=" + member switch
    {
        "money" => r.money.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "gems" => r.gems.ToString(),
        "gameRuns" => r.gameRuns.ToString(),
        "starsCount" => r.starsCount.ToString(),
        "completedGamesNumber" => r.completedGamesNumber.ToString(),
        "currentLevel" => r.currentLevel.ToString(),
        "currentWorld" => r.currentWorld.ToString(),
        "currentAbsoluteLevel" => r.currentAbsoluteLevel.ToString(),
        "totalPlayTime" => r.totalPlayTime.ToString(),
        _ => throw new ArgumentException(member),
    };
}
