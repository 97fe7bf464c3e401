using Gravemarch.Engine;

namespace Gravemarch.Utilities;

public static class GetComponentFromChild
{
    /// <summary>The component on the named descendant, or none when the child or the component is missing.</summary>
    public static T? GetComponentFromNamedChild<T>(this SceneObject gameObject, string childName) where T : class
    {
        try
        {
            return gameObject.Transform.FindDeepChild(childName)?.SceneObject.GetComponent<T>();
        }
        catch (Exception e)
        {
            Log.Warning($"{gameObject.Name}: looking up {typeof(T).Name} on child '{childName}' failed: {e.Message}");
            return null;
        }
    }
}
