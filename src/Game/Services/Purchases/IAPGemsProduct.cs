/*
 * Adds a fixed number of gems to the player's currency and reports that number as its description.
 */
using System.Globalization;
using Gravemarch.Progress;

namespace Gravemarch.Services.Purchases;

/// <summary>A pack of gems.</summary>
public sealed class IAPGemsProduct : IAPProductBase, IAPProductDescription
{
    private readonly int gems;

    public IAPGemsProduct(string id, int gems) : base(id) => this.gems = gems;

    public override ProductType ProductType => ProductType.Consumable;

    /// <summary>
    /// Only changes the balance; IAPController.ConsumeProduct saves the record straight afterwards.
    /// </summary>
    public override void Consume() => PlayerCurrency.AddGems(gems);

    public string Description() => gems.ToString(CultureInfo.InvariantCulture);
}
