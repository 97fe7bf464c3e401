using Gravemarch.Engine;

namespace Gravemarch.Utilities;

/// <summary>Lets an animation marker or a button remove the object.</summary>
public sealed class DestroyObject : Component
{
    public void Destroy() => Destroy(SceneObject);
}
