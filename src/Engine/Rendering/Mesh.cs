using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Geometry built at run time (laser beams, scanner cones): local vertices, optional texture coordinates and
/// colours, and triangles as index triples.
/// </summary>
public sealed class Mesh
{
    public Vector3[] vertices = [];

    public Vector2[] uv = [];

    public Color[] colors = [];

    public Vector3[] normals = [];

    public int[] triangles = [];

    public int vertexCount => vertices.Length;

    public void Clear()
    {
        vertices = [];
        uv = [];
        colors = [];
        normals = [];
        triangles = [];
    }

    /// <summary>Local bounding box of the vertices.</summary>
    public Rect LocalBounds()
    {
        if (vertices.Length == 0) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices)
        {
            x0 = MathF.Min(x0, v.X);
            y0 = MathF.Min(y0, v.Y);
            x1 = MathF.Max(x1, v.X);
            y1 = MathF.Max(y1, v.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// A quad <paramref name="width"/> wide reaching up from the origin: its left edge is
    /// <paramref name="leftHeight"/> long and its right edge <paramref name="rightHeight"/>.
    /// </summary>
    public static Mesh Quad(float leftHeight, float rightHeight, float width)
    {
        var hw = width / 2f;
        return new Mesh
        {
            vertices = [new(-hw, 0f, 0f), new(hw, 0f, 0f), new(-hw, leftHeight, 0f), new(hw, rightHeight, 0f)],
            uv = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)],
            normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            triangles = [0, 2, 1, 2, 3, 1],
        };
    }

    /// <summary>A fan around the first point through the others in order.</summary>
    public static Mesh Fan(ReadOnlySpan<Vector2> points)
    {
        var m = new Mesh { vertices = new Vector3[points.Length] };
        for (var i = 0; i < points.Length; i++) m.vertices[i] = new Vector3(points[i], 0f);
        var tris = new int[Math.Max(0, points.Length - 2) * 3];
        for (var j = 1; j + 1 < points.Length; j++)
        {
            tris[(j - 1) * 3] = 0;
            tris[(j - 1) * 3 + 1] = j;
            tris[(j - 1) * 3 + 2] = j + 1;
        }
        m.triangles = tris;
        return m;
    }
}
