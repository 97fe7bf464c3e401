using System.Numerics;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// What the engine needs from a drawing back-end. Everything arrives in screen pixels, origin top-left, y down;
/// the engine has already applied cameras, transforms, canvases and culling.
/// </summary>
public interface IRenderBackend
{
    void Clear(Color color);

    /// <summary>
    /// Draws part of a texture. <paramref name="source"/> is in the texture's design pixels (negative width or
    /// height flips); <paramref name="destination"/>'s position is the rotation point, <paramref name="origin"/>
    /// the offset of the image's top-left from it, <paramref name="rotation"/> clockwise degrees on screen.
    /// </summary>
    void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint);

    /// <summary>Draws triangles, three vertices each; without a texture the vertex colours fill them.</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices);

    /// <summary>Draws one line of text with its top-left at <paramref name="position"/>.</summary>
    void DrawText(Font? font, TextRun text, Vector2 position, float size, Color color);

    /// <summary>Width in pixels of the text at the size.</summary>
    float MeasureText(Font? font, ReadOnlySpan<char> text, float size);

    /// <summary>Limits drawing to a screen rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect screenRect);

    void PopClip();

    /// <summary>
    /// Sends drawing into a render target (<see cref="Texture.IsRenderTarget"/>) until <see cref="EndTarget"/>:
    /// pixels are the target's, origin top-left, and no clip applies. Back-ends that draw nothing ignore it.
    /// </summary>
    void BeginTarget(Texture target)
    {
    }

    void EndTarget()
    {
    }

    /// <summary>Frees what the back-end holds for a texture nothing will draw again (a replaced render target).</summary>
    void Release(Texture texture)
    {
    }
}
