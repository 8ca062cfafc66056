using K4os.Compression.LZ4;

namespace Kelva.Engine;

/// <summary>
/// Raw LZ4 blocks (no frame, no length prefix). Decoding trusts nothing: the declared length is checked against
/// a cap and against what a block of that size can possibly hold before anything is allocated, and the block must
/// decode to exactly that length.
/// </summary>
public static class Lz4Codec
{
    /// <summary>Largest decoded block accepted unless the caller allows more.</summary>
    public const int DefaultMaxDecodedLength = 256 * 1024 * 1024;

    /// <summary>An LZ4 sequence expands at most about 255 times, plus a few literal bytes at the end.</summary>
    private const long MaxRatio = 255;

    public static byte[] EncodeBlock(ReadOnlySpan<byte> source, bool highCompression = false)
    {
        var target = new byte[LZ4Codec.MaximumOutputSize(source.Length)];
        var n = LZ4Codec.Encode(source, target, highCompression ? LZ4Level.L09_HC : LZ4Level.L00_FAST);
        if (n < 0) throw new InvalidOperationException("LZ4 encoding failed");
        return target.AsSpan(0, n).ToArray();
    }

    /// <summary>Decodes a block that should hold <paramref name="declaredLength"/> bytes; throws InvalidDataException
    /// when the length is impossible or over the cap, or the block is corrupt or of another length.</summary>
    public static byte[] DecodeBlock(ReadOnlySpan<byte> block, int declaredLength, int maxDecodedLength = DefaultMaxDecodedLength)
    {
        if (declaredLength < 0) throw new InvalidDataException($"LZ4 block declares a negative length ({declaredLength})");
        if (declaredLength > maxDecodedLength)
            throw new InvalidDataException($"LZ4 block declares {declaredLength} bytes, more than the {maxDecodedLength} allowed");
        if (declaredLength > block.Length * MaxRatio + 16)
            throw new InvalidDataException($"LZ4 block of {block.Length} bytes cannot hold the {declaredLength} bytes it declares");
        if (declaredLength == 0) return Array.Empty<byte>();
        var target = new byte[declaredLength];
        int n;
        try
        {
            n = LZ4Codec.Decode(block, target);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException("LZ4 block is corrupt: " + e.Message, e);
        }
        if (n != declaredLength)
            throw new InvalidDataException(n < 0
                ? $"LZ4 block is corrupt or longer than the {declaredLength} bytes it declares"
                : $"LZ4 block decodes to {n} bytes, not the {declaredLength} it declares");
        return target;
    }
}
