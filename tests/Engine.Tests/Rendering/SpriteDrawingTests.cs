/*
 * Checks what the render system hands to its backend, by drawing sprites and comparing the
 * recorded pieces: source rectangle, screen rectangle, rotation and order. The constructor
 * prepares a run with a camera, Renderer puts a sprite at the world origin, and Draw runs one
 * frame and leaves that frame's pieces in the backend. Expected screen numbers follow from 100
 * pixels per unit around (500, 500) with y growing downwards, so a one-unit sprite at the origin
 * has its left edge at 450. The visibility tests read isVisible or a VisibilityWatcher, and some
 * of them advance with host.Step because they need no pieces.
 */
using System.Numerics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.Tests.Rendering;

public sealed class SpriteDrawingTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the scene objects made there and in the tests
    /// have a run to belong to. xUnit builds a new instance of the class for each test case, so no
    /// case sees another's objects.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly RecordingBackend backend = new();

    public SpriteDrawingTests()
    {
        // 1000×1000 pixels showing 10×10 units: 100 pixels per unit, world origin at the screen centre.
        host.Runtime.ScreenWidth = 1000;
        host.Runtime.ScreenHeight = 1000;
        // The backend is swapped before the first frame, so every piece a test draws lands in the
        // recorder.
        host.Runtime.GetSystem<RenderSystem>().Backend = backend;
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        // The size is half the view's height: 2 × 5 = 10 units over 1000 pixels.
        cam.orthographicSize = 5f;
        cam.fitReferenceWidth = false;
    }

    public void Dispose() => host.Dispose();

    // A 100×100 texture with 20-pixel borders at 100 pixels per unit: one world unit square.
    private static Sprite Square() => new(new Texture(100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f, new Vector4(20, 20, 20, 20));

    /// <summary>
    /// Leaves the object at the world origin with no parent. With the one-unit sprite in Simple
    /// mode that covers 450 to 550 on both screen axes, which the tests below shift by 100 pixels
    /// per unit.
    /// </summary>
    private SpriteRenderer Renderer(SpriteDrawMode mode, Vector2 size)
    {
        var r = new SceneObject("S").AddComponent<SpriteRenderer>();
        r.sprite = Square();
        r.drawMode = mode;
        r.size = size;
        return r;
    }

    private void Draw()
    {
        // Pieces from the frame before must go first, or counts and indexes would cover two
        // frames. A test that wants to keep them has to copy them before it draws again.
        backend.Pieces.Clear();
        host.Runtime.Frame(1f / 60f, draw: true);
    }

    /// <summary>
    /// A size of 3×2 units is 300×200 pixels, so the sprite spans x 350 to 650 and y 400 to 600.
    /// The borders keep their 20 pixels, and the middle takes the rest: 300 - 40 = 260 wide and 200
    /// - 40 = 160 high.
    /// </summary>
    [Fact]
    public void Sliced_keeps_corner_sizes_and_stretches_the_middle()
    {
        Renderer(SpriteDrawMode.Sliced, new Vector2(3f, 2f));
        Draw();
        Assert.Equal(9, backend.Pieces.Count);
        // The nine pieces come in a fixed order which the indexes rely on: the bottom-left corner
        // is first and the middle is fifth. Source y counts from the top of the image, so the
        // bottom border starts at 100 - 20 = 80.
        var corner = backend.Pieces[0];
        Assert.Equal(new Rect(0, 80, 20, 20), corner.Source);       // bottom-left corner of the image
        Assert.Equal(new Rect(350, 580, 20, 20), Round(corner.Screen)); // drawn 20 pixels square at the bottom-left
        var middle = backend.Pieces[4];
        Assert.Equal(new Rect(20, 20, 60, 60), middle.Source);
        Assert.Equal(new Rect(370, 420, 260, 160), Round(middle.Screen));
    }

    /// <summary>
    /// A width of 2.5 units over a one-unit sprite gives two whole tiles and a half one. The last
    /// tile is cut in the source, 50 of 100 pixels, and drawn 50 pixels wide, so its picture is not
    /// squeezed.
    /// </summary>
    [Fact]
    public void Tiled_repeats_the_sprite_and_cuts_the_last_tiles()
    {
        Renderer(SpriteDrawMode.Tiled, new Vector2(2.5f, 1f));
        Draw();
        Assert.Equal(3, backend.Pieces.Count);
        Assert.Equal(new Rect(0, 0, 50, 100), backend.Pieces[2].Source);
        Assert.Equal(50f, backend.Pieces[2].Screen.width, 2);
    }

    /// <summary>
    /// A fill of 0.25 leaves 0.25 × 100 = 25 pixels of width, while the left edge stays at 450; the
    /// cut therefore comes off the right side.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 25f)]
    [InlineData(1f, 100f)]
    public void Fill_value_shows_the_left_part(float fill, float width)
    {
        var r = Renderer(SpriteDrawMode.Simple, Vector2.One);
        r.material.SetFloat("_FillValue", fill);
        Draw();
        var p = Assert.Single(backend.Pieces);
        Assert.Equal(width, p.Screen.width, 2);
        Assert.Equal(450f, p.Screen.x, 2);
    }

    /// <summary>
    /// Mirroring shows as a negative source width, not as a changed screen rectangle. The angle
    /// changes sign because world y points up and screen y points down: 30 degrees in the world is
    /// recorded as -30.
    /// </summary>
    [Fact]
    public void Flip_mirrors_the_source_and_rotation_turns_clockwise_on_screen()
    {
        var r = Renderer(SpriteDrawMode.Simple, Vector2.One);
        r.flipX = true;
        r.Transform.LocalRotation = 30f;
        Draw();
        var p = Assert.Single(backend.Pieces);
        Assert.True(p.Source.width < 0f);
        Assert.Equal(-30f, p.Rotation);
    }

    /// <summary>
    /// The view reaches 5 units to each side of the origin, so a one-unit sprite at x = 8 spans 7.5
    /// to 8.5 and lies wholly outside.
    /// </summary>
    [Fact]
    public void Renderers_out_of_view_are_not_drawn_and_visibility_callbacks_fire_on_change()
    {
        var r = Renderer(SpriteDrawMode.Simple, Vector2.One);
        // The watcher sits on the renderer's own object before the first draw, so it hears the
        // first appearance as a change.
        var watcher = r.SceneObject.AddComponent<VisibilityWatcher>();
        Draw();
        Assert.Equal(["visible"], watcher.Events);
        r.Transform.LocalPosition = new Vector2(8f, 0f);
        Draw();
        Assert.Empty(backend.Pieces);
        Assert.Equal(["visible", "invisible"], watcher.Events);
        Assert.False(r.isVisible);

        r.Transform.LocalPosition = Vector2.Zero;
        Draw();
        // Destroying an object that is in view adds no "invisible": after the next frame the list
        // still ends with the third event.
        EngineObject.Destroy(r.SceneObject);
        Draw();
        Assert.Equal(["visible", "invisible", "visible"], watcher.Events);
    }

    /// <summary>
    /// Moving the parent alone must be enough to cull the limb and to bring it back. At x = 1 the
    /// sprite's centre is at 600 and its left edge at 550, which also shows that the new position
    /// is used and not the one from before it was culled.
    /// </summary>
    [Fact]
    public void Renderers_nobody_listens_to_are_culled_where_they_stand_when_drawn()
    {
        // A limb under a moving parent: no handler, no reader, so only the draw looks at its bounds.
        var figure = new SceneObject("Figure");
        var r = Renderer(SpriteDrawMode.Simple, Vector2.One);
        r.Transform.SetParent(figure.Transform, false);
        Draw();
        Assert.Single(backend.Pieces);
        figure.Transform.LocalPosition = new Vector2(8f, 0f);
        Draw();
        Assert.Empty(backend.Pieces);
        figure.Transform.LocalPosition = new Vector2(1f, 0f);
        Draw();
        Assert.Equal(550f, Assert.Single(backend.Pieces).Screen.x, 2);
    }

    /// <summary>
    /// Covers leaving the view, entering it, and staying in or out of it; x = 8 is outside and x =
    /// 0 is inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f, true, false)]
    [InlineData(8f, 0f, false, true)]
    [InlineData(0f, 0f, true, true)]
    [InlineData(8f, 8f, false, false)]
    public void Is_visible_tells_the_view_for_renderers_without_a_handler(float firstX, float thenX, bool first, bool then)
    {
        var r = Renderer(SpriteDrawMode.Simple, Vector2.One);
        // No frame has run yet, so the answer is false even though the sprite stands in the middle
        // of the view.
        Assert.False(r.isVisible);
        r.Transform.LocalPosition = new Vector2(firstX, 0f);
        host.Step(3);
        Assert.Equal(first, r.isVisible);
        r.Transform.LocalPosition = new Vector2(thenX, 0f);
        // Still last frame's answer until a frame has ended with it there.
        Assert.Equal(first, r.isVisible);
        host.Step();
        Assert.Equal(then, r.isVisible);
        // Switching the renderer off needs no frame to take effect, unlike a move.
        r.Enabled = false;
        Assert.False(r.isVisible);
    }

    [Fact]
    public void Is_visible_asked_the_frame_a_renderer_appears_waits_for_the_frame_to_end()
    {
        // A frame has already ended before the renderer exists, so the false below comes from the
        // renderer being new and not from the run being new.
        host.Step();
        var r = Renderer(SpriteDrawMode.Simple, Vector2.One);
        Assert.False(r.isVisible);
        host.Step();
        Assert.True(r.isVisible);
    }

    [Fact]
    public void A_handler_added_to_a_renderer_already_in_view_hears_only_later_changes()
    {
        var r = Renderer(SpriteDrawMode.Simple, Vector2.One);
        // Brings the renderer into view before any handler exists. The watcher added next must not
        // be told "visible" late, so its list stays empty until the move to x = 8.
        host.Step(2);
        var watcher = r.SceneObject.AddComponent<VisibilityWatcher>();
        // A handler on a child hears nothing of its parent's renderer.
        var child = new SceneObject("Child");
        child.Transform.SetParent(r.Transform, false);
        var childWatcher = child.AddComponent<VisibilityWatcher>();
        host.Step();
        Assert.Empty(watcher.Events);
        r.Transform.LocalPosition = new Vector2(8f, 0f);
        host.Step();
        Assert.Equal(["invisible"], watcher.Events);
        Assert.Empty(childWatcher.Events);
    }

    [Fact]
    public void Higher_sorting_order_draws_later()
    {
        // The sprite with the higher order is made first, so creation order alone would put it
        // first. Expecting it as the second piece, at 600 - 50 = 550, shows that sortingOrder
        // decides.
        var top = Renderer(SpriteDrawMode.Simple, Vector2.One);
        top.sortingOrder = 5;
        top.Transform.LocalPosition = new Vector2(1f, 0f);
        Renderer(SpriteDrawMode.Simple, Vector2.One);
        Draw();
        Assert.Equal(2, backend.Pieces.Count);
        Assert.Equal(550f, backend.Pieces[1].Screen.x, 2);
    }

    /// <summary>
    /// The parts' own orders, 5 and 2 in the back against 1 and 0 in front, would put the front
    /// figure first if they were compared across groups. Group orders 17 and 20 are compared first,
    /// and a part's order counts just within its group.
    /// </summary>
    [Fact]
    public void A_sorting_group_draws_its_renderers_together_by_the_group_order()
    {
        // Two figures of two parts each: the front figure's group order wins over the parts' own orders.
        SpriteRenderer Part(SceneObject figure, float x, int order)
        {
            var r = Renderer(SpriteDrawMode.Simple, Vector2.One);
            r.Transform.SetParent(figure.Transform, false);
            r.Transform.LocalPosition = new Vector2(x, 0f);
            r.sortingOrder = order;
            return r;
        }
        var back = new SceneObject("Back");
        var front = new SceneObject("Front");
        back.AddComponent<SortingGroup>().sortingOrder = 17;
        front.AddComponent<SortingGroup>().sortingOrder = 20;
        Part(front, -2f, 1);
        Part(front, -1f, 0);
        Part(back, 1f, 5);
        Part(back, 2f, 2);
        Draw();
        // Screen x of each piece in draw order: the back figure (parts by their order) then the front one.
        Assert.Equal([650f, 550f, 350f, 250f], backend.Pieces.Select(p => MathF.Round(p.Screen.x)).ToArray());
    }

    /// <summary>
    /// Each change has to reverse the draw order in its own way. In the front group a's order 5
    /// beats b's 0; with that group off, b falls back to its own 0, below 17; under Top, the back
    /// figure counts as 25, above 20.
    /// </summary>
    [Theory]
    [InlineData("part moved into the front group")]
    [InlineData("front group switched off")]
    [InlineData("back figure put under a group in front")]
    public void Renderers_follow_changes_of_their_sorting_groups_between_frames(string change)
    {
        var back = new SceneObject("Back");
        var front = new SceneObject("Front");
        back.AddComponent<SortingGroup>().sortingOrder = 17;
        var frontGroup = front.AddComponent<SortingGroup>();
        frontGroup.sortingOrder = 20;
        var top = new SceneObject("Top");
        top.AddComponent<SortingGroup>().sortingOrder = 25;
        var a = Renderer(SpriteDrawMode.Simple, Vector2.One);
        a.Transform.SetParent(back.Transform, false);
        a.Transform.LocalPosition = new Vector2(1f, 0f);
        a.sortingOrder = 5;
        var b = Renderer(SpriteDrawMode.Simple, Vector2.One);
        b.Transform.SetParent(front.Transform, false);
        b.Transform.LocalPosition = new Vector2(-1f, 0f);
        // This first draw matters: the change must reach renderers that have already been sorted
        // and drawn with the old groups.
        Draw();
        Assert.Equal([550f, 350f], backend.Pieces.Select(p => MathF.Round(p.Screen.x)).ToArray());
        switch (change)
        {
            case "part moved into the front group":
                a.Transform.SetParent(front.Transform);
                break;
            case "front group switched off":
                frontGroup.Enabled = false;
                break;
            default:
                back.Transform.SetParent(top.Transform);
                break;
        }
        Draw();
        // The part in the back group now draws after the other.
        Assert.Equal([350f, 550f], backend.Pieces.Select(p => MathF.Round(p.Screen.x)).ToArray());
    }

    // A sprite keeps its pose and pieces until something they are made from changes: after each change it must
    // draw exactly what a sprite set up that way from the start draws.
    [Theory]
    [InlineData("moved")]
    [InlineData("parent turned")]
    [InlineData("parent mirrored")]
    [InlineData("sprite swapped")]
    [InlineData("sliced")]
    [InlineData("resized")]
    [InlineData("flipped")]
    public void A_changed_sprite_draws_what_one_made_that_way_draws(string change)
    {
        SpriteRenderer Figure()
        {
            var parent = new SceneObject("Figure");
            parent.Transform.LocalPosition = new Vector2(1f, 0.5f);
            // The size has no bearing on the first draw in Simple mode; the sliced case uses it,
            // stretching the one-unit sprite to 2×1 units.
            var r = Renderer(SpriteDrawMode.Simple, new Vector2(2f, 1f));
            r.Transform.SetParent(parent.Transform, false);
            r.Transform.LocalRotation = 10f;
            return r;
        }
        void Change(SpriteRenderer r)
        {
            var parent = r.Transform.Parent!;
            switch (change)
            {
                case "moved": r.Transform.LocalPosition = new Vector2(-1f, 2f); break;
                case "parent turned": parent.LocalRotation = 45f; break;
                case "parent mirrored": parent.LocalScale = new Vector2(-1.5f, 1f); break;
                // The new sprite differs in texture size, pivot and borders, so anything kept from
                // the old one would show in the pieces.
                case "sprite swapped": r.sprite = new Sprite(new Texture(50, 100), new Rect(0, 0, 50, 100), new Vector2(0f, 1f), 100f); break;
                case "sliced": r.drawMode = SpriteDrawMode.Sliced; break;
                // The draw in between makes sliced pieces at the old size, so the resize meets
                // pieces that already exist.
                case "resized": r.drawMode = SpriteDrawMode.Sliced; Draw(); r.size = new Vector2(3f, 2f); break;
                default: r.flipY = true; break;
            }
        }
        var changed = Figure();
        Draw();
        Change(changed);
        Draw();
        // The copy is needed because the next Draw clears this same list.
        var drawn = backend.Pieces.ToArray();
        // Destruction completes at the end of a frame, so one more draw is run to keep the old
        // figure's pieces out of the comparison.
        EngineObject.Destroy(changed.Transform.Parent!.SceneObject);
        Draw();
        var made = Figure();
        Change(made);
        Draw();
        // Without this, two empty lists would pass as equal.
        Assert.NotEmpty(drawn);
        Assert.Equal(drawn, backend.Pieces);
    }

    /// <summary>
    /// Takes off the small float errors of the world to screen conversion, so that whole rectangles
    /// can be compared exactly.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));

    /// <summary>
    /// Keeps the callbacks in the order they came, so a test can compare the whole history and
    /// notice a repeated or missing event.
    /// </summary>
    private sealed class VisibilityWatcher : Component, IVisibilityHandler
    {
        public readonly List<string> Events = new();

        public void OnBecameVisible() => Events.Add("visible");

        public void OnBecameInvisible() => Events.Add("invisible");
    }
}
