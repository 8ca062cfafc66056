using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kelva.Engine;

/// <summary>
/// A plain RGBA PNG writer on the framework's zlib: every row "Sub"-filtered and deflated at a light level, which
/// keeps the files within a sixth or so of the smallest while encoding several times faster (the content build
/// writes thousands of pictures, most of them mostly transparent). Any PNG decoder reads the files. A writer keeps
/// its row buffer between pictures, so one per thread spares the allocation; it is not safe to share.
/// </summary>
public sealed class PngWriter
{
    /// <summary>zlib level 1 (fastest) to 9 (smallest). At 3 the files are about 15% larger than at 6, the
    /// framework's "optimal", and written about three times as fast.</summary>
    public const int CompressionLevel = 3;

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    [ThreadStatic] private static PngWriter? shared;

    private byte[] raw = [];
    private readonly MemoryStream deflated = new();

    /// <summary>The writer of the calling thread.</summary>
    public static PngWriter ForThisThread => shared ??= new PngWriter();

    public byte[] Encode(Texture2D tex) => Encode(tex.Pixels, tex.width, tex.height);

    /// <summary>Encodes RGBA32 pixels with rows bottom-up, as textures keep them (PNG rows run top-down).</summary>
    public byte[] Encode(byte[] rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var stride = width * 4;
        if (rgba.Length < (long)stride * height) throw new ArgumentException("fewer pixels than the size names", nameof(rgba));
        var size = (stride + 1) * height;
        if (raw.Length < size) raw = new byte[size];
        for (var y = 0; y < height; y++)
        {
            var s = (height - 1 - y) * stride;
            var d = y * (stride + 1);
            raw[d] = 1;
            // the first pixel has no left neighbour; after it every byte is the difference to the one 4 before
            Buffer.BlockCopy(rgba, s, raw, d + 1, 4);
            var i = 4;
            var row = rgba.AsSpan(s, stride);
            var into = raw.AsSpan(d + 1, stride);
            for (; i + Vector<byte>.Count <= stride; i += Vector<byte>.Count)
                (new Vector<byte>(row[i..]) - new Vector<byte>(row[(i - 4)..])).CopyTo(into[i..]);
            for (; i < stride; i++) into[i] = (byte)(row[i] - row[i - 4]);
        }
        deflated.SetLength(0);
        using (var z = new ZLibStream(deflated, new ZLibCompressionOptions { CompressionLevel = CompressionLevel }, leaveOpen: true))
            z.Write(raw, 0, size);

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
        ihdr[9] = 6; // colour type: RGBA
        at = Chunk(png, at, "IHDR", ihdr);
        at = Chunk(png, at, "IDAT", deflated.GetBuffer().AsSpan(0, idat));
        Chunk(png, at, "IEND", []);
        return png;
    }

    private static int Chunk(byte[] png, int at, string type, ReadOnlySpan<byte> data)
    {
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(at), data.Length);
        Encoding.ASCII.GetBytes(type, png.AsSpan(at + 4));
        data.CopyTo(png.AsSpan(at + 8));
        var crc = 0xFFFFFFFFu;
        foreach (var b in png.AsSpan(at + 4, 4 + data.Length)) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + data.Length), crc ^ 0xFFFFFFFFu);
        return at + 12 + data.Length;
    }
}
