/*
 * Exercises buying, previewing and equipping in the shop panel, against a save prepared by each
 * test. OpenShop writes the save, starts the game and instantiates the panel; swipes are then
 * raised as gameplay actions and tiles or buttons are called directly. Results are read from three
 * places that must agree: the panel, the managers and the stored save. An unlock costs 75, so the
 * starting sums are picked to land just under, exactly on or well over that price.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Progress;
using Gravemarch.Skins;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI.SkinsShop;

/// <summary>The shipped shop panel over the shipped catalogue: three star skins, four random ones.</summary>
public sealed class SkinsShopTests : IDisposable
{
    /// <summary>
    /// Kept in the order the random tab lists them, because one test compares the tiles with it
    /// unsorted.
    /// </summary>
    private static readonly string[] RandomSkins = ["Chef", "Mummy", "Punk", "Viking"];

    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The save has to exist before StartUp, which reads it. Classic is added to the owned skins
    /// every time and equipped, so callers name only the extra ones.
    /// </summary>
    private UI_SkinsShopController OpenShop(float money, params string[] owned)
    {
        game.WriteSave(new PlayerData { money = money, unlockedSkins = ["Classic", .. owned], equippedSkin = "Classic" });
        game.StartUp();
        // The value is discarded; the getter is called so that the manager has been asked for
        // before the panel is instantiated.
        _ = SkinsManager.instance;
        var shop = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/UI/SkinsShop/SkinsShop")!)
            .GetComponent<UI_SkinsShopController>()!;
        game.Host.Step(2);
        return shop;
    }

    private static string[] Names(IEnumerable<UI_SkinButtonController> tiles) => tiles.Select(t => t.skinData!.SkinName).ToArray();

    /// <summary>
    /// False for null, and false when the object itself is active but one of its parents is not.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.SceneObject.ActiveInHierarchy;

    private static void SwipeLeft() => GameplayActions.OnSwipedLeft?.Invoke();

    private static void SwipeRight() => GameplayActions.OnSwipedRight?.Invoke();

    [Fact]
    public void Opens_on_the_star_tab_with_the_equipped_skin_on_stage_and_blocks_the_level()
    {
        var shop = OpenShop(120f);
        Assert.Equal(["Astronaut", "Miner", "Pirate"], Names(shop.SkinTileList).Order());
        Assert.True(Shown(shop.ClassicUnlockTextRT));
        Assert.False(Shown(shop.RandomUnlockButtonRT));
        Assert.Equal("Classic", shop.currentlyInPreview!.SkinName);
        // One zombie per spot: a preview that added models without removing the old ones would
        // leave more.
        Assert.All(shop.ZombiePositions, spot => Assert.Single(spot.Transform.Children));
        Assert.Equal(("120", "75"), (shop.moneyText!.text, shop.priceText!.text));
        Assert.True(InputBlocker.IsBlockingInput);
        // The last entry is the one on top, so a back press goes to the shop.
        Assert.Same(shop, BackManager.instance!.BackObjects[^1]);
    }

    [Fact]
    public void Swipes_walk_the_tabs_and_stop_at_either_end()
    {
        var shop = OpenShop(0f);
        SwipeRight();
        // Index 0 is the star tab. Swiping right there does nothing; the tabs do not wrap around.
        Assert.Equal(0, shop.selectedToggle);
        Assert.True(Shown(shop.ClassicUnlockTextRT));

        SwipeLeft();
        Assert.Equal(1, shop.selectedToggle);
        Assert.Equal(RandomSkins, Names(shop.SkinTileList));
        Assert.False(Shown(shop.ClassicUnlockTextRT));
        Assert.True(Shown(shop.RandomUnlockButtonRT));
        // The button is visible because random skins are locked, but it cannot be pressed with a
        // balance of 0.
        Assert.False(shop.RandomUnlockButtonRT!.interactable);

        SwipeLeft();
        Assert.Equal(1, shop.selectedToggle);
        // The frame gives replaced tiles time to leave the grid. Four children then mean that no
        // star tile was left behind and the extra swipe added none.
        game.Host.Step(1);
        Assert.Equal(RandomSkins.Length, shop.GridLayout!.Transform.Children.Count);

        SwipeRight();
        Assert.Equal((0, false), (shop.selectedToggle, Shown(shop.RandomUnlockButtonRT)));
        Assert.Equal(3, shop.SkinTileList.Count);
    }

    [Fact]
    public void A_locked_tile_shows_its_zombies_without_equipping_and_an_owned_one_equips()
    {
        var shop = OpenShop(0f, "Punk");
        SwipeLeft();
        var chef = shop.SkinTileList.Single(t => t.skinData!.SkinName == "Chef");
        var punk = shop.SkinTileList.Single(t => t.skinData!.SkinName == "Punk");
        Assert.Equal((false, true), (chef.isUnlocked, punk.isUnlocked));
        Assert.Equal((false, true), (Shown(chef.UnlockedSkinRT), Shown(chef.LockedSkinRT)));

        // On a locked tile EquipSkin changes only the preview; the equipped skin stays Classic. On
        // an owned one it changes both and writes the save.
        chef.EquipSkin();
        Assert.Equal("Chef", shop.currentlyInPreview!.SkinName);
        Assert.Equal("Classic", SkinsManager.instance!.equippedSkin!.SkinName);

        punk.EquipSkin();
        Assert.Equal("Punk", shop.currentlyInPreview!.SkinName);
        Assert.Equal("Punk", game.Saved().equippedSkin);
        game.Host.Step(1);
        Assert.All(shop.ZombiePositions, spot => Assert.Single(spot.Transform.Children));
    }

    [Theory]
    [InlineData(new[] { "Chef", "Mummy", "Punk", "Viking" }, false)]
    [InlineData(new[] { "Chef" }, true)]
    public void The_random_button_shows_only_while_a_random_skin_is_locked(string[] owned, bool shown)
    {
        var shop = OpenShop(1000f, owned);
        SwipeLeft();
        Assert.Equal(shown, Shown(shop.RandomUnlockButtonRT));
        if (shown) Assert.True(shop.RandomUnlockButtonRT!.interactable);
    }

    [Fact]
    public void Too_little_money_buys_nothing()
    {
        // One short of the price. Running for 5 s outlasts the longest draw of 4.5 s, so a draw
        // started by mistake would have finished and shown up.
        var shop = OpenShop(74f, "Chef");
        SwipeLeft();
        shop.OnRandomUnlockPressed();
        game.Host.RunFor(5f);
        Assert.Equal(3, shop.UnlockableSkins.Count);
        Assert.Equal(74f, PlayerCurrency.Money);
    }

    [Fact]
    public void Money_arriving_while_the_random_tab_is_open_makes_the_unlock_pressable()
    {
        var shop = OpenShop(60f, "Chef");
        SwipeLeft();
        Assert.False(shop.RandomUnlockButtonRT!.interactable);

        PlayerCurrency.AddMoney(500f);
        Assert.Equal("560", shop.moneyText!.text);
        // The balance change alone refreshes the button, without a change of tab. The price is
        // taken when the button is pressed, hence 560 - 75 = 485 straight away.
        Assert.True(shop.RandomUnlockButtonRT.interactable);
        shop.OnRandomUnlockPressed();
        Assert.Equal(485f, PlayerCurrency.Money);
    }

    [Fact]
    public void The_last_locked_skin_is_bought_at_once_and_the_button_shrinks_away()
    {
        // Only Viking is still locked, so there is nothing to draw between: 175 - 75 leaves 100
        // and the tile is unlocked within the call.
        var shop = OpenShop(175f, "Chef", "Mummy", "Punk");
        SwipeLeft();
        var viking = shop.UnlockableSkins.Single();
        shop.OnRandomUnlockPressed();
        Assert.True(SkinsManager.instance!.IsSkinUnlocked(viking.skinData));
        Assert.True(viking.isUnlocked);
        Assert.True(Shown(viking.UnlockedSkinRT));
        Assert.Equal(100f, PlayerCurrency.Money);
        Assert.Equal("100", shop.moneyText!.text);
        Assert.False(shop.IsDrawing);
        // Ease-in-back: it swells a little first, then falls to nothing.
        game.Host.RunFor(0.1f);
        Assert.InRange(shop.RandomUnlockButtonRT!.Transform.LocalScale.X, 1.01f, 1.2f);
        game.Host.RunFor(0.15f);
        Assert.InRange(shop.RandomUnlockButtonRT.Transform.LocalScale.X, 0.05f, 0.9f);
        game.Host.RunFor(0.1f);
        Assert.Equal(0f, shop.RandomUnlockButtonRT.Transform.LocalScale.X, 3);

        // With nothing left to unlock, a press costs nothing even though 100 would cover the
        // price.
        shop.OnRandomUnlockPressed();
        Assert.Equal(100f, PlayerCurrency.Money);
    }

    [Fact]
    public void The_draw_runs_three_to_four_and_a_half_seconds_and_unlocks_one_skin_without_equipping_it()
    {
        // The button's counter is created before the shop, to show that it follows an unlock made
        // elsewhere. It starts at 1/8: Classic out of Classic, three star and four random skins.
        var hud = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/UI/SkinsShop/SkinShopButton")!)
            .GetComponent<UI_SkinShopButtonController>()!;
        var shop = OpenShop(475f);
        Assert.Equal("1/8", hud.SkinsAmount!.text);
        SwipeLeft();
        // Copied, because the won tile drops out of UnlockableSkins when the draw ends.
        var before = shop.UnlockableSkins.ToList();
        shop.OnRandomUnlockPressed();
        Assert.True(shop.IsDrawing);
        Assert.Equal(400f, PlayerCurrency.Money);

        // Neither the tabs nor the close may pull the tiles away from under the draw.
        SwipeRight();
        shop.CloseSkinShop();
        shop.OnRandomUnlockPressed();
        // The swipe, the close and the second press were all ignored: still on tab 1, and 475 has
        // been charged only once.
        Assert.Equal((1, 400f), (shop.selectedToggle, PlayerCurrency.Money));

        game.Host.RunFor(2.95f);
        Assert.True(shop.IsDrawing);
        // Money goes at the start of the draw but the skin is granted at its end, so all four are
        // still locked here.
        Assert.Equal(4, shop.UnlockableSkins.Count);
        game.Host.RunUntil(() => !shop.IsDrawing, 2f);
        Assert.False(shop.IsDrawing);
        // Time.time also includes the frames before the draw, so the upper bound leaves 0.25 s
        // over the longest draw.
        Assert.InRange(Time.time, 3f, 4.75f);

        var won = Assert.Single(before, t => t.isUnlocked);
        Assert.Equal(3, shop.UnlockableSkins.Count);
        Assert.DoesNotContain(won, shop.UnlockableSkins);
        Assert.Contains(won.skinData!.SkinName, game.Saved().unlockedSkins);
        Assert.Equal("Classic", game.Saved().equippedSkin);
        Assert.Equal("2/8", hud.SkinsAmount.text);
        // Pressable again, since 400 covers another unlock and three skins remain.
        Assert.True(shop.RandomUnlockButtonRT!.interactable);
    }
}
