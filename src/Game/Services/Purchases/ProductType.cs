/*
 * Separates coin and gem packs, which are Consumable, from ad removal, which is NonConsumable.
 */
namespace Gravemarch.Services.Purchases;

public enum ProductType
{
    NonConsumable = 0,
    Consumable = 1,
}
