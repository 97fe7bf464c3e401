/*
 * Checks two parts of the screen code on a headless host: watchers that react to the camera view
 * or scroll an image, and a frame-rate overlay. The tests build small scenes by hand, advance them
 * with host.Step, and read the components' public state. Components do their work during those
 * steps, so positions and settings are changed first and asserted afterwards. The host is shared
 * through a field that xUnit rebuilds for every test case, and Dispose releases whichever host the
 * field holds at the end.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI.ScreenAdaptation;

public sealed class ViewAndOverlayTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the 45 fps test swaps in a host with another frame time.
    /// </summary>
    private HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Camera MainCamera(float halfHeight)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = halfHeight;
        return cam;
    }

    [Fact]
    public void Entering_and_leaving_the_enlarged_view_fire_once_each()
    {
        // A square screen makes the view as wide as it is high, so with a half height of 5 one
        // limit of 7.5 (1.5 times 5) holds for both axes.
        host.Runtime.ScreenWidth = host.Runtime.ScreenHeight = 800;
        MainCamera(5f);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector2(9f, 0f);
        var watcher = ball.AddComponent<CameraDependant>();
        int entered = 0, left = 0;
        watcher.EnterCameraAction.AddListener(() => entered++);
        watcher.LeaveCameraAction.AddListener(() => left++);
        host.Step(3);
        Assert.Equal((0, 0, false), (entered, left, watcher.IsInCamera)); // the limit is 7.5

        ball.Transform.Position = new Vector2(7f, 0f);
        host.Step(3);
        Assert.Equal((1, 0, true), (entered, left, watcher.IsInCamera));

        ball.Transform.Position = new Vector2(-7.4f, -7.5f); // absolute values, the limit itself counts as inside
        host.Step(3);
        Assert.Equal((1, 0), (entered, left));

        // Only y is past the limit here (7.6 against 7.5), so leaving on one axis is enough to
        // fire the leave action.
        ball.Transform.Position = new Vector2(0f, 7.6f);
        host.Step(3);
        Assert.Equal((1, 1, false), (entered, left, watcher.IsInCamera));
    }

    [Fact]
    public void An_object_created_in_view_starts_in_view_without_an_enter()
    {
        MainCamera(5f);
        var ball = new SceneObject("Ball");
        var watcher = ball.AddComponent<CameraDependant>();
        var entered = 0;
        watcher.EnterCameraAction.AddListener(() => entered++);
        host.Step(2);
        Assert.True(watcher.IsInCamera);
        Assert.Equal(0, entered);
    }

    [Fact]
    public void A_raw_image_scrolls_along_its_normalised_direction_and_keeps_its_size()
    {
        var o = new SceneObject("Clouds");
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<RawImage>();
        image.uvRect = new Rect(0f, 0f, 2f, 3f);
        var scroll = o.AddComponent<ScrollRawImage>();
        scroll.targetImage = image;
        scroll.scrollDirection = new Vector2(3f, 4f);
        scroll.scrollSpeed = 0.5f;
        host.Step(60);
        // (3, 4) has length 5, so the component has written back (0.6, 0.8).
        Assert.Equal(new Vector2(0.6f, 0.8f), scroll.scrollDirection);
        // 60 frames of 1/60 s, one of them before the first per-frame hook at most.
        Assert.InRange(image.uvRect.x, 0.29f, 0.301f);
        // One second at speed 0.5 moves the image by 0.3 in x and 0.4 in y; with one frame lost,
        // 59/60 of that is about 0.295 and 0.393, which the lower bounds allow.
        Assert.InRange(image.uvRect.y, 0.39f, 0.401f);
        Assert.Equal(new Vector2(2f, 3f), image.uvRect.size);
    }

    [Fact]
    public void A_zero_direction_leaves_the_image_still()
    {
        var o = new SceneObject("Still");
        var image = o.AddComponent<RawImage>();
        var scroll = o.AddComponent<ScrollRawImage>();
        scroll.targetImage = image;
        // scrollDirection is left unset. Dividing a zero vector by its length would give NaN,
        // which would show up in uvRect.
        host.Step(10);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), image.uvRect);
    }

    /// <summary>
    /// Each band includes its lower bound: 60 is still green and 59.9 already yellow, 30 is still
    /// orange and 29.9 red. The switch between yellow and orange is only pinned to lie between 45
    /// and 50.
    /// </summary>
    [Theory]
    [InlineData(75f, "green")]
    [InlineData(60f, "green")]
    [InlineData(59.9f, "yellow")]
    [InlineData(50f, "yellow")]
    [InlineData(45f, "orange")]
    [InlineData(30f, "orange")]
    [InlineData(29.9f, "red")]
    public void The_overlay_colour_follows_the_frame_rate(float fps, string colour)
    {
        var display = new SceneObject("FPS").AddComponent<FPSDisplay>();
        host.Step();
        var expected = colour switch
        {
            "green" => new Color(0f, 1f, 0f),
            "yellow" => new Color(0.949f, 1f, 0f),
            "orange" => new Color(1f, 0.647f, 0f),
            _ => new Color(1f, 0f, 0f),
        };
        Assert.Equal(expected, display.ColorFor(fps));
    }

    [Fact]
    public void At_45_frames_a_second_the_overlay_shows_the_smoothed_time_in_orange_and_survives_a_scene_load()
    {
        // The first host is released before its replacement exists; the class's Dispose then takes
        // care of the second one.
        host.Dispose();
        host = new HeadlessHost(frameTime: 1f / 45f);
        host.Runtime.ScreenWidth = 1080;
        host.Runtime.ScreenHeight = 1920;
        SceneManager.Register("Empty", _ => { });
        var display = new SceneObject("FPS").AddComponent<FPSDisplay>();
        display.targetFramerate = 45;
        // 200 frames give the smoothed time room to settle on 1/45 s, which is 22.2 ms.
        host.Step(200);
        Assert.Equal(45, Display.targetFrameRate);
        Assert.Equal("22.2 ms (45 fps)", display.Label!.text);
        Assert.Equal(new Color(1f, 0.647f, 0f), display.Label.color);
        Assert.Equal(1920 * 6 / 100, display.Label.fontSize);
        // The height is 2% of 1920, 38.4, without its fraction, and the width is the full screen.
        // The font size above is likewise 115, cut from 115.2.
        Assert.Equal(new Vector2(1080f, 38f), display.Label.rectTransform.sizeDelta);

        host.LoadScene("Empty");
        host.Step();
        Assert.True(display != null);
        Assert.True(display.Label != null && display.Label.IsActiveAndEnabled);
    }
}
