using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace Kelva.Engine;

/// <summary>
/// A plain PNG writer on the framework's zlib (RGBA, or RGB where a picture is opaque all over): every row after the first "Paeth"-filtered (the first has no row
/// above and takes "Sub"), then deflated with runs only. On the content build's pictures (flat fills, gradients,
/// smooth noise and wide transparent margins) a Paeth row is mostly zeros and short repeats, which zlib's run
/// finder packs about as small as its level 3 does after a Sub filter, in two thirds of the time. Any PNG decoder
/// reads the files. A writer keeps its row buffer between pictures, so one per thread spares the allocation; it is
/// not safe to share.
/// </summary>
public sealed class PngWriter
{
    /// <summary>zlib level; with the run strategy zlib looks only for repeats of the byte before (or a row of them)
    /// whatever the level, so it matters little.</summary>
    public const int CompressionLevel = 3;

    public const ZLibCompressionStrategy CompressionStrategy = ZLibCompressionStrategy.RunLengthEncoding;

    // the CRC's byte table and seven more, each one byte further on, so that eight bytes are taken at a time
    private static readonly uint[] CrcTables = MakeCrcTables();

    private static uint[] MakeCrcTables()
    {
        var t = new uint[8 * 256];
        for (var n = 0; n < 256; n++)
        {
            var c = (uint)n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        for (var n = 0; n < 256; n++)
            for (var k = 1; k < 8; k++) t[k * 256 + n] = (t[(k - 1) * 256 + n] >> 8) ^ t[t[(k - 1) * 256 + n] & 0xFF];
        return t;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var t = CrcTables;
        var crc = 0xFFFFFFFFu;
        for (; data.Length >= 8; data = data[8..])
        {
            var one = BinaryPrimitives.ReadUInt32LittleEndian(data) ^ crc;
            var two = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
            crc = t[7 * 256 + (one & 0xFF)] ^ t[6 * 256 + ((one >> 8) & 0xFF)] ^ t[5 * 256 + ((one >> 16) & 0xFF)] ^ t[4 * 256 + (one >> 24)]
                  ^ t[3 * 256 + (two & 0xFF)] ^ t[2 * 256 + ((two >> 8) & 0xFF)] ^ t[256 + ((two >> 16) & 0xFF)] ^ t[two >> 24];
        }
        foreach (var b in data) crc = t[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    [ThreadStatic] private static PngWriter? shared;

    /// <summary>About how many filtered bytes are handed to zlib at a time.</summary>
    private const int BatchBytes = 64 * 1024;

    private byte[] batch = [];
    // an opaque picture's row and the one above it, without alpha, with room for the last vector past each
    private byte[] rgb = [];
    private readonly MemoryStream deflated = new();

    /// <summary>The writer of the calling thread.</summary>
    public static PngWriter ForThisThread => shared ??= new PngWriter();

    public byte[] Encode(Texture2D tex) => Encode(tex.Pixels, tex.width, tex.height);

    /// <summary>Fills all of <paramref name="rgba"/> with row <paramref name="row"/> of a picture (RGBA32, row 0 the
    /// bottom one, as textures keep them).</summary>
    public delegate void RowSource(int row, Span<byte> rgba);

    // the rows a row source last filled: this one and the one above it
    private byte[] lines = [];

    /// <summary>Encodes RGBA32 pixels with rows bottom-up, as textures keep them (PNG rows run top-down). A picture
    /// opaque all over is written as RGB: a quarter fewer bytes to filter and deflate, and a smaller file.</summary>
    public byte[] Encode(byte[] rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length < (long)width * 4 * height) throw new ArgumentException("fewer pixels than the size names", nameof(rgba));
        return Encode(width, height, Opaque(rgba.AsSpan(0, width * height * 4)), rgba, null);
    }

    /// <summary>Encodes a picture handed over a row at a time, so that it is never whole in memory: the same bytes as
    /// <see cref="Encode(byte[], int, int)"/> of those rows. <paramref name="opaque"/> tells whether every pixel's alpha
    /// is 255; when it is not known the rows are asked for twice, first to find it out.</summary>
    public byte[] Encode(int width, int height, bool? opaque, RowSource rows)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rows);
        if (lines.Length < 2 * width * 4) lines = new byte[2 * width * 4];
        if (opaque is null)
        {
            var row = lines.AsSpan(0, width * 4);
            opaque = true;
            for (var r = 0; r < height && opaque.Value; r++)
            {
                rows(r, row);
                opaque = Opaque(row);
            }
        }
        return Encode(width, height, opaque.Value, null, rows);
    }

