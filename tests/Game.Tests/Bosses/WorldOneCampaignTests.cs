/*
 * Plays World 1's levels in order on one game fixture, feeding each its recorded holds and
 * checking the saved progress after each win. Levels are entered through the Loading scene, so the
 * record left by one win leads to the next, and the order of the loop matters. The last level
 * differs: it shows the boss list instead of the win panel, and from there the closing screen is
 * reached.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Bosses;

/// <summary>World 1 from a new record to the closing screen, each level played with its recorded solution.</summary>
public sealed class WorldOneCampaignTests : IDisposable
{
    private readonly GameFixture game = new();

    public WorldOneCampaignTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_level_in_turn_then_the_boss_list_and_the_closing_screen()
    {
        var world = Resources.Load<WorldData>("Worlds/World1")!;
        var catalogue = Resources.Load<AllWorldsData>(AllWorldsData.PATH)!;
        Assert.Equal(1, catalogue.WorldsCount);
        for (var i = 0; i < world.levels.Count; i++)
        {
            var replay = LevelReplay.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find(), world.levels[i] + ".solution.json")), out var problem);
            Assert.True(replay is not null, problem);

            var result = LevelReplayRun.PlayFromStart(game.Host, "Loading", replay, 120);

            Assert.True(result.Outcome == "won", $"{world.levels[i]}: {result.ToJson()}");
            var last = i == world.levels.Count - 1;
            Assert.Equal(last, SceneObject.FindObjectOfType<UI_BossList>() is not null);
            Assert.Equal(!last, SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null);
            Assert.Equal(last, game.Saved().allLevelsCompleted);
            // The saved index is zero-based and points at the next level: after winning levels[0]
            // it is 1.
            if (!last) Assert.Equal(i + 1, game.Saved().currentLevel);
            // The finger comes up before the next level: a recorded hold may outlast its level's win.
            var holdsEnd = replay.Holds.Max(h => h.Up);
            // Waits for whatever part of the last hold has not yet been played, never a negative
            // time, plus 0.1 s of margin.
            if (!last) game.Host.RunFor((float)Math.Max(0, holdsEnd - result.Seconds - LevelReplayRun.AFTER_OUTCOME) + 0.1f);
        }

        var bird = Assert.Single(SceneObject.FindObjectsOfType<UI_BossLabel>());
        Assert.Equal(BossLabelType.Current, bird.LabelType);
        Assert.True(bird.CrossImage!.SceneObject.ActiveSelf);
        SceneObject.FindObjectOfType<UI_BossList>()!.OnNextButtonPressed();
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == LoadingCanvasController.NEW_LEVELS_SOON_SCENE, 5f));
    }
}
