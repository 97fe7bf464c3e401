using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Front;

/// <summary>
/// A front screen or pop-up that the keyboard can drive: arrows move a visible focus by position on screen,
/// Tab and Shift+Tab walk it in order, Enter or Space press the focused item, Left and Right change an item
/// that has a value, and Escape goes back. Only the screen opened last takes keys, and at most one screen
/// handles a key in a frame, so Escape closes the top panel first and a key that opens a panel is not also
/// taken by the panel it opened.
/// </summary>
public abstract class MenuScreen : Component, IUpdatable
{
    private sealed class RunState
    {
        public readonly List<MenuScreen> Open = new();
        public int HandledFrame = -1;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    private static List<MenuScreen> open => Run.Open;

    [NonSerialized] private readonly List<(Selectable Item, Action<int>? Adjust)> items = new();
    [NonSerialized] private int focus = -1;
    [NonSerialized] private int openedFrame;
    [NonSerialized] private FocusFrame? frame;

    /// <summary>The screen that takes keys now, or null.</summary>
    public static MenuScreen? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>Whether a front screen has taken a key this frame (the pause key then waits).</summary>
    public static bool KeyHandledThisFrame => Run.HandledFrame == Time.frameCount;

    /// <summary>Marks this frame's keys as used.</summary>
    public static void ConsumeKeys() => Run.HandledFrame = Time.frameCount;

    public Selectable? Focused => focus >= 0 && focus < items.Count ? items[focus].Item : null;

    protected override void OnEnable()
    {
        open.Remove(this);
        open.Add(this);
        openedFrame = Time.frameCount;
    }

    protected override void OnDisable() => open.Remove(this);

    /// <summary>Escape, or the back button of the screen.</summary>
    public abstract void OnBack();

    /// <summary>Adds an item to the focus order; <paramref name="adjust"/> takes Left (-1) and Right (+1).</summary>
    protected void AddItem(Selectable item, Action<int>? adjust = null)
    {
        items.Add((item, adjust));
        // A click moves the focus too, so keys go on from where the mouse was.
        if (item is Button b) b.onClick.AddListener(() =>
        {
            if (item.IsInteractable()) SetFocus(item);
        });
        if (focus < 0) SetFocus(items.Count - 1);
    }

    protected void ClearItems()
    {
        items.Clear();
        focus = -1;
        // The frame may sit on an item about to go: keep it out of the way.
        if (frame is not null && frame)
        {
            frame.Transform.SetParent(Transform, false);
            frame.Hide();
        }
    }

    public void SetFocus(Selectable item)
    {
        var i = items.FindIndex(e => e.Item == item);
        if (i >= 0) SetFocus(i);
    }

    /// <summary>Runs before a key is handled: a screen whose buttons come and go brings its focus order up to date.</summary>
    protected virtual void BeforeKeys()
    {
    }

    protected IReadOnlyList<Selectable> Items => items.ConvertAll(e => e.Item);

    /// <summary>Whether the focus order is brought up to date every frame (buttons that appear while the screen shows).</summary>
    protected virtual bool RefreshEachFrame => false;

    public void Update()
    {
        if (Top != this) return;
        if (RefreshEachFrame) BeforeKeys();
        if (KeyHandledThisFrame || Time.frameCount == openedFrame || !Input.anyKeyDown) return;
        if (!RefreshEachFrame) BeforeKeys();
        if (Input.GetKeyDown(Key.Escape))
        {
            ConsumeKeys();
            OnBack();
            return;
        }
        var shift = Input.GetKey(Key.LeftShift);
        if (Input.GetKeyDown(Key.Tab)) Step(shift ? -1 : 1);
        else if ((Input.GetKeyDown(Key.Enter) && !Input.GetKey(Key.LeftAlt)) || Input.GetKeyDown(Key.Space)) Press();
        else if (Input.GetKeyDown(Key.Left)) Horizontal(-1);
        else if (Input.GetKeyDown(Key.Right)) Horizontal(1);
        else if (Input.GetKeyDown(Key.Up)) Move(new Vector2(0, 1));
        else if (Input.GetKeyDown(Key.Down)) Move(new Vector2(0, -1));
        else return;
        ConsumeKeys();
    }

    /// <summary>Presses the focused item as a click would.</summary>
    public void Press()
    {
        if (Focused is not { } item || !item.IsInteractable()) return;
        if (item is Button b) b.OnPointerClick(new PointerEventData());
    }

    private void Horizontal(int direction)
    {
        if (focus >= 0 && focus < items.Count && items[focus].Adjust is { } adjust && items[focus].Item.IsInteractable()) adjust(direction);
        else Move(new Vector2(direction, 0));
    }

    private void Step(int direction)
    {
        if (items.Count == 0) return;
        var start = focus < 0 ? 0 : focus;
        for (var n = 1; n <= items.Count; n++)
        {
            var i = ((start + direction * n) % items.Count + items.Count) % items.Count;
            if (Usable(i))
            {
                SetFocus(i);
                return;
            }
        }
    }

    /// <summary>Moves to the nearest usable item whose centre lies in the direction, favouring ones in line.</summary>
    private void Move(Vector2 direction)
    {
        if (focus < 0 || focus >= items.Count)
        {
            Step(1);
            return;
        }
        var from = Center(items[focus].Item);
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < items.Count; i++)
        {
            if (i == focus || !Usable(i)) continue;
            var d = Center(items[i].Item) - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0) SetFocus(best);
    }

    private bool Usable(int i) => items[i].Item && items[i].Item.IsInteractable() && items[i].Item.SceneObject.ActiveInHierarchy;

    private static Vector2 Center(Selectable s) => s.GetComponent<RectTransform>()?.ScreenRect().center ?? Vector2.Zero;

    private void SetFocus(int i)
    {
        focus = i;
        if (frame is null || !frame) frame = FocusFrame.Create();
        frame.Attach(items[i].Item.Transform);
    }
}

/// <summary>The gold frame around the focused item, gently pulsing in real time (it shows while the game is paused too).</summary>
public sealed class FocusFrame : Component, IUpdatable
{
    private const float THICKNESS = 10f;
    private const float MARGIN = 14f;

    [NonSerialized] private readonly List<Image> bars = new();

    public static FocusFrame Create()
    {
        var o = new SceneObject("Focus");
        o.AddComponent<RectTransform>();
        var f = o.AddComponent<FocusFrame>();
        f.Build();
        return f;
    }

    public void Attach(Transform target)
    {
        SceneObject.SetActive(true);
        Transform.SetParent(target, false);
        var rt = GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(2f * MARGIN);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void Update()
    {
        var a = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 6f);
        foreach (var b in bars) b.color = MenuKit.Gold.WithAlpha(a);
    }

    private void Build()
    {
        Bar(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, THICKNESS));
        Bar(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, THICKNESS));
        Bar(new Vector2(0, 0), new Vector2(0, 1), new Vector2(THICKNESS, 0));
        Bar(new Vector2(1, 0), new Vector2(1, 1), new Vector2(THICKNESS, 0));
    }

    private void Bar(Vector2 min, Vector2 max, Vector2 size)
    {
        var rt = MenuKit.Rect(Transform, "Bar", min, max, Vector2.Zero, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.sprite = null;
        image.color = MenuKit.Gold;
        image.raycastTarget = false;
        bars.Add(image);
    }
}
