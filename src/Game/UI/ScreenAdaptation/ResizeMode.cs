namespace Gravemarch.UI;

/// <summary>Whether screens off the reference shape shrink or grow an element.</summary>
public enum ResizeMode
{
    ResizeSmaller = 0,
    ResizeBigger = 1,
}
