using System.Buffers;

namespace Kelva.Engine;

/// <summary>
/// A seekable in-memory stream kept in pieces of one size borrowed from the shared array pool, for archives of many
/// megabytes written once and then copied out (<see cref="ToArray"/>): it never grows by copying itself, and the
/// only array of the whole file's size is the copy handed back. Dispose it to give the pieces back; not safe to
/// share between threads.
/// </summary>
public sealed class PieceStream : Stream
{
    public const int PieceSize = 1 << 20;

    private readonly List<byte[]> pieces = new();
    private long length, position;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => true;
    public override long Length => length;

    public override long Position
    {
        get => position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            position = value;
        }
    }

    public override void Flush() { }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            SeekOrigin.End => length + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        return position;
    }

    public override void SetLength(long value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        if (value > length)
        {
            Room(value);
            // what lay past the old end from an earlier, longer life reads as zeros
            Clear(length, value);
        }
        length = value;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var n = (int)Math.Clamp(length - position, 0, buffer.Length);
        Copy(position, buffer[..n]);
        position += n;
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void WriteByte(byte value) => Write([value]);

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var end = position + buffer.Length;
        Room(end);
        // a write past the end leaves a gap of zeros, as a file's would
        if (position > length) Clear(length, position);
        for (var at = position; !buffer.IsEmpty;)
        {
            var piece = Piece(at);
            var n = Math.Min(piece.Length, buffer.Length);
            buffer[..n].CopyTo(piece);
            buffer = buffer[n..];
            at += n;
        }
        position = end;
        length = Math.Max(length, end);
    }

    /// <summary>The stream's bytes from its start to its length, in one new array.</summary>
    public byte[] ToArray()
    {
        var all = GC.AllocateUninitializedArray<byte>(checked((int)length));
        Copy(0, all);
        return all;
    }

    private void Copy(long from, Span<byte> into)
    {
        while (!into.IsEmpty)
        {
            var piece = Piece(from);
            var n = Math.Min(piece.Length, into.Length);
            piece[..n].CopyTo(into);
            into = into[n..];
            from += n;
        }
    }

    private void Clear(long from, long to)
    {
        while (from < to)
        {
            var piece = Piece(from);
            var n = (int)Math.Min(piece.Length, to - from);
            piece[..n].Clear();
            from += n;
        }
    }

    // the pool may lend a larger array than asked for: only a piece's size of it is used
    private Span<byte> Piece(long at) => pieces[(int)(at / PieceSize)].AsSpan((int)(at % PieceSize), PieceSize - (int)(at % PieceSize));

    private void Room(long size)
    {
        while ((long)pieces.Count * PieceSize < size) pieces.Add(ArrayPool<byte>.Shared.Rent(PieceSize));
    }

    protected override void Dispose(bool disposing)
    {
        foreach (var p in pieces) ArrayPool<byte>.Shared.Return(p);
        pieces.Clear();
        length = position = 0;
        base.Dispose(disposing);
    }
}
