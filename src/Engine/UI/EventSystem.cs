namespace Gravemarch.Engine.UI;

/// <summary>
/// The scene's interface input: which element is selected. A press on an interactable element selects it; a
/// press anywhere else clears the selection (the play field ignores presses while something is selected).
/// Pointer events themselves are sent by the interface pass before the per-frame hooks.
/// </summary>
public sealed class EventSystem : Component
{
    private sealed class EnabledList
    {
        public readonly List<EventSystem> List = new();
    }

    // The run's enabled event systems, in the order they were enabled.
    private static List<EventSystem> all => Runtime.Current.Service<EnabledList>().List;

    /// <summary>Pixels the pointer must move before a press turns into a drag.</summary>
    public int pixelDragThreshold = 10;

    public static EventSystem? current => all.Count > 0 ? all[0] : null;

    public SceneObject? currentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(SceneObject? selected) => currentSelectedGameObject = selected;

    /// <summary>Whether the pointer is over an element that takes pointer hits.</summary>
    public bool IsPointerOverGameObject() => Runtime.Current.GetSystem<UISystem>().PointerOverElement;

    protected internal override void OnEnable() => all.Add(this);

    protected internal override void OnDisable()
    {
        all.Remove(this);
        currentSelectedGameObject = null;
    }
}
