using Gravemarch.Engine.UI;

namespace Gravemarch.Utilities;

public static class DrawableExtension
{
    /// <summary>Sets the interface graphic's alpha, keeping its colour.</summary>
    public static void SetAlpha(this Graphic g, float alpha) => g.color = g.color with { a = alpha };
}
