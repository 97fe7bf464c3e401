using System.Numerics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.Tests.Rendering;

public class ClipGeometryTests
{
    private static readonly Rect Clip = new(10, 20, 100, 50);

    // A 20x20 quad at (x, y) with texture coordinates 0..1 across it and red at its left, blue at its right.
    private static MeshVertex[] Quad(float x, float y, float rotation = 0f)
    {
        var c = new Vector2(x + 10, y + 10);
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        Vector2 At(float dx, float dy) => c + new Vector2(dx * cos - dy * sin, dx * sin + dy * cos);
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        return
        [
            new(At(-10, -10), new Vector2(0, 0), red),
            new(At(-10, 10), new Vector2(0, 1), red),
            new(At(10, 10), new Vector2(1, 1), blue),
            new(At(10, -10), new Vector2(1, 0), blue),
        ];
    }

    [Theory]
    [InlineData(30, 30, 0, ClipGeometry.Coverage.Inside)]
    [InlineData(10, 20, 0, ClipGeometry.Coverage.Inside)] // touching the corner edges
    [InlineData(90, 50, 0, ClipGeometry.Coverage.Inside)] // touching the far edges
    [InlineData(111, 30, 0, ClipGeometry.Coverage.Outside)]
    [InlineData(30, 70, 0, ClipGeometry.Coverage.Outside)] // its top on the clip's bottom edge
    [InlineData(-20, 0, 0, ClipGeometry.Coverage.Outside)]
    [InlineData(0, 30, 0, ClipGeometry.Coverage.Partial)]
    [InlineData(30, 30, 45, ClipGeometry.Coverage.Inside)]
    [InlineData(92, 30, 45, ClipGeometry.Coverage.Partial)]
    public void Quads_are_classified_against_the_clip(float x, float y, float rotation, ClipGeometry.Coverage expected)
        => Assert.Equal(expected, ClipGeometry.Classify(Quad(x, y, rotation), Clip));

    [Theory]
    // x, y, rotation: the quad; the area left, and its bounds
    [InlineData(30, 30, 0, 400, 30, 30, 50, 50)]
    [InlineData(0, 30, 0, 200, 10, 30, 20, 50)] // left half cut off
    [InlineData(100, 60, 0, 100, 100, 60, 110, 70)] // bottom-right corner: a quarter
    [InlineData(0, 10, 0, 100, 10, 20, 20, 30)] // top-left corner: a quarter
    [InlineData(200, 200, 0, 0, 0, 0, 0, 0)]
    public void Cut_quads_keep_only_the_part_inside(float x, float y, float rotation, float area, float minX, float minY, float maxX, float maxY)
    {
        var cut = new MeshVertex[ClipGeometry.MaxQuadVertices];
        var n = ClipGeometry.Clip(Quad(x, y, rotation), Clip, cut, new MeshVertex[ClipGeometry.MaxQuadVertices]);
        Assert.Equal(area, Area(cut.AsSpan(0, n)), 3);
        if (n == 0) return;
        var points = cut.Take(n).Select(v => v.position).ToList();
        Assert.Equal(new[] { minX, minY, maxX, maxY }, new[] { points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y) });
    }

    [Fact]
    public void A_cut_keeps_texture_coordinates_and_colours_where_the_whole_shape_had_them()
    {
        // A quad across the left edge (x 0..20, clip from 10): the cut runs down the middle of the texture.
        var cut = new MeshVertex[ClipGeometry.MaxQuadVertices];
        var n = ClipGeometry.Clip(Quad(0, 30), Clip, cut, new MeshVertex[ClipGeometry.MaxQuadVertices]);
        Assert.Equal(4, n);
        foreach (var v in cut.Take(n))
        {
            // u = (x - 0) / 20 and the colour goes from red to blue with it.
            Assert.Equal((v.position.X - 0f) / 20f, v.uv.X, 5);
            Assert.Equal((v.position.Y - 30f) / 20f, v.uv.Y, 5);
            Assert.Equal(1f - v.uv.X, v.color.r, 5);
            Assert.Equal(v.uv.X, v.color.b, 5);
        }
        Assert.Contains(cut.Take(n), v => v.position == new Vector2(10, 30) && v.uv == new Vector2(0.5f, 0));
    }

    [Fact]
    public void A_rotated_quad_across_a_corner_is_cut_to_the_clip_with_its_area_conserved_inside()
    {
        // A diamond centred on the clip's top-left corner: a quarter of it is inside.
        var cut = new MeshVertex[ClipGeometry.MaxQuadVertices];
        var n = ClipGeometry.Clip(Quad(0, 10, 45), Clip, cut, new MeshVertex[ClipGeometry.MaxQuadVertices]);
        Assert.Equal(100f, Area(cut.AsSpan(0, n)), 2);
        Assert.All(cut.Take(n), v => Assert.True(v.position.X >= 10f && v.position.Y >= 20f));
    }

    private static float Area(ReadOnlySpan<MeshVertex> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i].position;
            var b = polygon[(i + 1) % polygon.Length].position;
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum) / 2f;
    }
}
