/*
 * Turns bytes into text and back, encrypts and decrypts them, and packs and unpacks them, with no
 * mutable state kept between calls. The AES overloads that take text keys pass them through
 * HexToByte and end in the byte array versions, which get their cipher from CreateAes. Bare LZF
 * and LZ4 blocks carry no decoded length, so their decoders try buffers that double in size. The
 * two framed LZ4 forms put little-endian lengths in front of the block, and their decoders hand
 * the length to DecodeBlock. The framings are not interchangeable: data must go back through the
 * counterpart of the method that packed it.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using K4os.Compression.LZ4;

namespace Kelva.Game.Core;

/// <summary>
/// Bytes to text and back, AES with keys given as text, and the LZF, LZ4 and GZip framings that stored files and
/// the servers depend on. Corrupt data raises to the caller.
/// </summary>
public static class DataConverter
{
    /// <summary>No expansion buffer grows past this: corrupt or hostile input fails instead of exhausting memory.</summary>
    public const int MaxDecodedSize = 256 * 1024 * 1024;

    /// <summary>
    /// Writes no byte order mark, and replaces malformed bytes with U+FFFD on decoding instead of
    /// throwing.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, false);

    // ---- hexadecimal and Base64 ----

    public static string ByteToHex(byte[] bytes, bool lower)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return lower ? Convert.ToHexStringLower(bytes) : Convert.ToHexString(bytes);
    }

    /// <summary>Lenient: every pair of characters makes a byte, unknown characters count 0, letters run to 35 and an
    /// odd last character is ignored.</summary>
    public static byte[]? HexToByte(string? text)
    {
        // Null and empty text give null, which the AES methods read as "no key" or "no IV". A
        // single character gives an empty array instead, because 1 / 2 is 0.
        if (string.IsNullOrEmpty(text)) return null;
        var result = new byte[text.Length / 2];
        // The mask keeps the low byte when letters past f push a pair over 255: "zz" is 16 * 35 +
        // 35 = 595, stored as 83.
        for (var i = 0; 2 * i + 1 < text.Length; i++)
            result[i] = (byte)((16 * GetHex(text[2 * i]) + GetHex(text[2 * i + 1])) & 0xff);
        return result;
    }

    public static byte GetHex(char c) => c switch
    {
        >= '0' and <= '9' => (byte)(c - '0'),
        >= 'a' and <= 'z' => (byte)(c - 'a' + 10),
        >= 'A' and <= 'Z' => (byte)(c - 'A' + 10),
        _ => 0,
    };

    public static string StringToHexString(string? text) =>
        string.IsNullOrEmpty(text) ? "" : ByteToHex(Utf8.GetBytes(text), true);

    /// <summary>
    /// HexToByte returns null only for null or empty text, which is answered first, so the
    /// null-forgiving mark holds.
    /// </summary>
    public static string HexStringToString(string? text) =>
        string.IsNullOrEmpty(text) ? "" : Utf8.GetString(HexToByte(text)!);

    public static string ByteToBase64String(byte[]? bytes) =>
        bytes is null || bytes.Length == 0 ? "" : Convert.ToBase64String(bytes);

    public static string StringToBase64String(string? text) =>
        string.IsNullOrEmpty(text) ? "" : Convert.ToBase64String(Utf8.GetBytes(text));

    /// <summary>A text that is not Base64 comes back unchanged.</summary>
    public static string Base64StringToString(string? text)
    {
        // Only text that the Base64 parser rejects comes back as it was. A plain word can be valid
        // Base64 too: "test" is decoded to the bytes B5 EB 2D and not returned.
        if (string.IsNullOrEmpty(text)) return "";
        try { return Utf8.GetString(Convert.FromBase64String(text)); }
        catch (FormatException) { return text; }
    }

    // ---- AES: CBC with PKCS7 when an IV is given, ECB with PKCS7 when it is none ----

    public static byte[] EncodeAesFromMemory(byte[] input, int position, int size, byte[] key, byte[]? iv)
    {
        ArgumentNullException.ThrowIfNull(input);
        using var aes = CreateAes(key);
        var span = input.AsSpan(position, size);
        // PKCS7 adds 1 to 16 bytes, so 16 bytes of input become 32. CBC needs an IV of exactly 16
        // bytes, which is 32 characters when given as text.
        return iv is null ? aes.EncryptEcb(span, PaddingMode.PKCS7) : aes.EncryptCbc(span, iv, PaddingMode.PKCS7);
    }

    /// <summary>
    /// The null-conditional length lets a null input reach the check in the main overload, which
    /// raises ArgumentNullException.
    /// </summary>
    public static byte[] EncodeAesFromMemory(byte[] input, byte[] key, byte[]? iv) =>
        EncodeAesFromMemory(input, 0, input?.Length ?? 0, key, iv);

    public static byte[] EncodeAesFromMemory(byte[] input, string? key, string? iv) =>
        EncodeAesFromMemory(input, 0, input?.Length ?? 0, key, iv);

    /// <summary>
    /// Null or empty IV text becomes a null IV and so selects ECB, while a missing key raises an
    /// exception.
    /// </summary>
    public static byte[] EncodeAesFromMemory(byte[] input, int position, int size, string? key, string? iv) =>
        EncodeAesFromMemory(input, position, size, KeyFromText(key), HexToByte(iv));

    public static byte[] DecodeAesFromMemory(byte[] input, byte[] key, byte[]? iv)
    {
        ArgumentNullException.ThrowIfNull(input);
        using var aes = CreateAes(key);
        // The mode must match the one used for encryption. A wrong key normally surfaces as a
        // CryptographicException about the padding, though by chance the padding can look valid.
        return iv is null ? aes.DecryptEcb(input, PaddingMode.PKCS7) : aes.DecryptCbc(input, iv, PaddingMode.PKCS7);
    }

    public static byte[] DecodeAesFromMemory(byte[] input, string? key, string? iv) =>
        DecodeAesFromMemory(input, KeyFromText(key), HexToByte(iv));

    private static byte[] KeyFromText(string? key) =>
        HexToByte(key) ?? throw new CryptographicException("AES key is missing.");

    /// <summary>
    /// The caller owns the returned cipher and must dispose it.
    /// </summary>
    private static Aes CreateAes(byte[] key)
    {
        if (key is null) throw new CryptographicException("AES key is missing.");
        // As text these sizes are 32, 48 or 64 hexadecimal characters.
        if (key.Length is not (16 or 24 or 32)) throw new CryptographicException($"AES key must be 16, 24 or 32 bytes, not {key.Length}.");
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }

    // ---- LZF ----

    public static byte[] CompressLzfFromMemory(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // The check comes first because the argument spells out the whole input in hexadecimal,
        // which would be costly to build with logging off.
        if (Debug.IsEnable()) Debug.Log("Compress From(" + input.Length + ")[" + ByteToHex(input, true) + "]");
        // an empty input compresses to nothing; doubling would never make the compressor report more
        var result = input.Length == 0 ? [] : Expand(2L * input.Length + 256, buffer => Lzf.Compress(input, buffer), "LZF compression");
        if (Debug.IsEnable()) Debug.Log("Compress To(" + result.Length + ")[" + ByteToHex(result, true) + "]");
        return result;
    }

    public static byte[] DecompressLzfFromMemory(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Debug.IsEnable()) Debug.Log("Decompress From(" + input.Length + ")[" + ByteToHex(input, true) + "]");
        var result = input.Length == 0 ? [] : Expand(2L * input.Length, buffer => Lzf.Decompress(input, buffer), "LZF decompression");
        if (Debug.IsEnable()) Debug.Log("Decompress To(" + result.Length + ")[" + ByteToHex(result, true) + "]");
        return result;
    }

    /// <summary>Runs <paramref name="code"/> on ever larger buffers while it reports 0 bytes written.</summary>
    private static byte[] Expand(long size, Func<byte[], int> code, string what)
    {
        // The size is a long so that doubling cannot overflow before it is compared with the
        // limit. A 100-byte LZF block is tried at 200, 400, 800 and so on up to 209,715,200 bytes;
        // the next doubling passes the limit and raises.
        while (true)
        {
            if (size > MaxDecodedSize)
                throw new InvalidDataException($"{what} would need more than {MaxDecodedSize} bytes; the data is corrupt.");
            var buffer = new byte[size];
            var written = code(buffer);
            if (written > 0) return buffer.AsSpan(0, written).ToArray();
            size *= 2;
        }
    }

    // ---- LZ4 ----

    public static byte[] CompressLz4FromMemory(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var buffer = new byte[LZ4Codec.MaximumOutputSize(input.Length)];
        var n = LZ4Codec.Encode(input, 0, input.Length, buffer, 0, buffer.Length);
        if (n < 0) throw new InvalidOperationException("LZ4 compression failed.");
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>A block of unstated decoded length: tried on ever larger buffers up to <see cref="MaxDecodedSize"/>.</summary>
    public static byte[] DecompressLz4FromMemory(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // The floor of 64 matters for empty input: a size of 0 would stay 0 however often it
        // doubled.
        long size = Math.Max(2L * input.Length, 64);
        while (true)
        {
            if (size > MaxDecodedSize)
                throw new InvalidDataException($"LZ4 block does not decode within {MaxDecodedSize} bytes; the data is corrupt.");
            var buffer = new byte[size];
            var n = LZ4Codec.Decode(input, 0, input.Length, buffer, 0, buffer.Length);
            // A negative result does not tell a short buffer from a corrupt block, so corrupt data
            // is retried at each size until the limit ends the loop.
            if (n >= 0) return buffer.AsSpan(0, n).ToArray();
            Debug.LogWarning("size error. retry. size[" + size + "](LZ4 block is corrupted, or invalid length has been given.)");
            size *= 2;
        }
    }

    /// <summary>
    /// Layout: four bytes of decoded length, then the block. For 300 bytes of input the header is
    /// 2C 01 00 00.
    /// </summary>
    public static byte[] CompressLz4FromMemory_ForServer(byte[] input)
    {
        var block = CompressLz4FromMemory(input);
        var result = new byte[4 + block.Length];
        WriteInt32(result, 0, input.Length);
        block.CopyTo(result, 4);
        return result;
    }

    public static byte[] DecompressLz4FromMemory_ForServer(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length < 4) throw new InvalidDataException("inputBuffer size is invalid");
        var length = ReadInt32(input, 0);
        return DecodeBlock(input, 4, input.Length - 4, length);
    }

    public static byte[] CompressLz4FromMemoryWrap(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var length = input.Length;
        var buffer = new byte[length];
        // The buffer is only as long as the input, so a block that would grow does not fit, the
        // encoder reports a negative number, and the input is kept raw.
        var compressed = length == 0 ? 0 : LZ4Codec.Encode(input, 0, length, buffer, 0, length, LZ4Level.L00_FAST);
        // Here the name means "the payload is compressed"; in the unwrapping method it is the
        // payload's length. The comparison must stay strict, because equal lengths mark a raw
        // payload. If 1000 bytes compress to 400, the header holds 1000 and 400 and the result has
        // 408 bytes; if they do not shrink, it holds 1000 twice and the result has 1008.
        var stored = compressed > 0 && compressed < length;
        var payload = stored ? buffer.AsSpan(0, compressed) : input.AsSpan();
        var result = new byte[8 + payload.Length];
        WriteInt32(result, 0, length);
        WriteInt32(result, 4, payload.Length);
        payload.CopyTo(result.AsSpan(8));
        return result;
    }

    public static byte[] DecompressLz4FromMemoryUnwrap(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length < 8) throw new InvalidDataException("inputBuffer size is invalid");
        var length = ReadInt32(input, 0);
        var stored = ReadInt32(input, 4);
        // Keeps the slices below inside the input. Bytes after the stated payload are ignored.
        if (stored < 0 || stored > input.Length - 8) throw new InvalidDataException("inputBuffer size is invalid or has been corrupted");
        if (stored >= length) return input.AsSpan(8, stored).ToArray();
        return DecodeBlock(input, 8, stored, length);
    }

    private static byte[] DecodeBlock(byte[] input, int offset, int count, int length)
    {
        // The length comes from the data's header, so it is checked before anything is allocated
        // by it.
        if (length < 0 || length > MaxDecodedSize)
            throw new InvalidDataException("outputLength is not valid");
        var output = new byte[length];
        var n = LZ4Codec.Decode(input, offset, count, output, 0, length);
        if (n < 0) throw new InvalidDataException("LZ4 block is corrupted, or invalid length has been given.");
        // A block that decodes to fewer bytes than stated is refused, so callers get exactly the
        // stated length.
        if (n != length) throw new InvalidDataException("outputLength is not valid");
        return output;
    }

    /// <summary>
    /// Least significant byte first, whatever the platform's own order. A top byte of 80 or more in
    /// hexadecimal makes the result negative, hence the callers' checks below zero.
    /// </summary>
    private static int ReadInt32(byte[] data, int offset) =>
        data[offset] | data[offset + 1] << 8 | data[offset + 2] << 16 | data[offset + 3] << 24;

    private static void WriteInt32(byte[] data, int offset, int value)
    {
        data[offset] = (byte)value;
        data[offset + 1] = (byte)(value >> 8);
        data[offset + 2] = (byte)(value >> 16);
        data[offset + 3] = (byte)(value >> 24);
    }

    // ---- GZip ----

    public static byte[] CompressGZipFromMemory(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        using var output = new MemoryStream();
        // The inner stream must be disposed before the output is read, since that writes the last
        // compressed data and the GZip trailer.
        using (var gz = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gz.Write(input, 0, input.Length);
        return output.ToArray();
    }

    public static byte[] DecompressGZipFromMemory(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        using var gz = new GZipStream(new MemoryStream(input), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var chunk = new byte[4096];
        // A read may return fewer bytes than the chunk holds, so just n bytes are copied; 0 alone
        // means the end.
        int n;
        while ((n = gz.Read(chunk, 0, chunk.Length)) > 0) output.Write(chunk, 0, n);
        return output.ToArray();
    }
}