    // the pixels come from rgba when it is given, else from source
    private byte[] Encode(int width, int height, bool opaque, byte[]? rgba, RowSource? source)
    {
        var bpp = opaque ? 3 : 4;
        var stride = width * bpp;
        // rows are filtered into a batch of a few dozen kilobytes and deflated from there, so a picture costs no
        // buffer of its own size; an opaque picture's rows lose their alpha one at a time, the row above kept
        var batchRows = Math.Max(1, BatchBytes / (stride + 1));
        if (batch.Length < batchRows * (stride + 1)) batch = new byte[batchRows * (stride + 1)];
        if (opaque && rgb.Length < 2 * (stride + 16)) rgb = new byte[2 * (stride + 16)];
        deflated.SetLength(0);
        using (var z = new ZLibStream(deflated, new ZLibCompressionOptions { CompressionLevel = CompressionLevel, CompressionStrategy = CompressionStrategy }, leaveOpen: true))
        {
            var filled = 0;
            for (var y = 0; y < height; y++)
            {
                // rows are bottom-up: the PNG row above is the next one in memory
                ReadOnlySpan<byte> pixels, above;
                if (rgba is not null)
                {
                    var s = (height - 1 - y) * width * 4;
                    pixels = rgba.AsSpan(s, width * 4);
                    above = y == 0 ? default : rgba.AsSpan(s + width * 4, width * 4);
                }
                else
                {
                    // the two halves of the lines take turns holding this row and the one above
                    var here = lines.AsSpan((y & 1) * width * 4, width * 4);
                    source!(height - 1 - y, here);
                    pixels = here;
                    above = y == 0 ? default : lines.AsSpan(((y + 1) & 1) * width * 4, width * 4);
                }
                ReadOnlySpan<byte> row, up;
                if (opaque)
                {
                    // the two halves of the kept buffer take turns holding this row and the one above
                    var here = rgb.AsSpan((y & 1) * (stride + 16), stride + 16);
                    DropAlpha(pixels, here);
                    row = here[..stride];
                    up = rgb.AsSpan(((y + 1) & 1) * (stride + 16), stride);
                }
                else
                {
                    row = pixels;
                    up = above;
                }
                var d = filled * (stride + 1);
                var into = batch.AsSpan(d + 1, stride);
                if (y == 0)
                {
                    batch[d] = 1;
                    Sub(row, into, bpp);
                }
                else
                {
                    batch[d] = 4;
                    Paeth(row, up, into, bpp);
                }
                if (++filled == batchRows || y == height - 1)
                {
                    z.Write(batch, 0, filled * (stride + 1));
                    filled = 0;
                }
            }
        }

        var idat = (int)deflated.Length;
        var png = new byte[8 + (12 + 13) + (12 + idat) + 12];
        var at = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(png);
        at += 8;
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = opaque ? (byte)2 : (byte)6; // colour type: RGB or RGBA
        at = Chunk(png, at, "IHDR", ihdr);
        at = Chunk(png, at, "IDAT", deflated.GetBuffer().AsSpan(0, idat));
        Chunk(png, at, "IEND", []);
        return png;
    }

