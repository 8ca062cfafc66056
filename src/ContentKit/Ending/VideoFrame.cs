using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Kelva.Engine;

namespace Kelva.ContentKit.Ending;

/// <summary>
/// One opaque video frame being composed: RGB floats from 0 to 1, rows top-down. Layers are laid over it source-over at
/// any sub-pixel position (bilinear), so slow motion glides instead of stepping a pixel at a time. A frame is
/// reused for frame after frame on one thread.
/// </summary>
/// <remarks>
/// A frame may hold only a band of its rows (<see cref="MoveTo"/>): every drawing call then paints the part of
/// the frame inside the band and leaves the rest out. Each pixel's colour depends only on the calls that paint it,
/// so a frame composed band by band, the same calls for each band, is the same frame; a band small enough to stay
/// in the processor's cache is composed several times faster than a whole frame. A pixel is kept as four floats
/// (r, g, b and an unused zero), one vector: every channel is worked out by the same products and sums, in the
/// same order, as one float at a time would.
/// </remarks>
public sealed class VideoFrame
{
    private readonly float[] rgbx;

    public VideoFrame(int width, int height) : this(width, height, height) { }

    /// <param name="bandRows">How many rows the frame holds at a time, from <see cref="Top"/>.</param>
    public VideoFrame(int width, int height, int bandRows)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a frame has a size");
        if (bandRows <= 0 || bandRows > height) throw new ArgumentOutOfRangeException(nameof(bandRows), "a band holds from one row to the frame's height");
        Width = width;
        Height = height;
        BandRows = bandRows;
        rgbx = new float[width * bandRows * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public int BandRows { get; }

    /// <summary>Whether layers are laid two pixels at a time (where the processor can); the colours are the same
    /// either way.</summary>
    internal bool InPairs { get; init; } = Vector256.IsHardwareAccelerated;

    /// <summary>The first row held; the band ends at <see cref="Bottom"/> (exclusive).</summary>
    public int Top { get; private set; }
    public int Bottom => Math.Min(Height, Top + BandRows);

    /// <summary>Holds the band from row <paramref name="top"/>: what the band held before is not kept.</summary>
    public void MoveTo(int top)
    {
        if (top < 0 || top >= Height) throw new ArgumentOutOfRangeException(nameof(top), "the band starts inside the frame");
        Top = top;
    }

    /// <summary>Colour of a pixel, (0, 0) being the top-left one; the row is held by the band.</summary>
    public Color GetPixel(int x, int y)
    {
        y = Math.Clamp(y, 0, Height - 1);
        if (y < Top || y >= Bottom) throw new ArgumentOutOfRangeException(nameof(y), $"row {y} is outside the band held ({Top} to {Bottom - 1})");
        var i = ((y - Top) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return new Color(rgbx[i], rgbx[i + 1], rgbx[i + 2]);
    }

    private Span<Vector128<float>> Pixels => MemoryMarshal.Cast<float, Vector128<float>>(rgbx.AsSpan());

    /// <summary>Row <paramref name="y"/> of the frame, which the band holds.</summary>
    private Span<Vector128<float>> Row(int y) => Pixels.Slice((y - Top) * Width, Width);

    private static Vector128<float> Rgb(Color c) => Vector128.Create(c.r, c.g, c.b, 0f);

    /// <summary>Fills the whole frame with a vertical gradient through <paramref name="stops"/> (row, colour),
    /// given top to bottom; rows above the first and below the last stop take its colour.</summary>
    // Compiled optimised at the first call: in the game's own process the tiered JIT would otherwise run this loop
    // and the vector helpers it inlines on quick, uninlined code for most of a content build.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void VerticalGradient(ReadOnlySpan<(float Y, Color Colour)> stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs a stop", nameof(stops));
        var k = 0;
        for (var y = Top; y < Bottom; y++)
        {
            var row = y + 0.5f;
            while (k < stops.Length - 1 && row > stops[k + 1].Y) k++;
            Color c;
            if (row <= stops[0].Y) c = stops[0].Colour;
            else if (k == stops.Length - 1) c = stops[k].Colour;
            else c = Color.Lerp(stops[k].Colour, stops[k + 1].Colour, (row - stops[k].Y) / Math.Max(stops[k + 1].Y - stops[k].Y, 1e-6f));
            Row(y).Fill(Rgb(c));
        }
    }

    /// <summary>A soft round light: <paramref name="colour"/> at the centre falling off smoothly to nothing at the radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(float cx, float cy, float radius, Color colour, float opacity)
    {
        if (opacity <= 0 || radius <= 0) return;
        var x0 = Math.Max(0, (int)MathF.Floor(cx - radius));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + radius));
        var y0 = Math.Max(Top, (int)MathF.Floor(cy - radius));
        var y1 = Math.Min(Bottom - 1, (int)MathF.Ceiling(cy + radius));
        if (x1 < x0) return;
        var inv = 1f / (radius * radius);
        var light = Rgb(colour);
        // the light of each pixel of a row, eight at a time; nought where the circle does not reach
        Span<float> strength = stackalloc float[x1 - x0 + 1 + Vector256<float>.Count];
        var steps = Vector256.Create(0f, 1, 2, 3, 4, 5, 6, 7);
        for (var y = y0; y <= y1; y++)
        {
            var dy = y + 0.5f - cy;
            var dy2 = dy * dy;
            for (var x = x0; x <= x1; x += Vector256<float>.Count)
            {
                var dx = Vector256.ConvertToSingle(Vector256.Create(x)) + steps + Vector256.Create(0.5f) - Vector256.Create(cx);
                var d = (dx * dx + Vector256.Create(dy2)) * inv;
                var f = Vector256<float>.One - d;
                var a = f * f * opacity * colour.a;
                Vector256.ConditionalSelect(Vector256.LessThan(d, Vector256<float>.One), a, Vector256<float>.Zero).CopyTo(strength[(x - x0)..]);
            }
            var row = Row(y);
            for (var x = x0; x <= x1; x++)
            {
                var a = strength[x - x0];
                // nought light leaves the pixel as it is, to the bit
                if (a == 0) continue;
                ref var p = ref row[x];
                p = light * a + p * (1 - a);
            }
        }
    }

    /// <summary>Lays <paramref name="layer"/> over the frame with its top-left corner at (x, y), faded by
    /// <paramref name="opacity"/> and its colour multiplied by <paramref name="tint"/> when one is given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(FrameLayer layer, float x, float y, float opacity = 1, Color? tint = null)
    {
        if (opacity <= 0 || layer.IsEmpty) return;
        var t = tint ?? Color.white;
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        var (_, by0, _, by1) = layer.Bounds;
        var dy0 = Math.Max(Top, iy + by0);
        var dy1 = Math.Min(Bottom - 1, iy + by1 + 1);
        var lw = layer.Width;
        var lh = layer.Height;
        // the pixel at sx takes (1 - fx) of source column sx and fx of column sx - 1; rows likewise
        var wx0 = 1 - fx;
        var wy0 = 1 - fy;
        var tap = new Taps
        {
            Source = layer.Pixels,
            Paint = Vector128.Create(t.r * opacity, t.g * opacity, t.b * opacity, 0f),
            Opacity = opacity,
            UpperHere = wy0 * wx0,
            UpperLeft = wy0 * fx,
            LowerHere = fy * wx0,
            LowerLeft = fy * fx,
            HasLeft = fx > 0,
        };
        ref var frame = ref Unsafe.As<float, Vector128<float>>(ref MemoryMarshal.GetArrayDataReference(rgbx));
        for (var dy = dy0; dy <= dy1; dy++)
        {
            var sy = dy - iy;
            if ((uint)sy > (uint)lh) continue;
            // first pixel of the source rows above and below the frame's row, -1 where there is none
            var upper = sy < lh && wy0 > 0 ? sy * lw : -1;
            var lower = sy > 0 && fy > 0 ? (sy - 1) * lw : -1;
            ref var line = ref Unsafe.Add(ref frame, (dy - Top) * Width);
            var runs = layer.Footprint[sy];
            for (var r = 0; r < runs.Length; r += 2)
            {
                var from = Math.Max(0, ix + runs[r]);
                var to = Math.Min(Width - 1, ix + runs[r + 1]);
                var dx = from;
                // Two pixels at a time where both have all four source pixels. Where the lower row is missing its
                // weight is nought and the upper row stands in: the lower taps then add exact zeros, as does the
                // left column when fx is nought.
                if (InPairs && upper >= 0 && (lower >= 0 || fy == 0))
                {
                    var below = lower >= 0 ? lower : upper;
                    var pairsTo = Math.Min(to, ix + lw - 1);
                    for (; dx <= to && dx - ix < 1; dx++) tap.One(ref Unsafe.Add(ref line, dx), dx - ix, upper, lower, lw);
                    for (; dx + 1 <= pairsTo; dx += 2) tap.Pair(ref Unsafe.Add(ref line, dx), upper + dx - ix, below + dx - ix);
                }
                for (; dx <= to; dx++) tap.One(ref Unsafe.Add(ref line, dx), dx - ix, upper, lower, lw);
            }
        }
    }

    /// <summary>What one draw mixes into each pixel: the layer's four source pixels around it, weighted, then laid
    /// over the pixel.</summary>
    private ref struct Taps
    {
        public float[] Source;
        public Vector128<float> Paint;
        public float Opacity;
        public float UpperHere, UpperLeft, LowerHere, LowerLeft;
        public bool HasLeft;

        private readonly ref Vector128<float> Pixel(int i) =>
            ref Unsafe.Add(ref Unsafe.As<float, Vector128<float>>(ref MemoryMarshal.GetArrayDataReference(Source)), i);

        /// <summary>Source column <paramref name="sx"/>, anywhere from just left of the layer to just right of it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void One(ref Vector128<float> p, int sx, int upper, int lower, int lw)
        {
            var c = Vector128<float>.Zero;
            var here = (uint)sx < (uint)lw;
            var left = HasLeft && (uint)(sx - 1) < (uint)lw;
            if (upper >= 0)
            {
                if (here) c += Pixel(upper + sx) * UpperHere;
                if (left) c += Pixel(upper + sx - 1) * UpperLeft;
            }
            if (lower >= 0)
            {
                if (here) c += Pixel(lower + sx) * LowerHere;
                if (left) c += Pixel(lower + sx - 1) * LowerLeft;
            }
            var a = c.GetElement(3) * Opacity;
            if (a <= 0) return;
            p = c * Paint + p * (1 - a);
        }

        /// <summary>Two neighbouring pixels whose source pixels all lie inside the layer: <paramref name="upper"/> and
        /// <paramref name="lower"/> index the first one's own column in the rows above and below.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Pair(ref Vector128<float> p, int upper, int lower)
        {
            var c = Load(upper) * UpperHere + Load(upper - 1) * UpperLeft + Load(lower) * LowerHere + Load(lower - 1) * LowerLeft;
            var a = Vector256.Shuffle(c, Vector256.Create(3, 3, 3, 3, 7, 7, 7, 7)) * Opacity;
            ref var both = ref Unsafe.As<Vector128<float>, Vector256<float>>(ref p);
            var laid = c * Vector256.Create(Paint, Paint) + both * (Vector256<float>.One - a);
            // a pixel the layer leaves clear keeps its colour untouched
            both = Vector256.ConditionalSelect(Vector256.GreaterThan(a, Vector256<float>.Zero), laid, both);
        }

        private readonly Vector256<float> Load(int i) => Unsafe.As<Vector128<float>, Vector256<float>>(ref Pixel(i));
    }

    /// <summary>Paints the rectangle from (<paramref name="x"/>, <paramref name="y"/>), the top-left pixel, in one
    /// opaque colour; the part outside the frame is left out.</summary>
    public void Fill(int x, int y, int width, int height, Color colour)
    {
        var x0 = Math.Max(0, x);
        var x1 = Math.Min(Width, x + width);
        if (x1 <= x0) return;
        for (var row = Math.Max(Top, y); row < Math.Min(Bottom, y + height); row++) Row(row)[x0..x1].Fill(Rgb(colour));
    }

    /// <summary>Darkens the frame toward black: 1 leaves it, 0 makes it black.</summary>
    public void Brightness(float k)
    {
        if (k >= 1) return;
        k = Math.Max(k, 0);
        foreach (ref var p in Pixels) p *= k;
    }

    /// <summary>Writes the band into its rows of <paramref name="tex"/> (the frame's size, rows bottom-up, opaque).</summary>
    public void CopyTo(Texture2D tex)
    {
        if (tex.width != Width || tex.height != Height) throw new ArgumentException("the texture is not the frame's size", nameof(tex));
        var dst = tex.Pixels;
        for (var y = Top; y < Bottom; y++) CopyRow(y, dst.AsSpan((Height - 1 - y) * Width * 4, Width * 4));
        tex.Apply();
    }

    /// <summary>Writes the band's rows as RGBA32 bytes, top-down and opaque, into <paramref name="rgba"/> (a band's
    /// size or more): the same bytes <see cref="CopyTo"/> gives the texture.</summary>
    public void CopyRows(Span<byte> rgba)
    {
        if (rgba.Length < (Bottom - Top) * Width * 4) throw new ArgumentException("fewer bytes than the band's rows", nameof(rgba));
        for (var y = Top; y < Bottom; y++) CopyRow(y, rgba.Slice((y - Top) * Width * 4, Width * 4));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CopyRow(int y, Span<byte> dst)
    {
        var row = Row(y);
        var opaque = Vector128.Create(0xFF000000u).AsByte();
        var x = 0;
        for (; x + 4 <= Width; x += 4)
        {
            var bytes = Vector128.Narrow(Vector128.Narrow(ToBytes(row[x]), ToBytes(row[x + 1])), Vector128.Narrow(ToBytes(row[x + 2]), ToBytes(row[x + 3])));
            (bytes.AsByte() | opaque).CopyTo(dst.Slice(x * 4, 16));
        }
        for (; x < Width; x++)
        {
            var i = x * 4;
            dst[i] = ToByte(row[x].GetElement(0));
            dst[i + 1] = ToByte(row[x].GetElement(1));
            dst[i + 2] = ToByte(row[x].GetElement(2));
            dst[i + 3] = 255;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary><see cref="ToByte"/> of each channel, still as ints.</summary>
    private static Vector128<int> ToBytes(Vector128<float> p) =>
        Vector128.Min(Vector128.Max(Vector128.ConvertToInt32(p * 255f + Vector128.Create(0.5f)), Vector128<int>.Zero), Vector128.Create(255));
}
