/*
 * Turns the mesh of the object's filter into screen triangles: Render looks up each index, moves
 * the vertex to world and then pixel space, and adds texture coordinates and colour. The filter is
 * remembered once found, but its mesh is read afresh on each use, so a replaced mesh shows at the
 * next draw.
 */
using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>, filled with the material colour (times vertex
/// colours), or textured when a texture is set.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Texture? texture;

    private MeshFilter? filter;

    private Mesh? Mesh => (filter ??= GetComponent<MeshFilter>())?.mesh;

    public override Rect bounds
    {
        get
        {
            var m = Mesh;
            if (m is null || m.vertices.Length == 0) return default;
            var b = m.LocalBounds();
            var s = Transform.LossyScale;
            // A negative scale swaps the edges, so they are ordered again: 1 to 3 at scale -2
            // gives -6 to -2.
            var min = new Vector2(MathF.Min(b.xMin * s.X, b.xMax * s.X), MathF.Min(b.yMin * s.Y, b.yMax * s.Y));
            var max = new Vector2(MathF.Max(b.xMin * s.X, b.xMax * s.X), MathF.Max(b.yMin * s.Y, b.yMax * s.Y));
            return SpriteRenderer.WorldBounds(Transform.Position, Transform.Rotation, min, max);
        }
    }

    protected internal override void Render(RenderContext context)
    {
        var m = Mesh;
        if (m is null) return;
        var tris = m.triangles;
        // Drops an incomplete last triple: 8 indices draw as 6.
        var count = tris.Length - tris.Length % 3;
        if (count == 0) return;
        var verts = context.Vertices(count);
        var baseColor = material.color;
        var hasUv = m.uv.Length == m.vertices.Length;
        var hasColor = m.colors.Length == m.vertices.Length;
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var index = tris[i];
            // The unsigned comparison also catches negative indices. One bad index abandons the
            // whole mesh, as drawing happens only after the loop.
            if ((uint)index >= (uint)m.vertices.Length) return;
            var v = m.vertices[index];
            var world = Transform.TransformPoint(new Vector2(v.X, v.Y));
            // Turns v upside down, so 0.25 becomes 0.75.
            var uv = hasUv ? new Vector2(m.uv[index].X, 1f - m.uv[index].Y) : Vector2.Zero;
            verts[n++] = new MeshVertex(context.ToPixels(world), uv, hasColor ? baseColor * m.colors[index] : baseColor);
        }
        context.DrawTriangles(texture, verts);
    }
}
