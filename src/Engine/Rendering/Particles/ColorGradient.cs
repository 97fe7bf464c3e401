/*
 * Gives a particle's colour at a point in its life by blending two independent key lists and
 * multiplying their alphas. Both lists must be in ascending time order, because Evaluate takes the
 * first key at or after t and blends from the one before it.
 */
namespace Gravemarch.Engine.Rendering;

/// <summary>Colour and alpha over a particle's life, each from its own keys (time 0..1).</summary>
[Serializable]
public sealed class ColorGradient
{
    public List<ColorKey> colorKeys = new() { new ColorKey { time = 0f, color = Color.white }, new ColorKey { time = 1f, color = Color.white } };

    public List<AlphaKey> alphaKeys = new() { new AlphaKey { time = 0f, alpha = 1f }, new AlphaKey { time = 1f, alpha = 1f } };

    public Color Evaluate(float t)
    {
        var c = Color.white;
        if (colorKeys.Count > 0)
        {
            // The last key is the starting answer, so it stands when t lies past all keys; an
            // empty list leaves white.
            c = colorKeys[^1].color;
            if (t <= colorKeys[0].time) c = colorKeys[0].color;
            else
            {
                for (var i = 1; i < colorKeys.Count; i++)
                {
                    if (t > colorKeys[i].time) continue;
                    var a = colorKeys[i - 1];
                    var b = colorKeys[i];
                    // Keys at 0.2 and 0.6 with t = 0.3 give a fraction of 0.25.
                    c = Color.Lerp(a.color, b.color, b.time > a.time ? (t - a.time) / (b.time - a.time) : 1f);
                    break;
                }
            }
        }
        var alpha = 1f;
        if (alphaKeys.Count > 0)
        {
            alpha = alphaKeys[^1].alpha;
            if (t <= alphaKeys[0].time) alpha = alphaKeys[0].alpha;
            else
            {
                for (var i = 1; i < alphaKeys.Count; i++)
                {
                    if (t > alphaKeys[i].time) continue;
                    var a = alphaKeys[i - 1];
                    var b = alphaKeys[i];
                    var f = b.time > a.time ? (t - a.time) / (b.time - a.time) : 1f;
                    alpha = a.alpha + (b.alpha - a.alpha) * f;
                    break;
                }
            }
        }
        // A colour key's own alpha still counts: 0.5 there and 0.5 from the alpha keys give 0.25.
        return c with { a = c.a * alpha };
    }
}
