/*
 * Fills a text at start with the price from the IAPController, or else with the
 * LanguageController's string for sectionName, which is also checked on load.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Localization;

namespace Gravemarch.Services.Purchases;

/// <summary>Writes the store's price into its text once, at start, or the translated fallback when there is none.</summary>
public sealed class SetLocalizedPriceOrLoadText : Component, Gravemarch.Engine.Content.ILoadChecked
{
    public string productId = "";
    public string sectionName = "";

    void Gravemarch.Engine.Content.ILoadChecked.CheckLoaded(Action<string, string> report)
        => Gravemarch.Localization.TextIds.Check(sectionName, nameof(sectionName), report);

    protected override void Start()
    {
        if (GetComponent<Text>() is not { } text) return;
        // A missing controller, a missing store and a product the store does not know all end as
        // an empty price.
        var price = SceneObject.FindObjectOfType<IAPController>()?.GetProductLocalizedPriceString(productId) ?? "";
        // With neither a price nor a LanguageController, the text stays as it was.
        if (price != "")
            text.text = price;
        else if (LanguageController.instance is { } language)
            text.text = language.GetString(sectionName);
    }
}
