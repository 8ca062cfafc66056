using System.Buffers.Binary;
using System.Security.Cryptography;
using K4os.Compression.LZ4;
using Kelva.Engine;

namespace Kelva.ContentKit;

/// <summary>
/// Master-data sheets as the game reads them from a bundle: the wrapped LZ4 framing (decoded length, stored length,
/// then the block or the raw bytes), enciphered with AES-128 in ECB mode with PKCS7 padding under the sheet key.
/// </summary>
public static class SheetEncoder
{
    public static byte[] Encode(byte[] plain) => Encipher(WrapLz4(plain), Key());

    public static byte[] Decode(byte[] cipher) => UnwrapLz4(Decipher(cipher, Key()));

    private static byte[] Key()
    {
        var key = Convert.FromHexString(ContentBuildSettings.MetaAesPassword);
        if (key.Length != 16) throw new InvalidOperationException("the sheet key must be 32 hexadecimal digits");
        return key;
    }

    public static byte[] WrapLz4(byte[] input)
    {
        var l = input.Length;
        var buf = new byte[l];
        var c = l == 0 ? 0 : LZ4Codec.Encode(input, buf, LZ4Level.L00_FAST);
        var stored = c > 0 && c < l ? buf.AsSpan(0, c) : input.AsSpan();
        var result = new byte[8 + stored.Length];
        BinaryPrimitives.WriteInt32LittleEndian(result, l);
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(4), stored.Length);
        stored.CopyTo(result.AsSpan(8));
        return result;
    }

    public static byte[] UnwrapLz4(byte[] input)
    {
        if (input.Length < 8) throw new InvalidDataException("inputBuffer size is invalid");
        var l = BinaryPrimitives.ReadInt32LittleEndian(input);
        var s = BinaryPrimitives.ReadInt32LittleEndian(input.AsSpan(4));
        if (s < 0 || l < 0 || s > input.Length - 8) throw new InvalidDataException("inputBuffer size is invalid or has been corrupted");
        if (s >= l) return input.AsSpan(8, s).ToArray();
        var output = new byte[l];
        if (LZ4Codec.Decode(input.AsSpan(8, s), output) != l) throw new InvalidDataException("LZ4 block is corrupted, or invalid length has been given.");
        return output;
    }

    private static byte[] Encipher(byte[] data, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptEcb(data, PaddingMode.PKCS7);
    }

    private static byte[] Decipher(byte[] data, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptEcb(data, PaddingMode.PKCS7);
    }
}
