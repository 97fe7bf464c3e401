/*
 * Tells one-off items from subscriptions; numbering starts at 1, so an unset value of 0 names
 * neither.
 */
namespace Gravemarch.Services.Publisher;

public enum PaymentItemType
{
    Consumable = 1,
    Subscription = 2,
}
