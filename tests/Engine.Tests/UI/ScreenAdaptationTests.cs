/*
 * Checks how canvases, layout groups and the camera adapt to screens of different shapes. The
 * canvas tests set the host's screen size, build elements with UiBuilder and call Build on the UI
 * system, which lays them out without running a frame. Results are then read as screen rectangles
 * with the origin at the bottom left. The scaler and camera checks at different sizes need no
 * layout and ask the component directly.
 */
using System.Numerics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public sealed class ScreenAdaptationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // A 200×100 element pinned 50 units in from the top-right corner, and a bar stretched along the bottom half.
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1030f, 1870f)]             // the reference itself
    [InlineData(540, 960, 0f, 0.5f, 515f, 935f)]               // 9:16 window
    [InlineData(1080, 2340, 0f, 1f, 1030f, 2290f)]             // 9:19.5 phone, matching width
    [InlineData(1536, 2048, 1f, 2048f / 1920f, 1482.667f, 1994.667f)] // 3:4 tablet, matching height
    public void Anchors_and_scaler_place_elements_for_the_screen(int width, int height, float match, float scale, float cornerX, float cornerY)
    {
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        // Match 0 scales by width and 1 by height: 540 / 1080 gives 0.5, and 2048 / 1920 gives
        // about 1.067.
        var canvas = UiBuilder.Canvas(match);
        var corner = UiBuilder.Element(canvas, "Corner", new Vector2(-50f, -50f), new Vector2(200f, 100f)).GetComponent<RectTransform>()!;
        // With anchors and pivot all in the top-right corner, the -50 offset runs from the canvas
        // corner to the element's own corner. On the tablet it is 53.333 pixels, so the right edge
        // is 1536 - 53.333 = 1482.667.
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1f, 1f);
        // Once the anchors are stretched, the size is added to the span between them: -100 leaves
        // 50 free at each side, and 0 keeps the height at exactly half the screen.
        var bar = UiBuilder.Element(canvas, "Bar", Vector2.Zero, new Vector2(-100f, 0f)).GetComponent<RectTransform>()!;
        bar.anchorMin = new Vector2(0f, 0f);
        bar.anchorMax = new Vector2(1f, 0.5f);
        host.Runtime.GetSystem<UISystem>().Build();

        // The whole-number third argument counts decimal places; it is not a tolerance.
        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.scaleFactor, 3);
        var c = corner.ScreenRect();
        Assert.Equal(cornerX, c.xMax, 1);
        Assert.Equal(cornerY, c.yMax, 1);
        Assert.Equal(200f * scale, c.width, 1);
        Assert.Equal(100f * scale, c.height, 1);

        var b = bar.ScreenRect();
        Assert.Equal(50f * scale, b.xMin, 1);
        Assert.Equal(width - 50f * scale, b.xMax, 1);
        Assert.Equal(0f, b.yMin, 1);
        Assert.Equal(height / 2f, b.yMax, 1);
    }

    [Theory]
    [InlineData(1080, 2340, 1f)]
    [InlineData(1536, 2048, 2048f / 1920f)]
    public void Expand_keeps_the_whole_reference_area_on_screen(int width, int height, float scale)
    {
        var scaler = new SceneObject("S").AddComponent<CanvasScaler>();
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        // Expand takes the smaller ratio. For 1536×2048 they are 1.422 by width and 1.067 by
        // height; the larger would push part of the reference height off the screen.
        Assert.Equal(scale, scaler.ScaleFor(width, height), 4);
    }

    [Fact]
    public void A_transform_moved_by_code_keeps_its_offset_through_layout()
    {
        host.Runtime.ScreenWidth = 1080;
        host.Runtime.ScreenHeight = 1920;
        var canvas = UiBuilder.Canvas();
        var e = UiBuilder.Element(canvas, "E", new Vector2(10f, 20f), new Vector2(100f, 100f));
        var ui = host.Runtime.GetSystem<UISystem>();
        ui.Build();
        // The first Build has placed the element, so this is a move on top of a finished layout.
        // The second Build must take it into the anchored position, 10 + 5 = 15, and not put the
        // element back.
        e.Transform.LocalPosition += new Vector2(5f, 0f);
        ui.Build();
        Assert.Equal(new Vector2(15f, 20f), e.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void Layout_groups_place_children_in_order()
    {
        host.Runtime.ScreenWidth = 1080;
        host.Runtime.ScreenHeight = 1920;
        var canvas = UiBuilder.Canvas();
        var row = UiBuilder.Element(canvas, "Row", Vector2.Zero, new Vector2(500f, 100f));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10f;
        h.childAlignment = TextAnchor.MiddleCenter;
        // All three start at the same position, so any spacing between them comes from the group.
        var items = new[] { 100f, 100f, 100f }.Select((w, i) => UiBuilder.Element(row, "I" + i, Vector2.Zero, new Vector2(w, 50f)).GetComponent<RectTransform>()!).ToArray();
        var grid = UiBuilder.Element(canvas, "Grid", new Vector2(0f, -500f), new Vector2(330f, 500f));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100f, 100f);
        g.spacing = new Vector2(10f, 10f);
        // Cells are made one unit large, so the 100×100 checked below can only come from cellSize.
        var cells = Enumerable.Range(0, 4).Select(i => UiBuilder.Element(grid, "C" + i, Vector2.Zero, Vector2.One).GetComponent<RectTransform>()!).ToArray();
        host.Runtime.GetSystem<UISystem>().Build();

        // Three 100-wide items with 10 between them, centred in 500: they start at 540 - 160.
        Assert.Equal([380f, 490f, 600f], items.Select(i => MathF.Round(i.ScreenRect().xMin)).ToArray());
        Assert.All(items, i => Assert.Equal(960f, i.ScreenRect().center.Y, 1));
        // Three columns fit in 330; the fourth cell starts the second row.
        var gridTop = 960f - 500f + 250f;
        // The grid's left edge is 540 - 165 = 375 and its top is 710. A Rect's y is its bottom
        // edge, hence top - 100 for the first row and another 110 (cell and gap) down for the
        // second.
        Assert.Equal(new Rect(375f, gridTop - 100f, 100f, 100f), Round(cells[0].ScreenRect()));
        Assert.Equal(new Rect(595f, gridTop - 100f, 100f, 100f), Round(cells[2].ScreenRect()));
        Assert.Equal(new Rect(375f, gridTop - 210f, 100f, 100f), Round(cells[3].ScreenRect()));
    }

    [Theory]
    [InlineData(540, 960, 10f)]      // reference shape: the set size
    [InlineData(540, 1170, 12.1875f)] // narrower 9:19.5: taller so the reference width stays in view
    [InlineData(768, 1024, 10f)]     // wider 3:4: same height, more width
    public void Camera_keeps_the_reference_width_in_view(int width, int height, float halfHeight)
    {
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        // At 9:16 a half height of 10 shows a width of 11.25. At 540×1170 that width needs 11.25 ×
        // 1170 / 540 / 2 = 12.1875.
        Assert.Equal(halfHeight, cam.ViewHalfHeight, 3);
        // The small allowance absorbs float rounding where the width comes out at just 11.25.
        Assert.True(cam.ViewRect.width >= 20f * 9f / 16f - 1e-3f);
        var world = new Vector2(3.5f, -7.25f);
        // There and back must give the same point, so the two conversions stay inverses at each
        // screen shape.
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world));
        Assert.Equal(world.X, back.X, 4);
        Assert.Equal(world.Y, back.Y, 4);
        Assert.Equal(new Vector2(width / 2f, height / 2f), cam.WorldToScreenPoint(Vector2.Zero));
    }

    /// <summary>
    /// Rounds to whole units so that rectangles can be compared exactly in spite of float error.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));
}
