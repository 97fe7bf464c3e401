/*
 * Plays purchases end to end and checks what survives a restart. A test starts the game on a
 * temporary folder, acts, and disposes the host. It then starts a second host on the same folder,
 * so what the second run knows comes from the saved record and the orders file. The static helpers
 * read the singletons of the running game and are valid only after Start has reached the title.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Front;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.Services.Publisher;
using Gravemarch.Services.Purchases;
using Gravemarch.UI.Store;

namespace Gravemarch.Game.Tests.Services.Purchases;

/// <summary>Purchases through the game's own start-up, the real bridge and the desktop SDK, across restarts of the game.</summary>
public sealed class PurchaseRestartTests : IDisposable
{
    private const string COINS = "gravemarch.coins.500";
    private const string NO_ADS = "gravemarch.noads";
    /// <summary>
    /// The random name keeps tests apart. xUnit makes a new instance per test and per InlineData
    /// row, so a folder is shared only by the restarts within one test.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gravemarch-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that ends before the game has written anything leaves no folder, and that is
        // accepted. Other failures to delete still surface.
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private string OrdersPath => Path.Combine(dir, LocalTandemixSdk.ORDERS_FILE);

    /// <summary>One start of the game on the shared data folder: the loading scene up to the title.</summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(RuntimeOptions.ForDirectory(dir));
        LoadingCanvasController.Output = TextWriter.Null;
        host.LoadScene("Loading");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().Name == PlaySession.TITLE_SCENE, 3f));
        Assert.NotNull(IAPController.instance);
        return host;
    }

    private static LocalTandemixSdk Sdk => (LocalTandemixSdk)QuillmoorTandemixManager.instance!.Sdk;

    private static PlayerData Record => UserPreferences.instance!.playerData;

    private static void Press(Component screen, string path) =>
        screen.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>Buys a product as the player does: the store panel's buy button, then the SDK's confirmation.</summary>
    private static void Buy(HeadlessHost host, string product)
    {
        var store = UI_StorePanel.Open();
        host.Step(2);
        store.RowOf(product)!.Buy.onClick.Invoke();
        // The sheet is already there when the click handler returns. The steps around it let the
        // screens settle before the next press.
        var sheet = Sdk.PaymentScreen;
        Assert.NotNull(sheet);
        host.Step(2);
        Press(sheet, "Content/ConfirmButton");
        host.Step(2);
        Assert.Null(Sdk.PaymentScreen);
    }

    [Fact]
    public void Bought_coins_are_added_once_and_are_still_there_after_a_restart()
    {
        float money;
        using (var host = Start())
        {
            money = Record.money;
            Buy(host, COINS);
            Assert.Equal(money + 500f, Record.money);
        }
        using (Start())
        {
            Assert.Equal(money + 500f, Record.money);
            // An empty array means the order was consumed, so the second start had nothing to
            // deliver again.
            Assert.Equal("[]", File.ReadAllText(OrdersPath));
        }
    }

    [Fact]
    public void An_order_for_a_product_the_game_does_not_sell_stays_unconsumed_across_restarts()
    {
        Directory.CreateDirectory(dir);
        // Compared below as exact text, so the fields must stand in the order and form in which
        // the SDK writes them.
        const string UNKNOWN = "{\"itemID\":\"gravemarch.gems.9999\",\"sdkOrderID\":\"U\",\"purchaseTimeMS\":1,\"consumeTimeMS\":0,\"consumeState\":0}";
        File.WriteAllText(OrdersPath, "[" + UNKNOWN + ",{\"itemID\":\"gravemarch.gems.50\",\"sdkOrderID\":\"G\",\"purchaseTimeMS\":2,\"consumeTimeMS\":0,\"consumeState\":0}]");
        int gems;
        using (Start())
        {
            gems = Record.gems;
            // The folder holds no player record yet, so the expected value is the default gems
            // plus the 50 of order G.
            Assert.Equal(new PlayerData().gems + 50, gems);
            Assert.Equal("[" + UNKNOWN + "]", File.ReadAllText(OrdersPath));
        }
        using (Start())
        {
            // G was removed in the first run and U is refused again, so neither changes the gems.
            Assert.Equal(gems, Record.gems);
            Assert.Equal("[" + UNKNOWN + "]", File.ReadAllText(OrdersPath));
        }
    }

    /// <summary>
    /// The false row is the control: it proves the ad does appear under these conditions, which
    /// gives its absence in the true row a meaning.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bought_ad_removal_stops_interstitials_for_good(bool bought)
    {
        using (var host = Start())
        {
            if (bought) Buy(host, NO_ADS);
            Assert.Equal(bought, Record.adsDisabled_IAP);
        }
        using (var host = Start())
        {
            Assert.Equal(bought, Record.adsDisabled_IAP);
            // One below the limit is enough for this completed game to bring up the ad, as the
            // false row shows.
            Record.completedGamesNumber = Globals.ShowAdsAfter - 1;
            AdsHelper.AdsOnGameCompleted();
            host.RunFor(AdsController.AD_DELAY + 0.5f);
            Assert.Equal(!bought, Sdk.AdScreen is not null);
        }
    }
}
