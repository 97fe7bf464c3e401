/*
 * Plays the first level headlessly to a win and to a loss and counts the sounds made on the way.
 * Both tests reach the game room through Enter, note the running total in GameSounds.played and
 * compare later totals with it. They advance the host's time themselves, which fixes the gaps
 * between sounds.
 */
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Services;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Services;

/// <summary>What the player sees at a level's end is also heard.</summary>
public sealed class GameSoundsTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private GameController Enter()
    {
        game.StartUp();
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.RunFor(0.5f);
        return SceneObject.FindObjectOfType<GameController>()!;
    }

    [Fact]
    public void A_win_sounds_once_and_each_landing_star_once_more()
    {
        Enter();
        var sounds = GameSounds.instance!;
        var before = sounds.played;
        // Both pointer events are queued ahead in host time: a hold from 0.5 to 3.0 seconds, which
        // wins the level.
        game.Host.Pointer.Press(game.Host.Now + 0.5);
        game.Host.Pointer.Release(game.Host.Now + 3.0);
        Assert.True(game.Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null, 12f));
        game.Host.RunFor(4f);
        // The first level is won with all three stars.
        Assert.Equal(before + 4, sounds.played);
    }

    [Fact]
    public void A_loss_sounds_once_and_deaths_close_together_share_one_sound()
    {
        var controller = Enter();
        var sounds = GameSounds.instance!;
        var before = sounds.played;
        var zombie = SceneObject.FindObjectOfType<Gravemarch.Zombies.ZombieCharacter>()!;
        Gravemarch.Core.GameplayActions.OnZombieKilled?.Invoke(zombie);
        Gravemarch.Core.GameplayActions.OnZombieKilled?.Invoke(zombie);
        Assert.Equal(before + 1, sounds.played);
        // The two deaths above came at the same moment and made one sound; after 0.2 seconds the
        // next death is heard separately.
        game.Host.RunFor(0.2f);
        Gravemarch.Core.GameplayActions.OnZombieKilled?.Invoke(zombie);
        Assert.Equal(before + 2, sounds.played);
        controller.OnAllZombiesKilled();
        game.Host.RunFor(0.1f);
        Assert.Equal(before + 3, sounds.played);
    }
}