    /// <summary>True when every pixel's alpha is 255.</summary>
    // Compiled optimised at the first call: in the game's own process the tiered JIT would otherwise run this loop
    // and the vector helpers it inlines on quick, uninlined code for most of a content build.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Opaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var i = 0;
        for (; i + Vector<uint>.Count <= pixels.Length; i += Vector<uint>.Count)
            if (!Vector.GreaterThanOrEqualAll(new Vector<uint>(pixels[i..]), new Vector<uint>(0xFF000000u))) return false;
        for (; i < pixels.Length; i++)
            if (pixels[i] < 0xFF000000u) return false;
        return true;
    }

    /// <summary>The pixels' red, green and blue, three bytes a pixel; <paramref name="into"/> has 16 bytes to spare.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DropAlpha(ReadOnlySpan<byte> rgba, Span<byte> into)
    {
        int i = 0, j = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var keep = Vector128.Create((byte)0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14, 0x80, 0x80, 0x80, 0x80);
            for (; i + 16 <= rgba.Length; i += 16, j += 12)
                Vector128.Shuffle(Vector128.Create(rgba[i..]), keep).CopyTo(into[j..]);
        }
        for (; i < rgba.Length; i += 4, j += 3)
        {
            into[j] = rgba[i];
            into[j + 1] = rgba[i + 1];
            into[j + 2] = rgba[i + 2];
        }
    }

    /// <summary>Every byte less the one a pixel before (the same channel of the pixel to the left); the first pixel as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Sub(ReadOnlySpan<byte> row, Span<byte> into, int bpp)
    {
        row[..bpp].CopyTo(into);
        var i = bpp;
        for (; i + Vector<byte>.Count <= row.Length; i += Vector<byte>.Count)
            (new Vector<byte>(row[i..]) - new Vector<byte>(row[(i - bpp)..])).CopyTo(into[i..]);
        for (; i < row.Length; i++) into[i] = (byte)(row[i] - row[i - bpp]);
    }

    /// <summary>Every byte less the Paeth guess from its left (a), upper (b) and upper-left (c) neighbours: whichever
    /// of the three is nearest a + b - c, ties going to a, then b. Each guess needs the source only, so whole vectors
    /// of bytes are filtered at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Paeth(ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, Span<byte> into, int bpp)
    {
        // the first pixel has no left neighbours: a = c = 0, which makes the guess b
        for (var k = 0; k < bpp; k++) into[k] = (byte)(row[k] - up[k]);
        var i = bpp;
        for (; i + Vector<byte>.Count <= row.Length; i += Vector<byte>.Count)
        {
            var x = new Vector<byte>(row[i..]);
            var a = new Vector<byte>(row[(i - bpp)..]);
            var b = new Vector<byte>(up[i..]);
            var c = new Vector<byte>(up[(i - bpp)..]);
            // clear beside clear, the most of a part picture: every guess is 0
            if (Vector.EqualsAll(x | a | b | c, Vector<byte>.Zero))
            {
                Vector<byte>.Zero.CopyTo(into[i..]);
                continue;
            }
            Vector.Widen(a, out var aLo, out var aHi);
            Vector.Widen(b, out var bLo, out var bHi);
            Vector.Widen(c, out var cLo, out var cHi);
            var guess = Vector.Narrow(Guess(aLo, bLo, cLo), Guess(aHi, bHi, cHi));
            (x - guess).CopyTo(into[i..]);
        }
        // the row's last bytes as one more vector ending at its end: a byte's guess needs the source alone, so the
        // bytes it goes over again come out as they did
        if (i < row.Length && row.Length - Vector<byte>.Count >= bpp)
        {
            var last = row.Length - Vector<byte>.Count;
            Vector.Widen(new Vector<byte>(row[(last - bpp)..]), out var aLo, out var aHi);
            Vector.Widen(new Vector<byte>(up[last..]), out var bLo, out var bHi);
            Vector.Widen(new Vector<byte>(up[(last - bpp)..]), out var cLo, out var cHi);
            (new Vector<byte>(row[last..]) - Vector.Narrow(Guess(aLo, bLo, cLo), Guess(aHi, bHi, cHi))).CopyTo(into[last..]);
            return;
        }
        for (; i < row.Length; i++) into[i] = (byte)(row[i] - Guess(row[i - bpp], up[i], up[i - bpp]));
    }

    private static Vector<ushort> Guess(Vector<ushort> a, Vector<ushort> b, Vector<ushort> c)
    {
        Vector<short> sa = Vector.AsVectorInt16(a), sb = Vector.AsVectorInt16(b), sc = Vector.AsVectorInt16(c);
        var pa = Vector.Abs(sb - sc);
        var pb = Vector.Abs(sa - sc);
        var pc = Vector.Abs(sa + sb - sc - sc);
        var takeA = Vector.BitwiseAnd(Vector.LessThanOrEqual(pa, pb), Vector.LessThanOrEqual(pa, pc));
        var takeB = Vector.LessThanOrEqual(pb, pc);
        return Vector.AsVectorUInt16(Vector.ConditionalSelect(takeA, sa, Vector.ConditionalSelect(takeB, sb, sc)));
    }

    private static int Guess(int a, int b, int c)
    {
        int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - c - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static int Chunk(byte[] png, int at, string type, ReadOnlySpan<byte> data)
    {
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(at), data.Length);
        Encoding.ASCII.GetBytes(type, png.AsSpan(at + 4));
        data.CopyTo(png.AsSpan(at + 8));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + data.Length), Crc(png.AsSpan(at + 4, 4 + data.Length)));
        return at + 12 + data.Length;
    }
}
