namespace Gravemarch.Utilities;

/// <summary>Linear maps to and from 0..1; neither clamps.</summary>
public static class FloatExtension
{
    public static float Normalize01(this float value, float min, float max) => (value - min) / (max - min);

    public static float NormalizeFrom01(this float value, float toMin, float toMax) => (toMax - toMin) * value + toMin;
}
