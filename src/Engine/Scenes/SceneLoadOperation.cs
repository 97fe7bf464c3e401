namespace Gravemarch.Engine;

/// <summary>A requested scene change; done once the new scene has replaced the old one.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, SeededRandom.State? randomAtLoad = null)
    {
        SceneName = sceneName;
        RandomAtLoad = randomAtLoad;
    }

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    /// <summary>False when the scene could not be found or built; the old scene then stays.</summary>
    public bool Succeeded { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Random numbers put back before the scene is built, so it is built as it was the first time.</summary>
    internal SeededRandom.State? RandomAtLoad { get; }
}
