using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>
/// The platform layer's entry point. On Android with its runtime at hand the answers come from it;
/// everywhere else (the desktop has no Android runtime) nothing is granted.
/// </summary>
public static class PlatformUtilities
{
    /// <summary>The Android runtime, when the game runs on one.</summary>
    public static IAndroidNativeBridge? AndroidBridge;

    private static IPlatformUtilities? _platformUtilities;

    static PlatformUtilities() => Runtime.RegisterStaticReset(() =>
    {
        AndroidBridge = null;
        _platformUtilities = null;
    });

    public static IPlatformUtilities Implementation => _platformUtilities ??= Create();

    public static bool IsLocationPermissionGranted() => Implementation.IsLocationPermissionGranted();

    private static IPlatformUtilities Create() =>
        Globals.RunningPlatform == GamePlatform.Android && AndroidBridge is not null
            ? new AndroidUtilities(AndroidBridge)
            : new NullPlatformUtilities();
}
