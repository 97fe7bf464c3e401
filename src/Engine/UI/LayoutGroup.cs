using System.Numerics;

namespace Gravemarch.Engine.UI;

/// <summary>
/// Places the active child elements of its object. Children are anchored to the group's top-left and sized
/// by their own size unless the group controls it. Padding is (left, right, top, bottom).
/// </summary>
public abstract class LayoutGroup : Component
{
    public Vector4 padding;

    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Grow or shrink the group's own size to its content (for scroll contents).</summary>
    public bool fitContent;

    /// <summary>Sets each child's anchors, position and size inside a rectangle of <paramref name="size"/>.</summary>
    internal abstract void Arrange(RectTransform self, List<RectTransform> children);

    internal static void Place(RectTransform child, float left, float top, float width, float height)
    {
        child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = new Vector2(width, height);
        child.anchoredPosition = new Vector2(left + child.pivot.X * width, -(top + (1f - child.pivot.Y) * height));
    }

    internal static (float X, float Y) AlignmentFactors(TextAnchor a) => ((int)a % 3 / 2f, (int)a / 3 / 2f);
}
