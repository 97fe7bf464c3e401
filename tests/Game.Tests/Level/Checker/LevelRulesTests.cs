using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Level.Checker;
using Xunit.Abstractions;

namespace Gravemarch.Game.Tests.Level.Checker;

/// <summary>Every shipped level keeps the level rules; the rules catch a level that is won with no input.</summary>
public sealed class LevelRulesTests(ITestOutputHelper log)
{
    /// <summary>
    /// Rules that shipped levels still break, awaiting their rework. This list only ever shrinks: the test fails
    /// when a listed level starts keeping its rule (take it off), and nothing may be added to it.
    /// </summary>
    private static readonly (string Level, LevelRule Rule)[] AwaitingRework =
    [
    ];

    [Fact]
    public void Every_shipped_level_keeps_the_level_rules_except_those_awaiting_rework()
    {
        var worlds = LevelCatalogue.Read();
        // Levels are measured side by side: each run owns its engine.
        var measures = new System.Collections.Concurrent.ConcurrentDictionary<LevelId, LevelMeasure>();
        var hud = new System.Collections.Concurrent.ConcurrentDictionary<LevelId, IReadOnlyList<HudOverlap>>();
        Parallel.ForEach(worlds.SelectMany(w => w), level =>
        {
            using var pool = new SerialRunPool(level.Id);
            measures[level.Id] = LevelMeasure.Take(pool, level.Solution);
            hud[level.Id] = HudClearance.Check(level.Id, level.Solution);
        });
        var verdicts = worlds.SelectMany(w => LevelRules.Judge(w.Select(l => measures[l.Id]).ToList(), hud)).ToList();
        foreach (var v in verdicts) log.WriteLine(v.ToString());

        var listed = AwaitingRework.Select(p => (p.Level, p.Rule)).ToHashSet();
        var broken = verdicts.Where(v => !v.Passed && !listed.Contains((v.Level.ToString(), v.Rule))).Select(v => v.ToString()).ToList();
        var mended = AwaitingRework.Where(p => !verdicts.Any(v => v.Level.ToString() == p.Level && v.Rule == p.Rule && !v.Passed))
            .Select(p => $"{p.Level} rule {(int)p.Rule} ({p.Rule}) now passes: take it off the list awaiting rework").ToList();
        Assert.True(broken.Count == 0 && mended.Count == 0, string.Join("\n", broken.Concat(mended)));
    }

    [Fact]
    public void A_level_won_with_no_input_breaks_the_rules()
    {
        using var content = new TempFolder();
        CheckerCommandTests.CopyFolder(ContentRoot.Find(), content.Path);
        // The crowd starts inside the finish: it arrives before anyone touches the screen.
        Directory.CreateDirectory(Path.Combine(content.Path, "Levels", "Fixture"));
        File.WriteAllText(Path.Combine(content.Path, "Levels", "Fixture", "FreeWin.json"), """
            { "name": "FreeWin", "children": [
                { "template": "Prefabs/Terrain/Floor", "position": [0, -1.5], "set": { "TerrainPiece": { "width": 12 } } },
                { "template": "Prefabs/Level/StartPoint", "position": [0, -1.1], "set": { "StartPoint": { "spawnZombiesNumber": 3 } } },
                { "template": "Prefabs/Level/FinishPoint", "position": [0, -1.1] } ] }
            """);
        File.WriteAllText(Path.Combine(content.Path, "Levels", "Fixture", "FreeWin.solution.json"), """{ "holds": [] }""");
        File.WriteAllText(Path.Combine(content.Path, "Worlds", "World1.json"), """
            { "type": "WorldData", "WorldId": 1, "levels": [ "Levels/World1/Level01", "Levels/World1/Level02", "Levels/Fixture/FreeWin" ] }
            """);
        var level = LevelCatalogue.Read(content.Path)[0][2];

        using var pool = new SerialRunPool(level.Id, contentRoot: content.Path);
        var measure = LevelMeasure.Take(pool, level.Solution, new LevelMeasureOptions { SampleSize = 8, WaitSeconds = 10 });
        var verdicts = LevelRules.Judge([measure]).ToDictionary(v => v.Rule);

        Assert.True(measure.NoInput.ThreeStars, measure.NoInput.ToJson());
        Assert.False(verdicts[LevelRule.NoFreeWin].Passed, verdicts[LevelRule.NoFreeWin].ToString());
        Assert.Contains("no input wins 3 stars", verdicts[LevelRule.NoFreeWin].Detail);
        Assert.False(verdicts[LevelRule.RandomShare].Passed, verdicts[LevelRule.RandomShare].ToString());
    }
}
