namespace Gravemarch.Services.Publisher;

/// <summary>A payment request; the game fills only the item.</summary>
[Serializable]
public sealed class StartPaymentInfo
{
    public string itemID = "";
    public string cpOrderID = "";
    public string characterName = "";
    public string characterID = "";
    public string serverName = "";
    public string serverID = "";
}
