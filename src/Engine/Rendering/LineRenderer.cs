/*
 * Draws a point list as a band whose width and colour run from its start to its end. Both bounds
 * and Render call WorldPoints, which converts the list into one scratch array; Render then passes
 * the result to LineStrip with the material's tint, repeat and phase. The span they get is a view
 * of that array, so it must be used up before the next call.
 */
using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// A band through a list of points (visible paths, beams). The texture repeats "_scale" times along the line
/// and scrolls with the material; without a texture the colours fill it.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector2> positions = new();

    /// <summary>Points are world positions; otherwise local to the object.</summary>
    public bool useWorldSpace = true;

    public float startWidth = 0.1f;

    public float endWidth = 0.1f;

    public Color startColor = Color.white;

    public Color endColor = Color.white;

    public Texture? texture;

    /// <summary>
    /// Grows to twice the point count when too small; entries past positions.Count are left over
    /// from longer lines.
    /// </summary>
    [NonSerialized]
    private Vector2[] world = new Vector2[16];

    public int positionCount
    {
        get => positions.Count;
        set
        {
            while (positions.Count > value) positions.RemoveAt(positions.Count - 1);
            while (positions.Count < value) positions.Add(positions.Count > 0 ? positions[^1] : Vector2.Zero);
        }
    }

    /// <summary>
    /// Reads the wider end but writes both, so widths 0.1 and 0.3 read as 0.3, and assigning that
    /// back removes the taper.
    /// </summary>
    public float widthMultiplier
    {
        get => MathF.Max(startWidth, endWidth);
        set => startWidth = endWidth = value;
    }

    public void SetPosition(int index, Vector2 p) => positions[index] = p;

    public Vector2 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        positions.Clear();
        foreach (var p in points) positions.Add(p);
    }

    public override Rect bounds
    {
        get
        {
            if (positions.Count == 0) return default;
            var pts = WorldPoints();
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in pts)
            {
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            // The points trace only the centre line, so the box grows by half the wider end.
            var w = widthMultiplier / 2f;
            return Rect.MinMax(x0 - w, y0 - w, x1 + w, y1 + w);
        }
    }

    protected internal override void Render(RenderContext context)
    {
        var m = material;
        // Repeat and phase can push u past 1, so the texture must wrap. The flag stays set on the
        // texture object for its other users too.
        if (texture is not null) texture.repeat = true;
        LineStrip.Draw(context, WorldPoints(), startWidth, endWidth, startColor * m.color, endColor * m.color, texture,
            MathF.Max(m.scale, 0.0001f), m.Phase(context.Time));
    }

    private ReadOnlySpan<Vector2> WorldPoints()
    {
        world ??= new Vector2[16];
        if (world.Length < positions.Count) world = new Vector2[positions.Count * 2];
        for (var i = 0; i < positions.Count; i++) world[i] = useWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);
        return world.AsSpan(0, positions.Count);
    }
}
