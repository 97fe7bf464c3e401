using System.Text.Json;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Level;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Level;

public sealed class LevelSolutionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<int, int> ShippedLevels()
    {
        var data = new TheoryData<int, int>();
        var root = ContentRoot.Find();
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
        using var all = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Worlds", "AllWorldsData.json")), options);
        var world = 0;
        foreach (var entry in all.RootElement.GetProperty("worldDatas").EnumerateArray())
        {
            world++;
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, entry.GetString()! + ".json")), options);
            var count = doc.RootElement.GetProperty("levels").GetArrayLength();
            for (var l = 1; l <= count; l++) data.Add(world, l);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Each_level_is_won_by_its_recorded_solution_with_its_stars(int world, int level)
    {
        var data = Resources.Load<WorldData>("Worlds/World" + world)!;
        var file = Path.Combine(ContentRoot.Find(), data.levels[level - 1] + ".solution.json");
        var text = File.ReadAllText(file);
        var replay = LevelReplay.Parse(text, out var problem);
        Assert.True(replay is not null, problem);
        using var doc = JsonDocument.Parse(text);
        // A solution that names no stars is one that wins all three.
        var stars = doc.RootElement.TryGetProperty("stars", out var named) ? named.GetInt32() : 3;

        // The crowd stands at the finish while the panels come up: a slot in a hazard's reach kills it there.
        var won = false;
        var diedAfterTheWin = new List<string>();
        GameplayActions.OnLevelFinished += () => won = true;
        GameplayActions.OnZombieKilled += z => { if (won) diedAfterTheWin.Add($"{host.Now:0.00}s at {z.Transform.Position}"); };

        var result = LevelReplayRun.PlayLevel(host, new LevelId(world, level), replay, 120);

        Assert.Equal(("won", stars), (result.Outcome, result.Stars));
        Assert.True(diedAfterTheWin.Count == 0, $"zombies died at the finish after the win: {string.Join(", ", diedAfterTheWin)}");
    }

    // A stop while the crowd drops off level 2's ledge lands it on the middle floor short of the barricade;
    // the barricade must still turn it when it walks on, not let it walk off the screen.
    [Theory]
    [InlineData(1.45)]
    [InlineData(1.6)]
    [InlineData(1.8)]
    public void A_stop_during_level_two_s_drop_loses_nobody(double release)
    {
        var result = LevelReplayRun.PlayLevel(host, new LevelId(1, 2), new LevelReplay([(1.0, release), (release + 1, 200.0)]), 30);
        Assert.Equal(("won", 3), (result.Outcome, result.Alive));
    }

    [Fact]
    public void Holding_all_the_way_through_level_three_loses_a_zombie()
    {
        var result = LevelReplayRun.PlayLevel(host, new LevelId(1, 3), new LevelReplay([(1.6, 200.0)]), 60);
        Assert.True(result.Alive < result.Spawned, result.ToJson());
    }
}
