using System.Numerics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.Rendering;

/// <summary>Keeps what would have been drawn: texture pieces (source and screen rectangle) and triangle counts.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    public readonly List<(Rect Source, Rect Screen, float Rotation)> Pieces = new();
    public readonly List<string> Texts = new();
    public int Triangles;

    /// <summary>Each texture piece with the render target it went to (null: the screen), in drawing order.</summary>
    public readonly List<(Texture? Target, Rect Screen)> Drawn = new();
    public readonly List<string> Events = new();
    public readonly List<Texture> Released = new();
    private Texture? target;

    public void Clear(Color color) => Events.Add(target is null ? "clear screen" : $"clear {target.width}x{target.height}");

    public void BeginTarget(Texture t)
    {
        target = t;
        Events.Add($"begin {t.width}x{t.height}");
    }

    public void EndTarget()
    {
        target = null;
        Events.Add("end");
    }

    public void Release(Texture t) => Released.Add(t);

    public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        // Unrotated pieces: the top-left is the rotation point minus the origin.
        Pieces.Add((source, new Rect(destination.x - origin.X, destination.y - origin.Y, destination.width, destination.height), rotation));
        Drawn.Add((target, Pieces[^1].Screen));
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices)
    {
        Triangles += vertices.Length / 3;
        if (texture is not null) Events.Add($"triangles with {texture.width}x{texture.height}");
    }

    public void DrawText(Font? font, TextRun text, Vector2 position, float size, Color color) => Texts.Add(text.Text);

    public float MeasureText(Font? font, ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;

    public void PushClip(Rect screenRect)
    {
    }

    public void PopClip()
    {
    }
}
