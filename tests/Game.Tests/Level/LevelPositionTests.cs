/*
 * Checks how LevelPosition.Resolve turns the saved record, or a level chosen on the command line,
 * into the world to play. Resolve also corrects the record in memory, so the tests look at both
 * its result and the record afterwards. The last test covers the level names that LevelId.TryParse
 * accepts.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Level;

public sealed class LevelPositionTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private static AllWorldsData Worlds => Resources.Load<AllWorldsData>(AllWorldsData.PATH)!;

    private static int LastLevel(int worldId) => Worlds.GetWorldById(worldId)!.levels.Count - 1;

    /// <summary>
    /// An expected -1 means the last world or level, so the rows hold when the catalogue grows. A
    /// world past the end opens the last level of the last world, whatever level was saved; world 0
    /// opens the first level.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 0, false)]
    [InlineData(1, 2, 1, 2, false)]
    [InlineData(1, 70, 1, -1, true)]
    [InlineData(9, 1, -1, -1, true)]
    [InlineData(0, 1, 1, 0, true)]
    [InlineData(1, -3, 1, 0, true)]
    public void A_saved_position_outside_the_catalogue_opens_the_nearest_level_and_says_so(int world, int level, int expectedWorld, int expectedLevel, bool logged)
    {
        var record = game.StartUp().playerData;
        record.currentWorld = world;
        record.currentLevel = level;
        using var log = Log.Capture();

        var played = LevelPosition.Resolve(Worlds)!;

        var lastWorld = Worlds.worldDatas[^1].WorldId;
        Assert.Equal(expectedWorld < 0 ? lastWorld : expectedWorld, played.WorldId);
        Assert.Equal(expectedWorld < 0 ? lastWorld : expectedWorld, record.currentWorld);
        Assert.Equal(expectedLevel < 0 ? LastLevel(played.WorldId) : expectedLevel, record.currentLevel);
        // Checked in both directions: a valid position must not log this error.
        Assert.Equal(logged, log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("[Level] The saved position", StringComparison.Ordinal)));
        // Only checked after a correction, because the rows with a valid position never set the
        // absolute level to match.
        if (logged) Assert.Equal(LevelPosition.AbsoluteLevel(Worlds, played.WorldId, record.currentLevel), record.currentAbsoluteLevel);
    }

    [Fact]
    public void A_level_chosen_on_the_command_line_moves_the_record_in_memory_only()
    {
        var prefs = game.StartUp();
        // Saves the starting position first, so the file can show later that the choice was not
        // written to it.
        prefs.Save();
        LevelPosition.ChosenLevel = new LevelId(1, 3);

        var played = LevelPosition.Resolve(Worlds)!;

        Assert.Equal(1, played.WorldId);
        Assert.Equal((2, 2), (prefs.playerData.currentLevel, prefs.playerData.currentAbsoluteLevel));
        Assert.Equal(0, game.Saved().currentLevel);
        // The choice is used up by one Resolve, so the next one follows the record again.
        Assert.Null(LevelPosition.ChosenLevel);
    }

    /// <summary>
    /// Zero, signs, spaces and extra parts are refused. The numbers in refused rows are fillers and
    /// are not compared.
    /// </summary>
    [Theory]
    [InlineData("1-3", true, 1, 3)]
    [InlineData("12-1", true, 12, 1)]
    [InlineData("0-1", false, 0, 0)]
    [InlineData("1-0", false, 0, 0)]
    [InlineData("1", false, 0, 0)]
    [InlineData("1-", false, 0, 0)]
    [InlineData("-1-2", false, 0, 0)]
    [InlineData("a-b", false, 0, 0)]
    [InlineData("1-2-3", false, 0, 0)]
    [InlineData(" 1-2", false, 0, 0)]
    public void Level_names_are_world_dash_level_counted_from_one(string text, bool ok, int world, int level)
    {
        Assert.Equal(ok, LevelId.TryParse(text, out var id));
        if (ok) Assert.Equal(new LevelId(world, level), id);
    }
}
