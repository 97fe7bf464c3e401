using System.Numerics;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// The headless back-end: draws nothing and loads nothing. Text is measured as half its size per character so
/// layouts come out the same on every machine.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend Instance = new();

    public void Clear(Color color)
    {
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices)
    {
    }

    public void DrawText(Font? font, TextRun text, Vector2 position, float size, Color color)
    {
    }

    public float MeasureText(Font? font, ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;

    public void PushClip(Rect screenRect)
    {
    }

    public void PopClip()
    {
    }
}
