/*
 * Loses a saved level, presses the skip button on the lost panel and follows the rewarded video to
 * the scene that comes next. The route is the full one: a written save, the loading scene, the
 * title, Continue, then the game room. Each stage is awaited with a time limit, since the next
 * step needs objects that the stage before creates.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services.Publisher;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Services;

/// <summary>A lost level skipped for a watched video, through the real bridge and the desktop SDK.</summary>
public sealed class LastLevelSkipTests : IDisposable
{
    private readonly GameFixture game = new();

    public LastLevelSkipTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    [Theory]
    [InlineData(2, 8, 28, "SinglePlayerGameRoom")]
    [InlineData(3, 9, 29, "NewLevelsSoon")]
    public void Skipping_the_last_level_of_the_last_world_ends_the_game_like_winning_it(int world, int level, int absolute, string next)
    {
        game.WriteSave(new PlayerData { currentWorld = world, currentLevel = level, currentAbsoluteLevel = absolute });
        Host.LoadScene("Loading");
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == Gravemarch.Front.PlaySession.TITLE_SCENE, 3f));
        Gravemarch.Front.PlaySession.Continue();
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<GameController>() is { levelLayout: not null }, 3f));
        Host.RunFor(0.5f);
        SceneObject.FindObjectOfType<GameController>()!.OnGameLost();
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelLostPanel>() is not null, 5f));
        Host.Step(2);

        SceneObject.FindObjectOfType<UI_LevelLostPanel>()!.skipButton!.GetComponent<Button>()!.onClick.Invoke();
        Assert.NotNull(((LocalTandemixSdk)QuillmoorTandemixManager.instance!.Sdk).AdScreen);
        // For world 2 the next scene has the same name as the current one, so the name alone would
        // match at once. Requiring the lost panel to be gone as well proves that the room was
        // really loaded again.
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == next && SceneObject.FindObjectOfType<UI_LevelLostPanel>() is null, 10f));
        Assert.Equal(next == "NewLevelsSoon", game.Saved().allLevelsCompleted);
    }
}
