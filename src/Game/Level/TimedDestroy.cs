using Gravemarch.Engine;

namespace Gravemarch.Level;

/// <summary>Removes its object a set time after it appears (spent effects, celebrations).</summary>
public sealed class TimedDestroy : Component
{
    public float seconds = 2f;

    protected override void Start() => Destroy(SceneObject, seconds);
}
