using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Services.Publisher;

/// <summary>The desktop SDK's payment sheet: names the item and its price; the player confirms or cancels once.</summary>
public sealed class TandemixPurchaseConfirmation : Component
{
    public Text? itemLabel;
    public Text? priceLabel;

    [NonSerialized]
    public Action<bool>? onAnswered;

    [NonSerialized]
    private bool answered;

    public void Begin(PaymentItemDetails item, Action<bool> answeredCallback)
    {
        onAnswered = answeredCallback;
        if (itemLabel is not null) itemLabel.text = item.displayName;
        if (priceLabel is not null) priceLabel.text = item.formattedPrice;
    }

    public void Confirm() => Answer(true);

    public void Cancel() => Answer(false);

    protected override void OnDestroy()
    {
        if (!answered) Answer(false, destroy: false);
    }

    private void Answer(bool confirmed, bool destroy = true)
    {
        if (answered) return;
        answered = true;
        var callback = onAnswered;
        onAnswered = null;
        if (destroy) Destroy(SceneObject);
        callback?.Invoke(confirmed);
    }
}
