using System.Text.Json;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>World 1's device and hazard levels: each recorded solution wins, and no level gives in to holding on.</summary>
public sealed class WorldOneHazardLevelTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<int> HazardLevels() => new() { 4, 5, 6, 7, 8, 9 };

    private static string LevelFile(int level, string suffix)
        => Path.Combine(ContentRoot.Find(), "Levels", "World1", $"Level{level:00}{suffix}");

    [Theory]
    [MemberData(nameof(HazardLevels))]
    public void The_recorded_solution_wins_with_every_zombie(int level)
    {
        var text = File.ReadAllText(LevelFile(level, ".solution.json"));
        var replay = LevelReplay.Parse(text, out var problem);
        Assert.True(replay is not null, problem);
        var stars = JsonDocument.Parse(text).RootElement.GetProperty("stars").GetInt32();

        var result = LevelReplayRun.PlayLevel(host, new LevelId(1, level), replay, 60);

        Assert.Equal(("won", stars, result.Spawned), (result.Outcome, result.Stars, result.Alive));
    }

    [Theory]
    [MemberData(nameof(HazardLevels))]
    public void Holding_the_whole_time_loses_a_zombie(int level)
    {
        // From the first moment the level takes input (its banner blocks the play field at first) until long
        // after it has ended.
        var world = Resources.Load<WorldData>("Worlds/World1")!;
        var banner = level == world.levels.Count ? UI_LevelInfo.BOSS_TIME : UI_LevelInfo.NORMAL_TIME;
        var result = LevelReplayRun.PlayLevel(host, new LevelId(1, level), new LevelReplay([(banner + 0.1, 300.0)]), 60);
        Assert.True(result.Alive < result.Spawned, result.ToJson());
    }
}
