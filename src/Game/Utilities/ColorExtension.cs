/*
 * Copies a colour with another alpha; the source stays unchanged.
 */
using Gravemarch.Engine;

namespace Gravemarch.Utilities;

public static class ColorExtension
{
    public static Color GetWithAlpha(this Color c, float alpha) => c with { a = alpha };
}
