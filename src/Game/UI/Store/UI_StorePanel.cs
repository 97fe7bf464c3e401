using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.Front;
using Gravemarch.Localization;
using Gravemarch.Progress;
using Gravemarch.Services.Purchases;

namespace Gravemarch.UI.Store;

/// <summary>
/// The store: the player's money and gems, and one row per product the game sells with the store's price on
/// its buy button. Opened from the title and from the skins shop; a bought product arrives when the store
/// delivers the order, and the panel shows it then (the wallet moves, "no ads" turns to owned).
/// </summary>
public sealed class UI_StorePanel : MenuScreen, IBackAction
{
    /// <summary>Over the skins shop (40) and the pause panel (60), under the payment sheet (96).</summary>
    public const int SORTING_ORDER = 70;
    public const string NO_PRICE_TEXT = "STORE_NO_PRICE";
    public const float ROW_HEIGHT = 210f;

    /// <summary>One product's row: its buy button and the price written on it.</summary>
    public sealed record Row(IAPProduct Product, Button Buy, Text Price, Text Name);

    [NonSerialized] private readonly List<Row> rows = new();
    [NonSerialized] private Action? onClosed;
    [NonSerialized] private bool closed;
    [NonSerialized] private bool delivered;

    [NonSerialized] public Text? moneyText;
    [NonSerialized] public Text? gemsText;
    [NonSerialized] public Text? statusText;

    public IReadOnlyList<Row> Rows => rows;

    public Row? RowOf(string productId) => rows.FirstOrDefault(r => r.Product.ID == productId);

    public static UI_StorePanel Open(Action? onClosed = null)
    {
        var canvas = MenuKit.Canvas("StorePanel", SORTING_ORDER);
        var panel = canvas.AddComponent<UI_StorePanel>();
        panel.onClosed = onClosed;
        panel.Build();
        return panel;
    }

    private void Build()
    {
        var products = IAPController.instance?.Products.ToList() ?? new List<IAPProduct>();
        var height = 420f + Math.Max(products.Count, 1) * ROW_HEIGHT + 330f;
        var content = MenuKit.Panel(Transform, new Vector2(980, height), "STORE", out _);
        var top = height / 2f;

        var wallet = MenuKit.Centered(content.Transform, "Wallet", new Vector2(0, top - 270f), new Vector2(820, 110));
        moneyText = Purse(wallet.Transform, "Money", -210f, "Art/UI/Coin", CurrencyKind.Money);
        gemsText = Purse(wallet.Transform, "Gems", 210f, "Art/UI/Gem", CurrencyKind.Gems);

        for (var i = 0; i < products.Count; i++)
        {
            var row = BuildRow(content.Transform, products[i], top - 440f - i * ROW_HEIGHT);
            rows.Add(row);
            AddItem(row.Buy);
        }

        var status = MenuKit.Centered(content.Transform, "Status", new Vector2(0, -height / 2f + 255f), new Vector2(880, 80));
        statusText = MenuKit.Label(status.Transform, "Text", MenuKit.LIGHT_FONT, 40, MenuKit.Gold, shadow: false);
        var back = MenuKit.Button(content.Transform, "Back", MenuKit.GREEN, new Vector2(0, -height / 2f + 120f), new Vector2(520, 140), "BACK", OnBack);
        AddItem(back);
        SceneObject.FindObjectOfType<BackManager>()?.RegisterObject(this);
        // The price labels write the store's prices in their first frame; the owned state goes on top of that.
        StartRoutine(RefreshAfterLabels());
    }

