using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Bosses;

/// <summary>
/// From a new record through every world in one run, each level played with its recorded solution, each boss
/// list showing the bosses beaten so far, and after the last boss a finished game: every level counted, three
/// stars for every level but the boss levels (which pay none), and the closing screen.
/// </summary>
public sealed class CampaignTests : IDisposable
{
    private readonly GameFixture game = new();

    public CampaignTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_world_in_turn_then_the_game_is_complete()
    {
        var catalogue = Resources.Load<AllWorldsData>(AllWorldsData.PATH)!;
        Assert.True(catalogue.WorldsCount >= 3, "the catalogue should hold the three worlds");
        for (var w = 1; w <= catalogue.WorldsCount; w++)
        {
            var world = catalogue.GetWorldById(w)!;
            for (var i = 0; i < world.levels.Count; i++)
            {
                var replay = LevelReplay.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find(), world.levels[i] + ".solution.json")), out var problem);
                Assert.True(replay is not null, problem);

                var result = LevelReplayRun.PlayFromStart(game.Host, "Loading", replay, 120);

                Assert.True(result.Outcome == "won", $"{world.levels[i]}: {result.ToJson()}");
                var boss = i == world.levels.Count - 1;
                Assert.Equal(boss, SceneObject.FindObjectOfType<UI_BossList>() is not null);
                Assert.Equal(!boss, SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null);
                // The finger comes up before the next level: a recorded hold may outlast its level's win.
                var holdsEnd = replay.Holds.Max(h => h.Up);
                game.Host.RunFor((float)Math.Max(0, holdsEnd - result.Seconds - LevelReplayRun.AFTER_OUTCOME) + 0.1f);
                if (!boss)
                {
                    Assert.Equal((w, i + 1), (game.Saved().currentWorld, game.Saved().currentLevel));
                    continue;
                }

                // Newest world first: the boss just beaten is struck out, the ones before it stay defeated.
                var labels = SceneObject.FindObjectsOfType<UI_BossLabel>().Reverse().ToList();
                Assert.Equal(catalogue.WorldsCount, labels.Count);
                Assert.Equal(BossLabelType.Current, labels[w - 1].LabelType);
                Assert.True(labels[w - 1].CrossImage!.SceneObject.ActiveSelf);
                for (var earlier = 0; earlier < w - 1; earlier++) Assert.Equal(BossLabelType.Defeated, labels[earlier].LabelType);
                var hasNext = catalogue.GetWorldById(w + 1) is not null;
                Assert.Equal(!hasNext, game.Saved().allLevelsCompleted);
                if (hasNext) Assert.Equal((w + 1, 0), (game.Saved().currentWorld, game.Saved().currentLevel));
                SceneObject.FindObjectOfType<UI_BossList>()!.OnNextButtonPressed();
                var expected = hasNext ? LoadingCanvasController.GAME_ROOM_SCENE : LoadingCanvasController.NEW_LEVELS_SOON_SCENE;
                Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == expected, 5f), expected);
            }
        }

        var levels = Enumerable.Range(1, catalogue.WorldsCount).Sum(w => catalogue.GetWorldById(w)!.levels.Count);
        var saved = game.Saved();
        Assert.True(saved.allLevelsCompleted);
        Assert.Equal(levels, saved.currentAbsoluteLevel);
        Assert.Equal(3 * (levels - catalogue.WorldsCount), saved.starsCount);
        // The closing screen says the game is complete and keeps its ways back to the levels and the title.
        Assert.True(SceneObject.Find("Complete")?.ActiveInHierarchy, "the closing screen should say the game is complete");
        Assert.NotNull(SceneObject.FindObjectOfType<Gravemarch.Front.UI_EndScreen>()?.levelsButton);
        // The shipped game: three worlds of ten levels, 30 levels and 81 stars (27 levels paying three each).
        Assert.Equal((30, 81), (saved.currentAbsoluteLevel, saved.starsCount));
    }
}
