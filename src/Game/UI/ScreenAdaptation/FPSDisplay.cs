/*
 * Start sets the frame-rate target, prepares the colours and builds a text on its own canvas. From
 * then on Update smooths the unscaled frame time and LateUpdate writes it out, coloured by the
 * resulting rate. The overlay is a child of this object, so it persists along with it. Its sizes
 * come from the screen height read once in Start.
 */
using System.Globalization;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>
/// A frame-time overlay in the upper-left corner that survives scene loads and fixes the frame-rate target.
/// The frame time is smoothed so the numbers stay readable.
/// </summary>
public sealed class FPSDisplay : Component, IUpdatable, ILateUpdatable
{
    public int targetFramerate = 60;

    private float deltaTime;
    private Rect rect;
    private Text? style;
    private Color greenColor;
    private Color yellowColor;
    private Color orangeColor;
    private Color redColor;

    public float SmoothedFrameTime => deltaTime;

    /// <summary>The overlay's text, drawn on its own canvas above every screen.</summary>
    public Text? Label => style;

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    protected override void Start()
    {
        // Vertical sync is the window's choice here; the target alone paces the frames.
        Display.targetFrameRate = targetFramerate;
        int w = Screen.width, h = Screen.height;
        // Multiplying before dividing keeps the integer result useful: a height of 1920 gives a 38
        // pixel box and, below, a 115 pixel font.
        rect = new Rect(0f, 0f, w, h * 2 / 100);
        greenColor = new Color(0f, 1f, 0f, 1f);
        yellowColor = new Color(0.949f, 1f, 0f, 1f);
        orangeColor = new Color(1f, 0.647f, 0f, 1f);
        redColor = new Color(1f, 0f, 0f, 1f);
        // Comes last because BuildOverlay reads rect and greenColor.
        style = BuildOverlay(h * 6 / 100);
    }

    /// <summary>
    /// Each frame closes a tenth of the gap. Starting from zero, a steady frame time is about 65%
    /// reached after 10 frames, so the first readings show too high a rate.
    /// </summary>
    public void Update() => deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;

    public void LateUpdate()
    {
        // A zero frame time would make the rate a division by zero.
        if (style is null || deltaTime <= 0f) return;
        style.text = Format(deltaTime);
        style.color = ColorFor(1f / deltaTime);
    }

    public static string Format(float frameSeconds)
        => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", frameSeconds * 1000f, 1f / frameSeconds);

    /// <summary>
    /// Compares the unrounded rate: 59.9 is yellow although Format prints it as 60.
    /// </summary>
    public Color ColorFor(float fps) => fps >= 60f ? greenColor : fps >= 50f ? yellowColor : fps >= 30f ? orangeColor : redColor;

    private Text BuildOverlay(int fontSize)
    {
        var overlay = new SceneObject("FPS Overlay");
        overlay.Transform.SetParent(Transform, false);
        overlay.AddComponent<RectTransform>();
        overlay.AddComponent<Canvas>().sortingOrder = short.MaxValue;
        var scaler = overlay.AddComponent<CanvasScaler>();
        // One canvas unit must equal one pixel, since the box and font are measured in screen
        // pixels.
        scaler.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 1f;
        var label = new SceneObject("Text");
        label.Transform.SetParent(overlay.Transform, false);
        var rt = label.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(rect.x, -rect.y);
        rt.sizeDelta = rect.size;
        var text = label.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.UpperLeft;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Keeps the label from catching clicks meant for the screens beneath it.
        text.raycastTarget = false;
        text.color = greenColor;
        return text;
    }
}
