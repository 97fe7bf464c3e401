using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>Width over height of the screen and of a canvas scaler's reference resolution.</summary>
public static class ScreenRatio
{
    /// <summary>The shape the screens are laid out for: 9:16.</summary>
    public const float REFERENCE_RATIO = 0.5625f;

    public static float Current => Screen.height > 0 ? Screen.width / (float)Screen.height : REFERENCE_RATIO;

    public static float Reference(CanvasScaler scaler)
        => scaler.referenceResolution.Y > 0f ? scaler.referenceResolution.X / scaler.referenceResolution.Y : REFERENCE_RATIO;

    /// <summary>The scaler on the object or its nearest ancestor that has one.</summary>
    public static CanvasScaler? FindScaler(SceneObject start) => start.GetComponentInParent<CanvasScaler>();
}
