/*
 * Runs the same work against a PieceStream and a MemoryStream and expects equal positions, lengths
 * and bytes, so the framework's stream serves as the model. One test replays short scripts of
 * seeks, writes and length changes placed around the piece borders. The other writes a whole zip
 * archive through each stream.
 */
using System.IO.Compression;

namespace Kelva.Engine.Tests.Codecs;

public sealed class PieceStreamTests
{
    private const int P = PieceStream.PieceSize;

    // each step: position to seek to (-1: stay), then bytes to write (or, when negative, a length to set)
    public static TheoryData<string, (long seek, int count)[]> Scripts => new()
    {
        { "appends across pieces", [(-1, 100), (-1, P), (-1, P + 7)] },
        { "overwrites straddling a piece's end", [(-1, 3 * P), (P - 5, 10), (2 * P - 1, 2)] },
        { "writes past the end leave zeros", [(-1, 10), (2 * P + 3, 5)] },
        { "shortened then lengthened reads zeros", [(-1, 2 * P), (-1, -(P / 2)), (-1, -(P + 9)), (P + 1, 4)] },
        { "nothing", [] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Holds_what_a_memory_stream_holds(string name, (long seek, int count)[] steps)
    {
        using var pieces = new PieceStream();
        var plain = new MemoryStream();
        var rnd = new Random(name.Length);
        foreach (var (seek, count) in steps)
        {
            if (seek >= 0)
            {
                pieces.Seek(seek, SeekOrigin.Begin);
                plain.Seek(seek, SeekOrigin.Begin);
            }
            // A negative count sets the length and writes nothing. In the fourth script 2 * P
            // bytes are cut to P / 2 and then lengthened to P + 9: whatever stood beyond P / 2
            // must now read as zeros, not as the old data.
            if (count < 0)
            {
                pieces.SetLength(-count);
                plain.SetLength(-count);
                continue;
            }
            var data = new byte[count];
            rnd.NextBytes(data);
            pieces.Write(data);
            plain.Write(data);
            Assert.Equal(plain.Position, pieces.Position);
        }
        Assert.Equal(plain.Length, pieces.Length);
        Assert.Equal(plain.ToArray(), pieces.ToArray());
        // read back from the middle to past the end
        var from = plain.Length / 3;
        pieces.Position = plain.Position = from;
        // The buffer is longer than what is left, so the read runs into the end: both streams must
        // return the same count and leave the rest of the buffer zero.
        var a = new byte[plain.Length + 10];
        var b = new byte[a.Length];
        Assert.Equal(plain.Read(a), pieces.Read(b));
        Assert.Equal(a, b);
    }

    [Fact]
    public void An_archive_written_through_it_has_the_bytes_of_one_written_through_a_memory_stream()
    {
        static byte[] Zip(Stream to)
        {
            var rnd = new Random(7);
            // The archive must be closed before the bytes are taken, because its directory is
            // written on disposal; leaveOpen keeps the stream usable after that. The fixed seed
            // and entry time keep the two archives comparable.
            using (var zip = new ZipArchive(to, ZipArchiveMode.Create, leaveOpen: true))
                foreach (var (name, size, level) in new[] { ("a.bin", 3 * P + 11, CompressionLevel.NoCompression), ("b.txt", P / 2, CompressionLevel.Optimal) })
                {
                    var data = new byte[size];
                    rnd.NextBytes(data.AsSpan(0, size / 2));
                    var e = zip.CreateEntry(name, level);
                    e.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
                    using var s = e.Open();
                    s.Write(data);
                }
            return to is PieceStream p ? p.ToArray() : ((MemoryStream)to).ToArray();
        }
        using var pieces = new PieceStream();
        Assert.Equal(Zip(new MemoryStream()), Zip(pieces));
    }
}
