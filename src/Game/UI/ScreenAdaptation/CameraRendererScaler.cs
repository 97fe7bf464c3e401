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
        camera.orthographicSize *= ScaleOf(canvas);
    }

    // The canvas's own scale factor is only laid out in the interface pass; ask the root's scaler directly.
    private static float ScaleOf(Canvas canvas)
    {
        var root = canvas;
        while (!root.isRootCanvas && root.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is { } up) root = up;
        var scaler = root.GetComponent<CanvasScaler>();
        return scaler?.ScaleFor(Screen.width, Screen.height) ?? canvas.scaleFactor;
    }
}
