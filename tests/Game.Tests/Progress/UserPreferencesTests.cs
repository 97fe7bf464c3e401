/*
 * Checks how UserPreferences writes the player record, reads it back and copes with a damaged or
 * unwritable file, using a headless game from GameFixture. A test puts a save file in place or
 * leaves it out, calls StartUp, changes playerData, then calls Save or Load and compares the file
 * with the record in memory. A prepared file must exist before StartUp, which reads it. xUnit
 * builds a new instance for each test, so each has its own fixture.
 */
using Gravemarch.Engine;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

public sealed class UserPreferencesTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void First_start_has_the_defaults_and_the_start_up_save_writes_every_member_in_order()
    {
        using var log = Log.Capture();

        var prefs = game.StartUp();
        var record = prefs.playerData;
        record.gameRuns += 1;
        prefs.Save();

        Assert.Equal((50f, 30, 1, true, true), (record.money, record.gems, record.currentWorld, record.music, record.sound));
        Assert.Equal(2, log.Count("Local User Preferences doesn't exists"));
        Assert.Equal(1, log.Count("[LOAD GAME] Loaded local data"));
        Assert.Equal(PlayerRecords.MemberOrder, game.SavedMemberNames());
        Assert.Equal(1, game.Saved().gameRuns);
        Assert.NotEqual("", game.Saved().saveDate);
        Assert.Contains("\"unlockedSkins\":[]", game.SavedJson());
    }

    [Fact]
    public void Saved_record_loads_back_member_by_member_with_play_time_counted_in_game_time_only()
    {
        var record = PlayerRecords.Busy();
        record.totalPlayTime = new SerializableTimeSpan(2, 59, 50);
        game.WriteSave(record);

        var prefs = game.StartUp();
        // At time scale 0 the twenty seconds that follow must add nothing to the play time.
        Time.timeScale = 0f;
        game.Host.RunFor(20f);
        Assert.Equal("2:59:50", prefs.playerData.totalPlayTime.ToString());
        Time.timeScale = 1f;
        // Play time grows in steps: after 9.5 seconds the total is unchanged, and 0.6 more makes
        // 10.1, when ten seconds are added and 2:59:50 carries to 3:0:0.
        game.Host.RunFor(9.5f);
        Assert.Equal("2:59:50", prefs.playerData.totalPlayTime.ToString());
        game.Host.RunFor(0.6f);
        prefs.Save();

        Assert.Contains("\"totalPlayTime\":{\"_hours\":3,\"_minutes\":0,\"_seconds\":0}", game.SavedJson());
        var expected = PlayerRecords.Busy();
        // Taken from the live record before Load replaces it, since the save date cannot be known
        // in advance.
        expected.saveDate = prefs.playerData.saveDate;
        // Load is a routine, and the host does not run before the comparison, so it has to finish
        // within StartRoutine.
        prefs.StartRoutine(prefs.Load());
        PlayerRecords.AssertSame(expected, prefs.playerData);
    }

    [Fact]
    public void Load_drops_changes_made_since_the_last_save()
    {
        var prefs = game.StartUp();
        prefs.playerData.gems = 99;
        prefs.Save();
        prefs.playerData.gems = 5;

        prefs.StartRoutine(prefs.Load());

        Assert.Equal(99, prefs.playerData.gems);
    }

    [Fact]
    public void Damaged_file_at_start_up_is_kept_aside_with_one_log_line_and_the_game_starts_fresh()
    {
        Directory.CreateDirectory(game.Host.DataDirectory);
        File.WriteAllText(game.SavePath, "definitely not a save");
        using var log = Log.Capture();

        var prefs = game.StartUp();

        PlayerRecords.AssertSame(new PlayerData(), prefs.playerData);
        var damaged = log.Messages.Where(m => m.Contains("is damaged")).ToList();
        Assert.Single(damaged);
        // The suffix of the copy varies, hence the wildcard. Assert.Single returns the one match,
        // whose path must also appear in the log line.
        var copy = Assert.Single(Directory.GetFiles(game.Host.DataDirectory, "userPreferences.dat.damaged-*"));
        Assert.Contains(copy, damaged[0]);
        Assert.Equal("definitely not a save", File.ReadAllText(copy));

        prefs.Save();
        Assert.Equal(50f, game.Saved().money);
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_record_stays_in_memory()
    {
        var prefs = game.StartUp();
        prefs.playerData.starsCount = 12;
        // Done after StartUp so that only the save meets the obstacle. CreateDirectory would throw
        // if a file already stood at this path.
        Directory.CreateDirectory(game.SavePath); // a folder where the file should go
        using var log = Log.Capture();

        prefs.Save();

        Assert.Single(log.Messages, m => m.StartsWith("[SAVE GAME] The player record could not be written to ", StringComparison.Ordinal));
        Assert.Equal(12, prefs.playerData.starsCount);
    }
}
