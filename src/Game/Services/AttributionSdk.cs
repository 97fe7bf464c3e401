/*
 * Keeps the attribution state in a per-run service that the static properties read and write, so a
 * new run begins with no key and not started. SetIsDebug has to come before InitSDK, which reads
 * the flag as its last step. InitSDK stores the key it is given, replacing one set earlier.
 */
using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>
/// The desktop install-attribution SDK: there is no store install to attribute, so starting it only checks its
/// settings and the callback object. The developer key is held, never written out.
/// </summary>
public static class AttributionSdk
{
    private sealed class RunState
    {
        public string? DevKey;
        public bool IsDebug;
        public bool IsStarted;
        public string? CallbackObjectName;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    private static string? devKey { get => Run.DevKey; set => Run.DevKey = value; }

    public static bool IsDebug { get => Run.IsDebug; private set => Run.IsDebug = value; }

    public static bool IsStarted { get => Run.IsStarted; private set => Run.IsStarted = value; }

    public static string? CallbackObjectName { get => Run.CallbackObjectName; private set => Run.CallbackObjectName = value; }

    public static bool HasDevKey => devKey is not null;

    public static void SetDevKey(string key) => devKey = key;

    public static void SetIsDebug(bool debug) => IsDebug = debug;

    public static void InitSDK(string key, string callbackObjectName)
    {
        // Checked before anything is stored, so a refused key, such as one of 21 characters,
        // leaves the earlier state as it was.
        if (!AttributionSettings.IsValidDevKey(key))
        {
            Log.Error("Attribution: the developer key is not valid; the SDK is not started.");
            return;
        }
        devKey = key;
        CallbackObjectName = callbackObjectName;
        // A missing callback object only warns; the start still goes ahead.
        if (SceneObject.Find(callbackObjectName) is null)
            Log.Warning("Attribution: no scene object named '" + callbackObjectName + "' receives the SDK's callbacks.");
        IsStarted = true;
        if (IsDebug) Log.Info("Attribution: started in debug mode.");
    }
}
