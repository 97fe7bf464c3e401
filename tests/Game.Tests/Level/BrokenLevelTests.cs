/*
 * Starts the game on a world whose single level path leads nowhere and checks that it moves to the
 * closing screen, logs the failure and leaves the saved progress unchanged.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.UI;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Level;

public sealed class BrokenLevelTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_level_that_cannot_be_loaded_leaves_for_the_closing_screen_and_keeps_progress()
    {
        LoadingCanvasController.Output = TextWriter.Null;
        // Saved first, so there is stored progress to compare at the end.
        game.StartUp().Save();
        var worlds = new Gravemarch.Progress.AllWorldsData();
        worlds.worldDatas.Add(new Gravemarch.Progress.WorldData { WorldId = 1, levels = ["Levels/World1/NoSuchLevel"] });
        SceneManager.Register("BrokenRoom", _ =>
        {
            var room = new SceneObject("GameController");
            // Inactive until worldsData is set, so the controller wakes with the broken world in
            // place.
            room.SetActive(false);
            room.AddComponent<GameController>().worldsData = worlds;
            room.SetActive(true);
        });
        using var log = Log.Capture();
        game.Host.LoadScene("BrokenRoom");
        // The scene change takes some frames, so the test waits up to two seconds for it.
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == "NewLevelsSoon", 2f));
        Assert.Contains("[Level] The current level could not be loaded; showing the closing screen instead.", log.Messages);
        Assert.Equal(0, game.Saved().currentLevel);
    }
}
