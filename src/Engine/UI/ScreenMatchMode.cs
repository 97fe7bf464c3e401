namespace Gravemarch.Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Blend between the reference width and height by <c>matchWidthOrHeight</c>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller scale: the whole reference area stays on screen.</summary>
    Expand,

    /// <summary>The larger scale: the reference area covers the screen.</summary>
    Shrink,
}
