namespace Gravemarch.Services.Publisher;

/// <summary>A paid order the SDK holds until the game consumes it.</summary>
[Serializable]
public sealed class PurchasedItem
{
    public string itemID = "";
    public string sdkOrderID = "";
    public long purchaseTimeMS;
    public long consumeTimeMS;
    public ConsumeState consumeState = ConsumeState.Unconsumed;

    public PurchasedItem Copy() => (PurchasedItem)MemberwiseClone();
}
