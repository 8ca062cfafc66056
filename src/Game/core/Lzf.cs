namespace Kelva.Game.Core;

/// <summary>
/// The LZF block format: a control byte below 32 starts a run of control + 1 literal bytes; any other control byte
/// is a back reference whose top three bits hold the length - 2 (7 means a further length byte follows) and whose
/// low five bits, with the next byte, hold the distance - 1.
/// </summary>
internal static class Lzf
{
    private const int HashLog = 14;
    private const int HashSize = 1 << HashLog;
    private const int MaxLiteral = 1 << 5;
    private const int MaxOffset = 1 << 13;
    private const int MaxReference = (1 << 8) + (1 << 3); // longest match: 7 + 255 stored, plus 2

    /// <summary>Compresses into <paramref name="output"/>; 0 when the output is too small (or the input empty).</summary>
    public static int Compress(ReadOnlySpan<byte> input, Span<byte> output)
    {
        var n = input.Length;
        if (n == 0) return 0;
        var table = new int[HashSize];
        Array.Fill(table, -1);
        var ip = 0;
        var op = 0;
        var literalStart = 0;
        while (ip + 2 < n)
        {
            var h = Hash(input[ip], input[ip + 1], input[ip + 2]);
            var reference = table[h];
            table[h] = ip;
            var off = ip - reference - 1;
            if (reference < 0 || off >= MaxOffset
                || input[reference] != input[ip] || input[reference + 1] != input[ip + 1] || input[reference + 2] != input[ip + 2])
            {
                ip++;
                continue;
            }
            if (!EmitLiterals(input, literalStart, ip, output, ref op)) return 0;
            var maxLen = Math.Min(n - ip, MaxReference);
            var len = 3;
            while (len < maxLen && input[reference + len] == input[ip + len]) len++;
            var stored = len - 2;
            if (op + (stored < 7 ? 2 : 3) > output.Length) return 0;
            if (stored < 7)
            {
                output[op++] = (byte)((off >> 8) | (stored << 5));
            }
            else
            {
                output[op++] = (byte)((off >> 8) | (7 << 5));
                output[op++] = (byte)(stored - 7);
            }
            output[op++] = (byte)off;
            // index the positions inside the match, so later data can refer to them
            for (var p = ip + 1; p < ip + len && p + 2 < n; p++)
                table[Hash(input[p], input[p + 1], input[p + 2])] = p;
            ip += len;
            literalStart = ip;
        }
        if (!EmitLiterals(input, literalStart, n, output, ref op)) return 0;
        return op;
    }

    private static bool EmitLiterals(ReadOnlySpan<byte> input, int from, int to, Span<byte> output, ref int op)
    {
        while (from < to)
        {
            var count = Math.Min(MaxLiteral, to - from);
            if (op + 1 + count > output.Length) return false;
            output[op++] = (byte)(count - 1);
            input.Slice(from, count).CopyTo(output.Slice(op));
            op += count;
            from += count;
        }
        return true;
    }

    private static int Hash(byte a, byte b, byte c)
    {
        var v = (a << 16) | (b << 8) | c;
        return (int)(((uint)v * 2654435761u) >> (32 - HashLog));
    }

    /// <summary>Decompresses into <paramref name="output"/>; 0 when the output is too small. A stream that reads
    /// past its own end or refers before the start of the output is corrupt and throws.</summary>
    public static int Decompress(ReadOnlySpan<byte> input, Span<byte> output)
    {
        var ip = 0;
        var op = 0;
        while (ip < input.Length)
        {
            int ctrl = input[ip++];
            if (ctrl < MaxLiteral)
            {
                var len = ctrl + 1;
                if (ip + len > input.Length) throw new InvalidDataException("LZF stream is corrupted: a literal run passes the end of the input.");
                if (op + len > output.Length) return 0;
                input.Slice(ip, len).CopyTo(output.Slice(op));
                ip += len;
                op += len;
            }
            else
            {
                var len = ctrl >> 5;
                if (len == 7)
                {
                    if (ip >= input.Length) throw new InvalidDataException("LZF stream is corrupted: a reference length passes the end of the input.");
                    len += input[ip++];
                }
                len += 2;
                if (ip >= input.Length) throw new InvalidDataException("LZF stream is corrupted: a reference passes the end of the input.");
                var reference = op - ((ctrl & 0x1f) << 8) - 1 - input[ip++];
                if (reference < 0) throw new InvalidDataException("LZF stream is corrupted: a reference points before the start of the data.");
                if (op + len > output.Length) return 0;
                // byte by byte: a reference may overlap the bytes it produces
                for (var i = 0; i < len; i++) output[op++] = output[reference++];
            }
        }
        return op;
    }
}
