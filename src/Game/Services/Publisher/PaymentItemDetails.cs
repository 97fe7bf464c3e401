/*
 * Describes one item for sale; Copy is shallow, which suffices because the fields are strings and
 * plain values, so editing a copy leaves its source alone.
 */
namespace Gravemarch.Services.Publisher;

/// <summary>One entry of the SDK's price list.</summary>
[Serializable]
public sealed class PaymentItemDetails
{
    public string itemID = "";
    public string displayName = "";
    public long price;
    public string currency = "";
    public string formattedPrice = "";
    public PaymentItemType type = PaymentItemType.Consumable;

    public PaymentItemDetails Copy() => (PaymentItemDetails)MemberwiseClone();
}
