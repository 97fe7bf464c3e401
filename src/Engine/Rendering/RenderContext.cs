using System.Numerics;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// World-to-pixel mapping of the camera being drawn plus the helpers renderers share. Reuses its buffers, so
/// drawing allocates nothing once they have grown.
/// </summary>
public sealed class RenderContext
{
    private MeshVertex[] vertices = new MeshVertex[256];
    private Vector2 cameraPosition;
    private float halfWidth;
    private float halfHeight;

    internal SpritePainter Painter { get; } = new();

    public IRenderBackend Backend { get; internal set; } = NullRenderBackend.Instance;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    public float Time { get; internal set; }

    internal void SetCamera(Camera camera, int screenWidth, int screenHeight)
    {
        cameraPosition = camera.Transform.Position;
        PixelsPerUnit = screenHeight / (2f * camera.ViewHalfHeight);
        halfWidth = screenWidth / 2f;
        halfHeight = screenHeight / 2f;
    }

    /// <summary>Maps interface coordinates (screen pixels, origin bottom-left) straight to the screen.</summary>
    internal void SetScreenSpace(int screenWidth, int screenHeight)
    {
        cameraPosition = new Vector2(screenWidth / 2f, screenHeight / 2f);
        PixelsPerUnit = 1f;
        halfWidth = screenWidth / 2f;
        halfHeight = screenHeight / 2f;
    }

    public int ScreenHeight => (int)(halfHeight * 2f);

    /// <summary>World point to pixels, origin top-left.</summary>
    public Vector2 ToPixels(Vector2 world)
        => new(halfWidth + (world.X - cameraPosition.X) * PixelsPerUnit, halfHeight - (world.Y - cameraPosition.Y) * PixelsPerUnit);

    /// <summary>A buffer of at least <paramref name="count"/> vertices for one draw.</summary>
    public Span<MeshVertex> Vertices(int count)
    {
        if (vertices.Length < count) vertices = new MeshVertex[Math.Max(count, vertices.Length * 2)];
        return vertices.AsSpan(0, count);
    }

    /// <summary>
    /// Draws a piece of a sprite: <paramref name="source"/> in texture pixels, the piece's corners relative to
    /// the pivot in world units (already scaled, y up), turned by the world rotation around the pivot.
    /// </summary>
    public void DrawPiece(Texture texture, Rect source, Vector2 localMin, Vector2 localMax, Vector2 pivotWorld, float rotation,
        bool flipX, bool flipY, Color tint)
    {
        var k = PixelsPerUnit;
        var w = (localMax.X - localMin.X) * k;
        var h = (localMax.Y - localMin.Y) * k;
        if (w <= 0f || h <= 0f || source.width == 0f || source.height == 0f) return;
        var left = flipX ? -localMax.X * k : localMin.X * k;
        var top = flipY ? localMin.Y * k : -localMax.Y * k;
        if (flipX) source.width = -source.width;
        if (flipY) source.height = -source.height;
        var p = ToPixels(pivotWorld);
        Backend.DrawTexture(texture, source, new Rect(p.X, p.Y, w, h), new Vector2(-left, -top), -rotation, tint);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> triangles) => Backend.DrawTriangles(texture, triangles);

    public void DrawText(Font? font, TextRun run, Vector2 pixelPosition, float size, Color color)
        => Backend.DrawText(font, run, pixelPosition, size, color);
}
