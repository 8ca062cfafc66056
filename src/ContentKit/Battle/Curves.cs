using Kelva.Engine;

namespace Kelva.ContentKit.Battle;

/// <summary>Curves through given points: straight segments, eased ones (flat at every point) and loops.</summary>
public static class Curves
{
    /// <summary>Straight lines between the points: each key's tangents are the slopes of its two segments.</summary>
    public static AnimationCurve Linear(params (float t, float v)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            var outSlope = i + 1 < points.Length ? Slope(points[i], points[i + 1]) : 0f;
            keys[i] = new Keyframe(points[i].t, points[i].v, inSlope, outSlope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>Eases in and out of every point: the motion rests a moment at each one.</summary>
    public static AnimationCurve Eased(params (float t, float v)[] points) =>
        new(points.Select(p => new Keyframe(p.t, p.v)).ToArray());

    /// <summary>The same motion with every value and slope of the other sign (never a negative zero).</summary>
    public static AnimationCurve Negated(AnimationCurve curve) =>
        new(curve.Keys.Select(k => new Keyframe(k.time, 0f - k.value, 0f - k.inTangent, 0f - k.outTangent)).ToArray());

    /// <summary>A value that holds over the clip.</summary>
    public static AnimationCurve Hold(float length, float v) => AnimationCurve.Constant(0, length, v);

    /// <summary>A smooth loop of one period around <paramref name="rest"/>: up to rest + amplitude at a quarter, down to
    /// rest - amplitude at three quarters, with <paramref name="phase"/> in periods shifting the start.</summary>
    public static AnimationCurve Wave(float period, float rest, float amplitude, float phase = 0f, int steps = 8)
    {
        var keys = new Keyframe[steps + 1];
        var w = 2 * MathF.PI / period;
        for (var i = 0; i <= steps; i++)
        {
            var t = period * i / steps;
            var a = w * t + 2 * MathF.PI * phase;
            keys[i] = new Keyframe(t, rest + amplitude * MathF.Sin(a), amplitude * w * MathF.Cos(a), amplitude * w * MathF.Cos(a));
        }
        return new AnimationCurve(keys);
    }

    private static float Slope((float t, float v) a, (float t, float v) b) => b.t > a.t ? (b.v - a.v) / (b.t - a.t) : 0f;
}
