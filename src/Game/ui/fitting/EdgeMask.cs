/*
 * Holds four independent booleans as a small mutable value that compares by content. The long and
 * the one-letter properties are two names for the same four fields, so a write through either
 * shows in both. The default value has each flag off.
 */
using System.Globalization;

namespace Kelva.Game.UI.Fitting;

/// <summary>One flag for each edge of a rectangle.</summary>
[Serializable]
public struct EdgeMask : IEquatable<EdgeMask>
{
    public bool m_Left;
    public bool m_Right;
    public bool m_Top;
    public bool m_Bottom;

    /// <summary>
    /// The order is left, right, top, bottom; as the arguments are all booleans, a swapped pair
    /// still compiles.
    /// </summary>
    public EdgeMask(bool left, bool right, bool top, bool bottom)
    {
        m_Left = left;
        m_Right = right;
        m_Top = top;
        m_Bottom = bottom;
    }

    /// <summary>
    /// The getters are readonly so that reading through a readonly reference makes no defensive
    /// copy.
    /// </summary>
    public bool left { readonly get => m_Left; set => m_Left = value; }
    public bool right { readonly get => m_Right; set => m_Right = value; }
    public bool top { readonly get => m_Top; set => m_Top = value; }
    public bool bottom { readonly get => m_Bottom; set => m_Bottom = value; }
    public bool l { readonly get => m_Left; set => m_Left = value; }
    public bool r { readonly get => m_Right; set => m_Right = value; }
    public bool t { readonly get => m_Top; set => m_Top = value; }
    public bool b { readonly get => m_Bottom; set => m_Bottom = value; }

    public readonly bool Equals(EdgeMask o) => m_Left == o.m_Left && m_Right == o.m_Right && m_Top == o.m_Top && m_Bottom == o.m_Bottom;
    public override readonly bool Equals(object? obj) => obj is EdgeMask o && Equals(o);
    /// <summary>
    /// Combines the same four fields that Equals compares, so equal masks hash alike; a new field
    /// would have to go into both.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(m_Left, m_Right, m_Top, m_Bottom);
    public static bool operator ==(EdgeMask a, EdgeMask b) => a.Equals(b);
    public static bool operator !=(EdgeMask a, EdgeMask b) => !a.Equals(b);

    // flags have no number format, so the two-decimal pattern shared with the other edge types prints True / False
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(left:{0:F2}, right:{1:F2}, top:{2:F2}, bottom:{3:F2})", m_Left, m_Right, m_Top, m_Bottom);
}
