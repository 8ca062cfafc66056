using System.Text;

namespace Kelva.Game.Core;

/// <summary>MD5 digests; the 32-digit lower-case hex text is the form used for hashed keys, file hashes and cache checks.</summary>
public static class MD5
{
    public static string GetHash(string text) => Convert.ToHexStringLower(GetHashByte(text));

    public static string GetHash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(GetHashByte(bytes));

    public static byte[] GetHashByte(string text) => GetHashByte(Encoding.UTF8.GetBytes(text));

    public static byte[] GetHashByte(ReadOnlySpan<byte> bytes) => System.Security.Cryptography.MD5.HashData(bytes);
}
