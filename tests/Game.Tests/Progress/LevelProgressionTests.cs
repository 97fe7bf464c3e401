/*
 * Exercises the level counters of a PlayerData record as LevelProgression moves them on, repairs
 * them or tests for a world's last level. Levels count from 0 and start again in each world,
 * worlds count from 1, and the absolute level goes on rising across worlds. The calls change the
 * given record in place, so the tests read their results from it.
 */
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

public class LevelProgressionTests
{
    [Fact]
    public void Walks_through_a_world_then_into_the_next()
    {
        var record = new PlayerData();

        for (var i = 0; i < 9; i++)
            LevelProgression.Advance(record, levelsInCurrentWorld: 10, worldsCount: 3);

        // Nine steps from (1, 0, 0) give level 9, which is the last of ten because levels start at
        // 0.
        Assert.Equal((1, 9, 9), (record.currentWorld, record.currentLevel, record.currentAbsoluteLevel));
        Assert.True(LevelProgression.IsLastLevel(record.currentLevel, 10));

        LevelProgression.Advance(record, 10, 3);

        Assert.Equal((2, 0, 10), (record.currentWorld, record.currentLevel, record.currentAbsoluteLevel));
        Assert.False(LevelProgression.IsLastLevel(record.currentLevel, 10));
        Assert.False(record.allLevelsCompleted);
    }

    [Fact]
    public void Finishing_the_last_world_flags_the_end_and_stays_there()
    {
        var record = new PlayerData { currentWorld = 3, currentLevel = 4, currentAbsoluteLevel = 24 };

        LevelProgression.Advance(record, levelsInCurrentWorld: 5, worldsCount: 3);

        Assert.True(record.allLevelsCompleted);
        // There is no world 4 to enter, so the world stays 3 while the level wraps from 4 to 0 and
        // the absolute level still rises from 24 to 25.
        Assert.Equal((3, 0, 25), (record.currentWorld, record.currentLevel, record.currentAbsoluteLevel));

        LevelProgression.Advance(record, 5, 3);

        Assert.True(record.allLevelsCompleted);
        Assert.Equal((3, 1, 26), (record.currentWorld, record.currentLevel, record.currentAbsoluteLevel));
    }

    [Theory]
    [InlineData(-1, 3, 7, 1, 0, 0)]
    [InlineData(-50, 1, 0, 1, 0, 0)]
    [InlineData(0, 2, 3, 2, 3, 0)]
    [InlineData(12, 2, 3, 2, 3, 12)]
    public void Only_a_negative_absolute_level_is_repaired(int absolute, int world, int level, int wantWorld, int wantLevel, int wantAbsolute)
    {
        var record = new PlayerData { currentAbsoluteLevel = absolute, currentWorld = world, currentLevel = level };

        // The absolute level alone decides: -1 resets all three counters to (1, 0, 0), while 0
        // leaves world 2, level 3 as they are.
        LevelProgression.RepairIfNegative(record);

        Assert.Equal((wantWorld, wantLevel, wantAbsolute), (record.currentWorld, record.currentLevel, record.currentAbsoluteLevel));
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 3, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]
    [InlineData(0, 0, false)]
    public void Boss_level_is_the_last_of_the_world(int level, int levels, bool boss)
    {
        Assert.Equal(boss, LevelProgression.IsLastLevel(level, levels));
    }
}
