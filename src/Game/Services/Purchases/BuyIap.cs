/*
 * Plays the button sound, starts the audio transition and passes the product id to the
 * IAPController found in the scene; without a controller it only logs.
 */
using Gravemarch.Engine;

namespace Gravemarch.Services.Purchases;

/// <summary>On a buy button; the button passes the product id.</summary>
public sealed class BuyIap : Component
{
    public void BuyIapRequest(string iapName)
    {
        AudioController.instance?.PlayButtonSound();
        AudioController.instance?.TransitionToGameSnapshoot();
        var controller = SceneObject.FindObjectOfType<IAPController>();
        if (controller is null)
        {
            Log.Warning("No IAP Controller");
            return;
        }
        // Only requests the purchase; the product is applied later, in ConsumeProduct.
        controller.BuyProduct(iapName);
    }
}
