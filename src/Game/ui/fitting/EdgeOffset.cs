/*
 * Holds four edge distances as a mutable value with edge-by-edge arithmetic and comparison by
 * content. The long and the one-letter properties are two names for the same four fields. Nothing
 * here limits the range, so a distance may be negative, which by the inward convention lies
 * outside the rectangle.
 */
using System.Globalization;

namespace Kelva.Game.UI.Fitting;

/// <summary>Four distances inward from the edges of a rectangle, in interface units.</summary>
[Serializable]
public struct EdgeOffset : IEquatable<EdgeOffset>
{
    public float m_Left;
    public float m_Right;
    public float m_Top;
    public float m_Bottom;

    public EdgeOffset(float left, float right, float top, float bottom)
    {
        m_Left = left;
        m_Right = right;
        m_Top = top;
        m_Bottom = bottom;
    }

    /// <summary>
    /// The default struct has four zero distances, so adding it changes nothing.
    /// </summary>
    public static EdgeOffset zero => default;

    public float left { readonly get => m_Left; set => m_Left = value; }
    public float right { readonly get => m_Right; set => m_Right = value; }
    public float top { readonly get => m_Top; set => m_Top = value; }
    public float bottom { readonly get => m_Bottom; set => m_Bottom = value; }
    public float l { readonly get => m_Left; set => m_Left = value; }
    public float r { readonly get => m_Right; set => m_Right = value; }
    public float t { readonly get => m_Top; set => m_Top = value; }
    public float b { readonly get => m_Bottom; set => m_Bottom = value; }

    public static EdgeOffset operator +(EdgeOffset a, EdgeOffset b) => new(a.m_Left + b.m_Left, a.m_Right + b.m_Right, a.m_Top + b.m_Top, a.m_Bottom + b.m_Bottom);
    /// <summary>
    /// Results are not clamped: a left of 5 minus a left of 8 gives -3.
    /// </summary>
    public static EdgeOffset operator -(EdgeOffset a, EdgeOffset b) => new(a.m_Left - b.m_Left, a.m_Right - b.m_Right, a.m_Top - b.m_Top, a.m_Bottom - b.m_Bottom);

    /// <summary>
    /// The comparison is exact, without tolerance, so distances that differ only by rounding are
    /// unequal, and an offset holding NaN does not equal even itself.
    /// </summary>
    public readonly bool Equals(EdgeOffset o) => m_Left == o.m_Left && m_Right == o.m_Right && m_Top == o.m_Top && m_Bottom == o.m_Bottom;
    public override readonly bool Equals(object? obj) => obj is EdgeOffset o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(m_Left, m_Right, m_Top, m_Bottom);
    public static bool operator ==(EdgeOffset a, EdgeOffset b) => a.Equals(b);
    public static bool operator !=(EdgeOffset a, EdgeOffset b) => !a.Equals(b);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every system; a left of 1.5 prints
    /// as 1.50.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(left:{0:F2}, right:{1:F2}, top:{2:F2}, bottom:{3:F2})", m_Left, m_Right, m_Top, m_Bottom);
}
