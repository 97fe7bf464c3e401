namespace Gravemarch.Services.Purchases;

/// <summary>What became of a paid order handed to the purchase manager; only a delivered one may be consumed at the store.</summary>
public enum OrderDelivery
{
    /// <summary>Applied to the player record and saved.</summary>
    Delivered = 0,

    /// <summary>No product of the catalogue has that id: nothing applied.</summary>
    UnknownProduct = 1,

    /// <summary>The player record cannot be saved in this run: nothing applied.</summary>
    RecordNotKept = 2,

    /// <summary>Applied to the record in memory, but the save failed.</summary>
    NotSaved = 3,
}
