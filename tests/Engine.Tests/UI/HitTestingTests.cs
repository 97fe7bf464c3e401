/*
 * Checks which element takes a pointer hit and what a press then does, by running a headless host
 * over canvases built in code. Each test builds its elements, steps a frame, then asks Raycast
 * directly or plays a press and release through Click. Buttons add their name to the shared clicks
 * list, so it records both who was clicked and in what order. Points are written as offsets from
 * the screen centre, which At turns into bottom-left screen points and Click flips for the
 * pointer.
 */
using System.Numerics;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public sealed class HitTestingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> clicks = new();

    public HitTestingTests()
    {
        // The same size as the reference resolution in UiBuilder, so the canvas scale is 1 and At
        // can add canvas units straight to the centre (540, 960).
        host.Runtime.ScreenWidth = 1080;
        host.Runtime.ScreenHeight = 1920;
    }

    public void Dispose() => host.Dispose();

    private UISystem Ui => host.Runtime.GetSystem<UISystem>();

    // Screen point (origin bottom-left) of a canvas offset from the centre, at scale 1.
    private static Vector2 At(float x, float y) => new(540f + x, 960f + y);

    // The pointer script speaks the back-end's top-left pixels.
    private void Click(Vector2 screen)
    {
        // At(0, 700) is screen y 1660, which becomes pixel row 260 from the top.
        var topLeft = new Vector2(screen.X, 1920f - screen.Y);
        // Press and release each get their own step, so the two edges fall in different frames.
        host.Pointer.Set(true, topLeft);
        host.Step();
        host.Pointer.Set(false, topLeft);
        host.Step();
    }

    [Fact]
    public void Press_goes_to_the_topmost_interactable_element_and_passes_over_switched_off_groups()
    {
        // Back spans -300 to 300 across and Front -50 to 250, so x = 100 lies in both, -200 in
        // Back alone and 480 in neither.
        var canvas = UiBuilder.Canvas();
        UiBuilder.Button(canvas, "Back", Vector2.Zero, new Vector2(600f, 600f), clicks);
        UiBuilder.Button(canvas, "Front", new Vector2(100f, 0f), new Vector2(300f, 300f), clicks);
        // A hidden panel over both: its group is not interactable, so it must not swallow the press.
        var hidden = UiBuilder.Element(canvas, "Hidden Panel", Vector2.Zero, new Vector2(1000f, 1000f));
        hidden.AddComponent<Image>();
        var group = hidden.AddComponent<CanvasGroup>();
        group.interactable = false;
        group.alpha = 0f;
        UiBuilder.Button(hidden, "Under Hidden", Vector2.Zero, new Vector2(900f, 900f), clicks);
        host.Step();

        Assert.Equal("Front", Ui.Raycast(At(100f, 0f))?.SceneObject.Name);
        Assert.Equal("Back", Ui.Raycast(At(-200f, 0f))?.SceneObject.Name);
        // x = 480 is still inside the hidden panel's image, which reaches 500, so null shows that
        // the panel itself takes no hit.
        Assert.Null(Ui.Raycast(At(480f, 0f)));

        Click(At(100f, 0f));
        Click(At(-200f, 0f));
        Click(At(480f, 0f));
        Assert.Equal(["Front", "Back"], clicks);

        // Alpha stays 0, so the interactable flag alone brings the group back. Its button reaches
        // 450 each way and was added last, so it now lies over Front.
        group.interactable = true;
        Click(At(100f, 0f));
        Assert.Equal(["Front", "Back", "Under Hidden"], clicks);
    }

    [Theory]
    [InlineData("raycastTarget off", "Back")]
    [InlineData("group blocks no rays", "Back")]
    [InlineData("button not interactable", "Front")]
    [InlineData("front inactive", "Back")]
    [InlineData("front sorted on a lower canvas", "Back")]
    public void What_takes_the_hit(string change, string expected)
    {
        // Order 1 leaves room for a canvas below it: in the last case Front sits on a canvas of
        // order 0 and loses to Back although it was made later.
        var canvas = UiBuilder.Canvas(sortingOrder: 1);
        UiBuilder.Button(canvas, "Back", Vector2.Zero, new Vector2(600f, 600f), clicks);
        var frontCanvas = change == "front sorted on a lower canvas" ? UiBuilder.Canvas(sortingOrder: 0) : canvas;
        var front = UiBuilder.Button(frontCanvas, "Front", Vector2.Zero, new Vector2(300f, 300f), clicks);
        switch (change)
        {
            case "raycastTarget off":
                front.GetComponent<Image>()!.raycastTarget = false;
                break;
            case "group blocks no rays":
                // The group goes on the button's own object, so Back keeps taking rays.
                front.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "button not interactable":
                // A disabled button still covers what is under it; it just does not click.
                front.interactable = false;
                break;
            case "front inactive":
                front.SceneObject.SetActive(false);
                break;
        }
        host.Step();
        Assert.Equal(expected, Ui.Raycast(At(0f, 0f))?.SceneObject.Name);
        Click(At(0f, 0f));
        // Front is expected only in the case where it is not interactable: it takes the hit, so
        // Back gets nothing, and the list stays empty.
        Assert.Equal(expected == "Front" ? [] : new[] { "Back" }, clicks);
    }

    [Fact]
    public void A_pressed_element_stays_selected_until_a_press_lands_elsewhere()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiBuilder.Canvas();
        var button = UiBuilder.Button(canvas, "Button", Vector2.Zero, new Vector2(300f, 300f), clicks);
        // The probe sits on a plain object outside the canvas and sees the selection as gameplay
        // code would.
        var probe = new SceneObject("Play Field").AddComponent<SelectionProbe>();
        host.Step();

        Click(At(0f, 0f));
        Assert.Same(button.SceneObject, EventSystem.current!.currentSelectedGameObject);
        // The play field's hooks already see the selection in the frame of the press, so a tap on a button never reaches it.
        Assert.Equal([true, true], probe.SelectedAtPointerEdges);
        // 700 above the centre is well outside the button's 150, so the press lands on nothing and
        // clears the selection. The probe then adds two more entries, both false.
        Click(At(0f, 700f));
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        Assert.Equal([true, true, false, false], probe.SelectedAtPointerEdges);
    }

    /// <summary>
    /// Notes whether anything is selected in each frame that has a left-button edge, so one Click
    /// gives two entries: the press, then the release.
    /// </summary>
    private sealed class SelectionProbe : Component, IUpdatable
    {
        public readonly List<bool> SelectedAtPointerEdges = new();

        public void Update()
        {
            if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0))
            {
                SelectedAtPointerEdges.Add(EventSystem.current?.currentSelectedGameObject != null);
            }
        }
    }

    [Fact]
    public void Press_dragged_off_the_button_does_not_click_and_a_drag_scrolls_instead()
    {
        var canvas = UiBuilder.Canvas();
        var view = UiBuilder.Element(canvas, "View", Vector2.Zero, new Vector2(400f, 400f));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Without inertia the content stops where the drag leaves it, so the final offset can be
        // compared with the drag distance.
        scroll.inertia = false;
        var content = UiBuilder.Element(view, "Content", Vector2.Zero, new Vector2(400f, 1000f));
        var crt = content.GetComponent<RectTransform>()!;
        // Pinned by its top-left corner to that of the view, the content starts at offset 0 and
        // its y grows as it is pulled up. At 1000 high in a 400 view it has 600 to travel.
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(0f, 1f);
        scroll.content = crt;
        UiBuilder.Button(content, "Item", Vector2.Zero, new Vector2(300f, 100f), clicks).GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200f, -150f);
        host.Step();

        var start = At(0f, 0f);
        host.Pointer.Set(true, new Vector2(start.X, 1920f - start.Y));
        host.Step();
        for (var i = 1; i <= 5; i++)
        {
            // Pixel rows count from the top, so taking 40 away each step moves the pointer up, 200
            // in all after five steps.
            host.Pointer.Set(true, new Vector2(start.X, 1920f - start.Y - i * 40f));
            host.Step();
        }
        host.Pointer.Set(false);
        host.Step();

        Assert.Empty(clicks);
        // The last argument is a float and so a tolerance: the content must have followed the 200
        // drag to within 1 unit.
        Assert.Equal(200f, crt.anchoredPosition.Y, 1f);
    }
}
