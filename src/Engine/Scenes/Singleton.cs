namespace Gravemarch.Engine;

/// <summary>
/// Base of the long-lived managers: found in the loaded scenes or created on first use. Once a manager of
/// the type has been destroyed, none is found or created again for the rest of the run.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    // The run's manager of this type; a new run starts without one.
    private sealed class Slot
    {
        public T? Instance;
        public bool Quitting;
    }

    public static T? instance
    {
        get
        {
            var slot = Runtime.Current.Service<Slot>();
            if (slot.Quitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName +
                    "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (slot)
            {
                ref var _instance = ref slot.Instance;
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

    internal override void BeforeDestroy() => Runtime.Current.Service<Slot>().Quitting = true;
}
