namespace Kelva.ContentKit.Pictures;

/// <summary>
/// A small seeded generator of our own, so that a picture depends on its seed alone and never on the
/// runtime's random implementation or on the order in which pictures are made.
/// </summary>
public sealed class PictureRandom
{
    private ulong state;

    public PictureRandom(int id, string salt)
    {
        state = 0x243F6A8885A308D3ul ^ (ulong)(uint)id * 0x9E3779B97F4A7C15ul;
        foreach (var ch in salt) state = (state ^ ch) * 0x100000001B3ul;
        Next();
    }

    public ulong Next()
    {
        // splitmix64
        var z = state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    /// <summary>0 inclusive to 1 exclusive.</summary>
    public float Float() => (Next() >> 40) / (float)(1 << 24);

    public float Range(float min, float max) => min + (max - min) * Float();

    /// <summary>min inclusive, max exclusive.</summary>
    public int Int(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));

    public bool Chance(float p) => Float() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];

    public static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
