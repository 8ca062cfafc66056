/*
 * Pins down the byte and text conversions of DataConverter and the two hash helpers. Text forms,
 * AES and hashes are compared with fixed expected values, while the compression codecs are checked
 * by round trips, by their header bytes and by damaged input that must raise a clear exception.
 * The tests share no state; Hex, RandomBytes, LargeText, Server and WrapWithLength build their
 * inputs. Several checks fix exact bytes or messages, so a change of format shows up here even
 * when a round trip still works.
 */
using System.Security.Cryptography;
using MD5 = Kelva.Game.Core.MD5;
using System.Text;
using Kelva.Game.Core;

namespace Kelva.Game.Tests.Core;

public sealed class DataConverterTests
{
    private static byte[] Hex(string text) => Convert.FromHexString(text);

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    // large and compressible, with long runs and repeats at many distances
    private static byte[] LargeText(int n)
    {
        var sb = new StringBuilder();
        for (var i = 0; sb.Length < n; i++) sb.Append("line ").Append(i % 977).Append(" of the log; ").Append(new string('z', i % 40));
        // The text is cut to exactly n characters, and ASCII makes that n bytes.
        return Encoding.ASCII.GetBytes(sb.ToString()[..n]);
    }

    /// <summary>
    /// Letters past f count on, g as 16 and z as 35, other characters count as 0, and a pair keeps
    /// its low eight bits. So "zz" is 35 * 16 + 35 = 595, which leaves 0x53, and "g0" is 256, which
    /// leaves 0. An odd last character is dropped.
    /// </summary>
    [Theory]
    [InlineData("ff", new byte[] { 0xff })]
    [InlineData("FF", new byte[] { 0xff })]
    [InlineData("zz", new byte[] { 0x53 })]
    [InlineData("abc", new byte[] { 0xab })]
    [InlineData("a", new byte[0])]
    [InlineData("g0", new byte[] { 0x00 })]
    [InlineData("0g", new byte[] { 0x10 })]
    [InlineData("0A1b", new byte[] { 0x0a, 0x1b })]
    [InlineData("-!", new byte[] { 0x00 })]
    public void Hex_to_byte_reads_every_pair_leniently(string text, byte[] expected) =>
        Assert.Equal(expected, DataConverter.HexToByte(text));

    [Fact]
    public void Hex_to_byte_of_nothing_is_none()
    {
        // Null and empty text give null, while a single character gives an empty array, so callers
        // must tell the two apart.
        Assert.Null(DataConverter.HexToByte(""));
        Assert.Null(DataConverter.HexToByte(null));
    }

    [Fact]
    public void Hex_and_base_64_text_forms()
    {
        Assert.Equal("0aff", DataConverter.ByteToHex([0x0a, 0xff], true));
        Assert.Equal("0AFF", DataConverter.ByteToHex([0x0a, 0xff], false));
        Assert.Equal("", DataConverter.ByteToHex([], true));
        // Text is converted as UTF-8: this one character takes three bytes and so six hex digits.
        Assert.Equal("e381b5", DataConverter.StringToHexString("ふ"));
        Assert.Equal("ふ", DataConverter.HexStringToString("e381b5"));
        // A lone 0xff is not valid UTF-8, so it decodes to the replacement character instead of
        // failing.
        Assert.Equal("\uFFFD", DataConverter.HexStringToString("ff"));
        Assert.Equal("", DataConverter.StringToHexString(null));

        Assert.Equal("aGVsbG8=", DataConverter.StringToBase64String("hello"));
        Assert.Equal("hello", DataConverter.Base64StringToString("aGVsbG8="));
        // Text that is not Base64 comes back unchanged, so the caller gets no sign that nothing
        // was decoded.
        Assert.Equal("not base64!", DataConverter.Base64StringToString("not base64!"));
        Assert.Equal("", DataConverter.ByteToBase64String(null));
        Assert.Equal("AQI=", DataConverter.ByteToBase64String([1, 2]));
    }

    // NIST SP 800-38A, AES-128, first block
    private const string NistKey = "2b7e151628aed2a6abf7158809cf4f3c";
    private const string NistPlain = "6bc1bee22e409f96e93d7e117393172a";

