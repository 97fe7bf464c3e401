using Gravemarch.Engine;
using Gravemarch.Services.Purchases;

namespace Gravemarch.Services.Publisher;

/// <summary>
/// Brings up the publisher SDK once the player record is loaded: the purchase manager starts the bridge (init,
/// sign-in, price list, kept orders), then the ad controller takes the bridge as its back-end.
/// </summary>
public static class PublisherStartup
{
    public const string PURCHASES_OBJECT = "IAPController";

    public static void Start()
    {
        // The loading scene may run again in one run (a test, a reset): the managers it made live on.
        if (SceneObject.FindObjectOfType<IAPController>() is null) new SceneObject(PURCHASES_OBJECT).AddComponent<IAPController>();
        _ = AdsController.instance;
    }
}
