namespace Gravemarch.Hazards;

/// <summary>Angle helpers for rotations about the view axis.</summary>
public static class Angles
{
    public const float RadToDeg = 57.29578f;

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in (−180, 180].</summary>
    public static float Delta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Turns the short way round, as a rotation blend does.</summary>
    public static float Slerp(float from, float to, float t) => from + Delta(from, to) * Math.Clamp(t, 0f, 1f);
}