    /// <summary>
    /// The first case uses an IV. Null and empty text both mean no IV and must give the same block.
    /// </summary>
    [Theory]
    [InlineData("000102030405060708090a0b0c0d0e0f", "766e1d2344cee6c9f973e46b917fd80f")]
    [InlineData(null, "3ad77bb40d7a3660a89ecaf32466ef97")]
    [InlineData("", "3ad77bb40d7a3660a89ecaf32466ef97")]
    public void Aes_matches_published_vectors_with_and_without_IV(string? iv, string firstBlock)
    {
        var cipher = DataConverter.EncodeAesFromMemory(Hex(NistPlain), NistKey, iv);
        Assert.Equal(32, cipher.Length); // a whole block of padding follows 16 plain bytes
        // The vector covers the first block; the second is the enciphered padding and is checked
        // by the round trip.
        Assert.Equal(firstBlock, Convert.ToHexStringLower(cipher[..16]));
        Assert.Equal(Hex(NistPlain), DataConverter.DecodeAesFromMemory(cipher, NistKey, iv));
    }

    [Fact]
    public void Aes_without_IV_is_ecb_and_ranges_are_honoured()
    {
        // Two equal plain blocks reveal the mode: ECB gives equal cipher blocks, while CBC mixes
        // the first cipher block into the second. The slices stop at 32 to leave out the padding
        // block.
        var twoEqualBlocks = new byte[32];
        var ecb = DataConverter.EncodeAesFromMemory(twoEqualBlocks, Hex(NistKey), null);
        Assert.Equal(ecb[..16], ecb[16..32]);
        var cbc = DataConverter.EncodeAesFromMemory(twoEqualBlocks, Hex(NistKey), new byte[16]);
        Assert.NotEqual(cbc[..16], cbc[16..32]);

        // Empty input still yields one whole block of padding.
        Assert.Equal(16, DataConverter.EncodeAesFromMemory([], NistKey, NistKey).Length);
        var framed = new byte[] { 9, 9, 1, 2, 3, 9 };
        // Offset 2 and count 3 select the bytes 1, 2, 3; the surrounding nines must not reach the
        // cipher.
        var part = DataConverter.EncodeAesFromMemory(framed, 2, 3, NistKey, NistKey);
        Assert.Equal(new byte[] { 1, 2, 3 }, DataConverter.DecodeAesFromMemory(part, NistKey, NistKey));
    }

    [Fact]
    public void Aes_failures_reach_the_caller()
    {
        // As hex, "abcd" is a key of two bytes, but AES takes 16, 24 or 32. The next lines try no
        // key at all and a cipher text of 15 bytes, which is not a whole number of blocks.
        Assert.ThrowsAny<CryptographicException>(() => DataConverter.EncodeAesFromMemory([1], "abcd", null));
        Assert.ThrowsAny<CryptographicException>(() => DataConverter.EncodeAesFromMemory([1], (string?)null, null));
        Assert.ThrowsAny<CryptographicException>(() => DataConverter.DecodeAesFromMemory(new byte[15], NistKey, NistKey));
        var cipher = DataConverter.EncodeAesFromMemory([1, 2, 3], NistKey, NistKey);
        // deciphering under another key leaves a padding that does not check
        Assert.ThrowsAny<CryptographicException>(() => DataConverter.DecodeAesFromMemory(cipher, "00112233445566778899aabbccddeeff", NistKey));
    }

