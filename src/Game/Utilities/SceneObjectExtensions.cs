/*
 * Returns the object's component of type T, adding one only when none is found.
 */
using Gravemarch.Engine;

namespace Gravemarch.Utilities;

public static class SceneObjectExtensions
{
    public static T GetOrAddComponent<T>(this SceneObject gameObject) where T : Component, new()
        => gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
}
