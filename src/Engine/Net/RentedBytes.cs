using System.Buffers;

namespace Kelva.Engine;

/// <summary>
/// A body's bytes in an array that may be rented from a pool: the first <see cref="Length"/> bytes of it are the body.
/// Whoever holds it last hands it back with <see cref="Dispose"/>, once, after the last read: a second call does
/// nothing, and a read after it fails loudly instead of seeing the bytes of whoever rented the array next. Bytes not
/// from a pool go back to no one (the collector takes them).
/// </summary>
public sealed class RentedBytes : IDisposable
{
    private readonly ArrayPool<byte>? pool;
    private byte[]? array;

    private RentedBytes(ArrayPool<byte>? pool, byte[] array, int length)
    {
        this.pool = pool;
        this.array = array;
        Length = length;
    }

    /// <summary>An array of at least <paramref name="length"/> bytes from <paramref name="pool"/>, which
    /// <see cref="Dispose"/> hands back to it.</summary>
    public static RentedBytes Rent(ArrayPool<byte> pool, int length) =>
        new(pool, length == 0 ? [] : pool.Rent(length), length);

    /// <summary>Bytes of no pool, as they stand.</summary>
    public static RentedBytes Of(byte[] bytes) => new(null, bytes, bytes.Length);

    /// <summary>How many bytes are the body; still readable once handed back.</summary>
    public int Length { get; private set; }

    /// <summary>Whether it was handed back (or, for bytes of no pool, let go).</summary>
    public bool Returned => Volatile.Read(ref array) is null;

    public ReadOnlySpan<byte> Span => Held().AsSpan(0, Length);

    /// <summary>The bytes as an array of their own: the array itself when it is of no pool and exactly as long, else
    /// a copy (a rented array is handed back and may be longer).</summary>
    public byte[] ToArray()
    {
        var held = Held();
        return pool is null && held.Length == Length ? held : held.AsSpan(0, Length).ToArray();
    }

    /// <summary>The whole array to fill, as far as it goes (it may be longer than <see cref="Length"/>).</summary>
    internal Memory<byte> Room => Held();

    /// <summary>A body that came to an end before the length it was rented for.</summary>
    internal void Shorten(int length) => Length = Math.Clamp(length, 0, Length);

    private byte[] Held() => Volatile.Read(ref array) ?? throw new ObjectDisposedException(nameof(RentedBytes), "the bytes were handed back");

    public void Dispose()
    {
        if (Interlocked.Exchange(ref array, null) is { Length: > 0 } a) pool?.Return(a);
    }
}
