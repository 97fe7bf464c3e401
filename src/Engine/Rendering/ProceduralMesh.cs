using Gravemarch.Engine.Content;
using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Builds a simple mesh from its fields into the object's <see cref="MeshFilter"/> when created, for shapes
/// set in content: a quad with two heights, or a fan of <see cref="segments"/> over <see cref="angle"/> degrees
/// pointing down.
/// </summary>
public sealed class ProceduralMesh : Component
{
    public ProceduralMeshKind kind;

    public float width = 0.5f;

    public float leftHeight = 1f;

    public float rightHeight = 1f;

    public float radius = 3f;

    public float angle = 60f;

    [Bound(3, 1024)] public int segments = 16;

    /// <summary>Colour at the fan's tip and at its rim.</summary>
    public Color centerColor = Color.white;

    public Color rimColor = Color.white;

    protected internal override void Awake() => Rebuild();

    public void Rebuild()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        if (kind == ProceduralMeshKind.Quad)
        {
            filter.mesh = Mesh.Quad(leftHeight, rightHeight, width);
            return;
        }
        var n = Math.Clamp(segments, 1, 256);
        Span<Vector2> pts = stackalloc Vector2[n + 2];
        pts[0] = Vector2.Zero;
        for (var i = 0; i <= n; i++)
        {
            var a = (-90f - angle / 2f + angle * i / n) * MathF.PI / 180f;
            pts[i + 1] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        var mesh = Mesh.Fan(pts);
        mesh.colors = new Color[pts.Length];
        mesh.colors[0] = centerColor;
        for (var i = 1; i < pts.Length; i++) mesh.colors[i] = rimColor;
        filter.mesh = mesh;
    }
}
