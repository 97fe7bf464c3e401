/*
 * Chooses between wrapping and overflowing horizontally; Wrap is the zero value, so unset fields
 * get it.
 */
namespace Gravemarch.Engine.UI;

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
