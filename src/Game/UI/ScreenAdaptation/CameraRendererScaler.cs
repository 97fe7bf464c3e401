using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>A camera that draws into a canvas grows and shrinks with the canvas's scale.</summary>
public sealed class CameraRendererScaler : Component
{
    public Camera? camera;

    protected override void Start()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return;
        if (camera is null)
        {
            Log.Error($"CameraRendererScaler on '{SceneObject.Name}' has no camera to scale");
            return;
        }
        camera.orthographicSize *= ScreenRatio.CanvasScale(SceneObject);
    }
}