    /// <summary>
    /// The sizes cover input too short to compress, input that does not compress, and lengths above
    /// 65,535, the farthest an LZ4 match can reach back.
    /// </summary>
    public static TheoryData<string, byte[]> Inputs => new()
    {
        { "empty", [] },
        { "one byte", [42] },
        { "tiny incompressible", [1, 200, 37] },
        { "random 100 KiB", RandomBytes(100 * 1024, 7) },
        { "zeros 70 000", new byte[70_000] },
        { "large text 1 MiB", LargeText(1 << 20) },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Every_codec_round_trips(string name, byte[] input)
    {
        Assert.Equal(input, DataConverter.DecompressLzfFromMemory(DataConverter.CompressLzfFromMemory(input)));
        Assert.Equal(input, DataConverter.DecompressLz4FromMemory_ForServer(DataConverter.CompressLz4FromMemory_ForServer(input)));
        Assert.Equal(input, DataConverter.DecompressLz4FromMemoryUnwrap(DataConverter.CompressLz4FromMemoryWrap(input)));
        Assert.Equal(input, DataConverter.DecompressGZipFromMemory(DataConverter.CompressGZipFromMemory(input)));
        // Empty input is left out for the bare LZ4 form, which stores no length, unlike the server
        // and wrap framings.
        if (input.Length > 0) Assert.Equal(input, DataConverter.DecompressLz4FromMemory(DataConverter.CompressLz4FromMemory(input)));
    }

    [Fact]
    public void Framings_lay_out_their_headers()
    {
        Assert.Equal(new byte[8], DataConverter.CompressLz4FromMemoryWrap([]));
        // The wrap header is two little-endian integers, the original size and the stored size.
        // Both are 3 here, and the bytes follow as they are, because these three do not shrink.
        Assert.Equal(new byte[] { 3, 0, 0, 0, 3, 0, 0, 0, 1, 200, 37 }, DataConverter.CompressLz4FromMemoryWrap([1, 200, 37]));

        var large = LargeText(1 << 20);
        var wrapped = DataConverter.CompressLz4FromMemoryWrap(large);
        Assert.Equal(large.Length, BitConverter.ToInt32(wrapped, 0));
        // The second integer counts the bytes after the eight-byte header.
        Assert.Equal(wrapped.Length - 8, BitConverter.ToInt32(wrapped, 4));
        Assert.True(wrapped.Length < large.Length / 4);
        Assert.True(DataConverter.CompressLzfFromMemory(large).Length < large.Length / 4);

        var server = DataConverter.CompressLz4FromMemory_ForServer(large);
        Assert.Equal(large.Length, BitConverter.ToInt32(server, 0));
        // The server framing is a four-byte original length followed by the same block that the
        // bare form produces.
        Assert.Equal(DataConverter.CompressLz4FromMemory(large), server[4..]);

        var gz = DataConverter.CompressGZipFromMemory([1, 2, 3]);
        // These two bytes open any gzip stream.
        Assert.Equal(new byte[] { 0x1f, 0x8b }, gz[..2]);
    }

    /// <summary>
    /// The start of each name matters, because the test picks the decoder by it. The sizes are
    /// little-endian: 0, 0, 0, 0x20 reads as 536,870,912, and four 0xff bytes read as -1. In the
    /// case past the end, the header promises nine stored bytes but one follows.
    /// </summary>
    public static TheoryData<string, byte[], string> BadLz4 => new()
    {
        { "server shorter than its header", new byte[] { 1, 0, 0 }, "inputBuffer size is invalid" },
        { "server length longer than the block", Server(-1, 5), "outputLength is not valid" },
        { "server length shorter than the block", Server(+1, 5), "LZ4 block is corrupted, or invalid length has been given." },
        { "server length above the bound", new byte[] { 0, 0, 0, 0x20, 0 }, "outputLength is not valid" },
        { "server negative length", new byte[] { 0xff, 0xff, 0xff, 0xff, 0 }, "outputLength is not valid" },
        { "wrap shorter than its header", new byte[7], "inputBuffer size is invalid" },
        { "wrap stored length past the end", new byte[] { 9, 0, 0, 0, 9, 0, 0, 0, 1 }, "inputBuffer size is invalid or has been corrupted" },
        { "wrap block decodes short", WrapWithLength(+10), "outputLength is not valid" },
        { "wrap declared size above the bound", new byte[] { 0, 0, 0, 0x20, 1, 0, 0, 0, 0 }, "outputLength is not valid" },
    };

    // a server framing whose stated length is the block's real decoded length shifted by delta
    private static byte[] Server(int delta, int n)
    {
        // The data is 100 sevens followed by the first n of 1 to 5, so n = 5 gives 105 bytes.
        var data = DataConverter.CompressLz4FromMemory_ForServer(Enumerable.Repeat((byte)7, 100).Concat(new byte[] { 1, 2, 3, 4, 5 }).ToArray()[..(100 + n)]);
        // The delta is subtracted: Server(-1, 5) states 106 bytes for a block of 105, and
        // Server(+1, 5) states 104.
        BitConverter.GetBytes(BitConverter.ToInt32(data, 0) - delta).CopyTo(data, 0);
        return data;
    }

    private static byte[] WrapWithLength(int delta)
    {
        var data = DataConverter.CompressLz4FromMemoryWrap(new byte[1000]);
        // Here the delta is added, so +10 makes the header claim 1010 bytes for a block of 1000.
        // The stored size stays right, so the fault is found only on decoding.
        BitConverter.GetBytes(BitConverter.ToInt32(data, 0) + delta).CopyTo(data, 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadLz4))]
    public void Corrupt_lz_4_framings_fail_clearly(string name, byte[] data, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() =>
            name.StartsWith("server") ? DataConverter.DecompressLz4FromMemory_ForServer(data) : DataConverter.DecompressLz4FromMemoryUnwrap(data));
        // The message is compared in full, since it tells which check refused the data.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Unstated_length_lz_4_gives_up_at_the_bound()
    {
        // a literal run that claims more bytes than follow never decodes, whatever the buffer
        Assert.Throws<InvalidDataException>(() => DataConverter.DecompressLz4FromMemory([0xf0, 0xff, 0xff, 0x10]));
    }

