using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Kelva.Engine;

/// <summary>
/// A baseline JPEG writer: YCbCr with the colour halved both ways at a quality of 90 or less, the standard tables
/// scaled by the quality, and the standard Huffman codes. Any JPEG decoder reads the files. It reads textures' rows
/// bottom-up as they lie (no flipped copy) and keeps its output buffer between pictures, so one per thread spares
/// the allocations; it is not safe to share.
/// </summary>
public sealed class JpegWriter
{
    [ThreadStatic] private static JpegWriter? shared;

    /// <summary>The writer of the calling thread.</summary>
    public static JpegWriter ForThisThread => shared ??= new JpegWriter();

    private readonly MemoryStream output = new();
    private byte[] scan = new byte[1 << 16];
    private int scanAt;
    private readonly float[] yBlock = new float[64 * 4];
    private readonly float[] cbBlock = new float[64 * 4];
    private readonly float[] crBlock = new float[64 * 4];
    private readonly float[] halved = new float[64];
    private readonly int[] coefficients = new int[64];
    private readonly int[] zigzagged = new int[64];
    private readonly float[] lumaScale = new float[64];
    private readonly float[] chromaScale = new float[64];
    private readonly byte[] lumaTable = new byte[64];
    private readonly byte[] chromaTable = new byte[64];
    private int tablesFor = -1;
    private ulong bitBuffer;
    private int bitCount;

    /// <summary>Whether blocks are turned with the processor's shuffles (where it has them) or one value at a time;
    /// the bytes are the same either way.</summary>
    internal bool Vectors { get; init; } = Avx.IsSupported;

    public byte[] Encode(Texture2D tex, int quality) => Encode(tex.Pixels, tex.width, tex.height, quality);

    /// <summary>Encodes RGBA32 pixels with rows bottom-up (alpha is ignored) at <paramref name="quality"/> 1 to 100.</summary>
    public unsafe byte[] Encode(byte[] rgba, int width, int height, int quality)
    {
        if (rgba.Length < (long)Math.Max(width, 0) * Math.Max(height, 0) * 4) throw new ArgumentException("fewer pixels than the size names", nameof(rgba));
        Begin(width, height, quality);
        var stride = width * 4;
        fixed (byte* src = rgba)
            for (var top = 0; top < height; top += BandRows)
                // the band's first row is the texture's row height - 1 - top; the rows below it come before it
                Band(src + (long)(height - 1 - top) * stride, -stride, Math.Min(BandRows, height - top));
        return End();
    }

    /// <summary>Rows a band given to <see cref="Rows"/> must hold: one row of blocks (16 when the colour is halved).</summary>
    public int BandRows { get; private set; } = 16;

