namespace Gravemarch.Engine.UI;

/// <summary>
/// Alpha and interactivity for an element and everything under it. Elements under a group that is not
/// interactable, or does not block rays, are passed over by pointer hits.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    /// <summary>Ignore groups further up.</summary>
    public bool ignoreParentGroups;
}
