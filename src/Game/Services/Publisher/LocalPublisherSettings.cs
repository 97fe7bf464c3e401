/*
 * Loads the settings asset from a fixed resource path and rejects unusable values in OnLoaded, so
 * a bad price list or duration is reported at loading and not during a purchase or an ad.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Services.Publisher;

/// <summary>The desktop publisher SDK's data: its price list and how long its advertisements run.</summary>
public sealed class LocalPublisherSettings : DataAsset
{
    public const string PATH = "Settings/Publisher";

    public List<PaymentItemDetails> items = new();
    public float interstitialSeconds = 5f;
    public float rewardedSeconds = 8f;
    public string adScreenTemplate = "Prefabs/UI/Publisher/AdScreen";
    public string purchaseTemplate = "Prefabs/UI/Publisher/PurchaseConfirmation";

    public static LocalPublisherSettings? Load() => Resources.Load<LocalPublisherSettings>(PATH);

    protected override void OnLoaded()
    {
        // Written as a negated comparison so that NaN is refused along with zero and negatives;
        // "<= 0" would let NaN through.
        if (!(interstitialSeconds > 0f) || !(rewardedSeconds > 0f))
            throw new FormatException("interstitialSeconds and rewardedSeconds must be above 0");
        if (items.Any(i => i is null || string.IsNullOrWhiteSpace(i.itemID)))
            throw new FormatException("every entry of items needs an itemID");
    }
}
