/*
 * Carries the result of a payment as plain fields; the local SDK fills only the item, its order
 * id, the price and the currency.
 */
namespace Gravemarch.Services.Publisher;

/// <summary>The SDK's answer to a finished payment.</summary>
[Serializable]
public sealed class PaymentInfo
{
    public string itemID = "";
    public string cpOrderID = "";
    public string sdkOrderID = "";
    public long price;
    public string currency = "";
    public string characterName = "";
    public string characterID = "";
    public string serverName = "";
    public string serverID = "";
}
