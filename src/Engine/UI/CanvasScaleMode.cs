/*
 * Decides whether CanvasScaler.ScaleFor returns a fixed scale or derives one from the screen size.
 */
namespace Gravemarch.Engine.UI;

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}
