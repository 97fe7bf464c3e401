/*
 * Selects how Image.Draw covers its rectangle.
 */
namespace Gravemarch.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    /// <summary>
    /// Without a sprite, the other modes all draw one solid quad.
    /// </summary>
    Filled,
}
