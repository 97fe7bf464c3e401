using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>Remembers whether a sound set spans several scenes.</summary>
public sealed class SoundController : Component
{
    public bool multipleScenes;

    public void SetMultipleScenes(bool value) => multipleScenes = value;

    public bool IfMultipleScenes() => multipleScenes;
}
