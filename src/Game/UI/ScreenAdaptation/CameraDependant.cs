using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.UI;

/// <summary>
/// Tells when its object enters or leaves the main camera's view enlarged by half on each axis. The camera is
/// centred on the world origin, so the check compares the object's absolute world position with the half sizes.
/// </summary>
public sealed class CameraDependant : Component, IUpdatable
{
    public CallbackList EnterCameraAction = new();
    public CallbackList LeaveCameraAction = new();

    private Camera? camera;
    private bool isInCamera;
    private float cameraHeight;
    private float cameraWidth;
    private float absPosX;
    private float absPosY;

    public bool IsInCamera => isInCamera;

    protected override void Awake()
    {
        camera = Camera.main;
        isInCamera = Check();
    }

    public void Update()
    {
        var inView = Check();
        if (inView == isInCamera) return;
        isInCamera = inView;
        if (inView) EnterCameraAction.Invoke();
        else LeaveCameraAction.Invoke();
    }

    private bool Check()
    {
        if (camera == null) camera = Camera.main;
        if (camera is null) return isInCamera;
        // The height actually shown: the engine's camera grows taller on screens narrower than the reference.
        cameraHeight = 1.5f * camera.ViewHalfHeight;
        cameraWidth = cameraHeight * camera.aspect;
        var p = Transform.Position;
        absPosX = MathF.Abs(p.X);
        absPosY = MathF.Abs(p.Y);
        return absPosX <= cameraWidth && absPosY <= cameraHeight;
    }
}
