namespace Gravemarch.Engine.UI;

/// <summary>Clips everything under its object to its rectangle (the viewport of a scroll view).</summary>
public sealed class RectMask2D : Component
{
}
