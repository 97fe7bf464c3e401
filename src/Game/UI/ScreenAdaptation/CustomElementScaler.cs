using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.UI;

/// <summary>
/// Rescales one element by how far the screen's shape is from the canvas's reference shape, within limits.
/// </summary>
public sealed class CustomElementScaler : Component
{
    public Vector2 minScale = new(0.3f, 0.3f);
    public Vector2 maxScale = new(1f, 1f);
    public Vector2 multiplierScale = new(1f, 1f);
    public bool ignoreMinScale;
    public bool ignoreMaxScale;

    /// <summary>Scale by reference ratio / screen ratio instead of screen ratio / reference ratio.</summary>
    public bool inverseScale;

    protected override void Start()
    {
        var scaler = ScreenRatio.FindScaler(SceneObject);
        if (scaler is null)
        {
            Log.Error("CustomElementScaler need CanvasScaler to work");
            return;
        }
        Transform.LocalScale = Scaled(Transform.LocalScale, ScreenRatio.Of(scaler.SceneObject), ScreenRatio.Reference(scaler));
    }

    public Vector2 Scaled(Vector2 scale, float screenRatio, float referenceRatio)
    {
        var s = scale * (inverseScale ? referenceRatio / screenRatio : screenRatio / referenceRatio);
        s *= multiplierScale;
        if (!ignoreMinScale)
        {
            if (s.X <= minScale.X) s.X = minScale.X;
            if (s.Y <= minScale.Y) s.Y = minScale.Y;
        }
        if (!ignoreMaxScale)
        {
            if (s.X >= maxScale.X) s.X = maxScale.X;
            if (s.Y >= maxScale.Y) s.Y = maxScale.Y;
        }
        return s;
    }
}
