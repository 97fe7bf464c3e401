using System.Numerics;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

/// <summary>Builds small canvases in code: a root canvas at the reference 1080×1920 and elements on it.</summary>
internal static class UiBuilder
{
    public static SceneObject Canvas(float match = 0f, int sortingOrder = 0)
    {
        var o = new SceneObject("Canvas");
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = match;
        return o;
    }

    /// <summary>A centred element of the given size and offset (canvas units).</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return o;
    }

    public static Button Button(SceneObject parent, string name, Vector2 position, Vector2 size, List<string> clicks)
    {
        var o = Element(parent, name, position, size);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }
}
