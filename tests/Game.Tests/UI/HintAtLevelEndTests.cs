/*
 * Starts the whole game, loads the real game room and checks that the hint is visible during play,
 * then transparent and inactive once the level has ended. A win is played through scheduled
 * pointer events, while a loss calls the controller directly. Both routes then wait for the same
 * gameFinished flag before the hint is looked at.
 */
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI;

/// <summary>The first level's hint in the real game room.</summary>
public sealed class HintAtLevelEndTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hint_fades_out_when_the_level_is_won_or_lost(bool win)
    {
        game.StartUp();
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.RunFor(0.5f);
        var hint = SceneObject.FindObjectOfType<HintController>()!;
        Assert.True(hint.HintText!.color.a > 0.9f);
        var controller = SceneObject.FindObjectOfType<GameController>()!;
        if (win)
        {
            // Both events carry absolute host times and are scheduled ahead, so the 2.5-second
            // hold plays out only while RunUntil steps the game below.
            game.Host.Pointer.Press(game.Host.Now + 0.5);
            game.Host.Pointer.Release(game.Host.Now + 3.0);
        }
        else
        {
            controller.OnAllZombiesKilled();
        }
        Assert.True(game.Host.RunUntil(() => controller.gameFinished, 10f));
        // The flag marks the end of the level, not of the fade, so the hint gets 0.6 seconds more
        // before it is checked.
        game.Host.RunFor(0.6f);
        Assert.True(hint.HintText.color.a < 0.01f, $"hint alpha {hint.HintText.color.a}");
        Assert.False(hint.SceneObject.ActiveInHierarchy);
    }
}
