using System.Buffers;

namespace Kelva.Engine.Tests.Net;

/// <summary>
/// A pool that hands out arrays it was given back (so that a body handed back too early is overwritten by the next
/// one rented), fills every array handed back with a mark (so that a read after the hand-back sees no body), and
/// counts: what is out now, and every array handed back twice or never rented.
/// </summary>
public sealed class WatchedPool : ArrayPool<byte>
{
    public const byte Mark = 0xEE;

    private readonly object gate = new();
    private readonly HashSet<byte[]> lent = new(ReferenceEqualityComparer.Instance);
    private readonly List<byte[]> free = new();
    private readonly List<string> faults = new();

    public int Rented { get; private set; }

    public int Out { get { lock (gate) return lent.Count; } }

    /// <summary>Arrays handed back twice, or never rented from here.</summary>
    public IReadOnlyList<string> Faults { get { lock (gate) return faults.ToArray(); } }

    public override byte[] Rent(int minimumLength)
    {
        lock (gate)
        {
            Rented++;
            var i = free.FindIndex(a => a.Length >= minimumLength);
            var array = i >= 0 ? free[i] : new byte[minimumLength + 7];
            if (i >= 0) free.RemoveAt(i);
            lent.Add(array);
            return array;
        }
    }

    public override void Return(byte[] array, bool clearArray = false)
    {
        lock (gate)
        {
            if (!lent.Remove(array))
            {
                faults.Add($"an array of {array.Length} bytes handed back that was not out");
                return;
            }
            array.AsSpan().Fill(Mark);
            free.Add(array);
        }
    }
}
