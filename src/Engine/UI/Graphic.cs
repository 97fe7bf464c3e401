using System.Numerics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.UI;

/// <summary>Base of drawn interface elements: a colour, and whether pointer hits stop on it.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    public bool raycastTarget = true;

    private RectTransform? rt;

    /// <summary>Set by a selectable's colour transition.</summary>
    internal Color stateTint = Color.white;

    public RectTransform rectTransform => rt ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Draws with the canvas groups' alpha already known.</summary>
    internal abstract void Draw(RenderContext ctx, float alpha);

    internal Color FinalColor(float alpha)
    {
        var c = color * stateTint;
        return c with { a = c.a * alpha };
    }

    /// <summary>A plain filled quad over the element's rectangle.</summary>
    internal void DrawSolid(RenderContext ctx, Rect local, Color c)
    {
        var v = ctx.Vertices(6);
        var t = Transform;
        var a = ctx.ToPixels(t.TransformPoint(new Vector2(local.xMin, local.yMax)));
        var b = ctx.ToPixels(t.TransformPoint(new Vector2(local.xMax, local.yMax)));
        var d = ctx.ToPixels(t.TransformPoint(new Vector2(local.xMin, local.yMin)));
        var e = ctx.ToPixels(t.TransformPoint(new Vector2(local.xMax, local.yMin)));
        v[0] = new MeshVertex(a, Vector2.Zero, c);
        v[1] = new MeshVertex(d, Vector2.Zero, c);
        v[2] = new MeshVertex(b, Vector2.Zero, c);
        v[3] = new MeshVertex(b, Vector2.Zero, c);
        v[4] = new MeshVertex(d, Vector2.Zero, c);
        v[5] = new MeshVertex(e, Vector2.Zero, c);
        ctx.DrawTriangles(null, v);
    }
}
