using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>
/// The platform layer's entry point. On Android with its runtime at hand the answers come from it;
/// everywhere else (the desktop has no Android runtime) nothing is granted.
/// </summary>
public static class PlatformUtilities
{
    private sealed class RunState
    {
        public IAndroidNativeBridge? AndroidBridge;
        public IPlatformUtilities? Implementation;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    /// <summary>The Android runtime, when the game runs on one.</summary>
    public static IAndroidNativeBridge? AndroidBridge { get => Run.AndroidBridge; set => Run.AndroidBridge = value; }

    public static IPlatformUtilities Implementation => Run.Implementation ??= Create();

    public static bool IsLocationPermissionGranted() => Implementation.IsLocationPermissionGranted();

    private static IPlatformUtilities Create() =>
        Globals.RunningPlatform == GamePlatform.Android && AndroidBridge is not null
            ? new AndroidUtilities(AndroidBridge)
            : new NullPlatformUtilities();
}
