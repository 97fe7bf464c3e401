/*
 * Tells SetSizeWithCurrentAnchors which dimension to set: Horizontal for width, Vertical for
 * height.
 */
namespace Gravemarch.Engine.UI;

public enum Axis
{
    Horizontal,
    Vertical,
}
