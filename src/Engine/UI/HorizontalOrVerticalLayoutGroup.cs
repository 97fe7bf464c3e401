/*
 * Places children one after another along a main axis, which the subclass picks through
 * IsVertical, and aligns each on the cross axis. Arrange maps width, height and their flags onto
 * main and cross, so one loop serves rows and columns. Sizes come from each child's sizeDelta
 * unless the group both controls and expands that axis.
 */
using System.Numerics;

namespace Gravemarch.Engine.UI;

/// <summary>A row or a column of children with spacing; optionally stretching them to fill.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    public bool childControlWidth;

    public bool childControlHeight;

    public bool childForceExpandWidth;

    public bool childForceExpandHeight;

    protected abstract bool IsVertical { get; }

    internal override void Arrange(RectTransform self, List<RectTransform> children)
    {
        if (children.Count == 0) return;
        var size = self.Size;
        var inner = new Vector2(size.X - padding.X - padding.Y, size.Y - padding.Z - padding.W);
        var vertical = IsVertical;
        var mainInner = vertical ? inner.Y : inner.X;
        var crossInner = vertical ? inner.X : inner.Y;
        var controlMain = vertical ? childControlHeight : childControlWidth;
        var controlCross = vertical ? childControlWidth : childControlHeight;
        var expandMain = vertical ? childForceExpandHeight : childForceExpandWidth;
        var expandCross = vertical ? childForceExpandWidth : childForceExpandHeight;
        var total = spacing * (children.Count - 1);
        foreach (var c in children) total += vertical ? c.sizeDelta.Y : c.sizeDelta.X;
        // Gaps come off before the split: 320 units, 3 children and spacing 10 give (320 - 20) / 3
        // = 100 each. Control without expand leaves children at their own size.
        var share = controlMain && expandMain ? (mainInner - spacing * (children.Count - 1)) / children.Count : 0f;
        // Shared children fill the inner length exactly, so alignment has no slack left and
        // fitContent keeps the current size.
        if (controlMain && expandMain) total = mainInner;
        var (ax, ay) = AlignmentFactors(childAlignment);
        var along = (mainInner - total) * (vertical ? ay : ax);
        if (fitContent)
        {
            if (vertical) self.SetSizeWithCurrentAnchors(Axis.Vertical, total + padding.Z + padding.W);
            else self.SetSizeWithCurrentAnchors(Axis.Horizontal, total + padding.X + padding.Y);
            // The offset was measured against the old size; the fitted group has no slack, so
            // children start at the padding.
            along = 0f;
        }
        foreach (var c in children)
        {
            var main = controlMain && expandMain ? share : vertical ? c.sizeDelta.Y : c.sizeDelta.X;
            var cross = controlCross && expandCross ? crossInner : vertical ? c.sizeDelta.X : c.sizeDelta.Y;
            var crossAt = (crossInner - cross) * (vertical ? ax : ay);
            if (vertical) Place(c, padding.X + crossAt, padding.Z + along, cross, main);
            else Place(c, padding.X + along, padding.Z + crossAt, main, cross);
            along += main + spacing;
        }
    }
}
