namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. Renderers draw in (sorting layer, sorting order) order, ties in the
/// order they were enabled; those outside the main camera's view are skipped, and the object's
/// <see cref="IVisibilityHandler"/> components hear when that changes.
/// </summary>
public abstract class Renderer : Component
{
    public int sortingLayer;

    public int sortingOrder;

    /// <summary>This renderer's own drawing parameters (instances get their own copy).</summary>
    public Material material = new();

    internal int registration;
    internal bool visibleNow;
    internal Rect frameBounds;
    internal SortingGroup? group;
    // The groups' and tree's counts when group was found; it is found again only when one of them changed.
    internal int groupEpoch = -1;
    internal int groupTree = -1;
    internal bool registered;
    internal bool watched;
    internal int registeredAtPass;

    /// <summary>Whether the renderer was in the main camera's view at the end of the last frame.</summary>
    public bool isVisible
    {
        get
        {
            // Asking makes it watched: from then on it is kept up to date each frame like a handler's.
            if (registered && !watched) Runtime.Current.GetSystem<RenderSystem>().Watch(this);
            return visibleNow;
        }
    }

    /// <summary>The world area the renderer covers, for culling and visibility.</summary>
    public abstract Rect bounds { get; }

    /// <summary>Draws through the context; called only when enabled and in view.</summary>
    protected internal abstract void Render(RenderContext context);

    protected internal override void OnEnable() => Runtime.Current.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => Runtime.Current.GetSystem<RenderSystem>().Remove(this);
}
