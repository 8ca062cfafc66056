/*
 * Stores two floats exactly as given, without sorting them or checking that min lies below max,
 * and compares them by value.
 */
using System.Globalization;

namespace Kelva.Game.UI.Kit;

/// <summary>A float range; the touch camera clamps its pans and zooms with it.</summary>
[Serializable]
public struct MinMax : IEquatable<MinMax>
{
    public float m_Min;
    public float m_Max;

    public MinMax(float min, float max)
    {
        m_Min = min;
        m_Max = max;
    }

    public float min { readonly get => m_Min; set => m_Min = value; }
    public float max { readonly get => m_Max; set => m_Max = value; }

    /// <summary>
    /// Negative when the ends are reversed: 2 to 5 gives 3, but 5 to 2 gives -3.
    /// </summary>
    public readonly float length => m_Max - m_Min;

    /// <summary>
    /// Exact comparison without tolerance; a range holding NaN does not even equal itself.
    /// </summary>
    public readonly bool Equals(MinMax o) => m_Min == o.m_Min && m_Max == o.m_Max;
    public override readonly bool Equals(object? obj) => obj is MinMax o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(m_Min, m_Max);
    public static bool operator ==(MinMax a, MinMax b) => a.Equals(b);
    public static bool operator !=(MinMax a, MinMax b) => !a.Equals(b);

    /// <summary>
    /// Rounds to two decimals, so unequal ranges can print alike.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(min:{0:F2}, max:{1:F2})", m_Min, m_Max);
}
