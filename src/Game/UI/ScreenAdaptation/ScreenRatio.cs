using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>
/// Width over height of the area an interface lays out in, and of a canvas scaler's reference resolution.
/// A root canvas with a <see cref="Canvas.maxAspect"/> lays out in the centred column of that shape on wider
/// windows: that column is to this game what a phone's screen is, so a 16:9 window reads as the reference
/// shape, and only a window taller than the column reads as a taller screen.
/// </summary>
public static class ScreenRatio
{
    /// <summary>The shape the screens are laid out for: 9:16.</summary>
    public const float REFERENCE_RATIO = 0.5625f;

    /// <summary>The shape of the area the root canvas above <paramref name="start"/> lays out in; the window without one.</summary>
    public static float Of(SceneObject start) => Of(RootCanvas(start), Screen.width, Screen.height);

    public static float Of(Canvas? root, int width, int height)
    {
        if (width <= 0 || height <= 0) return REFERENCE_RATIO;
        // A column is its shape exactly; its whole-pixel width would read a hair off it (608 / 1080 at 21:9).
        if (root is not null && root.AreaWidth(width, height) < width) return root.maxAspect;
        return width / (float)height;
    }

    public static float Reference(CanvasScaler scaler)
        => scaler.referenceResolution.Y > 0f ? scaler.referenceResolution.X / scaler.referenceResolution.Y : REFERENCE_RATIO;

    /// <summary>The scaler on the object or its nearest ancestor that has one.</summary>
    public static CanvasScaler? FindScaler(SceneObject start) => start.GetComponentInParent<CanvasScaler>();

    /// <summary>The outermost canvas the object is drawn on (the one laid out against the screen).</summary>
    public static Canvas? RootCanvas(SceneObject start)
    {
        var canvas = start.GetComponentInParent<Canvas>();
        while (canvas is not null && canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is { } up) canvas = up;
        return canvas;
    }

    /// <summary>Screen pixels per canvas unit the root canvas above <paramref name="start"/> lays out at.</summary>
    public static float CanvasScale(SceneObject start)
    {
        var root = RootCanvas(start);
        if (root is null) return 1f;
        var scaler = root.GetComponent<CanvasScaler>();
        return scaler?.ScaleFor(root.AreaWidth(Screen.width, Screen.height), Screen.height) ?? root.scaleFactor;
    }
}
