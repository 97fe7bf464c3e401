using Gravemarch.Engine;
using Gravemarch.Progress;
using Gravemarch.Services.Publisher;

namespace Gravemarch.Services.Purchases;

/// <summary>
/// The game side of purchases: knows the products, hands buy and price requests to the store, and applies a
/// product when the store delivers a paid order (not when the payment call returns).
/// </summary>
public sealed class IAPController : Component
{
    private sealed class Lists
    {
        public Action<IAPProduct>? OnIAPBought;
        public IAPController? Current;
    }

    /// <summary>The run's purchase manager, or null before the loading scene made it.</summary>
    public static IAPController? instance
    {
        get
        {
            var current = Runtime.Current.Service<Lists>().Current;
            return current != null ? current : null;
        }
    }

    public static Action<IAPProduct>? OnIAPBought
    {
        get => Runtime.Current.Service<Lists>().OnIAPBought;
        set => Runtime.Current.Service<Lists>().OnIAPBought = value;
    }

    private List<IAPProduct> _products = new();

    [NonSerialized]
    private IStore? _store;

    public IReadOnlyList<IAPProduct> Products => _products;

    protected override void Awake()
    {
        var lists = Runtime.Current.Service<Lists>();
        if (lists.Current != null && lists.Current != this)
        {
            // Two managers would start the store twice and deliver each order to both.
            Log.Error("Quillmoor: a second IAP Controller on " + SceneObject.Name + " removed itself; the first one stays");
            Destroy(this);
            return;
        }
        lists.Current = this;
        DontDestroyOnLoad(SceneObject);
        InitializeProducts();
        _store = QuillmoorTandemixManager.instance;
        if (_store is null)
        {
            Log.Error("Quillmoor: IAP Controller has no store; purchases are off for this run");
            return;
        }
        _store.Initialize(this, _products);
        Log.Info("Quillmoor: Initialized IAP Controller: " + _store.GetType().Name);
    }

    public IAPProduct? GetProduct(string id) => _products.FirstOrDefault(p => string.Equals(p.ID, id, StringComparison.Ordinal));

    public string GetProductLocalizedPriceString(string productId) => _store?.GetLocalizedPrice(productId) ?? "";

    public void BuyProduct(string productId) => _store?.BuyProduct(productId);

    public void RestorePurchases()
    {
    }

    public void InitializeProducts()
    {
        _products.Clear();
        var catalogue = IAPCatalogue.Load();
        if (catalogue is null)
        {
            Log.Error("Product catalogue " + IAPCatalogue.PATH + " is missing or damaged; nothing can be bought");
            return;
        }
        _products.AddRange(catalogue.CreateProducts());
    }

    protected override void OnDestroy()
    {
        var lists = Runtime.Current.Service<Lists>();
        if (lists.Current == this) lists.Current = null;
    }

    /// <summary>
    /// Called by the store once per paid order. The store consumes the order only when this says
    /// <see cref="OrderDelivery.Delivered"/>: an unknown product or an unsaved record keeps the order for later.
    /// </summary>
    public OrderDelivery ConsumeProduct(string productId)
    {
        Log.Info("Zakupiono: " + productId);
        var product = GetProduct(productId);
        if (product is null)
        {
            Log.Warning("ProcessPurchase: FAIL. Unrecognized product: " + productId);
            return OrderDelivery.UnknownProduct;
        }
        var prefs = UserPreferences.instance;
        if (prefs is null || !prefs.CanSave)
        {
            Log.Warning("ProcessPurchase: the player record cannot be saved in this run; " + productId + " waits for a later start");
            return OrderDelivery.RecordNotKept;
        }
        product.Consume();
        var saved = prefs.TrySave();
        OnIAPBought?.Invoke(product);
        return saved ? OrderDelivery.Delivered : OrderDelivery.NotSaved;
    }
}
