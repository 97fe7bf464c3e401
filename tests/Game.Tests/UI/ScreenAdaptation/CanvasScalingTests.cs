/*
 * Checks how canvases, elements and cameras adapt to the screen, whose shape is always width /
 * height and is compared with a 1080x1920 reference, 0.5625. ScreenOf sets the screen, then Canvas
 * and Element build a small tree, and the component under test is added and configured before the
 * host steps. Expected scales are quotients of the two ratios, cut by limits and multiplied by
 * factors. Later tests set maxAspect on the canvas, which makes the layout column, not the window,
 * the shape that counts.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI.ScreenAdaptation;

public sealed class CanvasScalingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Called before the tree is built, so that components that read the screen when they start
    /// already see the new size.
    /// </summary>
    private void ScreenOf(int width, int height)
    {
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
    }

    private static SceneObject Canvas(out CanvasScaler scaler)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        scaler = canvas.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        return canvas;
    }

    /// <summary>
    /// The element hangs below a plain group rather than directly under the canvas, so a component
    /// has to search beyond its parent to find the scaler.
    /// </summary>
    private static SceneObject Element(SceneObject canvas, float scale = 1f)
    {
        var group = new SceneObject("Group");
        group.Transform.SetParent(canvas.Transform, false);
        var e = new SceneObject("Element");
        e.Transform.SetParent(group.Transform, false);
        e.Transform.LocalScale = new Vector2(scale, scale);
        return e;
    }

    /// <summary>
    /// A ratio equal to the reference counts as narrow and gives 0. 1536 / 2048 = 0.75 is above
    /// 0.5625 and gives 1; inverseScale swaps the two results.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, 0f)] // 9:16, the reference itself
    [InlineData(900, 1950, false, 0f)] // 9:19.5
    [InlineData(1536, 2048, false, 1f)] // 3:4 tablet
    [InlineData(1920, 1080, false, 1f)] // 16:9 landscape
    [InlineData(1080, 1920, true, 1f)]
    [InlineData(900, 1950, true, 1f)]
    [InlineData(1536, 2048, true, 0f)]
    [InlineData(1920, 1080, true, 0f)]
    public void Narrow_screens_match_width_and_wide_ones_height(int width, int height, bool inverse, float expected)
    {
        ScreenOf(width, height);
        var canvas = Canvas(out var scaler);
        // Starts at a value that is neither possible result, so a component that does nothing
        // fails the test.
        scaler.matchWidthOrHeight = 0.5f;
        // The component sets the match when it becomes active. Keeping the canvas inactive lets
        // inverseScale be set first, and no frame is needed before the check.
        canvas.SetActive(false);
        canvas.AddComponent<CanvasScalerMatchToAspectRation>().inverseScale = inverse;
        canvas.SetActive(true);
        Assert.Equal(expected, scaler.matchWidthOrHeight);
    }

    /// <summary>
    /// The scale is the screen ratio divided by the reference, or the reverse quotient with
    /// inverseScale, and by default it is held between 0.3 and 1. For 300x2000, 0.15 / 0.5625 =
    /// 0.267 is raised to 0.3; ignoreMaxScale lets the tablet's 1.333 through.
    /// </summary>
    [Theory]
    [InlineData(900, 1950, false, false, 0.8205f)] // 0.4615 / 0.5625
    [InlineData(1536, 2048, false, false, 1f)] // 1.333, limited
    [InlineData(1536, 2048, false, true, 1.3333f)]
    [InlineData(1920, 1080, true, false, 0.3164f)] // 0.5625 / 1.778
    [InlineData(400, 2000, false, false, 0.3556f)] // 0.2 / 0.5625
    [InlineData(300, 2000, false, false, 0.3f)] // 0.267, raised to the least
    public void An_element_scales_with_the_screen_against_the_reference_within_limits(
        int width, int height, bool inverse, bool ignoreMax, float expected)
    {
        ScreenOf(width, height);
        var e = Element(Canvas(out _));
        var scaler = e.AddComponent<CustomElementScaler>();
        scaler.inverseScale = inverse;
        scaler.ignoreMaxScale = ignoreMax;
        host.Step();
        Assert.Equal(expected, e.Transform.LocalScale.X, 3);
        Assert.Equal(expected, e.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void The_factor_applies_per_axis_after_the_ratio()
    {
        ScreenOf(900, 1950);
        var e = Element(Canvas(out _), scale: 0.8f);
        var scaler = e.AddComponent<CustomElementScaler>();
        scaler.multiplierScale = new Vector2(1.5f, 0.5f);
        scaler.ignoreMinScale = true;
        host.Step();
        // The element's own scale is kept as a base: 0.8 * 0.8205 * 1.5 gives about 0.985 across,
        // and half instead of one and a half gives about 0.328 down.
        Assert.Equal(0.8f * 0.8205f * 1.5f, e.Transform.LocalScale.X, 3);
        Assert.Equal(0.8f * 0.8205f * 0.5f, e.Transform.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(nameof(CustomElementScaler), "CustomElementScaler need CanvasScaler to work")]
    [InlineData(nameof(CustomElementScalerThickAndThin), "CustomElementScalerThickAndThin need CanvasScaler to work")]
    public void Without_a_canvas_scaler_the_element_keeps_its_scale_and_the_error_is_logged(string component, string error)
    {
        ScreenOf(900, 1950);
        using var log = Log.Capture();
        // The object has no parent, so the search for a scaler must come back empty.
        var e = new SceneObject("Loose");
        e.Transform.LocalScale = new Vector2(0.7f, 0.7f);
        if (component == nameof(CustomElementScaler)) e.AddComponent<CustomElementScaler>();
        else e.AddComponent<CustomElementScalerThickAndThin>();
        host.Step(2);
        Assert.True(log.Contains(error));
        // Compared without tolerance, because the scale must not be touched at all.
        Assert.Equal(new Vector2(0.7f, 0.7f), e.Transform.LocalScale);
    }

    /// <summary>
    /// Here Thick means narrower than the reference and Thin means wider. ResizeSmaller multiplies
    /// by the quotient below 1, 0.4615 / 0.5625 = 0.8205 or 0.5625 / 0.75 = 0.75, and ResizeBigger
    /// divides by it. A ratio of 0.563 is within the detection tolerance and counts as Normal.
    /// </summary>
    [Theory]
    [InlineData(563, 1000, ResizeMode.ResizeSmaller, ScreenSize.Normal, 0.7f)] // 0.0005 off the reference
    [InlineData(563, 1000, ResizeMode.ResizeBigger, ScreenSize.Normal, 0.7f)]
    [InlineData(1080, 1920, ResizeMode.ResizeBigger, ScreenSize.Normal, 0.7f)]
    [InlineData(900, 1950, ResizeMode.ResizeSmaller, ScreenSize.Thick, 0.7f * 0.8205f)]
    [InlineData(900, 1950, ResizeMode.ResizeBigger, ScreenSize.Thick, 0.7f / 0.8205f)]
    [InlineData(1536, 2048, ResizeMode.ResizeSmaller, ScreenSize.Thin, 0.7f * 0.75f)]
    [InlineData(1536, 2048, ResizeMode.ResizeBigger, ScreenSize.Thin, 0.7f / 0.75f)]
    public void Thick_and_thin_screens_shrink_or_grow_the_element_and_the_reference_shape_keeps_it(
        int width, int height, ResizeMode mode, ScreenSize size, float expected)
    {
        ScreenOf(width, height);
        var e = Element(Canvas(out _), scale: 0.7f);
        var picker = e.AddComponent<CustomElementScalerThickAndThin>();
        picker.resizeMode = mode;
        // The upper limits are raised to 2 so that growth, at most 1 / 0.75 = 1.333, is not cut
        // off.
        picker.maxThickScale = picker.maxThinScale = new Vector2(2f, 2f);
        Assert.Equal(size, CustomElementScalerThickAndThin.SizeOf(width / (float)height, 0.5625f, picker.sensitivyDetectionScreenSize));
        // The picker chooses the settings for the screen, hands them to a CustomElementScaler and
        // removes itself. The extra steps leave time for that exchange, which the last two checks
        // confirm.
        host.Step(3);
        Assert.Equal(expected, e.Transform.LocalScale.X, 3);
        Assert.Equal(expected, e.Transform.LocalScale.Y, 3);
        Assert.Null(e.GetComponent<CustomElementScalerThickAndThin>());
        Assert.NotNull(e.GetComponent<CustomElementScaler>());
    }

    [Fact]
    public void Thin_limits_and_factor_apply_on_wide_screens_and_thick_ones_on_narrow_screens()
    {
        ScreenOf(1536, 2048);
        var e = Element(Canvas(out _));
        var picker = e.AddComponent<CustomElementScalerThickAndThin>();
        picker.minThinScale = new Vector2(0.9f, 0.2f);
        picker.multiplierThinScale = new Vector2(1f, 0.5f);
        // A decoy: if the thick limit were used on this wide screen, x would stay at 0.75 instead
        // of rising to 0.9.
        picker.minThickScale = new Vector2(0.1f, 0.1f);
        host.Step(3);
        // 0.75 on each axis, the y halved to 0.375; the thin lower limit raises x to 0.9.
        Assert.Equal(0.9f, e.Transform.LocalScale.X, 3);
        Assert.Equal(0.375f, e.Transform.LocalScale.Y, 3);
    }

    // The column a 9:16 interface lays out in is what a phone's screen is to the game: wide windows read as the
    // reference shape, windows taller than 9:16 as a tall phone; a canvas over the whole window reads the window.
    [Theory]
    [InlineData(450, 1050, 0.5625f, 0.4286f, ScreenSize.Thick, 0f)] // 9:21
    [InlineData(1080, 2340, 0.5625f, 0.46154f, ScreenSize.Thick, 0f)] // 9:19.5
    [InlineData(540, 960, 0.5625f, 0.5625f, ScreenSize.Normal, 0f)]
    [InlineData(768, 1024, 0.5625f, 0.5625f, ScreenSize.Normal, 0f)] // 3:4
    [InlineData(1280, 720, 0.5625f, 0.5625f, ScreenSize.Normal, 0f)] // 16:9
    [InlineData(1366, 768, 0.5625f, 0.5625f, ScreenSize.Normal, 0f)]
    [InlineData(2560, 1080, 0.5625f, 0.5625f, ScreenSize.Normal, 0f)] // 21:9: a 608-pixel column is still 9:16
    [InlineData(1280, 720, 0f, 1.7778f, ScreenSize.Thin, 1f)]
    [InlineData(450, 1050, 0f, 0.4286f, ScreenSize.Thick, 0f)]
    public void The_screen_is_the_area_the_canvas_lays_out_in(int width, int height, float maxAspect, float ratio, ScreenSize size, float match)
    {
        ScreenOf(width, height);
        var canvas = Canvas(out var scaler);
        // Above zero, this narrows the layout area to at most height * maxAspect, so 1280x720
        // gives a 405-pixel column. Zero sets no limit, and the ratio is then the window's 1.7778.
        canvas.GetComponent<Canvas>()!.maxAspect = maxAspect;
        var e = Element(canvas);
        Assert.Equal(ratio, ScreenRatio.Of(e), 3);
        // The tolerance of 0.001 absorbs whole-pixel columns: 608 / 1080 = 0.56296 is about 0.0005
        // off and still Normal.
        Assert.Equal(size, CustomElementScalerThickAndThin.SizeOf(ScreenRatio.Of(e), ScreenRatio.Reference(scaler), 0.001f));
        canvas.SetActive(false);
        canvas.AddComponent<CanvasScalerMatchToAspectRation>();
        canvas.SetActive(true);
        // The match follows the same area: 1280x720 gives 0 with the column but 1 without it.
        Assert.Equal(match, scaler.matchWidthOrHeight);
    }

    /// <summary>
    /// Growth is 0.5625 divided by the area's ratio, so 500x1000 gives 0.5625 / 0.5 = 1.125. On
    /// windows wider than the column, the area has the reference shape and the element keeps its
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(450, 1050, 1.2f)] // 0.5625 / 0.4286 = 1.31, limited
    [InlineData(500, 1000, 1.125f)] // 9:18
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1080, 1f)]
    public void An_element_in_the_column_grows_only_on_windows_taller_than_the_column(int width, int height, float expected)
    {
        ScreenOf(width, height);
        var canvas = Canvas(out _);
        canvas.GetComponent<Canvas>()!.maxAspect = 0.5625f;
        var e = Element(canvas);
        var picker = e.AddComponent<CustomElementScalerThickAndThin>();
        picker.resizeMode = ResizeMode.ResizeBigger;
        // A lower limit of 1 rules out shrinking, and the upper limit cuts the 1.31 of a 9:21
        // window to 1.2.
        picker.minThickScale = Vector2.One;
        picker.maxThickScale = new Vector2(1.2f, 1.2f);
        host.Step(3);
        Assert.Equal(expected, e.Transform.LocalScale.X, 3);
        Assert.Equal(expected, e.Transform.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    public void A_camera_under_a_canvas_grows_with_the_canvas_scale(int width, int height, float factor)
    {
        ScreenOf(width, height);
        var canvas = Canvas(out var scaler);
        // Both screens have the shape of this reference, so width and height give the same canvas
        // scale, 1080 / 540 = 2, whatever the match setting is.
        scaler.referenceResolution = new Vector2(540f, 960f);
        var holder = new SceneObject("Camera");
        holder.Transform.SetParent(canvas.Transform, false);
        var cam = holder.AddComponent<Gravemarch.Engine.Rendering.Camera>();
        cam.orthographicSize = 4f;
        holder.AddComponent<CameraRendererScaler>().camera = cam;
        host.Step(2);
        // The view grows along with the canvas, from 4 to 8 at double size, so the camera keeps
        // framing the same part of it.
        Assert.Equal(4f * factor, cam.orthographicSize, 4);
    }

    /// <summary>
    /// The factor is the column width over the reference width: 405 / 1080 = 0.375, where the full
    /// window would give 1.185. For 450x1050 it is 450 / 1080 = 0.4167, not the 0.547 that the
    /// height would give.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.375f)] // the 405-pixel column of a 16:9 window, not its width
    [InlineData(450, 1050, 0.4167f)]
    public void A_camera_under_a_column_canvas_follows_the_column_scale(int width, int height, float factor)
    {
        ScreenOf(width, height);
        var canvas = Canvas(out _);
        canvas.GetComponent<Canvas>()!.maxAspect = 0.5625f;
        var holder = new SceneObject("Camera");
        // The camera sits three levels below the canvas, so its scaler has to look further up than
        // its direct parent.
        holder.Transform.SetParent(Element(canvas).Transform, false);
        var cam = holder.AddComponent<Gravemarch.Engine.Rendering.Camera>();
        cam.orthographicSize = 4f;
        holder.AddComponent<CameraRendererScaler>().camera = cam;
        host.Step(2);
        Assert.Equal(4f * factor, cam.orthographicSize, 3);
    }

    [Fact]
    public void A_camera_outside_any_canvas_is_left_alone()
    {
        ScreenOf(1080, 1920);
        var holder = new SceneObject("Camera");
        var cam = holder.AddComponent<Gravemarch.Engine.Rendering.Camera>();
        cam.orthographicSize = 4f;
        holder.AddComponent<CameraRendererScaler>().camera = cam;
        host.Step(2);
        Assert.Equal(4f, cam.orthographicSize);
    }
}
