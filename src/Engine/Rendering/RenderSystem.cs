namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Draws the world through the main camera, simulates particles after routines, and updates visibility after
/// the late hooks. Keeps its lists between frames, so a steady frame allocates nothing.
/// Visibility is kept each frame only for the renderers someone listens to: those whose object has an
/// <see cref="IVisibilityHandler"/>, and those whose <see cref="Renderer.isVisible"/> was asked. A crowd's
/// limbs then cost nothing between draws; the draw culls the rest by their bounds of the moment.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Renderer> renderers = new();
    // Watched renderers in registration order, the order their callbacks always came in.
    private readonly List<Renderer> watched = new();
    private int visibilityPasses;
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<IVisibilityHandler> handlers = new();
    private int activeGroups;
    // Bumped whenever a group is switched on or off: renderers' outer groups are then found again.
    private int groupEpoch;
    private bool groupsAssigned;
    private readonly RenderContext context = new();
    private int nextRegistration;

    public override int Order => 0;

    /// <summary>Where drawing goes; headless runs keep the null back-end.</summary>
    public IRenderBackend Backend
    {
        get => context.Backend;
        set => context.Backend = value ?? NullRenderBackend.Instance;
    }

    public RenderContext Context => context;

    /// <summary>What particle collisions are tested against; null means the physics world.</summary>
    public IParticleCollisionWorld? CollisionWorld { get; set; }

    public int RendererCount => renderers.Count;

    /// <summary>How many renderers the last drawn frame drew (the rest were out of view).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>How many renderers have their visibility kept each frame.</summary>
    public int WatchedCount => watched.Count;

    internal void Add(Renderer r)
    {
        r.registration = nextRegistration++;
        r.registered = true;
        r.registeredAtPass = visibilityPasses;
        renderers.Add(r);
        if (r is ParticleSystem ps) particleSystems.Add(ps);
        if (HasVisibilityHandler(r.SceneObject)) Watch(r);
    }

    /// <summary>An object gained a visibility handler: its renderers' visibility is kept from now on.</summary>
    internal void WatchRenderersOf(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Renderer { registered: true, watched: false } r) Watch(r);
        }
    }

    /// <summary>Starts keeping a registered renderer's visibility.</summary>
    internal void Watch(Renderer r)
    {
        if (r.watched || !r.registered) return;
        r.watched = true;
        var at = watched.Count;
        while (at > 0 && watched[at - 1].registration > r.registration) at--;
        watched.Insert(at, r);
        r.frameBounds = r.bounds;
        // One that has been through a visibility pass already takes its state silently, as if watched all
        // along; one enabled since waits for the next pass, which tells its handlers if it is in view.
        if (r.registeredAtPass == visibilityPasses) return;
        var camera = Camera.main;
        r.visibleNow = camera is not null && r.frameBounds.Overlaps(camera.ViewRect);
    }

    private static bool HasVisibilityHandler(SceneObject? o)
    {
        if (o is null) return false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IVisibilityHandler && !comps[i].IsDestroyed) return true;
        }
        return false;
    }

    internal void AddGroup(SortingGroup g)
    {
        g.registration = nextRegistration++;
        activeGroups++;
        groupEpoch++;
    }

    internal void RemoveGroup(SortingGroup g)
    {
        activeGroups--;
        groupEpoch++;
    }

    internal void Remove(Renderer r)
    {
        renderers.Remove(r);
        if (r.watched) watched.Remove(r);
        r.watched = false;
        r.registered = false;
        if (r is ParticleSystem ps) particleSystems.Remove(ps);
        // Switching a renderer off (or destroying it) is not leaving the view: no callback, or a figure that
        // dies on screen would also be reported as gone off screen.
        r.visibleNow = false;
    }

    protected internal override void AfterRoutines()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < particleSystems.Count; i++)
        {
            try
            {
                particleSystems[i].Simulate(dt);
            }
            catch (Exception e)
            {
                Runtime.ReportHookFailure(particleSystems[i], e);
            }
        }
    }

    protected internal override void AfterLateUpdate()
    {
        var camera = Camera.main;
        var view = camera is null ? default : camera.ViewRect;
        visibilityPasses++;
        for (var i = 0; i < watched.Count; i++)
        {
            var r = watched[i];
            // Transforms are settled after the late hooks: these bounds also serve the draw's culling.
            r.frameBounds = r.bounds;
            var seen = camera is not null && r.frameBounds.Overlaps(view);
            if (seen == r.visibleNow) continue;
            r.visibleNow = seen;
            Notify(r, seen);
        }
    }

    protected internal override void Draw()
    {
        var camera = Camera.main;
        context.Time = Time.time;
        SortInPlace();
        // Cameras drawing into textures go first: the interface that shows them is drawn after the world.
        var cameras = Camera.AllEnabled;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.targetTexture is not { } target) continue;
            context.Backend.BeginTarget(target);
            context.Backend.Clear(c.backgroundColor);
            context.SetCamera(c, target.width, target.height);
            DrawThrough(c);
            context.Backend.EndTarget();
        }
        if (camera is null)
        {
            context.Backend.Clear(Color.black);
            DrawnLastFrame = 0;
            return;
        }
        context.Backend.Clear(camera.backgroundColor);
        context.SetCamera(camera, Runtime.ScreenWidth, Runtime.ScreenHeight);
        DrawnLastFrame = DrawThrough(camera);
    }

    private int DrawThrough(Camera camera)
    {
        var view = camera.ViewRect;
        var mask = camera.cullingMask;
        var everything = mask.Value == -1;
        var n = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!everything && !mask.Contains(r.SceneObject.Layer)) continue;
            // Sprites, nearly everything drawn, are culled and drawn without virtual calls, on one walk up the parents.
            var sprite = r as SpriteRenderer;
            if (sprite is not null ? !sprite.Seen(view) : !(r.watched ? r.frameBounds : r.bounds).Overlaps(view)) continue;
            n++;
            try
            {
                if (sprite is not null) sprite.DrawShaped(context);
                else r.Render(context);
            }
            catch (Exception e)
            {
                Runtime.ReportHookFailure(r, e);
            }
        }
        return n;
    }

    // Insertion sort of last frame's order: nearly sorted already, so this is linear in a steady scene.
    private void SortInPlace()
    {
        var count = renderers.Count;
        if (activeGroups > 0)
        {
            // A renderer's outer group changes only when a group is switched on or off or the tree changes.
            var tree = Runtime.HierarchyChanges;
            for (var i = 0; i < count; i++)
            {
                var r = renderers[i];
                if (r.groupEpoch == groupEpoch && r.groupTree == tree) continue;
                r.group = OuterGroup(r);
                r.groupEpoch = groupEpoch;
                r.groupTree = tree;
            }
            groupsAssigned = true;
        }
        else if (groupsAssigned)
        {
            for (var i = 0; i < count; i++)
            {
                renderers[i].group = null;
                renderers[i].groupEpoch = -1;
            }
            groupsAssigned = false;
        }
        var grouped = groupsAssigned;
        for (var i = 1; i < count; i++)
        {
            var r = renderers[i];
            var j = i;
            while (j > 0 && (grouped ? Before(r, renderers[j - 1]) : BeforeUngrouped(r, renderers[j - 1])))
            {
                renderers[j] = renderers[j - 1];
                j--;
            }
            if (j != i) renderers[j] = r;
        }
    }

    private static bool BeforeUngrouped(Renderer a, Renderer b)
        => Compare(a.sortingLayer, a.sortingOrder, a.registration, b.sortingLayer, b.sortingOrder, b.registration) < 0;

    // A grouped renderer sorts first by its outermost group, then by its own keys inside the group.
    private static bool Before(Renderer a, Renderer b)
    {
        var ga = a.group;
        var gb = b.group;
        var c = Compare(ga?.sortingLayer ?? a.sortingLayer, ga?.sortingOrder ?? a.sortingOrder, ga?.registration ?? a.registration,
            gb?.sortingLayer ?? b.sortingLayer, gb?.sortingOrder ?? b.sortingOrder, gb?.registration ?? b.registration);
        if (c != 0 || ga is null) return c < 0;
        return Compare(a.sortingLayer, a.sortingOrder, a.registration, b.sortingLayer, b.sortingOrder, b.registration) < 0;
    }

    private static int Compare(int layerA, int orderA, int seqA, int layerB, int orderB, int seqB)
    {
        if (layerA != layerB) return layerA.CompareTo(layerB);
        if (orderA != orderB) return orderA.CompareTo(orderB);
        return seqA.CompareTo(seqB);
    }

    private static SortingGroup? OuterGroup(Renderer r)
    {
        SortingGroup? found = null;
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is SortingGroup g && g.IsActiveAndEnabled) found = g;
            }
        }
        return found;
    }

    private void Notify(Renderer r, bool visible)
    {
        if (r.SceneObject is null) return;
        handlers.Clear();
        r.SceneObject.GetComponents(handlers);
        foreach (var h in handlers)
        {
            try
            {
                if (visible) h.OnBecameVisible();
                else h.OnBecameInvisible();
            }
            catch (Exception e)
            {
                if (h is Component c) Runtime.ReportHookFailure(c, e);
            }
        }
        handlers.Clear();
    }
}
