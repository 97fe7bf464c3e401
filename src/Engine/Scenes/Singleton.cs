namespace Gravemarch.Engine;

/// <summary>
/// Base of the long-lived managers: found in the loaded scenes or created on first use. Once a manager of
/// the type has been destroyed, none is found or created again for the rest of the run.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton() => Runtime.RegisterStaticReset(ResetStatics);

    public static T? instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName +
                    "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (_instance is null)
                {
                    var found = SceneObject.FindObjectsOfType<T>();
                    _instance = found.Length > 0 ? found[0] : null;
                    if (found.Length > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                        return _instance;
                    }

                    if (_instance is null)
                    {
                        var singleton = new SceneObject("(singleton) " + typeof(T).FullName);
                        _instance = singleton.AddComponent<T>();
                        DontDestroyOnLoad(singleton);
                        Log.Info("[Singleton] An instance of " + typeof(T).FullName + " is needed in the scene, so '" +
                            singleton + "' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        Log.Info("[Singleton] Using instance already created: " + _instance.SceneObject.Name);
                    }
                }

                return _instance;
            }
        }
    }

    internal override void BeforeDestroy() => applicationIsQuitting = true;

    private static void ResetStatics()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
