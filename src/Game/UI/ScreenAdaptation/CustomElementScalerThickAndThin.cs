/*
 * Start compares the screen's ratio with the canvas's reference ratio, SizeOf sorts the result
 * into Normal, Thick or Thin, and Configure copies the matching set of fields into a newly added
 * CustomElementScaler. That scaler does the actual resizing in its own Start, so its fields must
 * be filled before then. This component only chooses the settings and then removes itself.
 */
using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.UI;

/// <summary>
/// Picks limits for narrower and for wider screens, hands them to a <see cref="CustomElementScaler"/> it adds,
/// and goes away. <see cref="ResizeMode.ResizeSmaller"/> shrinks the element on any off-reference screen,
/// <see cref="ResizeMode.ResizeBigger"/> grows it; a reference-shaped screen keeps its scale.
/// </summary>
public sealed class CustomElementScalerThickAndThin : Component
{
    public float sensitivyDetectionScreenSize = 0.001f;
    public ResizeMode resizeMode = ResizeMode.ResizeSmaller;

    /// <summary>
    /// The Thick set serves ratios below the reference, which are the narrower screens; the Thin
    /// set serves those above.
    /// </summary>
    public Vector2 minThickScale = new(0.3f, 0.3f);
    public Vector2 maxThickScale = new(1f, 1f);
    public Vector2 multiplierThickScale = new(1f, 1f);
    public bool ignoreThickMinScale;
    public bool ignoreThickMaxScale;

    public Vector2 minThinScale = new(0.3f, 0.3f);
    public Vector2 maxThinScale = new(1f, 1f);
    public Vector2 multiplierThinScale = new(1f, 1f);
    public bool ignoreThinMinScale;
    public bool ignoreThinMaxScale;

    protected override void Start()
    {
        var scaler = ScreenRatio.FindScaler(SceneObject);
        if (scaler is null)
        {
            // Without a canvas scaler there is no reference ratio, so the element keeps its scale
            // and this component stays.
            Log.Error("CustomElementScalerThickAndThin need CanvasScaler to work");
            return;
        }
        var size = SizeOf(ScreenRatio.Of(scaler.SceneObject), ScreenRatio.Reference(scaler), sensitivyDetectionScreenSize);
        Configure(SceneObject.AddComponent<CustomElementScaler>(), size);
        // Removes this component alone; the object and its new scaler remain.
        Destroy(this);
    }

    public static ScreenSize SizeOf(float screenRatio, float referenceRatio, float sensitivity)
    {
        // With a reference of 0.5625 and a sensitivity of 0.001, 0.563 is Normal, 0.5 is Thick and
        // 0.75 is Thin. The sign of the sensitivity does not matter.
        var d = MathF.Abs(screenRatio - referenceRatio);
        if (d <= MathF.Abs(sensitivity) || Approximately(screenRatio, referenceRatio)) return ScreenSize.Normal;
        return screenRatio < referenceRatio ? ScreenSize.Thick : ScreenSize.Thin;
    }

    public void Configure(CustomElementScaler scaler, ScreenSize size)
    {
        switch (size)
        {
            case ScreenSize.Thin:
                scaler.minScale = minThinScale;
                scaler.maxScale = maxThinScale;
                scaler.multiplierScale = multiplierThinScale;
                scaler.ignoreMinScale = ignoreThinMinScale;
                scaler.ignoreMaxScale = ignoreThinMaxScale;
                // Above the reference, shrinking needs the inverted ratio: 0.5625 / 0.75 gives
                // 0.75. Growing uses 1.333, which the maximum scale still caps unless it is raised
                // or ignored.
                scaler.inverseScale = resizeMode == ResizeMode.ResizeSmaller;
                break;
            case ScreenSize.Thick:
                scaler.minScale = minThickScale;
                scaler.maxScale = maxThickScale;
                scaler.multiplierScale = multiplierThickScale;
                scaler.ignoreMinScale = ignoreThickMinScale;
                scaler.ignoreMaxScale = ignoreThickMaxScale;
                // Below the reference the choice flips: 0.5 / 0.5625 already shrinks to about
                // 0.89, so only growing inverts.
                scaler.inverseScale = resizeMode == ResizeMode.ResizeBigger;
                break;
            default:
                var current = Transform.LocalScale;
                // Equal limits pin the result to the current scale, even when the ratios differ
                // slightly within the sensitivity.
                scaler.minScale = current;
                scaler.maxScale = current;
                scaler.multiplierScale = Vector2.One;
                scaler.ignoreMinScale = false;
                scaler.ignoreMaxScale = false;
                scaler.inverseScale = false;
                break;
        }
    }

    /// <summary>
    /// The tolerance is a millionth of the larger value, with a tiny floor for values near zero.
    /// </summary>
    private static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
