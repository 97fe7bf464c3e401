/*
 * Flattens the canvases into lists that both drawing and hit testing read. Build walks the objects
 * from each root canvas, placing children and recording graphics, clips and selectables; each
 * canvas walked this way gets a segment, a run of entries, and the segments are sorted into draw
 * order. BeforeUpdate builds and then turns the pointer's state into events, using Raycast to find
 * what is under it. Draw builds again, because hooks may have moved things since, and paints the
 * entries. Press, click and drag targets are the state kept from press to release.
 */
using System.Numerics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.UI;

/// <summary>
/// The interface pass. Before the per-frame hooks it lays out every canvas and sends the pointer's events
/// (press, release, click, drag) to the topmost element that takes hits; after the world is drawn it lays out
/// again and draws the canvases in sorting order, each in hierarchy order. Its lists live between frames.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Entry> entries = new();
    private readonly List<Rect> clips = new();
    private readonly List<Segment> segments = new();
    private readonly List<Pending> pending = new();
    private readonly List<Selectable> selectables = new();
    /// <summary>
    /// One scratch list for each depth of Visit, filled only around Arrange and kept to avoid new
    /// lists every frame.
    /// </summary>
    private readonly List<List<RectTransform>> childLists = new();
    private readonly PointerEventData data = new();
    private int nextRegistration;
    private bool pressActive;
    private bool dragging;
    private SceneObject? pressTarget;
    private SceneObject? clickTarget;
    private SceneObject? dragTarget;
    private Vector2 lastPosition;

    public override int Order => 100;

    public bool PointerOverElement { get; private set; }

    internal void Add(Canvas c)
    {
        c.registration = nextRegistration++;
        canvases.Add(c);
    }

    internal void Remove(Canvas c) => canvases.Remove(c);

    protected internal override void BeforeUpdate()
    {
        Build();
        HandlePointer();
    }

    protected internal override void Draw()
    {
        Build();
        var ctx = Runtime.GetSystem<RenderSystem>().Context;
        ctx.SetScreenSpace(Runtime.ScreenWidth, Runtime.ScreenHeight);
        foreach (var s in selectables) s.UpdateTint();
        var clip = -1;
        var h = Runtime.ScreenHeight;
        foreach (var seg in segments)
        {
            for (var i = seg.Start; i < seg.Start + seg.Count; i++)
            {
                var e = entries[i];
                // One clip is pushed at a time, because AddClip has already cut each rectangle to
                // its parent's; a change therefore pops the old one before pushing the next.
                if (e.Clip != clip)
                {
                    if (clip >= 0) ctx.Backend.PopClip();
                    clip = e.Clip;
                    if (clip >= 0)
                    {
                        var r = clips[clip];
                        // Clips count from the bottom of the screen, the backend's from the top:
                        // at height 1080, a clip with y 100 and height 200 starts at 1080 - 300 =
                        // 780.
                        ctx.Backend.PushClip(new Rect(r.x, h - r.yMax, r.width, r.height));
                    }
                }
                // Caught for each graphic, so one that throws doesn't stop the rest or leave a
                // clip pushed.
                try
                {
                    e.Graphic.Draw(ctx, e.Alpha);
                }
                catch (Exception ex)
                {
                    Runtime.ReportHookFailure(e.Graphic, ex);
                }
            }
        }
        if (clip >= 0) ctx.Backend.PopClip();
    }

    /// <summary>The topmost element under a screen point (origin bottom-left) that takes hits, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // Segments are kept in draw order after a build; walk them backwards.
        for (var s = segments.Count - 1; s >= 0; s--)
        {
            var seg = segments[s];
            for (var i = seg.Start + seg.Count - 1; i >= seg.Start; i--)
            {
                var e = entries[i];
                // An element that takes no hits is passed over, not treated as a blocker, so the
                // search goes on to what lies beneath it.
                if (!e.Hittable) continue;
                if (e.Clip >= 0 && !clips[e.Clip].Contains(screenPoint)) continue;
                if (e.Graphic.rectTransform.ContainsScreenPoint(screenPoint)) return e.Graphic;
            }
        }
        return null;
    }

    /// <summary>Lays out every canvas now (normally done twice a frame by the pass itself).</summary>
    public void Build()
    {
        entries.Clear();
        clips.Clear();
        segments.Clear();
        pending.Clear();
        selectables.Clear();
        int w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        foreach (var c in canvases)
        {
            // Other canvases are reached through the walk from their root, so visiting them here
            // would record them twice.
            if (!c.isRootCanvas) continue;
            c.FitScreen(w, h);
            VisitSegment(c, 1f, true, -1, c.scaleFactor);
        }
        // Counts by index because VisitSegment may append to pending when a postponed canvas holds
        // another one; a foreach would throw.
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            VisitSegment(p.Canvas, p.Alpha, p.Hittable, p.Clip, p.Scale);
        }
        // List.Sort doesn't keep equal items in order, so Sequence settles ties by the order of
        // visiting.
        segments.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    /// <summary>
    /// A segment must be one unbroken run of entries. Visit ensures this by postponing canvases
    /// with their own sorting instead of walking into them: if start is 12 and the walk adds 5
    /// entries, the segment covers 12 to 16.
    /// </summary>
    private void VisitSegment(Canvas c, float alpha, bool hittable, int clip, float scale)
    {
        c.InheritScale(scale);
        var start = entries.Count;
        var rt = c.GetComponent<RectTransform>();
        Visit(c.Transform, rt?.rect ?? default, alpha, hittable, clip, 0, scale);
        var order = c.isRootCanvas || c.overrideSorting ? c.sortingOrder : 0;
        segments.Add(new Segment(start, entries.Count - start, order, segments.Count));
    }

    private void Visit(Transform t, Rect parentRect, float alpha, bool hittable, int clip, int depth, float scale)
    {
        var so = t.SceneObject;
        var rt = so.GetComponent<RectTransform>();
        var rect = rt?.rect ?? parentRect;
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Groups are read in a pass of their own so that they also affect a graphic listed
            // before them on the same object. Alphas multiply, 0.5 under 0.5 giving 0.25, unless
            // the group ignores its parents.
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                hittable = (g.ignoreParentGroups || hittable) && g.blocksRaycasts && g.interactable;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            // Component order counts here: a mask changes the clip only for graphics listed after
            // it and for the children, so a graphic listed before it keeps the outer clip.
            switch (comps[i])
            {
                case Graphic gr when gr.IsActiveAndEnabled:
                    entries.Add(new Entry(gr, alpha, hittable && gr.raycastTarget, clip));
                    break;
                case Selectable sel when sel.IsActiveAndEnabled:
                    selectables.Add(sel);
                    break;
                case RectMask2D mask when mask.IsActiveAndEnabled && rt is not null:
                    clip = AddClip(rt.ScreenRect(), clip);
                    break;
                case ScrollRect sr when sr.IsActiveAndEnabled && sr.clipContent && sr.viewport is null && rt is not null:
                    clip = AddClip(rt.ScreenRect(), clip);
                    break;
            }
        }
        if (t.ChildCount == 0) return;
        var layout = so.GetComponent<LayoutGroup>();
        if (layout is not null && layout.IsActiveAndEnabled && rt is not null)
        {
            while (childLists.Count <= depth) childLists.Add(new List<RectTransform>());
            var list = childLists[depth];
            list.Clear();
            for (var i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i).SceneObject;
                if (c.ActiveSelf && c.GetComponent<RectTransform>() is { } crt) list.Add(crt);
            }
            layout.Arrange(rt, list);
            // Read again because Arrange may have resized the group, and the children are placed
            // against this rectangle.
            rect = rt.rect;
            list.Clear();
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            // The child must be placed before it is visited, as its own children and any mask on
            // it use the result. Under a layout group this also turns the anchors and offsets set
            // by Arrange into a position.
            child.SceneObject.GetComponent<RectTransform>()?.Apply(rect);
            var nested = child.SceneObject.GetComponent<Canvas>();
            if (nested is not null && !nested.IsActiveAndEnabled) continue;
            if (nested is not null && nested.overrideSorting)
            {
                // The canvas is already placed; the alpha, hit state, clip and scale inherited
                // here go with it, so only its sorting leaves the parent.
                pending.Add(new Pending(nested, alpha, hittable, clip, scale));
                continue;
            }
            Visit(child, rect, alpha, hittable, clip, depth + 1, scale);
        }
    }

    /// <summary>
    /// Stores the part of the rectangle inside the parent clip and returns its index, which is
    /// valid until the next Build clears the list.
    /// </summary>
    private int AddClip(Rect r, int parentClip)
    {
        if (parentClip >= 0)
        {
            var p = clips[parentClip];
            r = Rect.MinMax(MathF.Max(r.xMin, p.xMin), MathF.Max(r.yMin, p.yMin), MathF.Min(r.xMax, p.xMax), MathF.Min(r.yMax, p.yMax));
        }
        clips.Add(r);
        return clips.Count - 1;
    }

    private void HandlePointer()
    {
        var state = Runtime.InputState;
        var pos = Input.ToScreen(state.PointerPosition);
        var over = Raycast(pos);
        PointerOverElement = over is not null;
        data.position = pos;
        data.pointerCurrentRaycast = over?.SceneObject;
        // Targets are chosen once, at the press, and each may be a different ancestor of the
        // element hit: a button inside a scroll view can take the press and click while the view
        // takes the drag.
        if (state.PointerDown)
        {
            pressActive = true;
            dragging = false;
            lastPosition = pos;
            data.pressPosition = pos;
            data.delta = Vector2.Zero;
            data.dragging = false;
            var hit = over?.SceneObject;
            pressTarget = FindUp<IPointerDownHandler>(hit);
            clickTarget = FindUp<IPointerClickHandler>(hit);
            dragTarget = FindUp<IDragHandler>(hit);
            data.pointerPress = pressTarget ?? clickTarget;
            Send<IPointerDownHandler>(pressTarget, static (h, d) => h.OnPointerDown(d));
            if (EventSystem.current is { } es)
            {
                var sel = FindComponentUp<Selectable>(hit);
                // A press on empty space or on something not interactable clears the selection.
                es.SetSelectedGameObject(sel is not null && sel.IsInteractable() ? sel.SceneObject : null);
            }
        }
        else if (state.PointerHeld && pressActive)
        {
            data.delta = pos - lastPosition;
            lastPosition = pos;
            var threshold = EventSystem.current?.pixelDragThreshold ?? 10;
            // The distance is measured from the press, not from the last frame, so slow movement
            // adds up: with a threshold of 10, four frames of 3 pixels in one direction start a
            // drag on the fourth.
            if (!dragging && dragTarget is not null && Vector2.Distance(pos, data.pressPosition) >= threshold)
            {
                dragging = true;
                data.dragging = true;
                Send<IBeginDragHandler>(dragTarget, static (h, d) => h.OnBeginDrag(d));
                // A drag is not a press: the pressed element lets go without a click.
                Send<IPointerUpHandler>(pressTarget, static (h, d) => h.OnPointerUp(d));
                // Cleared so that the release sends neither a second pointer-up nor a click.
                pressTarget = clickTarget = null;
            }
            if (dragging) Send<IDragHandler>(dragTarget, static (h, d) => h.OnDrag(d));
        }
        // Not an else branch, so a press and release arriving in the same frame still make a
        // click.
        if (state.PointerUp && pressActive)
        {
            data.delta = pos - lastPosition;
            Send<IPointerUpHandler>(pressTarget, static (h, d) => h.OnPointerUp(d));
            // The release must lead up to the same click target, though not to the same graphic:
            // pressing a button's label and releasing on its icon still counts.
            if (!dragging && clickTarget is not null && FindUp<IPointerClickHandler>(over?.SceneObject) == clickTarget)
            {
                Send<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
            }
            if (dragging) Send<IEndDragHandler>(dragTarget, static (h, d) => h.OnEndDrag(d));
            pressActive = dragging = false;
            data.dragging = false;
            pressTarget = clickTarget = dragTarget = null;
            data.pointerPress = null;
        }
    }

    /// <summary>
    /// Climbs from the object itself through its parents to the nearest one with an enabled
    /// component of type T, so a hit on a child graphic reaches the handler above it.
    /// </summary>
    private static SceneObject? FindUp<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
            }
        }
        return null;
    }

    private static T? FindComponentUp<T>(SceneObject? from) where T : Component
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T c && c.IsActiveAndEnabled) return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Calls every enabled handler of this type on the target, not just the first. Enabling is
    /// checked at sending, so a component disabled since the press gets nothing, and a handler that
    /// throws is reported without stopping the others or the pointer's state changes.
    /// </summary>
    private void Send<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target is null) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                call(h, data);
            }
            catch (Exception e)
            {
                Runtime.ReportHookFailure(comps[i], e);
            }
        }
    }

    /// <summary>
    /// Clip is an index into clips, or -1 for none.
    /// </summary>
    private readonly record struct Entry(Graphic Graphic, float Alpha, bool Hittable, int Clip);

    private readonly record struct Segment(int Start, int Count, int Order, int Sequence);

    private readonly record struct Pending(Canvas Canvas, float Alpha, bool Hittable, int Clip, float Scale);
}
