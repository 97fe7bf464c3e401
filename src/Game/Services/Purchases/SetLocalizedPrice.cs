using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Services.Purchases;

/// <summary>Writes the store's price into its text once, at start; keeps the text when there is no price.</summary>
public sealed class SetLocalizedPrice : Component
{
    public string productId = "";

    protected override void Start()
    {
        var price = SceneObject.FindObjectOfType<IAPController>()?.GetProductLocalizedPriceString(productId) ?? "";
        if (price != "" && GetComponent<Text>() is { } text) text.text = price;
    }
}
