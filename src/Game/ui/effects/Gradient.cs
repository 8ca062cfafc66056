using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>
/// A colour ramp over 0..1 built from colour keys and alpha keys, each interpolated linearly between its
/// neighbours and held flat before the first and after the last. A new ramp is plain opaque white.
/// </summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] m_ColorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    private GradientAlphaKey[] m_AlphaKeys = [new(1f, 0f), new(1f, 1f)];

    /// <summary>The colour keys, kept sorted by position; an empty set reads as white.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])m_ColorKeys.Clone();
        set => m_ColorKeys = (value ?? []).OrderBy(k => k.time).ToArray();
    }

    /// <summary>The alpha keys, kept sorted by position; an empty set reads as opaque.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])m_AlphaKeys.Clone();
        set => m_AlphaKeys = (value ?? []).OrderBy(k => k.time).ToArray();
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors;
        alphaKeys = alphas;
    }

    public Color Evaluate(float time)
    {
        var c = Sample(m_ColorKeys, time, k => k.time, k => (Vector4)k.color, Vector4.One);
        var a = Sample(m_AlphaKeys, time, k => k.time, k => new Vector4(k.alpha), Vector4.One);
        return new Color(c.X, c.Y, c.Z, a.X);
    }

    private static Vector4 Sample<TKey>(TKey[] keys, float t, Func<TKey, float> at, Func<TKey, Vector4> value, Vector4 none)
    {
        if (keys.Length == 0) return none;
        if (t <= at(keys[0])) return value(keys[0]);
        for (var i = 1; i < keys.Length; i++)
        {
            var t1 = at(keys[i]);
            if (t > t1) continue;
            var t0 = at(keys[i - 1]);
            var f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return Vector4.Lerp(value(keys[i - 1]), value(keys[i]), f);
        }
        return value(keys[^1]);
    }
}
