using Gravemarch.Progress;

namespace Gravemarch.Services.Purchases;

/// <summary>Ad removal: no more interstitials; rewarded videos stay, the player asks for those.</summary>
public sealed class IAPNoAdsProduct : IAPProductBase
{
    public IAPNoAdsProduct(string id) : base(id)
    {
    }

    public override ProductType ProductType => ProductType.NonConsumable;

    public override void Consume()
    {
        if (UserPreferences.instance?.playerData is { } record) record.adsDisabled_IAP = true;
    }
}
