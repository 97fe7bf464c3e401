/*
 * Picks which PlayerCurrency balance a UI_CurrencyText writes; Money, being zero, is the default.
 */
namespace Gravemarch.UI.Store;

public enum CurrencyKind
{
    Money = 0,
    Gems = 1,
}
