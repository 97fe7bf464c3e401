using System.Numerics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.UI;

/// <summary>
/// Places an interface element inside its parent's rectangle: anchors (normalised points of the parent),
/// a pivot, the pivot's offset from the anchors, and the size beyond the anchors' span. The object's
/// transform carries the result (rotation and scale stay the transform's own). Interface units are canvas
/// units; the root canvas scales them to screen pixels, origin bottom-left.
/// </summary>
public sealed class RectTransform : Component, Content.IContentPresets
{
    // The common anchorings by name. A stretched axis fills the parent (its size delta becomes 0).
    private static readonly (string Name, Vector2 Min, Vector2 Max)[] presets =
    [
        ("Stretch", new(0f, 0f), new(1f, 1f)),
        ("Center", new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ("Top", new(0.5f, 1f), new(0.5f, 1f)),
        ("Bottom", new(0.5f, 0f), new(0.5f, 0f)),
        ("Left", new(0f, 0.5f), new(0f, 0.5f)),
        ("Right", new(1f, 0.5f), new(1f, 0.5f)),
        ("TopStretch", new(0f, 1f), new(1f, 1f)),
        ("BottomStretch", new(0f, 0f), new(1f, 0f)),
    ];

    private static readonly string[] presetNames = presets.Select(p => p.Name).ToArray();

    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 anchoredPosition;

    public Vector2 sizeDelta = new(100f, 100f);

    private Vector2 appliedPosition;
    private bool applied;
    private Vector2 size;

    public IReadOnlyList<string> PresetNames => presetNames;

    public bool ApplyPreset(string name)
    {
        foreach (var (n, min, max) in presets)
        {
            if (n != name) continue;
            anchorMin = min;
            anchorMax = max;
            if (min.X != max.X) sizeDelta.X = 0f;
            if (min.Y != max.Y) sizeDelta.Y = 0f;
            return true;
        }
        return false;
    }

    /// <summary>The element's rectangle in its own space (origin at the pivot).</summary>
    public Rect rect => new(-pivot * size, size);

    public Vector2 Size => size;

    /// <summary>Recomputes the placement from the parent's rectangle; a position set on the transform meanwhile moves the anchored position with it.</summary>
    internal void Apply(Rect parentRect)
    {
        var t = Transform;
        if (applied && t.LocalPosition != appliedPosition) anchoredPosition += t.LocalPosition - appliedPosition;
        var aMin = parentRect.PointAt(anchorMin);
        var aMax = parentRect.PointAt(anchorMax);
        size = aMax - aMin + sizeDelta;
        var p = aMin + (aMax - aMin) * pivot + anchoredPosition;
        t.LocalPosition = p;
        appliedPosition = p;
        applied = true;
    }

    /// <summary>Takes a size from a canvas (root rectangles follow the screen).</summary>
    internal void SetRootSize(Vector2 s)
    {
        size = s;
        applied = false;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var span = size - sizeDelta;
        if (axis == Axis.Horizontal) sizeDelta.X = value - span.X;
        else sizeDelta.Y = value - span.Y;
        size = span + sizeDelta;
    }

    /// <summary>Corners in screen pixels (origin bottom-left): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = rect;
        corners[0] = Transform.TransformPoint(new Vector2(r.xMin, r.yMin));
        corners[1] = Transform.TransformPoint(new Vector2(r.xMin, r.yMax));
        corners[2] = Transform.TransformPoint(new Vector2(r.xMax, r.yMax));
        corners[3] = Transform.TransformPoint(new Vector2(r.xMax, r.yMin));
    }

    /// <summary>Whether a screen point (origin bottom-left) falls inside the element.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => rect.Contains(Transform.InverseTransformPoint(screen));

    /// <summary>The axis-aligned screen rectangle around the element.</summary>
    public Rect ScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        var x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
