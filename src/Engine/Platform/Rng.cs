using System.Numerics;

namespace Gravemarch.Engine;

/// <summary>The game's random numbers, from the run's seed so a headless run repeats exactly.</summary>
public static class Rng
{
    private static Random Source => Runtime.Current.Random;

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)(Source.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Math.Clamp(Value, 0f, 1f);

    /// <summary>An int in [min, max), max excluded; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            var a = Range(0f, MathF.Tau);
            var r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
