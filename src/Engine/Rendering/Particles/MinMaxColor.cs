/*
 * Holds two colours and blends them with one factor, so a random pick lies on the line between
 * them.
 */
namespace Gravemarch.Engine.Rendering;

/// <summary>A start colour: one colour, or a random blend between two.</summary>
[Serializable]
public sealed class MinMaxColor
{
    public Color min = Color.white;

    public Color max = Color.white;

    public MinMaxColor()
    {
    }

    public MinMaxColor(Color c) => min = max = c;

    public MinMaxColor(Color min, Color max) => (this.min, this.max) = (min, max);

    /// <summary>
    /// Reads back min alone, while writing sets both ends and so removes the random range.
    /// </summary>
    public Color color
    {
        get => min;
        set => min = max = value;
    }

    public Color Evaluate(float t01) => Color.Lerp(min, max, t01);

    public static implicit operator MinMaxColor(Color c) => new(c);
}
