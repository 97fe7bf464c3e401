using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.UI;

/// <summary>
/// Shows what a camera sees on a raw image: the camera draws into a render target as big as the image is on
/// the screen's canvas, made again when that changes (a resized window), so the picture stays sharp.
/// </summary>
public sealed class CameraImage : Component, ILateUpdatable
{
    public Camera? camera;

    /// <summary>The image that shows the camera; the raw image on this object when left out.</summary>
    public RawImage? image;

    private const int MaxSide = 4096;
    private Texture? target;

    public Texture? Target => target;

    protected internal override void Start()
    {
        image ??= GetComponent<RawImage>();
        if (camera is null) Log.Error($"CameraImage on '{SceneObject.Name}' has no camera to show");
        if (image is null) Log.Error($"CameraImage on '{SceneObject.Name}' has no raw image to show the camera on");
    }

    public void LateUpdate()
    {
        if (camera is null || image is null) return;
        // The canvas's scale, not the element's own: a panel's entrance scales it every frame, and a target
        // made again each of those frames would be wasted.
        var r = image.rectTransform.rect;
        var k = image.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        var w = Math.Min((int)MathF.Round(r.width * k), MaxSide);
        var h = Math.Min((int)MathF.Round(r.height * k), MaxSide);
        // Not laid out yet (its first frame), or folded away: nothing to draw into.
        if (w < 1 || h < 1) return;
        if (target is not null && target.width == w && target.height == h && camera.targetTexture == target) return;
        Free();
        target = Texture.RenderTarget(w, h);
        camera.targetTexture = target;
        image.texture = target;
    }

    protected internal override void OnDestroy()
    {
        Free();
        base.OnDestroy();
    }

    private void Free()
    {
        if (target is null) return;
        if (camera is not null && camera.targetTexture == target) camera.targetTexture = null;
        if (image is not null && image.texture == target) image.texture = null;
        Runtime.Current.GetSystem<RenderSystem>().Backend.Release(target);
        target = null;
    }
}
