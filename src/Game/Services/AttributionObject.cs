using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>Starts the install-attribution SDK once, from the first scene; the game sends it no events.</summary>
public sealed class AttributionObject : Component
{
    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    protected override void Start()
    {
        var settings = AttributionSettings.Load();
        if (settings is null)
        {
            Log.Error("Attribution: its settings could not be read; the SDK is not started.");
            return;
        }
        AttributionSdk.SetDevKey(settings.devKey);
        AttributionSdk.SetIsDebug(settings.isDebug);
        AttributionSdk.InitSDK(settings.devKey, settings.callbackObjectName);
    }
}
