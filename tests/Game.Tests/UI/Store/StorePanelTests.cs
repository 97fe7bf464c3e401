/*
 * Takes purchases through the whole chain, from a click on a store row to the payment sheet, the
 * player's balance and the stored save. Most tests arrive by way of the loading scene and the
 * title; one opens the store over the skins shop instead. Buy answers the sheet through the local
 * SDK, while the Escape tests send keys through an input backend installed by the constructor.
 * Each action is followed by a few frames, because screens open, close and refresh as the host
 * steps.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.UI;
using Gravemarch.Front;
using Gravemarch.Game.Tests.Front;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Game.Tests.Services.Purchases;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services.Publisher;
using Gravemarch.Services.Purchases;
using Gravemarch.UI;
using Gravemarch.UI.Store;

namespace Gravemarch.Game.Tests.UI.Store;

/// <summary>The store panel over the real start-up, bridge and desktop SDK, opened from the title and the skins shop.</summary>
public sealed class StorePanelTests : IDisposable
{
    private const string COINS = "gravemarch.coins.500";
    private const string GEMS = "gravemarch.gems.50";
    private const string NO_ADS = "gravemarch.noads";
    private readonly GameFixture game = new();
    private readonly Keys keys;

    public StorePanelTests()
    {
        // Discards what the loading code writes, keeping it out of the test output.
        LoadingCanvasController.Output = TextWriter.Null;
        // The key source is built around the host's pointer and installed before any scene loads,
        // so every screen a test opens reads its keys from it.
        keys = new Keys(game.Host.Pointer);
        game.Host.Runtime.InputBackend = keys;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Starts from known balances of 50 coins and 30 gems, then goes through the loading scene,
    /// failing if the title has not come up within 3 s.
    /// </summary>
    private UI_TitleScreen StartAtTitle()
    {
        game.WriteSave(new PlayerData { money = 50, gems = 30 });
        game.Host.LoadScene("Loading");
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == PlaySession.TITLE_SCENE, 3f));
        return SceneObject.FindObjectOfType<UI_TitleScreen>()!;
    }

    private UI_StorePanel OpenFromTitle(UI_TitleScreen title)
    {
        title.storeButton!.onClick.Invoke();
        game.Host.Step(2);
        return SceneObject.FindObjectOfType<UI_StorePanel>()!;
    }

    /// <summary>
    /// Needs a started manager that runs the local SDK; before the start-up, or with another kind
    /// of SDK, this throws.
    /// </summary>
    private static LocalTandemixSdk Sdk => (LocalTandemixSdk)QuillmoorTandemixManager.instance!.Sdk;

    private void Buy(UI_StorePanel store, string product, bool confirm = true)
    {
        store.RowOf(product)!.Buy.onClick.Invoke();
        // The sheet is fetched straight after the click, so the purchase has to open it within
        // that call. The frames that follow let it settle before it is answered.
        var sheet = Sdk.PaymentScreen!;
        game.Host.Step(2);
        if (confirm) sheet.Confirm();
        else sheet.Cancel();
        game.Host.Step(2);
    }

    /// <summary>
    /// Expected texts go through the same lookup as the panel, so rewording a message does not
    /// break the tests.
    /// </summary>
    private static string Text(string id) => UI_LocalizedText.Lookup(id);

    [Fact]
    public void The_store_sells_every_product_at_the_store_price_and_shows_what_arrives()
    {
        var store = OpenFromTitle(StartAtTitle());
        // Compares sequences, so the rows must also keep the catalogue's order.
        Assert.Equal(IAPCatalogue.Load()!.products.Select(p => p.id), store.Rows.Select(r => r.Product.ID));
        Assert.Equal(["$2.99", "$0.99", "$1.99"], store.Rows.Select(r => r.Price.text));
        Assert.All(store.Rows, r => Assert.True(r.Buy.interactable));
        Assert.Equal(("50", "30", ""), (store.moneyText!.text, store.gemsText!.text, store.statusText!.text));
        Assert.Equal("500 coins", store.RowOf(COINS)!.Name.text);

        Buy(store, GEMS, confirm: false);
        // A cancelled payment leaves both the balance and the status line as they were, with no
        // message.
        Assert.Equal(("30", ""), (store.gemsText.text, store.statusText.text));
        Buy(store, COINS);
        Buy(store, GEMS);
        // 50 + 500 coins and 30 + 50 gems; the next line finds the same sums in the save.
        Assert.Equal(("550", "80", Text("STORE_THANKS")), (store.moneyText.text, store.gemsText.text, store.statusText.text));
        Assert.Equal((550f, 80), (game.Saved().money, game.Saved().gems));

        Buy(store, NO_ADS);
        var noAds = store.RowOf(NO_ADS)!;
        // The ad removal can be bought once: its price gives way to the owned text and its button
        // goes dead.
        Assert.Equal((Text("STORE_OWNED"), false), (noAds.Price.text, noAds.Buy.interactable));
        Assert.True(game.Saved().adsDisabled_IAP);

        // Opened again, it still knows the ad removal is owned; the packs can be bought again.
        store.OnBack();
        game.Host.Step(2);
        var again = OpenFromTitle(SceneObject.FindObjectOfType<UI_TitleScreen>()!);
        Assert.Equal([false, true, true], again.Rows.Select(r => r.Buy.interactable));
        Assert.Equal(Text("STORE_OWNED"), again.RowOf(NO_ADS)!.Price.text);
    }

    [Fact]
    public void Without_a_store_nothing_can_be_pressed_and_the_panel_says_so()
    {
        // Installed before the start-up, so the start-up meets an SDK whose initialisation fails
        // as often as it is tried.
        var sdk = ScriptedTandemixSdk.Install();
        sdk.InitFailures = int.MaxValue;
        var store = OpenFromTitle(StartAtTitle());
        Assert.Equal(3, store.Rows.Count);
        // The products are still listed, since they come from the catalogue; only prices and
        // buttons depend on the store.
        Assert.All(store.Rows, r => Assert.Equal((false, Text(UI_StorePanel.NO_PRICE_TEXT)), (r.Buy.interactable, r.Price.text)));
        Assert.Equal(Text("STORE_OFFLINE"), store.statusText!.text);
    }

    [Fact]
    public void Escape_closes_the_payment_sheet_then_the_store_and_never_the_title_below()
    {
        var title = StartAtTitle();
        var store = OpenFromTitle(title);
        // The focus starts on the first product; Enter opens its payment sheet, which then takes the keys.
        keys.Press(Key.Enter);
        game.Host.Step(3);
        var sheet = Sdk.PaymentScreen!;
        Assert.Equal("No Ads", sheet.itemLabel!.text);

        keys.Press(Key.Escape);
        game.Host.Step(3);
        // The variable still holds a reference. Comparing with == null is how the engine reports a
        // destroyed object, so Assert.Null would not do here.
        Assert.True(sheet == null);
        Assert.True(store);
        Assert.False(UserPreferences.instance!.playerData.adsDisabled_IAP);

        keys.Press(Key.Escape);
        game.Host.Step(3);
        Assert.True(store == null);
        // The second Escape must stop at the store: no confirm panel has opened, and the same
        // title is the top screen again.
        Assert.Null(SceneObject.FindObjectOfType<UI_ConfirmPanel>());
        Assert.Same(title, MenuScreen.Top);
    }

    [Fact]
    public void The_skins_shop_opens_the_store_shows_gems_and_escape_closes_only_the_store()
    {
        game.StartUp();
        // This test skips the loading scene, so the publisher side that the store buys through is
        // started by hand.
        PublisherStartup.Start();
        var shop = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/UI/SkinsShop/SkinsShop")!).GetComponent<UI_SkinsShopController>()!;
        game.Host.Step(2);
        var gems = shop.Transform.Find("Content/Gems/Amount/Text")!.SceneObject.GetComponent<Text>()!;
        // No save was written, so the amount expected is the default of a new PlayerData.
        Assert.Equal(new PlayerData().gems.ToString(System.Globalization.CultureInfo.InvariantCulture), gems.text);

        shop.Transform.Find("Content/Store")!.SceneObject.GetComponent<Button>()!.onClick.Invoke();
        game.Host.Step(2);
        var store = SceneObject.FindObjectOfType<UI_StorePanel>()!;
        Buy(store, GEMS);
        // The gem label belongs to the shop underneath, which must update while the store is still
        // open over it.
        Assert.Equal((new PlayerData().gems + 50).ToString(System.Globalization.CultureInfo.InvariantCulture), gems.text);

        keys.Press(Key.Escape);
        game.Host.Step(3);
        Assert.True(store == null);
        // A closed shop takes about 0.4 s to disappear, so a full second makes sure that one
        // closed by the same Escape would be gone by now.
        game.Host.RunFor(1f);
        Assert.True(shop);
        Assert.Same(shop, BackManager.instance!.BackObjects[^1]);
    }
}
