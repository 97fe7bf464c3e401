namespace Gravemarch.Engine.Rendering;

/// <summary>A start value: a constant (min = max) or a uniformly random value between two constants.</summary>
[Serializable]
public sealed class MinMaxCurve
{
    public float min;

    public float max;

    public MinMaxCurve()
    {
    }

    public MinMaxCurve(float constant) => min = max = constant;

    public MinMaxCurve(float min, float max) => (this.min, this.max) = (min, max);

    /// <summary>Reads as the mid value; setting makes it constant.</summary>
    public float constant
    {
        get => (min + max) / 2f;
        set => min = max = value;
    }

    public float constantMin { get => min; set => min = value; }

    public float constantMax { get => max; set => max = value; }

    public float Evaluate(float t01) => min + (max - min) * t01;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
