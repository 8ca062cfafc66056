/*
 * Computes keyed digests statelessly: text becomes UTF-8 bytes, and each hex overload ends in
 * GetHashByte.
 */
using System.Security.Cryptography;
using System.Text;

namespace Kelva.Game.Core;

/// <summary>HMAC-SHA256 as 64 lower-case hex digits or 32 bytes.</summary>
public static class HmacSha256
{
    public static string GetHash(string text, string key) => GetHash(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(key));

    public static string GetHash(string text, byte[] key) => GetHash(Encoding.UTF8.GetBytes(text), key);

    public static string GetHash(byte[] bytes, byte[] key) => Convert.ToHexStringLower(GetHashByte(bytes, key));

    /// <summary>
    /// HashData takes the key first, the reverse of this signature; swapping the two would still
    /// compile but change the digest.
    /// </summary>
    public static byte[] GetHashByte(byte[] bytes, byte[] key) => HMACSHA256.HashData(key, bytes);
}
