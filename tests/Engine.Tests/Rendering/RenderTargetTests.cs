using System.Numerics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.Rendering;

/// <summary>A camera drawing into a texture that an interface image shows, as the shop's stage does.</summary>
public sealed class RenderTargetTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingBackend backend = new();
    private readonly Camera screen;

    public RenderTargetTests()
    {
        host.Runtime.ScreenWidth = 1000;
        host.Runtime.ScreenHeight = 1000;
        host.Runtime.GetSystem<RenderSystem>().Backend = backend;
        screen = new SceneObject("Screen camera").AddComponent<Camera>();
        screen.orthographicSize = 5f;
        screen.fitReferenceWidth = false;
    }

    public void Dispose() => host.Dispose();

    private static SpriteRenderer Square(Vector2 at, int layer = 0)
    {
        var so = new SceneObject("Square") { Layer = layer };
        so.Transform.Position = at;
        var r = so.AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(new Texture(100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero);
        return r;
    }

    private Camera TargetCamera(Vector2 at, float halfHeight, Texture target, LayerMask mask)
    {
        // Made before the screen's camera would be "first": a camera with a target is never the main one.
        var c = new SceneObject("Target camera").AddComponent<Camera>();
        c.Transform.Position = at;
        c.orthographicSize = halfHeight;
        c.fitReferenceWidth = false;
        c.cullingMask = mask;
        c.targetTexture = target;
        return c;
    }

    private void Draw()
    {
        backend.Drawn.Clear();
        backend.Events.Clear();
        host.Runtime.Frame(1f / 60f, draw: true);
    }

    [Fact]
    public void A_target_camera_draws_its_layers_in_its_view_into_its_texture_before_the_screen()
    {
        var target = Texture.RenderTarget(200, 100);
        var cam = TargetCamera(new Vector2(100f, 0f), 1f, target, LayerMask.Of(5));
        Square(new Vector2(100f, 0f), layer: 5);   // in the target camera's view, its layer
        Square(new Vector2(101.5f, 0f), layer: 5); // its layer, in view (the view is 2 × 1 units each side)
        Square(new Vector2(100f, 0f), layer: 0);   // in its view, another layer
        Square(Vector2.Zero, layer: 0);            // the screen's
        Draw();

        Assert.Same(screen, Camera.main);
        Assert.Equal(["begin 200x100", "clear 200x100", "end", "clear screen"], backend.Events);
        var inTarget = backend.Drawn.Where(d => d.Target == target).Select(d => d.Screen).ToArray();
        // 50 pixels per unit in the 200×100 target: the squares at its centre and 1.5 units right of it.
        Assert.Equal([new Rect(75, 25, 50, 50), new Rect(150, 25, 50, 50)], inTarget);
        Assert.Single(backend.Drawn, d => d.Target is null);
        Assert.Equal(new Rect(450, 450, 100, 100), backend.Drawn.Single(d => d.Target is null).Screen);
        Assert.Equal(2f, cam.aspect);
        Assert.Equal(new Vector2(100f, 50f), cam.WorldToScreenPoint(new Vector2(100f, 0f)));
    }

    [Fact]
    public void A_camera_image_gets_a_target_the_size_it_shows_at_and_a_new_one_when_that_changes()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1000f, 1000f);
        var imageObject = new SceneObject("Image");
        imageObject.Transform.SetParent(canvasObject.Transform, false);
        var rt = imageObject.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(300f, 150f);
        var image = imageObject.AddComponent<RawImage>();
        var cam = TargetCamera(new Vector2(100f, 0f), 1f, null!, LayerMask.Everything);
        var feed = imageObject.AddComponent<CameraImage>();
        feed.camera = cam;
        Draw();
        Draw();
        var first = feed.Target!;
        Assert.Equal((300, 150), (first.width, first.height));
        Assert.True(first.IsRenderTarget);
        Assert.Same(first, cam.targetTexture);
        Assert.Same(first, image.texture);
        Assert.Contains("triangles with 300x150", backend.Events);
        Assert.Same(screen, Camera.main);

        // A panel's entrance scales the element: the target stays.
        imageObject.Transform.LocalScale = new Vector2(0.7f, 0.7f);
        Draw();
        Assert.Same(first, feed.Target);

        // The window doubles: the canvas doubles, the image gets a new target and the old one is freed.
        host.Runtime.ScreenWidth = 2000;
        host.Runtime.ScreenHeight = 2000;
        Draw();
        Draw();
        Assert.Equal((600, 300), (feed.Target!.width, feed.Target.height));
        Assert.True(backend.Released.SequenceEqual([first]), string.Join(",", backend.Released.Select(t => $"{t.width}x{t.height}")));

        EngineObject.Destroy(imageObject);
        Draw();
        Assert.Null(cam.targetTexture);
        Assert.Equal(2, backend.Released.Count);
    }
}
