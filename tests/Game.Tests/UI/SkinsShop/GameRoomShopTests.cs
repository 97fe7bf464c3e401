/*
 * Drives the skins shop inside the real game room, with taps and keys scheduled on the host's
 * pointer. EnterLevel prepares a save at a chosen level, loads the scene and returns the shop
 * button; the tests then open the shop and watch input blocking, the fading of the level's
 * interface and the launch and stop actions. Time matters throughout: each wait has to outlast an
 * animation before the next step relies on its result.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI.SkinsShop;

/// <summary>The shop reached from the real game room.</summary>
public sealed class GameRoomShopTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Both level fields are set after the start-up and before the scene loads, so the room is
    /// built for that level. Inactive objects are included in the search, because at level 0 the
    /// button exists but is hidden.
    /// </summary>
    private UI_SkinShopButtonController EnterLevel(int absoluteLevel)
    {
        var prefs = game.StartUp();
        prefs.playerData.currentLevel = absoluteLevel;
        prefs.playerData.currentAbsoluteLevel = absoluteLevel;
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.Step(2);
        return SceneObject.FindObjectOfType<UI_SkinShopButtonController>(includeInactive: true)!;
    }

    [Fact]
    public void The_first_level_has_no_shop_button()
    {
        var button = EnterLevel(0);
        Assert.NotNull(button);
        Assert.False(button.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_on_the_button_opens_the_shop_over_the_level_which_ignores_the_screen_until_it_closes()
    {
        var button = EnterLevel(2);
        Assert.True(button.SceneObject.ActiveInHierarchy);
        Assert.Equal("1/8", button.SkinsAmount!.text);
        var centre = button.buttonTransform!.ScreenRect().center;
        // The pointer measures y from the opposite edge to ScreenRect, so y is flipped: on a
        // screen 1920 high, 100 becomes 1820.
        var at = new System.Numerics.Vector2(centre.X, Runtime.Current.ScreenHeight - centre.Y);
        // Presses are queued at future host times and only take effect as RunUntil advances the
        // clock past them.
        game.Host.Pointer.Press(game.Host.Now + 0.5, at);
        game.Host.Pointer.Release(game.Host.Now + 0.6, at);
        Assert.True(game.Host.RunUntil(() => SceneObject.FindObjectOfType<UI_SkinsShopController>() is not null, 2f));
        var shop = SceneObject.FindObjectOfType<UI_SkinsShopController>()!;
        Assert.True(InputBlocker.IsBlockingInput);
        // A launch would set hiddenInLevel, so false here shows that the tap was not also taken as
        // a launch.
        Assert.False(button.hiddenInLevel);
        game.Host.RunFor(1.2f);
        Assert.Equal(0f, SceneObject.FindObjectOfType<GameRoomUIFader>()!.canvasGroup!.alpha, 2);

        shop.CloseSkinShop();
        // Half a second is enough for the shop to be destroyed and input to return, while the
        // interface gets another second to fade back in.
        game.Host.RunFor(0.5f);
        Assert.True(shop.SceneObject.IsDestroyed);
        Assert.False(InputBlocker.IsBlockingInput);
        game.Host.RunFor(1f);
        Assert.Equal(1f, SceneObject.FindObjectOfType<GameRoomUIFader>()!.canvasGroup!.alpha, 2);
    }

    [Fact]
    public void A_press_on_the_shop_button_starts_no_zombie_and_a_hold_let_go_under_the_shop_stops_the_crowd()
    {
        var launches = 0;
        var stops = 0;
        GameplayActions.OnLaunchZombies += () => launches++;
        GameplayActions.OnStopZombies += () => stops++;
        var button = EnterLevel(2);
        // Lets the level run for a while before the counters are put to use.
        game.Host.RunFor(1.5f);
        var centre = button.buttonTransform!.ScreenRect().center;
        var at = new System.Numerics.Vector2(centre.X, Runtime.Current.ScreenHeight - centre.Y);
        // Holds the pointer down for 0.2 s, which spans many frames, so a press leaking through to
        // the level would be counted as a launch.
        UI_SkinsShopController OpenShop()
        {
            game.Host.Pointer.Press(game.Host.Now + 0.05, at);
            game.Host.Pointer.Release(game.Host.Now + 0.25, at);
            Assert.True(game.Host.RunUntil(() => SceneObject.FindObjectOfType<UI_SkinsShopController>() is not null, 2f));
            game.Host.RunFor(0.5f);
            return SceneObject.FindObjectOfType<UI_SkinsShopController>()!;
        }

        var shop = OpenShop();
        Assert.Equal((0, 0), (launches, stops));
        shop.CloseSkinShop();
        // The shop must be gone before Space is pressed, since it blocks the level's input while
        // it is open.
        game.Host.RunFor(0.8f);

        // The crowd walks on Space; the shop opens over it (the button slides away, so it is opened directly).
        game.Host.Pointer.SetKey(Key.Space, true);
        game.Host.RunFor(0.2f);
        Assert.Equal((1, 0), (launches, stops));
        button.OnButtonPressed();
        game.Host.RunFor(0.5f);
        Assert.True(InputBlocker.IsBlockingInput);
        // The key goes up while input is blocked, yet the stop must still arrive; otherwise the
        // crowd would go on walking with nothing held.
        game.Host.Pointer.SetKey(Key.Space, false);
        game.Host.RunFor(0.1f);
        Assert.Equal((1, 1), (launches, stops));
    }
}
