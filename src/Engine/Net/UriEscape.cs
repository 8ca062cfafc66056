using System.Text;

namespace Kelva.Engine;

/// <summary>
/// Escapes text for use as a whole URI: only characters that may not appear in a URI are percent-encoded (as
/// UTF-8). Reserved characters (":", "/", "?", "#", "&amp;", "=" and the rest) and existing "%XX" escapes stay.
/// </summary>
public static class UriEscape
{
    private const string Allowed = "-._~:/?#[]@!$&'()*+,;=";

    public static string Escape(string text)
    {
        StringBuilder? sb = null;
        Span<byte> buffer = stackalloc byte[4];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (IsAllowed(c) || (c == '%' && IsHex(text, i + 1) && IsHex(text, i + 2)))
            {
                sb?.Append(c);
                continue;
            }
            sb ??= new StringBuilder(text, 0, i, text.Length + 16);
            int len;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                len = Encoding.UTF8.GetBytes(text.AsSpan(i, 2), buffer);
                i++;
            }
            else
            {
                len = Encoding.UTF8.GetBytes(char.IsSurrogate(c) ? "\uFFFD" : c.ToString(), buffer);
            }
            for (var b = 0; b < len; b++) sb.Append('%').Append(Hex[buffer[b] >> 4]).Append(Hex[buffer[b] & 15]);
        }
        return sb?.ToString() ?? text;
    }

    private const string Hex = "0123456789ABCDEF";

    private static bool IsAllowed(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || Allowed.Contains(c);

    private static bool IsHex(string s, int i) => i < s.Length && Uri.IsHexDigit(s[i]);
}
