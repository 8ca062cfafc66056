using Kelva.Engine;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// A picture's alpha alone, rows bottom-up as a texture's: all that a tinted draw reads of it
/// (<see cref="PictureCanvas.DrawTinted(CoverageMask, int, int, Color, float)"/>), in a quarter of the texture's
/// bytes, for pictures kept by the hundred until they are laid on.
/// </summary>
public sealed class CoverageMask
{
    private CoverageMask(int width, int height, byte[] alpha)
    {
        Width = width;
        Height = height;
        Alpha = alpha;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>One byte a pixel, row by row from the bottom.</summary>
    public byte[] Alpha { get; }

    /// <summary>The alpha of <paramref name="texture"/> as it is now; the texture may be drawn over afterwards.</summary>
    public static CoverageMask Of(Texture2D texture)
    {
        var rgba = texture.Pixels;
        var alpha = new byte[texture.width * texture.height];
        for (var i = 0; i < alpha.Length; i++) alpha[i] = rgba[i * 4 + 3];
        return new CoverageMask(texture.width, texture.height, alpha);
    }
}
