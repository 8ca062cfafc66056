using Kelva.Game.Content.Assets;
using Kelva.Game.Core;

namespace Kelva.ContentKit;

/// <summary>
/// Master-data sheets as the game reads them from a bundle: the wrapped LZ4 framing (decoded length, stored length,
/// then the block or the raw bytes), enciphered with AES-128 in ECB mode with PKCS7 padding under the sheet key.
/// The framing and the cipher are the game's own <see cref="DataConverter"/>, so writer and reader cannot drift apart.
/// </summary>
public static class SheetEncoder
{
    public static byte[] Encode(byte[] plain) => Encipher(WrapLz4(plain));

    public static byte[] Decode(byte[] cipher) => UnwrapLz4(Decipher(cipher));

    private static string Key()
    {
        var key = ContentBuildSettings.MetaAesPassword;
        if (key.Length != 32 || !key.All(Uri.IsHexDigit)) throw new InvalidOperationException("the sheet key must be 32 hexadecimal digits");
        return key;
    }

    public static byte[] WrapLz4(byte[] input) => DataConverter.CompressLz4FromMemoryWrap(input);

    public static byte[] UnwrapLz4(byte[] input) => DataConverter.DecompressLz4FromMemoryUnwrap(input);

    private static byte[] Encipher(byte[] data) => DataConverter.EncodeAesFromMemory(data, Key(), null);

    private static byte[] Decipher(byte[] data) => DataConverter.DecodeAesFromMemory(data, Key(), null);
}
