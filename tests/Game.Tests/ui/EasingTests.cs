
/*
 * Compares the easing functions with a table of reference values at five points, then checks what
 * those points cannot show: the table's size and order, exact end values, overshoot between the
 * points and behaviour outside 0 to 1. Curves are reached by enum value through Easing.Value,
 * through the delegate from Easing.Func, or directly by method. The tests keep no changing state,
 * so they can run in any order.
 */
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Tests.UI;

public class EasingTests
{
    /// <summary>
    /// Each row of Expected lines up with these times by position, so changing a time means working
    /// out that column again for all curves. Not all rows run from 0 to 1: Punch and Sine end at 0,
    /// and some Expo curves miss an end slightly.
    /// </summary>
    private static readonly float[] Times = { 0f, 0.25f, 0.5f, 0.75f, 1f };

    // Worked out independently in double precision from the curve definitions.
    private static readonly Dictionary<Easing.Type, float[]> Expected = new()
    {
        { Easing.Type.Linear, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f } },
        { Easing.Type.Spring, new[] { 0f, 0.663336709f, 1.0510158f, 0.986345141f, 1f } },
        { Easing.Type.EaseInQuad, new[] { 0f, 0.0625f, 0.25f, 0.5625f, 1f } },
        { Easing.Type.EaseOutQuad, new[] { 0f, 0.4375f, 0.75f, 0.9375f, 1f } },
        { Easing.Type.EaseInOutQuad, new[] { 0f, 0.125f, 0.5f, 0.875f, 1f } },
        { Easing.Type.EaseOutInQuad, new[] { 0f, 0.375f, 0.5f, 0.625f, 1f } },
        { Easing.Type.EaseInCubic, new[] { 0f, 0.015625f, 0.125f, 0.421875f, 1f } },
        { Easing.Type.EaseOutCubic, new[] { 0f, 0.578125f, 0.875f, 0.984375f, 1f } },
        { Easing.Type.EaseInOutCubic, new[] { 0f, 0.0625f, 0.5f, 0.9375f, 1f } },
        { Easing.Type.EaseOutInCubic, new[] { 0f, 0.4375f, 0.5f, 0.5625f, 1f } },
        { Easing.Type.EaseInQuart, new[] { 0f, 0.00390625f, 0.0625f, 0.31640625f, 1f } },
        { Easing.Type.EaseOutQuart, new[] { 0f, 0.68359375f, 0.9375f, 0.99609375f, 1f } },
        { Easing.Type.EaseInOutQuart, new[] { 0f, 0.03125f, 0.5f, 0.96875f, 1f } },
        { Easing.Type.EaseOutInQuart, new[] { 0f, 0.46875f, 0.5f, 0.53125f, 1f } },
        { Easing.Type.EaseInQuint, new[] { 0f, 0.0009765625f, 0.03125f, 0.237304688f, 1f } },
        { Easing.Type.EaseOutQuint, new[] { 0f, 0.762695312f, 0.96875f, 0.999023438f, 1f } },
        { Easing.Type.EaseInOutQuint, new[] { 0f, 0.015625f, 0.5f, 0.984375f, 1f } },
        { Easing.Type.EaseOutInQuint, new[] { 0f, 0.484375f, 0.5f, 0.515625f, 1f } },
        { Easing.Type.EaseInSine, new[] { 0f, 0.0761204675f, 0.292893219f, 0.617316568f, 1f } },
        { Easing.Type.EaseOutSine, new[] { 0f, 0.382683432f, 0.707106781f, 0.923879533f, 1f } },
        { Easing.Type.EaseInOutSine, new[] { 0f, 0.146446609f, 0.5f, 0.853553391f, 1f } },
        { Easing.Type.EaseOutInSine, new[] { 0f, 0.353553391f, 0.5f, 0.646446609f, 1f } },
        { Easing.Type.EaseInExpo, new[] { 0.0009765625f, 0.00552427173f, 0.03125f, 0.176776695f, 1f } },
        { Easing.Type.EaseOutExpo, new[] { 0f, 0.823223305f, 0.96875f, 0.994475728f, 0.999023438f } },
        { Easing.Type.EaseInOutExpo, new[] { 0.00048828125f, 0.015625f, 0.5f, 0.984375f, 0.999511719f } },
        { Easing.Type.EaseOutInExpo, new[] { 0f, 0.484375f, 0.500488281f, 0.515625f, 1f } },
        { Easing.Type.EaseInCirc, new[] { 0f, 0.0317541634f, 0.133974596f, 0.338562172f, 1f } },
        { Easing.Type.EaseOutCirc, new[] { 0f, 0.661437828f, 0.866025404f, 0.968245837f, 1f } },
        { Easing.Type.EaseInOutCirc, new[] { 0f, 0.0669872981f, 0.5f, 0.933012702f, 1f } },
        { Easing.Type.EaseOutInCirc, new[] { 0f, 0.433012702f, 0.5f, 0.566987298f, 1f } },
        { Easing.Type.EaseInBounce, new[] { 0f, 0.02734375f, 0.234375f, 0.52734375f, 1f } },
        { Easing.Type.EaseOutBounce, new[] { 0f, 0.47265625f, 0.765625f, 0.97265625f, 1f } },
        { Easing.Type.EaseInOutBounce, new[] { 0f, 0.1171875f, 0.5f, 0.8828125f, 1f } },
        { Easing.Type.EaseOutInBounce, new[] { 0f, 0.3828125f, 0.5f, 0.6171875f, 1f } },
        { Easing.Type.EaseInBack, new[] { 0f, -0.0641365625f, -0.0876975f, 0.182590312f, 1f } },
        { Easing.Type.EaseOutBack, new[] { 0f, 0.817409688f, 1.0876975f, 1.06413656f, 1f } },
        { Easing.Type.EaseInOutBack, new[] { 0f, -0.04384875f, 0.5f, 1.04384875f, 1f } },
        { Easing.Type.EaseOutInBack, new[] { 0f, 0.54384875f, 0.5f, 0.45615125f, 1f } },
        { Easing.Type.EaseInElastic, new[] { 0f, -0.00552427173f, -0.015625f, 0.0883883476f, 1f } },
        { Easing.Type.EaseOutElastic, new[] { 0f, 0.911611652f, 1.015625f, 1.00552427f, 1f } },
        { Easing.Type.EaseInOutElastic, new[] { 0f, -0.0078125f, 0.5f, 1.0078125f, 1f } },
        { Easing.Type.EaseOutInElastic, new[] { 0f, 0.5078125f, 0.5f, 0.4921875f, 1f } },
        { Easing.Type.Punch, new[] { 0f, -0.153093109f, -0.0270632939f, 0f, 0f } },
        { Easing.Type.Sine, new[] { 0f, 0.5f, 1f, 0.5f, 0f } },
    };

    /// <summary>
    /// The cases come from the enum itself, so a new curve is tested as soon as it is declared. The
    /// object array around each value is the form xUnit needs for member data.
    /// </summary>
    public static IEnumerable<object[]> AllCurves() => Enum.GetValues<Easing.Type>().Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Curve_matches_its_definition_at_quarter_points(Easing.Type type)
    {
        // A curve without a row in Expected throws here, so an addition to the enum fails until
        // its reference values are supplied.
        var expected = Expected[type];
        for (int i = 0; i < Times.Length; i++)
        {
            // The same value is asked for by enum and through the delegate, so the two routes
            // cannot drift apart. The tolerance is absolute and covers single-precision rounding
            // against the double-precision references.
            Assert.Equal(expected[i], Easing.Value(type, Times[i]), 5e-6f);
            Assert.Equal(expected[i], Easing.Func(type)(Times[i]), 5e-6f);
        }
    }

    [Fact]
    public void Table_covers_every_curve_in_enumeration_order()
    {
        // Linear and Spring, ten families of four, then Punch and Sine: 2 + 40 + 2 = 44.
        Assert.Equal(44, Easing.functions.Length);
        Assert.Equal(44, Expected.Count);
        // Pins a place in the middle, since swapped or moved members could leave the count intact.
        // Two single curves and five families of four come first, and EaseInOutExpo is third in
        // its family: 2 + 20 + 2 = 24.
        Assert.Equal(24, (int)Easing.Type.EaseInOutExpo);
        Assert.Equal(43, (int)Easing.Type.Sine);
    }

    [Theory]
    [InlineData(Easing.Type.EaseInExpo, 0f, 0.0009765625f)]
    [InlineData(Easing.Type.EaseOutExpo, 1f, 0.9990234375f)]
    [InlineData(Easing.Type.EaseInOutExpo, 0f, 0.00048828125f)]
    [InlineData(Easing.Type.EaseInOutExpo, 1f, 0.99951171875f)]
    [InlineData(Easing.Type.EaseOutInExpo, 0.5f, 0.50048828125f)]
    [InlineData(Easing.Type.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(Easing.Type.EaseInBounce, 0.5f, 0.234375f)]
    public void Unguarded_and_exact_values_are_bit_exact(Easing.Type type, float t, float expected)
    {
        // No tolerance here, because the expected numbers are exact in a float. EaseInExpo at 0 is
        // 2^-10 = 0.0009765625 and not 0, EaseOutExpo at 1 falls short of 1 by the same amount,
        // and the InOut form halves the gap to 2^-11. Forcing the ends to 0 and 1 would break
        // these rows.
        Assert.Equal(expected, Easing.Value(type, t));
    }

    /// <summary>
    /// The quarter points miss the peaks: EaseOutBack reads about 1.088 at 0.5 but climbs to 1.100
    /// between samples. EaseInBack mirrors it, 1 - 1.100 = -0.100, and the InOut form overshoots by
    /// half as much.
    /// </summary>
    [Theory]
    [InlineData(Easing.Type.EaseInBack, -0.100f, 1f)]
    [InlineData(Easing.Type.EaseOutBack, 0.0f, 1.100f)]
    [InlineData(Easing.Type.EaseInOutBack, -0.05f, 1.05f)]
    [InlineData(Easing.Type.Spring, 0.0f, 1.084f)]
    [InlineData(Easing.Type.EaseOutElastic, 0.0f, 1.373f)]
    [InlineData(Easing.Type.Punch, -0.222f, 0.628f)]
    public void Overshooting_curves_reach_their_extremes(Easing.Type type, float min, float max)
    {
        // Starting from the opposite extremes lets the first sample replace both bounds.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i <= 10000; i++)
        {
            float v = Easing.Value(type, i / 10000f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // The tolerance has to cover both the limits, given to three decimals, and the gap between
        // samples.
        Assert.Equal(min, lo, 2e-3f);
        Assert.Equal(max, hi, 2e-3f);
    }

    [Fact]
    public void Outside_the_unit_range_the_same_formulas_apply()
    {
        // Time is not clamped. At 1.5 the circle curve takes the root of 1 - 2.25, which is NaN,
        // and Spring fails the same way, while polynomials simply carry on (1.5 * 1.5 = 2.25). A
        // caller whose time can overrun must clamp it first.
        Assert.True(float.IsNaN(Easing.Spring(1.5f)));
        Assert.True(float.IsNaN(Easing.EaseInCirc(1.5f)));
        Assert.Equal(2.25f, Easing.EaseInQuad(1.5f));
        Assert.Equal(-0.5f, Easing.Linear(-0.5f));
    }
}
