using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>
/// Screens narrower than 9:16 keep the layout's width, wider ones (tablets) its height, so nothing laid out
/// for the reference shape falls off the edges. The screen is the area the canvas lays out in (its column on
/// a wide window). <see cref="inverseScale"/> flips the choice.
/// </summary>
public sealed class CanvasScalerMatchToAspectRation : Component
{
    public bool inverseScale;

    protected override void Awake()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            Log.Error($"CanvasScalerMatchToAspectRation on '{SceneObject.Name}' needs a CanvasScaler on the same object");
            return;
        }
        scaler.matchWidthOrHeight = MatchFor(ScreenRatio.Of(SceneObject), inverseScale);
    }

    /// <summary>0 matches width, 1 matches height.</summary>
    public static float MatchFor(float screenRatio, bool inverse)
    {
        var wide = ScreenRatio.REFERENCE_RATIO < screenRatio;
        return wide != inverse ? 1f : 0f;
    }
}