    [Fact]
    public void Lzf_reads_the_standard_block_format()
    {
        // one literal 'a', then a reference of length 9 at distance 1 (length code 7 plus a length byte of 0)
        Assert.Equal(Encoding.ASCII.GetBytes("aaaaaaaaaa"), DataConverter.DecompressLzfFromMemory([0x00, 0x61, 0xe0, 0x00, 0x00]));
        // our compressor writes the same shape for a run
        Assert.Equal(new byte[] { 0x00, 0x61, 0xe0, 0x00, 0x00 }, DataConverter.CompressLzfFromMemory(Encoding.ASCII.GetBytes("aaaaaaaaaa")));
    }

    /// <summary>
    /// A control byte below 0x20 starts a literal run one longer than its value, so 0x05 asks for
    /// six bytes where one follows. The byte 0x20 starts a reference, here to distance 6, while
    /// nothing has been written yet.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x20, 0x05 })] // a reference before the start of the data
    [InlineData(new byte[] { 0x05, 0x61 })] // a literal run past the end of the input
    [InlineData(new byte[] { 0x00, 0x61, 0xe0 })] // a reference cut off
    public void Hostile_lzf_streams_fail(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => DataConverter.DecompressLzfFromMemory(data));

    [Fact]
    public void Lzf_expansion_past_the_bound_fails()
    {
        // 1.1 million longest references of 264 bytes each claim more than 256 MiB from 3.3 MB
        var bomb = new byte[2 + 3 * 1_100_000];
        // One literal comes first, so that the first reference has a byte to copy.
        bomb[0] = 0x00;
        bomb[1] = 0x61;
        for (var i = 2; i < bomb.Length; i += 3)
        {
            // Each triple has length 7 + 255 + 2 = 264 at distance 1. With 1,100,000 of them the
            // output would be 290,400,001 bytes, above the bound of 268,435,456.
            bomb[i] = 0xe0;
            bomb[i + 1] = 0xff;
            bomb[i + 2] = 0x00;
        }
        var e = Assert.Throws<InvalidDataException>(() => DataConverter.DecompressLzfFromMemory(bomb));
        Assert.Contains("268435456", e.Message);
    }

    /// <summary>
    /// The first ten bytes are a well-formed gzip header, so the failure comes from the compressed
    /// data: 0xff asks for a block type that deflate does not define.
    /// </summary>
    [Fact]
    public void Corrupt_g_zip_fails() =>
        Assert.ThrowsAny<InvalidDataException>(() => DataConverter.DecompressGZipFromMemory([0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 3, 0xff, 0xff, 0xff]));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void Md_5_matches_published_vectors(string text, string hex)
    {
        // The text and byte overloads must agree, which holds because the text is hashed as UTF-8,
        // and the hex is in lower case.
        Assert.Equal(hex, MD5.GetHash(text));
        Assert.Equal(hex, MD5.GetHash(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(Hex(hex), MD5.GetHashByte(text));
    }

    [Fact]
    public void Hmac_matches_published_vectors()
    {
        Assert.Equal("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843",
            HmacSha256.GetHash("what do ya want for nothing?", "Jefe"));
        // This key is 20 raw bytes, which covers the overload that takes bytes; the check before
        // it passes the key as text.
        var key = Enumerable.Repeat((byte)0x0b, 20).ToArray();
        Assert.Equal("b0344c61d8db38535ca8afceaf0bf12b881dc200c9833da726e9376c2e32cff7", HmacSha256.GetHash("Hi There", key));
        // The raw hash has 32 bytes, half the 64 digits of the hex form.
        Assert.Equal(32, HmacSha256.GetHashByte(Encoding.ASCII.GetBytes("Hi There"), key).Length);
    }
}
