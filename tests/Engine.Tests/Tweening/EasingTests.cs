/*
 * Compares each named easing curve with a table of reference values and checks how names are
 * turned into curves. A row of Curves holds a name and five results, one for each entry of samples
 * in the same order; the theory parses the name and evaluates the curve at those points and at
 * both ends. A second test holds the table and EaseType to the same set of names, so a new curve
 * needs a row here too.
 */
using Gravemarch.Engine.Tweening;

namespace Gravemarch.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// The columns of Curves belong to these points in this order, so changing one means working
    /// out its whole column anew. At 0.25, for example, easeInQuad gives 0.25 * 0.25 = 0.0625 and
    /// easeOutQuad gives 1 - 0.75 * 0.75 = 0.4375.
    /// </summary>
    private static readonly float[] samples = [0.1f, 0.25f, 0.5f, 0.75f, 0.9f];

    // Values of the standard (Penner) equations, worked out independently of the engine.
    public static TheoryData<string, float, float, float, float, float> Curves => new()
    {
        { "linear", 0.100000f, 0.250000f, 0.500000f, 0.750000f, 0.900000f },
        { "easeInQuad", 0.010000f, 0.062500f, 0.250000f, 0.562500f, 0.810000f },
        { "easeOutQuad", 0.190000f, 0.437500f, 0.750000f, 0.937500f, 0.990000f },
        { "easeInOutQuad", 0.020000f, 0.125000f, 0.500000f, 0.875000f, 0.980000f },
        { "easeInCubic", 0.001000f, 0.015625f, 0.125000f, 0.421875f, 0.729000f },
        { "easeOutCubic", 0.271000f, 0.578125f, 0.875000f, 0.984375f, 0.999000f },
        { "easeInOutCubic", 0.004000f, 0.062500f, 0.500000f, 0.937500f, 0.996000f },
        { "easeInQuart", 0.000100f, 0.003906f, 0.062500f, 0.316406f, 0.656100f },
        { "easeOutQuart", 0.343900f, 0.683594f, 0.937500f, 0.996094f, 0.999900f },
        { "easeInOutQuart", 0.000800f, 0.031250f, 0.500000f, 0.968750f, 0.999200f },
        { "easeInQuint", 0.000010f, 0.000977f, 0.031250f, 0.237305f, 0.590490f },
        { "easeOutQuint", 0.409510f, 0.762695f, 0.968750f, 0.999023f, 0.999990f },
        { "easeInOutQuint", 0.000160f, 0.015625f, 0.500000f, 0.984375f, 0.999840f },
        { "easeInSine", 0.012312f, 0.076120f, 0.292893f, 0.617317f, 0.843566f },
        { "easeOutSine", 0.156434f, 0.382683f, 0.707107f, 0.923880f, 0.987688f },
        { "easeInOutSine", 0.024472f, 0.146447f, 0.500000f, 0.853553f, 0.975528f },
        { "easeInExpo", 0.001953f, 0.005524f, 0.031250f, 0.176777f, 0.500000f },
        { "easeOutExpo", 0.500000f, 0.823223f, 0.968750f, 0.994476f, 0.998047f },
        { "easeInOutExpo", 0.001953f, 0.015625f, 0.500000f, 0.984375f, 0.998047f },
        { "easeInCirc", 0.005013f, 0.031754f, 0.133975f, 0.338562f, 0.564110f },
        { "easeOutCirc", 0.435890f, 0.661438f, 0.866025f, 0.968246f, 0.994987f },
        { "easeInOutCirc", 0.010102f, 0.066987f, 0.500000f, 0.933013f, 0.989898f },
        { "spring", 0.312877f, 0.663337f, 1.051016f, 0.986345f, 1.004218f },
        { "easeInBounce", 0.011875f, 0.027344f, 0.234375f, 0.527344f, 0.924375f },
        { "easeOutBounce", 0.075625f, 0.472656f, 0.765625f, 0.972656f, 0.988125f },
        { "bounce", 0.075625f, 0.472656f, 0.765625f, 0.972656f, 0.988125f },
        { "easeInOutBounce", 0.030000f, 0.117188f, 0.500000f, 0.882812f, 0.970000f },
        { "easeInBack", -0.014314f, -0.064137f, -0.087698f, 0.182590f, 0.591172f },
        { "easeOutBack", 0.408828f, 0.817410f, 1.087697f, 1.064137f, 1.014314f },
        { "easeInOutBack", -0.037519f, -0.099682f, 0.500000f, 1.099682f, 1.037519f },
        { "easeInElastic", 0.001953f, -0.005524f, -0.015625f, 0.088388f, -0.250000f },
        { "easeOutElastic", 1.250000f, 0.911612f, 1.015625f, 1.005524f, 0.998047f },
        { "elastic", 1.250000f, 0.911612f, 1.015625f, 1.005524f, 0.998047f },
        { "easeInOutElastic", 0.000339f, 0.011969f, 0.500000f, 0.988031f, 0.999661f },
        { "punch", 0.433013f, -0.153093f, -0.027063f, 0.000000f, 0.000000f },
    };

    /// <summary>
    /// Results may leave the range 0 to 1: easeOutBack reaches 1.087697 at 0.5 and easeInBack falls
    /// below 0, so clamping in Evaluate would break such rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void Named_curve_matches_the_standard_equation(string name, float a, float b, float c, float d, float e)
    {
        // The name doubles as the failure message, which tells which row did not parse.
        Assert.True(Easing.TryParse(name, out var ease), name);
        float[] expected = [a, b, c, d, e];
        for (var i = 0; i < samples.Length; i++)
        {
            // Four decimals, against six in the table, leave room for float rounding.
            Assert.Equal(expected[i], Easing.Evaluate(ease, samples[i]), 4);
        }
        // Both ends must be met to five decimals. The bare formula of easeInExpo, 2 to the power
        // 10 * (t - 1), gives about 0.00098 at 0, which would fail here.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        // punch swings out and settles where it began, so it ends at 0.
        Assert.Equal(ease == EaseType.punch ? 0f : 1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Every_curve_has_a_row_and_names_parse_ignoring_case()
    {
        var rows = Curves.Select(r => (string)r[0]).ToHashSet();
        // Compared as sets, so it fails for an enum name without a row as well as for a row
        // without an enum name, whatever their order.
        Assert.Equal(Enum.GetNames<EaseType>().ToHashSet(), rows);
        Assert.True(Easing.TryParse("EASEOUTBACK", out var back));
        Assert.Equal(EaseType.easeOutBack, back);
        Assert.False(Easing.TryParse("easeOutWobble", out _));
    }
}
