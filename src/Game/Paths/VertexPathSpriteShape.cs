using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Paths;

/// <summary>Copies a path's points into the sprite shape on the same object, so a visible rail or cable follows it exactly.</summary>
public sealed class VertexPathSpriteShape : Component
{
    public VertexPath? vertexPath;

    public SpriteShapeController? spriteShape;

    protected override void Start() => UpdateSpriteShape();

    public void UpdateSpriteShape()
    {
        vertexPath ??= GetComponent<VertexPath>();
        spriteShape ??= GetComponent<SpriteShapeController>();
        if (vertexPath is null || spriteShape is null) return;
        if (!vertexPath.EnsureBuilt()) return;
        var spline = spriteShape.spline;
        spline.Clear();
        var points = vertexPath.Points;
        for (var i = 0; i < points.Length; i++) spline.InsertPointAt(i, points[i]);
    }
}
