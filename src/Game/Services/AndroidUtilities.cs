/*
 * Answers permission questions by reading the SDK level, then the current activity, then asking
 * that activity, all through the bridge given to the constructor. Nothing is cached, so each
 * question goes to the runtime again. An exception during a permission check is logged and becomes
 * a refusal, but GetSDKLevel and CurrentActivity let it reach a direct caller.
 */
using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>Answers through the Android runtime; permissions below API 23 were granted at install.</summary>
public sealed class AndroidUtilities : IPlatformUtilities
{
    public const int RUNTIME_PERMISSIONS_MIN_SDK_LEVEL = 23;

    /// <summary>
    /// JNI spelling: slashes between packages, and a dollar sign before the nested class.
    /// </summary>
    public const string BUILD_VERSION_CLASS = "android/os/Build$VERSION";
    public const string SDK_INT_FIELD = "SDK_INT";
    public const string CURRENT_ACTIVITY_FIELD = "currentActivity";
    public const string CHECK_SELF_PERMISSION = "checkSelfPermission";
    public const int PERMISSION_GRANTED = 0;

    private readonly IAndroidNativeBridge bridge;

    public AndroidUtilities(IAndroidNativeBridge bridge)
    {
        this.bridge = bridge;
    }

    public static class AndroidPermissions
    {
        public const string LOCATION = "android.permission.ACCESS_FINE_LOCATION";
    }

    public bool IsLocationPermissionGranted() => PermissionGranted(AndroidPermissions.LOCATION);

    public bool PermissionGranted(string permission)
    {
        try
        {
            // Must come before the activity is asked, because checkSelfPermission exists only from
            // API 23: level 22 returns true here, level 23 goes on.
            if (GetSDKLevel() < RUNTIME_PERMISSIONS_MIN_SDK_LEVEL) return true;
            var activity = CurrentActivity();
            if (activity is null) return false;
            return bridge.CallIntMethod(activity, CHECK_SELF_PERMISSION, permission) == PERMISSION_GRANTED;
        }
        catch (Exception e)
        {
            // A runtime that cannot be asked grants nothing.
            Log.Error("Quillmoor: permission " + permission + " could not be checked: " + e.Message);
            return false;
        }
    }

    public int GetSDKLevel() => bridge.GetStaticIntField(BUILD_VERSION_CLASS, SDK_INT_FIELD);

    public object? CurrentActivity() => bridge.GetPlayerStaticField(CURRENT_ACTIVITY_FIELD);
}