    /// <summary>Starts a picture that is then given band by band, top first (<see cref="Rows"/>), and ended by
    /// <see cref="End"/>: a picture made a band at a time is encoded while each band is still in the cache.</summary>
    public void Begin(int width, int height, int quality)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width), "a JPEG side is at most 65535");
        quality = Math.Clamp(quality, 1, 100);
        subsample = quality <= 90;
        BandRows = subsample ? 16 : 8;
        PrepareTables(quality);
        this.width = width;
        this.height = height;
        rowsDone = 0;
        output.SetLength(0);
        WriteHeaders(width, height, subsample);
        bitBuffer = 0;
        bitCount = 0;
        scanAt = 0;
        dcY = dcCb = dcCr = 0;
    }

    /// <summary>The next band of the picture begun: RGBA32 rows top-down (alpha is ignored), <see cref="BandRows"/> of
    /// them, or all that are left for the last band.</summary>
    public unsafe void Rows(ReadOnlySpan<byte> rgba)
    {
        var count = Math.Min(BandRows, height - rowsDone);
        if (count <= 0) throw new InvalidOperationException("the picture has all its rows");
        if (rgba.Length < (long)count * width * 4) throw new ArgumentException($"a band of this picture holds {count} rows", nameof(rgba));
        fixed (byte* src = rgba) Band(src, width * 4, count);
    }

    /// <summary>The picture begun, once every row is given.</summary>
    public byte[] End()
    {
        if (rowsDone < height) throw new InvalidOperationException($"the picture has {rowsDone} of its {height} rows");
        // pad the last byte with one bits, then the end of the picture
        WriteBits(0x7F, 7);
        FlushBytes();
        output.Write(scan, 0, scanAt);
        output.WriteByte(0xFF);
        output.WriteByte(0xD9);
        return output.ToArray();
    }

    private bool subsample;
    private int width, height, rowsDone;
    private int dcY, dcCb, dcCr;

    /// <summary>One row of blocks: <paramref name="count"/> rows from <paramref name="first"/>, each
    /// <paramref name="stride"/> bytes from the one above it; rows past the last repeat it.</summary>
    // Compiled optimised at the first call: in the game's own process the tiered JIT would otherwise run this loop
    // and the vector helpers it inlines on quick, uninlined code for most of a content build.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe void Band(byte* first, long stride, int count)
    {
        var step = subsample ? 16 : 8;
        for (var left = 0; left < width; left += step)
        {
            if (subsample)
            {
                Convert(first, stride, count, left, 16);
                for (var b = 0; b < 4; b++) dcY = Block(yBlock.AsSpan(b * 64, 64), lumaScale, dcY, Tables.LumaDc, Tables.LumaAc);
                Halve(cbBlock);
                dcCb = Block(halved, chromaScale, dcCb, Tables.ChromaDc, Tables.ChromaAc);
                Halve(crBlock);
                dcCr = Block(halved, chromaScale, dcCr, Tables.ChromaDc, Tables.ChromaAc);
            }
            else
            {
                Convert(first, stride, count, left, 8);
                dcY = Block(yBlock.AsSpan(0, 64), lumaScale, dcY, Tables.LumaDc, Tables.LumaAc);
                dcCb = Block(cbBlock.AsSpan(0, 64), chromaScale, dcCb, Tables.ChromaDc, Tables.ChromaAc);
                dcCr = Block(crBlock.AsSpan(0, 64), chromaScale, dcCr, Tables.ChromaDc, Tables.ChromaAc);
            }
        }
        rowsDone += count;
    }

    private void PrepareTables(int quality)
    {
        if (tablesFor == quality) return;
        tablesFor = quality;
        var scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        for (var i = 0; i < 64; i++)
        {
            lumaTable[Tables.ZigZag[i]] = (byte)Math.Clamp((Tables.LumaQuant[i] * scale + 50) / 100, 1, 255);
            chromaTable[Tables.ZigZag[i]] = (byte)Math.Clamp((Tables.ChromaQuant[i] * scale + 50) / 100, 1, 255);
        }
        // the transform below leaves each coefficient scaled by these factors; the quantiser divides them out
        for (int row = 0, k = 0; row < 8; row++)
            for (var col = 0; col < 8; col++, k++)
            {
                lumaScale[k] = 1f / (lumaTable[Tables.ZigZag[k]] * Tables.Aan[row] * Tables.Aan[col]);
                chromaScale[k] = 1f / (chromaTable[Tables.ZigZag[k]] * Tables.Aan[row] * Tables.Aan[col]);
            }
    }

    /// <summary>A square of <paramref name="size"/> pixels from column <paramref name="x0"/> of a band's
    /// <paramref name="count"/> rows, edges repeated past the picture, into level-shifted Y and centred Cb and Cr, in
    /// 8 x 8 blocks (four for a 16 square, row by row).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe void Convert(byte* first, long stride, int count, int x0, int size)
    {
        if (Vector256.IsHardwareAccelerated && x0 + size <= width && size <= count)
        {
            ConvertInside(first, stride, x0, size);
            return;
        }
        var lastX = width - 1;
        fixed (float* yb = yBlock, cb = cbBlock, cr = crBlock)
            for (var dy = 0; dy < size; dy++)
            {
                var row = first + Math.Min(dy, count - 1) * stride;
                var line = ((dy >> 3) * 2) * 64 + (dy & 7) * 8;
                for (var dx = 0; dx < size; dx++)
                {
                    var p = row + Math.Min(x0 + dx, lastX) * 4;
                    float r = p[0], g = p[1], b = p[2];
                    var at = line + (dx >> 3) * 64 + (dx & 7);
                    yb[at] = 0.299f * r + 0.587f * g + 0.114f * b - 128;
                    cb[at] = -0.16874f * r - 0.33126f * g + 0.5f * b;
                    cr[at] = 0.5f * r - 0.41869f * g - 0.08131f * b;
                }
            }
    }

    /// <summary>What <see cref="Convert"/> does for a square wholly inside the picture, eight pixels at a time; the
    /// same sums in the same order, so the same values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe void ConvertInside(byte* first, long stride, int x0, int size)
    {
        var mask = Vector256.Create(0xFF);
        var yr = Vector256.Create(0.299f); var yg = Vector256.Create(0.587f); var yb = Vector256.Create(0.114f);
        var br = Vector256.Create(-0.16874f); var bg = Vector256.Create(-0.33126f); var bb = Vector256.Create(0.5f);
        var rr = Vector256.Create(0.5f); var rg = Vector256.Create(-0.41869f); var rb = Vector256.Create(-0.08131f);
        var shift = Vector256.Create(128f);
        fixed (float* yOut = yBlock, cbOut = cbBlock, crOut = crBlock)
            for (var dy = 0; dy < size; dy++)
            {
                var row = first + dy * stride + x0 * 4;
                var line = ((dy >> 3) * 2) * 64 + (dy & 7) * 8;
                for (var dx = 0; dx < size; dx += 8)
                {
                    var px = Vector256.Load((int*)(row + dx * 4));
                    var r = Vector256.ConvertToSingle(px & mask);
                    var g = Vector256.ConvertToSingle(Vector256.ShiftRightLogical(px, 8) & mask);
                    var b = Vector256.ConvertToSingle(Vector256.ShiftRightLogical(px, 16) & mask);
                    var at = line + (dx >> 3) * 64;
                    (yr * r + yg * g + yb * b - shift).Store(yOut + at);
                    (br * r + bg * g + bb * b).Store(cbOut + at);
                    (rr * r + rg * g + rb * b).Store(crOut + at);
                }
            }
    }

    /// <summary>The mean of every 2 x 2 of a 16 x 16 square (four blocks) into one block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe void Halve(float[] square)
    {
        if (Vectors && Avx2.IsSupported)
        {
            // a row of the block from two rows of the square: the left block's pairs then the right block's, each
            // sum taken in the same order as one value at a time
            var evens = Vector256.Create(0, 2, 4, 6, 0, 2, 4, 6);
            var odds = Vector256.Create(1, 3, 5, 7, 1, 3, 5, 7);
            fixed (float* sq = square, h = halved)
                for (var y = 0; y < 8; y++)
                {
                    var sy = y * 2;
                    var upper = sq + ((sy >> 3) * 2) * 64 + (sy & 7) * 8;
                    var lower = upper + 8;
                    Vector256<float> Pick(float* row, Vector256<int> lanes) =>
                        Avx.Blend(Avx2.PermuteVar8x32(Vector256.Load(row), lanes), Avx2.PermuteVar8x32(Vector256.Load(row + 64), lanes), 0xF0);
                    ((Pick(upper, evens) + Pick(upper, odds) + Pick(lower, evens) + Pick(lower, odds)) * Vector256.Create(0.25f)).Store(h + y * 8);
                }
            return;
        }
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
            {
                var sy = y * 2;
                var sx = x * 2;
                var block = ((sy >> 3) * 2 + (sx >> 3)) * 64;
                var i = block + (sy & 7) * 8 + (sx & 7);
                halved[y * 8 + x] = (square[i] + square[i + 1] + square[i + 8] + square[i + 9]) * 0.25f;
            }
    }

    /// <summary>Transforms, quantises and writes one block; returns its DC value for the next block's difference.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe int Block(Span<float> d, float[] scale, int previousDc, Tables.Code[] dc, Tables.Code[] ac)
    {
        // the coefficients at their zig-zag places; only those the mask names are written
        var q = zigzagged;
        // bit i set where the coefficient at zig-zag place i (1 to 63) is not zero
        ulong nonZero = 0;
        fixed (float* block = d)
        fixed (float* s = scale)
        fixed (int* natural = coefficients)
        fixed (byte* order = Tables.ZigZag)
        {
            TransformAndQuantise(block, s, natural, Vectors);
            // most coefficients are zero: find the others eight at a time, then move only those to their places
            ulong naturalNonZero = 0;
            for (var j = 0; j < 64; j += 8)
                naturalNonZero |= (ulong)(~Vector256.ExtractMostSignificantBits(Vector256.Equals(Vector256.Load(natural + j), Vector256<int>.Zero)) & 0xFF) << j;
            q[0] = natural[0];
            for (var left = naturalNonZero & ~1UL; left != 0; left &= left - 1)
            {
                var j = System.Numerics.BitOperations.TrailingZeroCount(left);
                int at = order[j];
                q[at] = natural[j];
                nonZero |= 1UL << at;
            }
        }

        var diff = q[0] - previousDc;
        if (diff == 0) WriteCode(dc[0]);
        else
        {
            var (bits, length) = Magnitude(diff);
            WriteCodeAndBits(dc[length], bits, length);
        }
        if (nonZero == 0)
        {
            WriteCode(ac[0x00]);
            return q[0];
        }
        var last = 0;
        while (nonZero != 0)
        {
            var i = System.Numerics.BitOperations.TrailingZeroCount(nonZero);
            nonZero &= nonZero - 1;
            var zeros = i - last - 1;
            for (; zeros >= 16; zeros -= 16) WriteCode(ac[0xF0]);
            var (bits, length) = Magnitude(q[i]);
            WriteCodeAndBits(ac[(zeros << 4) + length], bits, length);
            last = i;
        }
        if (last != 63) WriteCode(ac[0x00]);
        return q[0];
    }

    /// <summary>The transform over the rows, then over the columns, and the rounding quotient by the scale, for all
    /// eight rows or columns at once; the coefficients are left in row order in <paramref name="q"/>.</summary>
    private static unsafe void TransformAndQuantise(float* d, float* scale, int* q, bool shuffles)
    {
        var r0 = Vector256.Load(d);
        var r1 = Vector256.Load(d + 8);
        var r2 = Vector256.Load(d + 16);
        var r3 = Vector256.Load(d + 24);
        var r4 = Vector256.Load(d + 32);
        var r5 = Vector256.Load(d + 40);
        var r6 = Vector256.Load(d + 48);
        var r7 = Vector256.Load(d + 56);
        // columns into lanes: the transform across the vectors then works along every row at once
        Transpose(ref r0, ref r1, ref r2, ref r3, ref r4, ref r5, ref r6, ref r7, shuffles);
        Transform(ref r0, ref r1, ref r2, ref r3, ref r4, ref r5, ref r6, ref r7);
        Transpose(ref r0, ref r1, ref r2, ref r3, ref r4, ref r5, ref r6, ref r7, shuffles);
        Transform(ref r0, ref r1, ref r2, ref r3, ref r4, ref r5, ref r6, ref r7);
        Quantise(r0, scale, q);
        Quantise(r1, scale + 8, q + 8);
        Quantise(r2, scale + 16, q + 16);
        Quantise(r3, scale + 24, q + 24);
        Quantise(r4, scale + 32, q + 32);
        Quantise(r5, scale + 40, q + 40);
        Quantise(r6, scale + 48, q + 48);
        Quantise(r7, scale + 56, q + 56);
    }

    private static unsafe void Quantise(Vector256<float> row, float* scale, int* q)
    {
        var v = row * Vector256.Load(scale);
        var half = Vector256.ConditionalSelect(Vector256.LessThan(v, Vector256<float>.Zero), Vector256.Create(-0.5f), Vector256.Create(0.5f));
        Vector256.ConvertToInt32(v + half).Store(q);
    }

    /// <summary>Rows into columns, with the processor's shuffles where it has them (and <paramref name="shuffles"/>
    /// allows), else one value at a time.</summary>
    private static void Transpose(ref Vector256<float> r0, ref Vector256<float> r1, ref Vector256<float> r2, ref Vector256<float> r3,
        ref Vector256<float> r4, ref Vector256<float> r5, ref Vector256<float> r6, ref Vector256<float> r7, bool shuffles)
    {
        if (!shuffles || !Avx.IsSupported)
        {
            Span<Vector256<float>> rows = [r0, r1, r2, r3, r4, r5, r6, r7];
            var m = System.Runtime.InteropServices.MemoryMarshal.Cast<Vector256<float>, float>(rows);
            for (var y = 0; y < 8; y++)
                for (var x = y + 1; x < 8; x++) (m[y * 8 + x], m[x * 8 + y]) = (m[x * 8 + y], m[y * 8 + x]);
            (r0, r1, r2, r3, r4, r5, r6, r7) = (rows[0], rows[1], rows[2], rows[3], rows[4], rows[5], rows[6], rows[7]);
            return;
        }
        var t0 = Avx.UnpackLow(r0, r1);
        var t1 = Avx.UnpackHigh(r0, r1);
        var t2 = Avx.UnpackLow(r2, r3);
        var t3 = Avx.UnpackHigh(r2, r3);
        var t4 = Avx.UnpackLow(r4, r5);
        var t5 = Avx.UnpackHigh(r4, r5);
        var t6 = Avx.UnpackLow(r6, r7);
        var t7 = Avx.UnpackHigh(r6, r7);
        var u0 = Avx.Shuffle(t0, t2, 0x44);
        var u1 = Avx.Shuffle(t0, t2, 0xEE);
        var u2 = Avx.Shuffle(t1, t3, 0x44);
        var u3 = Avx.Shuffle(t1, t3, 0xEE);
        var u4 = Avx.Shuffle(t4, t6, 0x44);
        var u5 = Avx.Shuffle(t4, t6, 0xEE);
        var u6 = Avx.Shuffle(t5, t7, 0x44);
        var u7 = Avx.Shuffle(t5, t7, 0xEE);
        r0 = Avx.Permute2x128(u0, u4, 0x20);
        r1 = Avx.Permute2x128(u1, u5, 0x20);
        r2 = Avx.Permute2x128(u2, u6, 0x20);
        r3 = Avx.Permute2x128(u3, u7, 0x20);
        r4 = Avx.Permute2x128(u0, u4, 0x31);
        r5 = Avx.Permute2x128(u1, u5, 0x31);
        r6 = Avx.Permute2x128(u2, u6, 0x31);
        r7 = Avx.Permute2x128(u3, u7, 0x31);
    }

    /// <summary>The fast scaled DCT of eight lines at once, one per lane, in place.</summary>
    private static void Transform(ref Vector256<float> d0, ref Vector256<float> d1, ref Vector256<float> d2, ref Vector256<float> d3,
        ref Vector256<float> d4, ref Vector256<float> d5, ref Vector256<float> d6, ref Vector256<float> d7)
    {
        var tmp0 = d0 + d7;
        var tmp7 = d0 - d7;
        var tmp1 = d1 + d6;
        var tmp6 = d1 - d6;
        var tmp2 = d2 + d5;
        var tmp5 = d2 - d5;
        var tmp3 = d3 + d4;
        var tmp4 = d3 - d4;

        var tmp10 = tmp0 + tmp3;
        var tmp13 = tmp0 - tmp3;
        var tmp11 = tmp1 + tmp2;
        var tmp12 = tmp1 - tmp2;
        d0 = tmp10 + tmp11;
        d4 = tmp10 - tmp11;
        var z1 = (tmp12 + tmp13) * Vector256.Create(0.707106781f);
        d2 = tmp13 + z1;
        d6 = tmp13 - z1;

        tmp10 = tmp4 + tmp5;
        tmp11 = tmp5 + tmp6;
        tmp12 = tmp6 + tmp7;
        var z5 = (tmp10 - tmp12) * Vector256.Create(0.382683433f);
        var z2 = tmp10 * Vector256.Create(0.541196100f) + z5;
        var z4 = tmp12 * Vector256.Create(1.306562965f) + z5;
        var z3 = tmp11 * Vector256.Create(0.707106781f);
        var z11 = tmp7 + z3;
        var z13 = tmp7 - z3;
        d5 = z13 + z2;
        d3 = z13 - z2;
        d1 = z11 + z4;
        d7 = z11 - z4;
    }

    /// <summary>A value's size category and its bits (negative values one's-complemented).</summary>
    private static (int bits, int length) Magnitude(int v)
    {
        var a = v < 0 ? -v : v;
        var length = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)a);
        var bits = (v < 0 ? v - 1 : v) & ((1 << length) - 1);
        return (bits, length);
    }

    private void WriteCode(Tables.Code c) => WriteBits(c.Bits, c.Length);

    private void WriteCodeAndBits(Tables.Code c, int bits, int length) => WriteBits((c.Bits << length) | bits, c.Length + length);

    /// <summary>Adds up to 27 bits to the scan, written out four bytes at a time.</summary>
    private void WriteBits(int bits, int length)
    {
        bitBuffer = (bitBuffer << length) | (uint)bits;
        bitCount += length;
        if (bitCount < 32) return;
        bitCount -= 32;
        var word = (uint)(bitBuffer >> bitCount);
        if (scanAt + 8 > scan.Length) Array.Resize(ref scan, scan.Length * 2);
        // a 0xFF in the coded data is followed by a zero, so that it never reads as a marker
        var inverse = ~word;
        if (((inverse - 0x01010101u) & ~inverse & 0x80808080u) == 0)
        {
            BinaryPrimitives.WriteUInt32BigEndian(scan.AsSpan(scanAt), word);
            scanAt += 4;
            return;
        }
        for (var shift = 24; shift >= 0; shift -= 8) PutByte((byte)(word >> shift));
    }

    /// <summary>Writes out the whole bytes still held; fewer than eight bits stay.</summary>
    private void FlushBytes()
    {
        if (scanAt + 8 > scan.Length) Array.Resize(ref scan, scan.Length * 2);
        while (bitCount >= 8)
        {
            bitCount -= 8;
            PutByte((byte)(bitBuffer >> bitCount));
        }
    }

    private void PutByte(byte b)
    {
        scan[scanAt++] = b;
        if (b == 0xFF) scan[scanAt++] = 0;
    }

    private void WriteHeaders(int width, int height, bool subsample)
    {
        ReadOnlySpan<byte> start = [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0];
        output.Write(start);
        // both quantisation tables in one segment, in zig-zag order
        output.Write([0xFF, 0xDB, 0, 0x84, 0]);
        output.Write(lumaTable);
        output.WriteByte(1);
        output.Write(chromaTable);
        Span<byte> frame = [0xFF, 0xC0, 0, 0x11, 8, 0, 0, 0, 0, 3, 1, (byte)(subsample ? 0x22 : 0x11), 0, 2, 0x11, 1, 3, 0x11, 1];
        BinaryPrimitives.WriteUInt16BigEndian(frame[5..], (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(frame[7..], (ushort)width);
        output.Write(frame);
        output.Write([0xFF, 0xC4, 0x01, 0xA2]);
        Table(0x00, Tables.LumaDcCounts, Tables.DcValues);
        Table(0x10, Tables.LumaAcCounts, Tables.LumaAcValues);
        Table(0x01, Tables.ChromaDcCounts, Tables.DcValues);
        Table(0x11, Tables.ChromaAcCounts, Tables.ChromaAcValues);
        output.Write([0xFF, 0xDA, 0, 0x0C, 3, 1, 0, 2, 0x11, 3, 0x11, 0, 0x3F, 0]);
    }

    private void Table(byte id, byte[] counts, byte[] values)
    {
        output.WriteByte(id);
        output.Write(counts);
        output.Write(values);
    }

    /// <summary>The standard tables (the JPEG standard's examples, which every encoder of this kind uses).</summary>
    private static class Tables
    {
        public readonly record struct Code(int Bits, int Length);

        /// <summary>Zig-zag position of each coefficient in row order.</summary>
        public static readonly byte[] ZigZag =
        [
            0, 1, 5, 6, 14, 15, 27, 28, 2, 4, 7, 13, 16, 26, 29, 42, 3, 8, 12, 17, 25, 30, 41, 43, 9, 11, 18, 24, 31, 40, 44, 53,
            10, 19, 23, 32, 39, 45, 52, 54, 20, 22, 33, 38, 46, 51, 55, 60, 21, 34, 37, 47, 50, 56, 59, 61, 35, 36, 48, 49, 57, 58, 62, 63,
        ];

        public static readonly int[] LumaQuant =
        [
            16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
            18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
        ];

        public static readonly int[] ChromaQuant =
        [
            17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
            99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
        ];

        /// <summary>Scale factors of the fast transform, times the square root of 8.</summary>
        public static readonly float[] Aan =
        [
            1.0f * 2.828427125f, 1.387039845f * 2.828427125f, 1.306562965f * 2.828427125f, 1.175875602f * 2.828427125f,
            1.0f * 2.828427125f, 0.785694958f * 2.828427125f, 0.541196100f * 2.828427125f, 0.275899379f * 2.828427125f,
        ];

        public static readonly byte[] LumaDcCounts = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
        public static readonly byte[] ChromaDcCounts = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
        public static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
        public static readonly byte[] LumaAcCounts = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
        public static readonly byte[] LumaAcValues =
        [
            0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08,
            0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0, 0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
            0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59,
            0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
            0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6,
            0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
            0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
        ];
        public static readonly byte[] ChromaAcCounts = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];
        public static readonly byte[] ChromaAcValues =
        [
            0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91,
            0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0, 0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
            0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58,
            0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
            0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4,
            0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
            0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
        ];

        public static readonly Code[] LumaDc = Codes(LumaDcCounts, DcValues);
        public static readonly Code[] LumaAc = Codes(LumaAcCounts, LumaAcValues);
        public static readonly Code[] ChromaDc = Codes(ChromaDcCounts, DcValues);
        public static readonly Code[] ChromaAc = Codes(ChromaAcCounts, ChromaAcValues);

        /// <summary>The canonical codes of a table given as the count of codes of each length 1 to 16 and the
        /// symbols in code order, indexed by symbol.</summary>
        private static Code[] Codes(byte[] counts, byte[] values)
        {
            var codes = new Code[256];
            int code = 0, k = 0;
            for (var length = 1; length <= 16; length++)
            {
                for (var n = 0; n < counts[length - 1]; n++) codes[values[k++]] = new Code(code++, length);
                code <<= 1;
            }
            return codes;
        }
    }
}
