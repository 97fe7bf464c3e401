namespace Gravemarch.Engine;

/// <summary>Scene changes by name. A load replaces the current scene at the start of the next frame.</summary>
public static class SceneManager
{
    /// <summary>Raised after a new scene has replaced the old one: (old, new).</summary>
    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => Runtime.Current.Scenes.ActiveSceneChanged += value;
        remove => Runtime.Current.Scenes.ActiveSceneChanged -= value;
    }

    public static Scene GetActiveScene() => Runtime.Current.Scenes.ActiveScene;

    public static SceneLoadOperation LoadScene(string sceneName) => Runtime.Current.Scenes.RequestLoad(sceneName);

    /// <summary>
    /// Loads a scene with the run's random numbers put back to <paramref name="randomAtLoad"/> (a scene's
    /// <see cref="Scene.RandomAtLoad"/>) first: the scene is built and plays from the numbers it had then.
    /// </summary>
    public static SceneLoadOperation LoadScene(string sceneName, SeededRandom.State randomAtLoad)
    {
        ArgumentNullException.ThrowIfNull(randomAtLoad);
        return Runtime.Current.Scenes.RequestLoad(sceneName, randomAtLoad);
    }

    public static SceneLoadOperation LoadSceneAsync(string sceneName) => Runtime.Current.Scenes.RequestLoad(sceneName);

    /// <summary>Lets a test or tool provide a scene built in code under a name.</summary>
    public static void Register(string sceneName, Action<Scene> build) => Runtime.Current.Scenes.Register(sceneName, build);
}