    private static Text Purse(Transform parent, string name, float x, string icon, CurrencyKind kind)
    {
        var box = MenuKit.Centered(parent, name, new Vector2(x, 0), new Vector2(360, 110));
        MenuKit.Image(box.Transform, "Back", "Art/UI/BarBack", new Color(1f, 1f, 1f, 0.82f), sliced: true);
        var iconRect = MenuKit.Rect(box.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84));
        MenuKit.Image(iconRect.Transform, "Image", icon, Color.white);
        var amount = MenuKit.Rect(box.Transform, "Amount", Vector2.Zero, Vector2.One, new Vector2(45, 0), new Vector2(-110, 0));
        var text = MenuKit.Label(amount.Transform, "Label", MenuKit.HEAVY_FONT, 56, MenuKit.Cream);
        var shown = text.SceneObject.AddComponent<UI_CurrencyText>();
        shown.currency = kind;
        shown.Show();
        return text;
    }

    private Row BuildRow(Transform parent, IAPProduct product, float y)
    {
        var row = MenuKit.Centered(parent, "Row_" + product.ID, new Vector2(0, y), new Vector2(900, ROW_HEIGHT - 20f));
        MenuKit.Image(row.Transform, "Back", "Art/UI/BarBack", new Color(1f, 1f, 1f, 0.35f), sliced: true);
        var (icon, nameId, infoId) = product switch
        {
            IAPCoinsProduct => ("Art/UI/Coin", "STORE_COINS", "STORE_PACK_INFO"),
            IAPGemsProduct => ("Art/UI/Gem", "STORE_GEMS", "STORE_PACK_INFO"),
            _ => ("Art/UI/NoAds", "STORE_NO_ADS", "STORE_NO_ADS_INFO"),
        };
        var iconRect = MenuKit.Centered(row.Transform, "Icon", new Vector2(-360, 0), new Vector2(130, 130));
        MenuKit.Image(iconRect.Transform, "Image", icon, Color.white);

        var nameRect = MenuKit.Centered(row.Transform, "Name", new Vector2(-60, 30), new Vector2(430, 80));
        var name = MenuKit.Localized(nameRect.Transform, nameId, MenuKit.HEAVY_FONT, 52, MenuKit.Cream, TextAnchor.MiddleLeft);
        if (product is IAPProductDescription described) name.SceneObject.GetComponent<UI_LocalizedText>()!.Bind(nameId, described.Description());
        var infoRect = MenuKit.Centered(row.Transform, "Info", new Vector2(-60, -40), new Vector2(430, 60));
        MenuKit.Localized(infoRect.Transform, infoId, MenuKit.LIGHT_FONT, 34, MenuKit.Lilac, TextAnchor.MiddleLeft, shadow: false);

        var buy = BuyButton(row.Transform, product.ID);
        var area = buy.Transform.Find("LabelArea")!;
        var price = MenuKit.Label(area, "Price", MenuKit.HEAVY_FONT, 54, MenuKit.Cream);
        var label = price.SceneObject.AddComponent<SetLocalizedPriceOrLoadText>();
        label.productId = product.ID;
        label.sectionName = NO_PRICE_TEXT;
        return new Row(product, buy, price, name);
    }

    // The green button of the panels, pressed through BuyIap (which plays the button sound itself).
    private static Button BuyButton(Transform parent, string productId)
    {
        var rt = MenuKit.Centered(parent, "Buy", new Vector2(275, 0), new Vector2(320, 150));
        var image = rt.SceneObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(MenuKit.GREEN);
        image.imageType = ImageType.Sliced;
        image.raycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        var buyIap = rt.SceneObject.AddComponent<BuyIap>();
        button.onClick.AddListener(() => buyIap.BuyIapRequest(productId));
        var area = MenuKit.Fill(rt.Transform, "LabelArea", 24f);
        area.anchoredPosition = new Vector2(0, 6);
        return button;
    }

    private IEnumerator RefreshAfterLabels()
    {
        yield return null;
        Refresh();
    }

    /// <summary>Brings the buttons, the owned marks and the status line in step with the store and the record.</summary>
    public void Refresh()
    {
        var iap = IAPController.instance;
        var anyPrice = false;
        foreach (var row in rows)
        {
            var price = iap?.GetProductLocalizedPriceString(row.Product.ID) ?? "";
            var owned = row.Product is IAPNoAdsProduct && UserPreferences.instance?.playerData.adsDisabled_IAP == true;
            anyPrice |= price != "";
            row.Buy.interactable = !owned && price != "";
            // The price itself is the label's (SetLocalizedPriceOrLoadText); only what it cannot know goes on top.
            if (owned) row.Price.text = UI_LocalizedText.Lookup("STORE_OWNED");
            else if (price == "") row.Price.text = UI_LocalizedText.Lookup(NO_PRICE_TEXT);
        }
        if (statusText is null) return;
        statusText.text = !anyPrice ? UI_LocalizedText.Lookup("STORE_OFFLINE") : delivered ? UI_LocalizedText.Lookup("STORE_THANKS") : "";
    }

    private void OnBought(IAPProduct product)
    {
        delivered = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        IAPController.OnIAPBought += OnBought;
        LanguageController.OnLanguageChanged += Refresh;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        IAPController.OnIAPBought -= OnBought;
        LanguageController.OnLanguageChanged -= Refresh;
    }

    public void OnBackAction() => OnBack();

    public override void OnBack()
    {
        if (closed) return;
        closed = true;
        // Escape reaches both the menu keys and the back button: the screen below must not take it as well.
        ConsumeKeys();
        var callback = onClosed;
        onClosed = null;
        SceneObject.SetActive(false);
        Destroy(SceneObject);
        callback?.Invoke();
    }

    protected override void OnDestroy() => SceneObject.FindObjectOfType<BackManager>()?.UnregisterObject(this);
}
