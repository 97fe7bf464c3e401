using System.Runtime.CompilerServices;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// The one place where engine values meet the solver's: one world unit is one metre, engine angles are degrees
/// counter-clockwise, the solver's are radians.
/// </summary>
internal static class PhysicsConvert
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 ToEngine(this AVec v) => new(v.X, v.Y);
}
