/*
 * Writes one PlayerCurrency balance into the Text on the same object, redrawing on either
 * currency's change event between OnEnable and OnDisable.
 */
using System.Globalization;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Progress;

namespace Gravemarch.UI.Store;

/// <summary>Shows the player's money or gems in its text and follows every change while enabled.</summary>
public sealed class UI_CurrencyText : Component
{
    /// <summary>
    /// Setting this redraws nothing: code that changes it must call Show afterwards, as the store
    /// panel does.
    /// </summary>
    public CurrencyKind currency;

    [NonSerialized] private Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void OnEnable()
    {
        PlayerCurrency.OnMoneyValueChanged += Show;
        PlayerCurrency.OnGemsValueChanged += Show;
        // Changes made while disabled raised no call here, so the balance is read afresh.
        Show();
    }

    protected override void OnDisable()
    {
        PlayerCurrency.OnMoneyValueChanged -= Show;
        PlayerCurrency.OnGemsValueChanged -= Show;
    }

    public void Show()
    {
        text ??= GetComponent<Text>();
        if (text is null) return;
        text.text = currency == CurrencyKind.Gems
            ? PlayerCurrency.Gems.ToString(CultureInfo.InvariantCulture)
            : PlayerCurrency.Money.ToString(CultureInfo.InvariantCulture);
    }
}
