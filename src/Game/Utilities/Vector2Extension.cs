using System.Numerics;

namespace Gravemarch.Utilities;

public static class Vector2Extension
{
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0f);

    /// <summary>The direction's angle in degrees, counter-clockwise from the x axis.</summary>
    public static float GetRotation(this Vector2 v) => MathF.Atan2(v.Y, v.X) * 57.29578f;
}
