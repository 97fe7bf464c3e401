using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>
/// A camera that draws into a canvas grows and shrinks with the canvas's scale, so it frames the same part of
/// the canvas on every screen. A desktop window can be resized while it is open: the scale is applied again
/// when the canvas's changes.
/// </summary>
public sealed class CameraRendererScaler : Component, ILateUpdatable
{
    public Camera? camera;

    private float baseSize;
    private float applied;

    protected override void Start()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return;
        if (camera is null)
        {
            Log.Error($"CameraRendererScaler on '{SceneObject.Name}' has no camera to scale");
            return;
        }
        baseSize = camera.orthographicSize;
        applied = ScreenRatio.CanvasScale(SceneObject);
        camera.orthographicSize = baseSize * applied;
    }

    public void LateUpdate()
    {
        if (camera is null || applied <= 0f) return;
        var scale = ScreenRatio.CanvasScale(SceneObject);
        if (scale == applied) return;
        applied = scale;
        camera.orthographicSize = baseSize * scale;
    }
}
