/*
 * Stores two floats, each reachable through a long and a short property name, so width and w
 * change the same field. Equality and the hash work on those two fields.
 */
using System.Globalization;

namespace Kelva.Game.UI.Kit;

/// <summary>A width and a height.</summary>
[Serializable]
public struct Size2 : IEquatable<Size2>
{
    public float m_Width;
    public float m_Height;

    public Size2(float width, float height)
    {
        m_Width = width;
        m_Height = height;
    }

    public float width { readonly get => m_Width; set => m_Width = value; }
    public float height { readonly get => m_Height; set => m_Height = value; }
    public float w { readonly get => m_Width; set => m_Width = value; }
    public float h { readonly get => m_Height; set => m_Height = value; }

    /// <summary>
    /// Compares exactly, without a tolerance, so 1 and 1.0001 differ, and a size holding NaN does
    /// not equal itself.
    /// </summary>
    public readonly bool Equals(Size2 o) => m_Width == o.m_Width && m_Height == o.m_Height;
    public override readonly bool Equals(object? obj) => obj is Size2 o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(m_Width, m_Height);
    public static bool operator ==(Size2 a, Size2 b) => a.Equals(b);
    public static bool operator !=(Size2 a, Size2 b) => !a.Equals(b);

    /// <summary>
    /// The invariant culture keeps the point as decimal mark: (1.5, 2) gives "(width:1.50,
    /// height:2.00)".
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(width:{0:F2}, height:{1:F2})", m_Width, m_Height);
}
