namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Draws every renderer under its object as one unit: the group takes its place among the other renderers by
/// its own sorting layer and order, and inside it the renderers keep theirs (a zombie's body parts stay
/// together, in front of or behind the next zombie as a whole).
/// </summary>
public sealed class SortingGroup : Component
{
    public int sortingLayer;

    public int sortingOrder;

    internal int registration;

    protected internal override void OnEnable() => Runtime.Current.GetSystem<RenderSystem>().AddGroup(this);

    protected internal override void OnDisable() => Runtime.Current.GetSystem<RenderSystem>().RemoveGroup(this);
}
