namespace Gravemarch.Services.Purchases;

/// <summary>One product of the catalogue: its store id, what it is ("Coins", "Gems", "NoAds") and how many.</summary>
[Serializable]
public sealed class IAPCatalogueEntry
{
    public string id = "";
    public string kind = "";
    public int count;
}
