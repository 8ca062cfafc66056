using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Which texels of a picture are not fully opaque, one bit a texel (an eighth of a megabyte per million texels), so
/// that whether a rectangle of texels is all opaque can be told after the pixels are gone from memory: a quad known
/// to paint over everything under it is found so.
/// </summary>
internal sealed class OpaqueTexels
{
    private readonly int width, height, stride;
    private readonly ulong[] clear;
    // the bits never change, and a screen asks of its large pictures the same rectangle frame after frame
    private (int x0, int y0, int x1, int y1, bool opaque)? last;

    public OpaqueTexels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        this.width = width;
        this.height = height;
        stride = (width + 63) / 64;
        clear = new ulong[stride * height];
        var texels = MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);
        // alpha is the last byte of each texel, the top byte of the little-endian word
        const uint alpha = 0xFF000000;
        for (var y = 0; y < height; y++)
        {
            var row = texels.Slice(y * width, width);
            var bits = clear.AsSpan(y * stride, stride);
            var x = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                var mask = Vector256.Create(alpha);
                for (; x + 8 <= width; x += 8)
                {
                    var v = Vector256.Create(row.Slice(x, 8)) & mask;
                    var notOpaque = ~Vector256.Equals(v, mask).ExtractMostSignificantBits() & 0xFFu;
                    if (notOpaque != 0) bits[x >> 6] |= (ulong)notOpaque << (x & 63);
                }
            }
            for (; x < width; x++)
                if ((row[x] & alpha) != alpha) bits[x >> 6] |= 1UL << (x & 63);
        }
    }

    /// <summary>Whether every texel from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>,
    /// <paramref name="y1"/>), both included and clamped to the picture, is opaque.</summary>
    public bool Opaque(int x0, int y0, int x1, int y1)
    {
        if (last is { } l && (l.x0, l.y0, l.x1, l.y1) == (x0, y0, x1, y1)) return l.opaque;
        var opaque = Scan(x0, y0, x1, y1);
        last = (x0, y0, x1, y1, opaque);
        return opaque;
    }

    private bool Scan(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Clamp(x0, 0, width - 1); x1 = Math.Clamp(x1, 0, width - 1);
        y0 = Math.Clamp(y0, 0, height - 1); y1 = Math.Clamp(y1, 0, height - 1);
        if (x1 < x0 || y1 < y0) return false;
        int w0 = x0 >> 6, w1 = x1 >> 6;
        var first = ~0UL << (x0 & 63);
        var last = ~0UL >> (63 - (x1 & 63));
        for (var y = y0; y <= y1; y++)
        {
            var row = clear.AsSpan(y * stride + w0, w1 - w0 + 1);
            if (row.Length == 1)
            {
                if ((row[0] & first & last) != 0) return false;
                continue;
            }
            if ((row[0] & first) != 0 || (row[^1] & last) != 0) return false;
            if (row.Length > 2 && row[1..^1].IndexOfAnyExcept(0UL) >= 0) return false;
        }
        return true;
    }
}
