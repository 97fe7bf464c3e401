using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Draws a textured band along a smooth curve through its spline's points (rails, cables that follow a path).
/// The edge sprite repeats along the curve at its own aspect.
/// </summary>
public sealed class SpriteShapeController : Renderer
{
    private const int PerSegment = 8;

    public Spline spline = new();

    public Sprite? edgeSprite;

    /// <summary>Band width in world units.</summary>
    public float height = 0.25f;

    public Color color = Color.white;

    /// <summary>Straight segments between the points instead of a smooth curve.</summary>
    public bool linear;

    [NonSerialized]
    private Vector2[] control = new Vector2[8];

    [NonSerialized]
    private Vector2[] curve = new Vector2[64];

    public override Rect bounds
    {
        get
        {
            var n = spline.points.Count;
            if (n == 0) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (var i = 0; i < n; i++)
            {
                var p = Transform.TransformPoint(spline.points[i]);
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            // A smooth curve can swing a little outside its points.
            var pad = height + (x1 - x0 + y1 - y0) * 0.1f;
            return Rect.MinMax(x0 - pad, y0 - pad, x1 + pad, y1 + pad);
        }
    }

    protected internal override void Render(RenderContext context)
    {
        var n = spline.points.Count;
        if (n < 2) return;
        control ??= new Vector2[8];
        curve ??= new Vector2[64];
        if (control.Length < n) control = new Vector2[n * 2];
        for (var i = 0; i < n; i++) control[i] = Transform.TransformPoint(spline.points[i]);
        var need = (n - 1) * PerSegment + 1;
        if (curve.Length < need) curve = new Vector2[need * 2];
        var count = linear ? n : LineStrip.Smooth(control.AsSpan(0, n), curve, PerSegment);
        var pts = linear ? control.AsSpan(0, n) : curve.AsSpan(0, count);
        var length = 0f;
        for (var i = 1; i < pts.Length; i++) length += Vector2.Distance(pts[i - 1], pts[i]);
        var repeats = 1f;
        Texture? tex = null;
        if (edgeSprite is not null)
        {
            tex = edgeSprite.texture;
            tex.repeat = true;
            var aspect = edgeSprite.rect.width / MathF.Max(edgeSprite.rect.height, 1f);
            repeats = MathF.Max(length / MathF.Max(height * aspect, 1e-4f), 1f);
            tex.RequireScale(context.PixelsPerUnit * height / MathF.Max(edgeSprite.rect.height, 1f));
        }
        var c = color * material.color;
        LineStrip.Draw(context, pts, height, height, c, c, tex, repeats, material.Phase(context.Time));
    }
}
