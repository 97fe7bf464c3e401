namespace Gravemarch.Services.Purchases;

/// <summary>A store back-end. After <see cref="Initialize"/> it calls the controller's ConsumeProduct for every paid item it delivers.</summary>
public interface IStore
{
    void Initialize(IAPController mainController, List<IAPProduct> products);

    /// <summary>False when the store cannot take payments yet.</summary>
    bool BuyProduct(string productId);

    void RestorePurchases();

    /// <summary>"" when the store does not know the product (yet).</summary>
    string GetLocalizedPrice(string productId);
}
