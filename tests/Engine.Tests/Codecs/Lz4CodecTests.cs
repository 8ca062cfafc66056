/*
 * Pins down how Lz4Codec.EncodeBlock and DecodeBlock work together. The caller has to hand the
 * decoded length to DecodeBlock, which throws InvalidDataException when the block does not come to
 * exactly that many bytes or its structure is broken. The round trip runs in both the normal and
 * the high mode.
 */
namespace Kelva.Engine.Tests.Codecs;

public sealed class Lz4CodecTests
{
    public static TheoryData<string, byte[]> Inputs => new()
    {
        { "empty", Array.Empty<byte>() },
        { "short", "kelva"u8.ToArray() },
        { "repetitive", Enumerable.Repeat((byte)'a', 100_000).ToArray() },
        { "random", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Blocks_round_trip(string name, byte[] data)
    {
        _ = name;
        foreach (var high in new[] { false, true })
        {
            var block = Lz4Codec.EncodeBlock(data, high);
            Assert.Equal(data, Lz4Codec.DecodeBlock(block, data.Length));
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(99_999)]
    [InlineData(100_001)]
    public void Wrong_declared_length_is_refused(int declared)
    {
        // The true length is 100,000, so being one byte off in either direction is already
        // refused.
        var block = Lz4Codec.EncodeBlock(Enumerable.Repeat((byte)'a', 100_000).ToArray());
        Assert.Throws<InvalidDataException>(() => Lz4Codec.DecodeBlock(block, declared));
    }

    [Theory]
    [InlineData(int.MaxValue, Lz4Codec.DefaultMaxDecodedLength)]
    [InlineData(200_000_000, int.MaxValue)] // under a generous cap, but far beyond what 20 bytes can expand to
    public void Lying_length_is_refused_before_anything_is_allocated(int declared, int cap)
    {
        var block = Lz4Codec.EncodeBlock("twenty bytes of data"u8.ToArray());
        // The counter covers this thread only, and the 64 KB allowed below leave room for the
        // exception and its message, but not for an output buffer.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => Lz4Codec.DecodeBlock(block, declared, cap));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
        Assert.Contains(declared.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
    }

    [Fact]
    public void Corrupt_block_is_refused()
    {
        var block = Lz4Codec.EncodeBlock(Enumerable.Range(0, 1000).Select(i => (byte)(i % 13)).ToArray());
        // raw blocks carry no checksum: only damage to their structure can be told
        Assert.Throws<InvalidDataException>(() => Lz4Codec.DecodeBlock(block.AsSpan(0, block.Length / 2), 1000));
        // 0xF0 announces at least 15 literals and each 0xFF adds 255 and asks for another length
        // byte, but the block ends there.
        Assert.Throws<InvalidDataException>(() => Lz4Codec.DecodeBlock(new byte[] { 0xF0, 0xFF, 0xFF }, 1000));
    }
}
