using Gravemarch.Engine;

namespace Gravemarch.Level;

/// <summary>Development aid: R reloads the current scene at once, without the loading canvas.</summary>
public sealed class RestartScene : Component, IUpdatable
{
    public void Update()
    {
        if (Input.GetKeyDown(Key.R)) ReloadScene();
    }

    public void ReloadScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
}
