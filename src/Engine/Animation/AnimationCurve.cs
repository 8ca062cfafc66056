/*
 * Holds keyframes and works out the value between them. Evaluate and Duration rely on the keys
 * being in time order, which the constructor and the Keys setter establish by sorting. The static
 * factories make common shapes purely by their choice of tangents.
 */
namespace Kelva.Engine;

[Serializable]
public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
{
    public float time = time;
    public float value = value;
    /// <summary>
    /// Shapes the segment that ends at this key; outTangent shapes the one that starts here. Both
    /// are slopes in value per unit of time.
    /// </summary>
    public float inTangent = inTangent;
    public float outTangent = outTangent;
}

/// <summary>A curve of keys with Hermite interpolation; before the first key and after the last it holds.</summary>
[Serializable]
public sealed class AnimationCurve
{
    // saved with the particle systems and other components that carry a curve in a template
    [SerializeField] private Keyframe[] keys;

    public AnimationCurve() => keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        // OrderBy is stable, so keys with equal times keep their given order, which decides the
        // two sides of a jump.
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>
    /// Hands out a copy, so changing an element of the result has no effect until the array is
    /// assigned back.
    /// </summary>
    public Keyframe[] Keys { get => (Keyframe[])keys.Clone(); set => keys = value.OrderBy(k => k.time).ToArray(); }

    public int length => keys.Length;

    /// <summary>
    /// The last key's time, not the span: keys at 2 and 5 give 5.
    /// </summary>
    public float Duration => keys.Length == 0 ? 0 : keys[^1].time;

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        var i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.time - a.time;
        if (dt <= 0) return b.value;
        // An infinite tangent on either side marks a step; the formula below would yield infinity
        // or NaN from it.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        // The tangents are multiplied by dt because s runs from 0 to 1 whatever the segment's
        // length.
        return (2 * s3 - 3 * s2 + 1) * a.value + (s3 - 2 * s2 + s) * a.outTangent * dt + (-2 * s3 + 3 * s2) * b.value + (s3 - s2) * b.inTangent * dt;
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // From (0, 0) to (2, 10) the slope is 5 on both facing tangents, which makes the segment
        // straight.
        var slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>
    /// The second key only gives the curve its Duration.
    /// </summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>
    /// Zero tangents flatten both ends: from (0, 0) to (2, 10), t = 0.5 gives 1.5625 and t = 1
    /// gives 5.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A curve that jumps between key values (for activity).</summary>
    public static AnimationCurve Step(params (float time, float value)[] points) =>
        new(points.Select(p => new Keyframe(p.time, p.value, float.PositiveInfinity, float.PositiveInfinity)).ToArray());
}
