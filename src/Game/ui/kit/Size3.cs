/*
 * Stores three floats, each reachable through a long and a short property name, so depth and d
 * change the same field. Equality, the operators and the hash take in all three fields, so sizes
 * that differ only in depth are different keys.
 */
using System.Globalization;

namespace Kelva.Game.UI.Kit;

/// <summary>A width, a height and a depth.</summary>
[Serializable]
public struct Size3 : IEquatable<Size3>
{
    public float m_Width;
    public float m_Height;
    public float m_Depth;

    public Size3(float width, float height, float depth)
    {
        m_Width = width;
        m_Height = height;
        m_Depth = depth;
    }

    public float width { readonly get => m_Width; set => m_Width = value; }
    public float height { readonly get => m_Height; set => m_Height = value; }
    public float depth { readonly get => m_Depth; set => m_Depth = value; }
    public float w { readonly get => m_Width; set => m_Width = value; }
    public float h { readonly get => m_Height; set => m_Height = value; }
    public float d { readonly get => m_Depth; set => m_Depth = value; }

    /// <summary>
    /// Compares exactly, without a tolerance; one NaN field makes a size unequal even to itself.
    /// </summary>
    public readonly bool Equals(Size3 o) => m_Width == o.m_Width && m_Height == o.m_Height && m_Depth == o.m_Depth;
    public override readonly bool Equals(object? obj) => obj is Size3 o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(m_Width, m_Height, m_Depth);
    public static bool operator ==(Size3 a, Size3 b) => a.Equals(b);
    public static bool operator !=(Size3 a, Size3 b) => !a.Equals(b);

    /// <summary>
    /// The invariant culture keeps the point as decimal mark whatever the player's locale: (1, 2,
    /// 0.5) ends in "depth:0.50)".
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(width:{0:F2}, height:{1:F2}, depth:{2:F2})", m_Width, m_Height, m_Depth);
}
