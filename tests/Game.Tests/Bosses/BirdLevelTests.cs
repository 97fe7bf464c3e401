/*
 * Plays the level that closes world 1 in the real game room and checks how the boss fight can end.
 * LevelReplayRun.PlayLevel runs a replay, either the recorded solution or a few holds written
 * here, and returns the outcome with the zombie counts. The winning test goes on in the same host,
 * through the boss list to the scene that follows it.
 */
using System.Text.Json;
using Gravemarch.Bosses;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Bosses;

/// <summary>World 1's boss level in the real game room, from its recorded solution to the screen after the boss list.</summary>
public sealed class BirdLevelTests : IDisposable
{
    /// <summary>
    /// Both the name looked up in the world's level list and the start of the solution file's path.
    /// </summary>
    private const string LEVEL = "Levels/World1/Level10";

    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private static LevelId BossLevel()
    {
        var world = Resources.Load<WorldData>("Worlds/World1")!;
        var index = world.levels.IndexOf(LEVEL);
        // The level must be the last in its world, and a name missing from the list gives -1 and
        // fails here too.
        Assert.True(index == world.levels.Count - 1, $"{LEVEL} must close world 1");
        // The list counts from 0 and LevelId from 1.
        return new LevelId(1, index + 1);
    }

    private static LevelReplay Solution()
    {
        var replay = LevelReplay.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find(), LEVEL + ".solution.json")), out var problem);
        Assert.True(replay is not null, problem);
        return replay;
    }

    [Fact]
    public void The_solution_strikes_the_bird_down_with_every_zombie_alive_and_the_list_crosses_it_out_then_moves_on()
    {
        var strikes = 0;
        BossBirdController? bird = null;
        // The bird exists only once PlayLevel has loaded the level, so it is looked up from the
        // load event and its collisions are counted from then on.
        void Watch()
        {
            bird = SceneObject.FindObjectOfType<BossBirdController>();
            var entity = bird?.SceneObject.GetComponent<Gravemarch.Zombies.NPCEntity>();
            if (entity is not null) entity.OnCollision += () => strikes++;
        }
        Gravemarch.Core.GameplayActions.OnLevelLoaded += Watch;
        LevelRunResult result;
        try
        {
            result = LevelReplayRun.PlayLevel(game.Host, BossLevel(), Solution(), 90);
        }
        finally
        {
            // The event is static and outlives this test, so the handler must come off even when
            // the run throws.
            Gravemarch.Core.GameplayActions.OnLevelLoaded -= Watch;
        }

        Assert.Equal(("won", 3, 3), (result.Outcome, result.Alive, result.Spawned));
        // This would also pass if no bird had been found; the strike count below rules that out,
        // since strikes are counted only on a bird that was there.
        Assert.True(bird == null, "the bird is gone");
        Assert.True(strikes >= 3, $"struck {strikes} times");
        var list = SceneObject.FindObjectOfType<UI_BossList>();
        Assert.NotNull(list);
        // Gives the list two seconds to finish drawing the cross before its fill is compared with
        // 1.
        game.Host.RunFor(2f);
        var labels = SceneObject.FindObjectsOfType<UI_BossLabel>();
        var world1 = Assert.Single(labels, l => l.BossName!.text == "Giant Bird");
        Assert.Equal(BossLabelType.Current, world1.LabelType);
        Assert.True(world1.CrossImage!.SceneObject.ActiveSelf);
        Assert.Equal(1f, world1.CrossName!.fillAmount, 3);
        var worlds = Resources.Load<AllWorldsData>(AllWorldsData.PATH)!;
        Assert.Equal(worlds.WorldsCount, labels.Length);

        list!.OnNextButtonPressed();
        // The expected scene follows the shipped content: with another world the game goes on to
        // play it, and with one world all levels are completed.
        var next = worlds.WorldsCount > 1 ? LoadingCanvasController.GAME_ROOM_SCENE : LoadingCanvasController.NEW_LEVELS_SOON_SCENE;
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == next, 10f), $"in {SceneManager.GetActiveScene().Name}");
        Assert.Equal(worlds.WorldsCount == 1, UserPreferences.instance!.playerData.allLevelsCompleted);
    }

    [Fact]
    public void Standing_under_the_swoop_loses_a_zombie_to_the_claws()
    {
        // Stop the crowd in the middle of the walkway, where the bird comes down.
        var result = LevelReplayRun.PlayLevel(game.Host, BossLevel(), new LevelReplay([(1.6, 1.9)]), 12);
        // Only the loss of a zombie is checked, not the outcome; the result's JSON explains a
        // failure.
        Assert.True(result.Alive < result.Spawned, result.ToJson());
    }

    // The bird must not be struck by anything the player did not set going: waiting, or running the crowd
    // across every lever at once, leaves it flying.
    [Theory]
    [InlineData(new double[0])]
    [InlineData(new[] { 1.6, 60.0 })]
    public void The_bird_survives_without_timed_levers(double[] hold)
    {
        // Attribute arguments cannot hold pairs, so each row is a flat array. An empty one becomes
        // a replay with no holds at all.
        var replay = new LevelReplay(hold.Length == 0 ? [] : [(hold[0], hold[1])]);
        var result = LevelReplayRun.PlayLevel(game.Host, BossLevel(), replay, 30);
        Assert.NotEqual("won", result.Outcome);
    }
}
