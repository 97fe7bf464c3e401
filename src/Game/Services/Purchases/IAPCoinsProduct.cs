/*
 * Adds a fixed number of coins to the player's money and reports that number as its description.
 */
using System.Globalization;
using Gravemarch.Progress;

namespace Gravemarch.Services.Purchases;

/// <summary>A pack of money.</summary>
public sealed class IAPCoinsProduct : IAPProductBase, IAPProductDescription
{
    private readonly int coins;

    public IAPCoinsProduct(string id, int coins) : base(id) => this.coins = coins;

    public override ProductType ProductType => ProductType.Consumable;

    /// <summary>
    /// Only changes the balance; IAPController.ConsumeProduct saves the record straight afterwards.
    /// </summary>
    public override void Consume() => PlayerCurrency.AddMoney(coins);

    public string Description() => coins.ToString(CultureInfo.InvariantCulture);
}
