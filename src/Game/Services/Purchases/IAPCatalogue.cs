using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Services.Purchases;

/// <summary>The products the game sells, kept in content so the ids match the store's without a build.</summary>
public sealed class IAPCatalogue : DataAsset
{
    public const string PATH = "Settings/Products";

    public List<IAPCatalogueEntry> products = new();

    public static IAPCatalogue? Load() => Resources.Load<IAPCatalogue>(PATH);

    /// <summary>The products in catalogue order; an entry that cannot be a product is logged and left out.</summary>
    public List<IAPProduct> CreateProducts()
    {
        var result = new List<IAPProduct>();
        foreach (var entry in products)
        {
            if (entry is null) continue;
            IAPProduct? product = string.IsNullOrWhiteSpace(entry.id) ? null : entry.kind switch
            {
                "Coins" when entry.count > 0 => new IAPCoinsProduct(entry.id, entry.count),
                "Gems" when entry.count > 0 => new IAPGemsProduct(entry.id, entry.count),
                "NoAds" => new IAPNoAdsProduct(entry.id),
                _ => null,
            };
            if (product is null)
                Log.Error($"Product catalogue: entry '{entry.id}' of kind '{entry.kind}' with count {entry.count} is not a product; left out");
            else if (result.Any(p => p.ID == product.ID))
                Log.Error($"Product catalogue: product '{entry.id}' is listed twice; the first one counts");
            else
                result.Add(product);
        }
        return result;
    }
}
