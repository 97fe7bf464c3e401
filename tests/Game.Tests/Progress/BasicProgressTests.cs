/*
 * Follows the player's progress through worlds and levels, both in memory and in the save file.
 * GameFixture starts the game and reads or writes saves; Worlds builds catalogues of chosen sizes.
 * OnLevelCompleted moves the level, world and absolute counters together and then saves, so tests
 * compare BasicProgress or the player data with what game.Saved() returns. The last test loads the
 * shipped catalogue instead.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

public sealed class BasicProgressTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Worlds(10, 4) gives world 1 with ten levels and world 2 with four. Ids and level names count
    /// from 1, while currentLevel counts from 0.
    /// </summary>
    private static AllWorldsData Worlds(params int[] levelsPerWorld) => new()
    {
        worldDatas = levelsPerWorld.Select((count, i) => new WorldData
        {
            WorldId = i + 1,
            levels = Enumerable.Range(1, count).Select(l => $"Levels/World{i + 1}/Level{l:00}").ToList(),
        }).ToList(),
    };

    [Fact]
    public void A_new_player_starts_at_the_first_level_of_world_1()
    {
        game.StartUp();
        var progress = BasicProgress.instance!;

        Assert.Equal((1, 0, 0), (progress.CurrentWorld, progress.CurrentLevel, progress.CurrentAbsoluteLevel));
    }

    [Fact]
    public void Walks_a_world_to_its_boss_level_then_into_the_next_world_saving_each_step()
    {
        game.StartUp();
        var progress = BasicProgress.instance!;
        var worlds = Worlds(10, 4);

        // Nine wins lead from index 0 to index 9, the last of ten levels, which counts as the boss
        // level. The save is read back after each win, so a missed write would show at once.
        for (var i = 1; i <= 9; i++)
        {
            progress.OnLevelCompleted(worlds);
            Assert.Equal(i, game.Saved().currentLevel);
        }
        Assert.True(progress.IsCurrentLevelBoss(worlds.GetWorldById(1)));

        progress.OnLevelCompleted(worlds);

        // The tenth win starts world 2 at level 0, while the absolute level goes on counting to
        // 10.
        Assert.Equal((2, 0, 10), (progress.CurrentWorld, progress.CurrentLevel, progress.CurrentAbsoluteLevel));
        Assert.False(progress.IsCurrentLevelBoss(worlds.GetWorldById(2)));
        var saved = game.Saved();
        Assert.Equal((2, 0, 10, false), (saved.currentWorld, saved.currentLevel, saved.currentAbsoluteLevel, saved.allLevelsCompleted));
    }

    [Fact]
    public void Finishing_the_last_world_marks_the_end_of_content()
    {
        var prefs = game.StartUp();
        // The last level of the last world: index 1 of two, with 2 + 3 + 1 = 6 levels already
        // done.
        prefs.playerData.currentWorld = 3;
        prefs.playerData.currentLevel = 1;
        prefs.playerData.currentAbsoluteLevel = 6;

        BasicProgress.instance!.OnLevelCompleted(Worlds(2, 3, 2));

        var saved = game.Saved();
        // There is no world 4, so the world stays at 3, the level returns to 0 and the flag is
        // set. The absolute level still rises to 7.
        Assert.Equal((3, 0, 7, true), (saved.currentWorld, saved.currentLevel, saved.currentAbsoluteLevel, saved.allLevelsCompleted));
    }

    [Fact]
    public void A_negative_absolute_level_is_repaired_when_the_manager_is_created_without_saving()
    {
        // Written before StartUp so that the game loads it. The negative absolute level resets the
        // world and level as well, not just itself.
        game.WriteSave(new PlayerData { currentWorld = 2, currentLevel = 3, currentAbsoluteLevel = -1 });
        game.StartUp();

        var progress = BasicProgress.instance!;

        Assert.Equal((1, 0, 0), (progress.CurrentWorld, progress.CurrentLevel, progress.CurrentAbsoluteLevel));
        // Mended on load, in memory; the file changes with the next save.
        Assert.Equal(-1, game.Saved().currentAbsoluteLevel);
    }

    [Fact]
    public void A_current_world_missing_from_the_catalogue_is_logged_and_nothing_moves()
    {
        var prefs = game.StartUp();
        // The catalogue below holds world 1 alone, so world 5 cannot be found and there is no
        // level count to advance against.
        prefs.playerData.currentWorld = 5;
        using var log = Log.Capture();

        BasicProgress.instance!.OnLevelCompleted(Worlds(3));

        Assert.Equal((5, 0, 0), (prefs.playerData.currentWorld, prefs.playerData.currentLevel, prefs.playerData.currentAbsoluteLevel));
        Assert.Contains("[Progress] World 5 is not in the world catalogue; progress stays where it is.", log.Messages);
        // The save still happens: it also carries a won level's stars and money.
        Assert.Equal(5, game.Saved().currentWorld);
    }

    [Fact]
    public void The_shipped_catalogue_starts_with_the_giant_bird_world()
    {
        using var log = Log.Capture();

        var worlds = Resources.Load<AllWorldsData>(AllWorldsData.PATH);

        Assert.NotNull(worlds);
        // Loading the real catalogue must log nothing, not even a warning.
        Assert.Empty(log.Lines);
        var first = worlds.GetWorldById(1)!;
        Assert.Same(first, worlds.worldDatas[0]);
        Assert.Equal("Giant Bird", first.bossData.BossName);
        Assert.NotEmpty(first.levels);
        Assert.NotNull(Runtime.Current.Resources.FindFile(first.bossData.BossImage, ".svg"));
        // The ids must run from 1 to the count without a gap, because finishing a world leads to
        // the next id.
        for (var id = 1; id <= worlds.WorldsCount; id++)
            Assert.NotNull(worlds.GetWorldById(id));
    }
}
