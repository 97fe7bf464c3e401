/*
 * Maps a particle's normalised age to a number by linear blending between keys, which must be in
 * ascending X order; outside their range the end values hold, and no keys means 1.
 */
using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>A value over a particle's life: (time 0..1, value) keys, straight lines between them.</summary>
[Serializable]
public sealed class LifetimeCurve
{
    public List<Vector2> keys = new() { new(0f, 1f), new(1f, 1f) };

    public static LifetimeCurve Linear(float start, float end) => new() { keys = new() { new(0f, start), new(1f, end) } };

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Count == 0) return 1f;
        if (t <= k[0].X) return k[0].Y;
        for (var i = 1; i < k.Count; i++)
        {
            if (t <= k[i].X)
            {
                var span = k[i].X - k[i - 1].X;
                // Keys (0, 1) and (0.5, 3) with t = 0.25 give f = 0.5 and so the value 2.
                var f = span > 0f ? (t - k[i - 1].X) / span : 1f;
                return k[i - 1].Y + (k[i].Y - k[i - 1].Y) * f;
            }
        }
        return k[^1].Y;
    }
}
