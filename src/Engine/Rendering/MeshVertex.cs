using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>A vertex handed to the back-end: screen pixels (origin top-left), texture coordinates, colour.</summary>
public struct MeshVertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 position = position;
    public Vector2 uv = uv;
    public Color color = color;
}
