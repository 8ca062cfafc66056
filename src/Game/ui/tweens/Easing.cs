/*
 * Turns a normalised time into an eased value through stateless static functions. A caller either
 * names a curve directly or picks it by enumeration value, which indexes a table of delegates.
 * Most families supply an accelerating and a decelerating curve, and two private helpers join that
 * pair at half scale, in either order, to make the combined curves. Input is not clamped, so
 * values below 0 or above 1 go through the same formulas.
 */
namespace Kelva.Game.UI.Tweens;

/// <summary>
/// The easing curves that tweens and path animators apply to a normalised time. Every curve is evaluated in
/// 32-bit floats by the same formula inside and outside 0..1, so overshooting and extrapolating curves behave
/// identically everywhere they are used. The Expo curves keep their unguarded ends on purpose: content was tuned
/// against those values.
/// </summary>
public static class Easing
{
    public delegate float Function(float t);

    /// <summary>
    /// Each member's number is its index in the functions table, so adding, removing or moving a
    /// member needs the same change there. EaseInQuad is 2 and must stay the third entry.
    /// </summary>
    public enum Type
    {
        Linear,
        Spring,
        EaseInQuad,
        EaseOutQuad,
        EaseInOutQuad,
        EaseOutInQuad,
        EaseInCubic,
        EaseOutCubic,
        EaseInOutCubic,
        EaseOutInCubic,
        EaseInQuart,
        EaseOutQuart,
        EaseInOutQuart,
        EaseOutInQuart,
        EaseInQuint,
        EaseOutQuint,
        EaseInOutQuint,
        EaseOutInQuint,
        EaseInSine,
        EaseOutSine,
        EaseInOutSine,
        EaseOutInSine,
        EaseInExpo,
        EaseOutExpo,
        EaseInOutExpo,
        EaseOutInExpo,
        EaseInCirc,
        EaseOutCirc,
        EaseInOutCirc,
        EaseOutInCirc,
        EaseInBounce,
        EaseOutBounce,
        EaseInOutBounce,
        EaseOutInBounce,
        EaseInBack,
        EaseOutBack,
        EaseInOutBack,
        EaseOutInBack,
        EaseInElastic,
        EaseOutElastic,
        EaseInOutElastic,
        EaseOutInElastic,
        Punch,
        Sine,
    }

    public const float PI = 3.1415927f;
    private const float TwoPI = 6.2831855f;

    /// <summary>
    /// Sets how far the Back curves pull past their ends: EaseInBack dips to about -0.1 near t =
    /// 0.42 before rising to 1.
    /// </summary>
    private const float BackS = 1.70158f;
    private const float BackS1 = BackS + 1f;
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter period puts the sine at -1 when t = 0, so EaseOutElastic starts from -1 + 1 = 0.
    /// </summary>
    private const float ElasticShift = ElasticPeriod / 4f;

    private const float Bounce1 = 1f / 2.75f;
    private const float Bounce2 = 2f / 2.75f;
    private const float Bounce3 = 2.5f / 2.75f;
    /// <summary>
    /// The offsets lie midway between the bounds of their arcs (1.5 between 1 and 2), which centres
    /// each parabola and lets it reach 1 at both sides.
    /// </summary>
    private const float BounceOffset1 = 1.5f / 2.75f;
    private const float BounceOffset2 = 2.25f / 2.75f;
    private const float BounceOffset3 = 2.625f / 2.75f;

    /// <summary>One function per <see cref="Type"/>, in the order of the enumeration.</summary>
    public static readonly Function[] functions =
    {
        Linear, Spring,
        EaseInQuad, EaseOutQuad, EaseInOutQuad, EaseOutInQuad,
        EaseInCubic, EaseOutCubic, EaseInOutCubic, EaseOutInCubic,
        EaseInQuart, EaseOutQuart, EaseInOutQuart, EaseOutInQuart,
        EaseInQuint, EaseOutQuint, EaseInOutQuint, EaseOutInQuint,
        EaseInSine, EaseOutSine, EaseInOutSine, EaseOutInSine,
        EaseInExpo, EaseOutExpo, EaseInOutExpo, EaseOutInExpo,
        EaseInCirc, EaseOutCirc, EaseInOutCirc, EaseOutInCirc,
        EaseInBounce, EaseOutBounce, EaseInOutBounce, EaseOutInBounce,
        EaseInBack, EaseOutBack, EaseInOutBack, EaseOutInBack,
        EaseInElastic, EaseOutElastic, EaseInOutElastic, EaseOutInElastic,
        Punch, Sine,
    };

