using System.Numerics;

namespace Gravemarch.Engine.UI;

/// <summary>
/// How a root canvas scales with the screen. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the
/// scale blends, in log space, between fitting the reference width (<see cref="matchWidthOrHeight"/> 0) and the
/// reference height (1); <see cref="ScreenMatchMode.Expand"/> instead keeps the whole reference area on screen
/// (width on narrow screens, height on wide ones) and <see cref="ScreenMatchMode.Shrink"/> fills the screen with it.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution = new(1080f, 1920f);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches width, 1 matches height.</summary>
    public float matchWidthOrHeight;

    /// <summary>The scale in constant-pixel mode.</summary>
    public float scaleFactor = 1f;

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var sx = screenWidth / referenceResolution.X;
        var sy = screenHeight / referenceResolution.Y;
        if (screenMatchMode == ScreenMatchMode.Expand) return MathF.Min(sx, sy);
        if (screenMatchMode == ScreenMatchMode.Shrink) return MathF.Max(sx, sy);
        var logW = MathF.Log2(screenWidth / referenceResolution.X);
        var logH = MathF.Log2(screenHeight / referenceResolution.Y);
        var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
