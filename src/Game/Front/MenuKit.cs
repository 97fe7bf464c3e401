using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.UI;

namespace Gravemarch.Front;

/// <summary>
/// Builds the front screens out of the same parts as the level panels: the sliced panel and ribbon, the
/// orange, green and purple buttons, the two fonts with their drop shadows, on a 1080×1920 canvas.
/// </summary>
public static class MenuKit
{
    public const string HEAVY_FONT = "Art/UI/Fonts/LeagueSpartan-Black";
    public const string LIGHT_FONT = "Art/UI/Fonts/Dosis-ExtraBold";
    public const string ORANGE = "Art/UI/ButtonOrange";
    public const string GREEN = "Art/UI/ButtonGreen";
    public const string PURPLE = "Art/UI/ButtonPurple";

    public static readonly Color Cream = Color.Parse("#F4EBD9");
    public static readonly Color ShadowInk = Color.Parse("#1F2A14");
    public static readonly Color Lilac = Color.Parse("#C9BCE6");
    public static readonly Color Gold = Color.Parse("#FFD23F");
    public static readonly Color Dim = Color.Parse("#0C081ACC");

    /// <summary>A screen canvas over everything below <paramref name="sortingOrder"/>, fitted to the window's shape.</summary>
    public static SceneObject Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.AddComponent<Canvas>().sortingOrder = sortingOrder;
        o.AddComponent<CanvasScaler>();
        o.AddComponent<CanvasScalerMatchToAspectRation>();
        o.AddComponent<RectTransform>();
        o.AddComponent<CanvasGroup>();
        return o;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle at the parent's centre (anchors in the middle).</summary>
    public static RectTransform Centered(Transform parent, string name, Vector2 position, Vector2 size)
        => Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>A rectangle filling its parent, grown or shrunk by <paramref name="inset"/> on each side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f)
        => Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * inset));

    /// <summary>Art the title's panels (settings, store, questions) and the level select show, built only when opened.</summary>
    public static readonly string[] PanelArt =
    [
        "Art/UI/Panel", "Art/UI/BossRibbon", "Art/UI/BarBack", "Art/UI/Coin", "Art/UI/Gem", "Art/UI/NoAds",
        "Art/UI/Star", "Art/UI/StarEmpty", "Art/UI/LevelLocked", "Art/UI/BossLocked", "Art/UI/BossUnlocked", "Art/UI/BossCompleted",
    ];

    /// <summary>
    /// Loads art a screen will show once a panel opens: a window then makes it ahead with the screen's own art
    /// instead of on the panel's first frame.
    /// </summary>
    public static void LoadAhead(IEnumerable<string> sprites)
    {
        // A run that draws nothing (headless, the checker) has nothing to make ahead.
        if (!ScreenShake.HasWindow) return;
        foreach (var sprite in sprites)
        {
            if (!string.IsNullOrWhiteSpace(sprite)) _ = Resources.Load<Sprite>(sprite);
        }
    }

    public static Image Image(Transform parent, string name, string? sprite, Color color, bool sliced = false, bool hits = false)
    {
        var rt = Fill(parent, name);
        var image = rt.SceneObject.AddComponent<Image>();
        image.sprite = sprite is null ? null : Resources.Load<Sprite>(sprite);
        image.color = color;
        image.raycastTarget = hits;
        image.imageType = sliced ? ImageType.Sliced : ImageType.Simple;
        image.preserveAspect = !sliced && sprite is not null;
        return image;
    }

    /// <summary>A text filling <paramref name="parent"/>, with the drop shadow of the panels when <paramref name="shadow"/>.</summary>
    public static Text Label(Transform parent, string name, string font, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var holder = Fill(parent, name).Transform;
        Text? shadowText = null;
        if (shadow)
        {
            var s = Fill(holder, "Shadow");
            s.anchoredPosition = new Vector2(0, -MathF.Max(3f, size / 12f));
            shadowText = MakeText(s.SceneObject, font, size, ShadowInk, alignment);
        }
        var main = MakeText(Fill(holder, "Text").SceneObject, font, size, color, alignment);
        if (shadowText is not null) shadowText.SceneObject.AddComponent<UI_TextShadow>().source = main;
        return main;
    }

    /// <summary>A translated label: its text comes from the language file and follows a language change.</summary>
    public static Text Localized(Transform parent, string id, string font, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var text = Label(parent, "Label", font, size, color, alignment, shadow);
        text.SceneObject.AddComponent<UI_LocalizedText>().Bind(id);
        return text;
    }

    /// <summary>A pressable button in one of the panels' colours with a translated label.</summary>
    public static Button Button(Transform parent, string name, string sprite, Vector2 position, Vector2 size, string? textId, Action onClick, int fontSize = 64)
    {
        var rt = Centered(parent, name, position, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(sprite);
        image.imageType = ImageType.Sliced;
        image.raycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() =>
        {
            Services.AudioController.instance?.PlayButtonSound();
            onClick();
        });
        var labelArea = Fill(rt.Transform, "LabelArea", 24f);
        labelArea.anchoredPosition = new Vector2(0, 6);
        if (textId is not null) Localized(labelArea.Transform, textId, HEAVY_FONT, fontSize, Cream);
        return button;
    }

    /// <summary>The darkened backdrop and the framed panel of a pop-up; returns the panel's content area.</summary>
    public static RectTransform Panel(Transform canvas, Vector2 size, string? titleId, out Text? title)
    {
        var dim = Image(canvas, "Dim", null, Dim, hits: true);
        _ = dim;
        var content = Centered(canvas, "Content", Vector2.Zero, size);
        Image(content.Transform, "Panel", "Art/UI/Panel", Color.white, sliced: true);
        title = null;
        if (titleId is not null)
        {
            var header = Rect(content.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(size.X - 60, 170));
            Image(header.Transform, "Ribbon", "Art/UI/BossRibbon", Color.white, sliced: true);
            var area = Fill(header.Transform, "Title", 0f);
            area.anchoredPosition = new Vector2(0, 22);
            area.sizeDelta = new Vector2(-180, -40);
            title = Localized(area.Transform, titleId, HEAVY_FONT, 60, Cream);
        }
        return content;
    }

    private static Text MakeText(SceneObject o, string font, int size, Color color, TextAnchor alignment)
    {
        var t = o.AddComponent<Text>();
        t.font = Resources.Load<Font>(font);
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }
}
