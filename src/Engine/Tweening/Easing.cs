/*
 * Turns a progress value into an eased value, and a curve name into an EaseType. Evaluate clamps
 * progress and picks one formula per curve, leaning on Pow for whole-number powers and on
 * OutBounce for the bounce family; Ease scales its result onto a from/to range. TryParse and Names
 * read one table, built once from the enum's members, so a new enum member gets its name by itself
 * but needs its own case in Evaluate, or it plays as linear. Apart from that table there is no
 * state, and calls can come in any order.
 */
namespace Gravemarch.Engine.Tweening;

/// <summary>
/// The standard easing equations over progress 0..1. Every curve but <see cref="EaseType.punch"/> goes from
/// 0 to 1 (back, elastic and spring overshoot on the way); punch shakes and settles back at 0.
/// </summary>
public static class Easing
{
    public const EaseType Default = EaseType.easeOutExpo;

    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so that easeInBack ends at BackC3 - BackC1 = 1 when t is 1.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// One sine turn per 3 units of t * 10, so the elastic in and out curves swing once every 0.3
    /// of progress.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    /// <summary>
    /// One turn per 4.5 units of t * 20, a swing every 0.225 of progress.
    /// </summary>
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    private static readonly Dictionary<string, EaseType> byName = CreateNames();

    /// <summary>The curve's value at progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(EaseType ease, float t)
    {
        // The formulas rely on this range: a t of 1.1 would put a negative number under the root
        // in easeInCirc and give NaN.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case EaseType.linear: return t;
            case EaseType.easeInQuad: return t * t;
            case EaseType.easeOutQuad: return 1f - (1f - t) * (1f - t);
            // The in-out curves join two halves that meet at 0.5. At t = 0.75 the second half
            // gives 1 - 0.5 * 0.5 / 2 = 0.875.
            case EaseType.easeInOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case EaseType.easeInCubic: return t * t * t;
            case EaseType.easeOutCubic: return 1f - Pow(1f - t, 3);
            case EaseType.easeInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case EaseType.easeInQuart: return Pow(t, 4);
            case EaseType.easeOutQuart: return 1f - Pow(1f - t, 4);
            case EaseType.easeInOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case EaseType.easeInQuint: return Pow(t, 5);
            case EaseType.easeOutQuint: return 1f - Pow(1f - t, 5);
            case EaseType.easeInOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case EaseType.easeInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.easeOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.easeInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EaseType.easeInExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            // The power only nears zero: at t = 1 the formula gives 1 - 1/1024, about 0.999, so
            // the end is returned exactly. The other exponential curves pin their ends for the
            // same reason.
            case EaseType.easeOutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case EaseType.easeInOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.easeInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.easeOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseType.easeInOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case EaseType.spring:
                // The sine part fades out with (1 - t), and so does the outer factor, which leaves
                // exactly t = 1 at the end.
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            // An ease-in bounce is the ease-out one run backwards and flipped.
            case EaseType.easeInBounce: return 1f - OutBounce(1f - t);
            case EaseType.easeOutBounce:
            case EaseType.bounce:
                return OutBounce(t);
            case EaseType.easeInOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case EaseType.easeInBack: return BackC3 * t * t * t - BackC1 * t * t;
            // Passes 1 before settling: at t = 0.5 it is 1 - 0.338 + 0.425, about 1.088.
            case EaseType.easeOutBack: return 1f + BackC3 * Pow(t - 1f, 3) + BackC1 * Pow(t - 1f, 2);
            case EaseType.easeInOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f;
            case EaseType.easeInElastic:
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);
            case EaseType.easeOutElastic:
            case EaseType.elastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case EaseType.easeInOutElastic:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            case EaseType.punch:
                // Unlike the other curves, the end is 0, so Ease finishes a punch back at its from
                // value.
                if (t == 0f || t == 1f) return 0f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin(t * 2f * MathF.PI / 0.3f);
            default:
                return t;
        }
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at progress <paramref name="t"/>.</summary>
    public static float Ease(EaseType ease, float from, float to, float t) => from + (to - from) * Evaluate(ease, t);

    /// <summary>Finds a curve by its name, ignoring case ("easeOutBack", "EaseOutBack").</summary>
    public static bool TryParse(string? name, out EaseType ease)
    {
        ease = Default;
        // The null test comes first because a dictionary lookup throws on a null key.
        return name is not null && byName.TryGetValue(name, out ease);
    }

    public static IReadOnlyCollection<string> Names => byName.Keys;

    /// <summary>
    /// Four pieces of one parabola, each shifted to its own low point. The first rises to 1 at t =
    /// 1/2.75; the next three dip to 0.75, 0.9375 and 0.984375 and climb back to 1, the last at t =
    /// 1. The local t is overwritten with its distance from the low point.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>
    /// Multiplies n times, so a negative x keeps its sign for odd n, which easeOutBack needs for (t
    /// - 1) cubed.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    private static Dictionary<string, EaseType> CreateNames()
    {
        // Ignoring case here is what makes TryParse ignore it.
        var map = new Dictionary<string, EaseType>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in Enum.GetValues<EaseType>()) map[e.ToString()] = e;
        return map;
    }
}
