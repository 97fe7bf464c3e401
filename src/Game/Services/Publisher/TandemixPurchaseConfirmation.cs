using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Front;
using Gravemarch.UI;

namespace Gravemarch.Services.Publisher;

/// <summary>
/// The desktop SDK's payment sheet: names the item and its price; the player confirms or cancels once. It takes
/// the keys while it is up (Escape cancels, Enter presses the focused button, which is Cancel at first), so the
/// store panel below does not.
/// </summary>
public sealed class TandemixPurchaseConfirmation : MenuScreen, IBackAction
{
    public const string CANCEL_BUTTON = "Content/CancelButton";
    public const string CONFIRM_BUTTON = "Content/ConfirmButton";

    public Text? itemLabel;
    public Text? priceLabel;

    [NonSerialized]
    public Action<bool>? onAnswered;

    [NonSerialized]
    private bool answered;

    protected override void Awake()
    {
        foreach (var path in new[] { CANCEL_BUTTON, CONFIRM_BUTTON })
            if (Transform.Find(path)?.SceneObject.GetComponent<Button>() is { } button) AddItem(button);
    }

    public void Begin(PaymentItemDetails item, Action<bool> answeredCallback)
    {
        onAnswered = answeredCallback;
        if (itemLabel is not null) itemLabel.text = item.displayName;
        if (priceLabel is not null) priceLabel.text = item.formattedPrice;
        // Over the skins shop the back button must close this sheet, not the shop.
        SceneObject.FindObjectOfType<BackManager>()?.RegisterObject(this);
    }

    public void Confirm() => Answer(true);

    public void Cancel() => Answer(false);

    public override void OnBack() => Cancel();

    public void OnBackAction() => Cancel();

    protected override void OnDestroy()
    {
        SceneObject.FindObjectOfType<BackManager>()?.UnregisterObject(this);
        if (!answered) Answer(false, destroy: false);
    }

    private void Answer(bool confirmed, bool destroy = true)
    {
        if (answered) return;
        answered = true;
        ConsumeKeys();
        var callback = onAnswered;
        onAnswered = null;
        if (destroy)
        {
            SceneObject.SetActive(false);
            Destroy(SceneObject);
        }
        callback?.Invoke(confirmed);
    }
}
