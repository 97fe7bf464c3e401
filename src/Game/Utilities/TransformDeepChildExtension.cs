using Gravemarch.Engine;

namespace Gravemarch.Utilities;

public static class TransformDeepChildExtension
{
    /// <summary>A direct child of that name first; otherwise each child's subtree in child order, depth first.</summary>
    public static Transform? FindDeepChild(this Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Name == name) return child;
        }
        foreach (var child in parent.Children)
        {
            var found = child.FindDeepChild(name);
            if (found is not null) return found;
        }
        return null;
    }
}