    /// <summary>
    /// The cast is unchecked: a number outside the enumeration throws from the array access.
    /// </summary>
    public static float Value(Type type, float t) => functions[(int)type](t);

    /// <summary>
    /// Hands out the table's own delegate, so a caller can look the curve up once and keep it.
    /// </summary>
    public static Function Func(Type type) => functions[(int)type];

    // t = 0.5 deliberately takes the second half in both compositions.
    private static float InOut(Function fin, Function fout, float t)
    {
        float u = t * 2f;
        // Each half is squeezed to half width and height. EaseInOutQuad at 0.75 has u = 1.5, so it
        // gives 0.5 * 0.75 + 0.5 = 0.875.
        return u < 1f ? 0.5f * fin(u) : 0.5f * fout(u - 1f) + 0.5f;
    }

    private static float OutIn(Function fin, Function fout, float t)
    {
        float u = t * 2f;
        // The arguments keep the order of InOut although fout runs first here. EaseOutInQuad at
        // 0.25 gives 0.5 * 0.75 = 0.375.
        return u < 1f ? 0.5f * fout(u) : 0.5f * fin(u - 1f) + 0.5f;
    }

    private static float Exp2(float x) => MathF.Pow(2f, x);

    public static float Linear(float t) => t;

    public static float Spring(float t)
    {
        float r = 1f - t;
        // The wobble vanishes at both ends, leaving exactly 0 and 1. The fractional power needs r
        // >= 0, so t must not exceed 1.
        return (MathF.Sin(t * PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(r, 2.2f) + t) * (1f + 1.2f * r);
    }

    public static float EaseInQuad(float t) => t * t;
    public static float EaseOutQuad(float t) { float r = 1f - t; return 1f - r * r; }
    public static float EaseInOutQuad(float t) => InOut(EaseInQuad, EaseOutQuad, t);
    public static float EaseOutInQuad(float t) => OutIn(EaseInQuad, EaseOutQuad, t);

    /// <summary>
    /// An odd power keeps the sign, so t = -0.5 gives -0.125, where EaseInQuad gives +0.25.
    /// </summary>
    public static float EaseInCubic(float t) => t * t * t;
    public static float EaseOutCubic(float t) { float r = 1f - t; return 1f - r * r * r; }
    public static float EaseInOutCubic(float t) => InOut(EaseInCubic, EaseOutCubic, t);
    public static float EaseOutInCubic(float t) => OutIn(EaseInCubic, EaseOutCubic, t);

    public static float EaseInQuart(float t) => t * t * t * t;
    public static float EaseOutQuart(float t) { float r = 1f - t; return 1f - r * r * r * r; }
    public static float EaseInOutQuart(float t) => InOut(EaseInQuart, EaseOutQuart, t);
    public static float EaseOutInQuart(float t) => OutIn(EaseInQuart, EaseOutQuart, t);

    public static float EaseInQuint(float t) => t * t * t * t * t;
    public static float EaseOutQuint(float t) { float r = 1f - t; return 1f - r * r * r * r * r; }
    public static float EaseInOutQuint(float t) => InOut(EaseInQuint, EaseOutQuint, t);
    public static float EaseOutInQuint(float t) => OutIn(EaseInQuint, EaseOutQuint, t);

    public static float EaseInSine(float t) => 1f - MathF.Cos(t * PI * 0.5f);
    public static float EaseOutSine(float t) => MathF.Sin(t * PI * 0.5f);
    public static float EaseInOutSine(float t) => InOut(EaseInSine, EaseOutSine, t);
    public static float EaseOutInSine(float t) => OutIn(EaseInSine, EaseOutSine, t);

    /// <summary>
    /// Ends at exactly 1 but starts at 2^-10, about 0.00098; EaseOutExpo mirrors this, from 0 to
    /// about 0.99902.
    /// </summary>
    public static float EaseInExpo(float t) => Exp2(10f * (t - 1f));
    public static float EaseOutExpo(float t) => 1f - Exp2(-10f * t);
    public static float EaseInOutExpo(float t) => InOut(EaseInExpo, EaseOutExpo, t);
    public static float EaseOutInExpo(float t) => OutIn(EaseInExpo, EaseOutExpo, t);

    /// <summary>
    /// The root is real only for t in -1..1; for EaseOutCirc the range is 0..2.
    /// </summary>
    public static float EaseInCirc(float t) => 1f - MathF.Sqrt(1f - t * t);
    public static float EaseOutCirc(float t) { float r = 1f - t; return MathF.Sqrt(1f - r * r); }
    public static float EaseInOutCirc(float t) => InOut(EaseInCirc, EaseOutCirc, t);
    public static float EaseOutInCirc(float t) => OutIn(EaseInCirc, EaseOutCirc, t);

    public static float EaseInBounce(float t) => 1f - EaseOutBounce(1f - t);

    public static float EaseOutBounce(float t)
    {
        // This is 2.75 squared, so the first arc reaches 1 exactly where t = 1 / 2.75.
        const float k = 7.5625f;
        if (t < Bounce1) return k * t * t;
        if (t < Bounce2) { t -= BounceOffset1; return k * t * t + 0.75f; }
        if (t < Bounce3) { t -= BounceOffset2; return k * t * t + 0.9375f; }
        // The last arc bottoms at 0.984375 and climbs back to 1 at t = 1, since 7.5625 * (0.125 /
        // 2.75)^2 = 0.015625.
        t -= BounceOffset3;
        return k * t * t + 0.984375f;
    }

    public static float EaseInOutBounce(float t) => InOut(EaseInBounce, EaseOutBounce, t);
    public static float EaseOutInBounce(float t) => OutIn(EaseInBounce, EaseOutBounce, t);

    public static float EaseInBack(float t) => t * t * (BackS1 * t - BackS);
    public static float EaseOutBack(float t) => 1f - EaseInBack(1f - t);
    public static float EaseInOutBack(float t) => InOut(EaseInBack, EaseOutBack, t);
    public static float EaseOutInBack(float t) => OutIn(EaseInBack, EaseOutBack, t);

    public static float EaseInElastic(float t)
    {
        // Without this test the formula would give about -0.0005 at 0 instead of a clean start.
        if (t == 0f) return 0f;
        if (t == 1f) return 1f;
        return -(Exp2(10f * (t - 1f)) * MathF.Sin((t - 1f - ElasticShift) * TwoPI / ElasticPeriod));
    }

    public static float EaseOutElastic(float t)
    {
        if (t == 0f) return 0f;
        // The decaying wave is still about 0.0005 above 1 here, so the end is pinned.
        if (t == 1f) return 1f;
        return Exp2(-10f * t) * MathF.Sin((t - ElasticShift) * TwoPI / ElasticPeriod) + 1f;
    }

    public static float EaseInOutElastic(float t) => InOut(EaseInElastic, EaseOutElastic, t);
    public static float EaseOutInElastic(float t) => OutIn(EaseInElastic, EaseOutElastic, t);

    public static float Punch(float t)
    {
        // A kick that returns to rest: about 0.59 at t = 0.075, then fading swings around 0. The
        // formula alone would leave about 0.0008 at t = 1.
        if (t == 0f || t == 1f) return 0f;
        return Exp2(-10f * t) * MathF.Sin(t * TwoPI / ElasticPeriod);
    }

    /// <summary>
    /// One full wave per unit of t: 0 at 0, 1 at 0.5 and back to 0 at 1, so a finished pass ends at
    /// its starting value.
    /// </summary>
    public static float Sine(float t) => 0.5f - 0.5f * MathF.Cos(TwoPI * t);
}
