namespace Kelva.Engine;

/// <summary>The engine's uniform random source. Tests fix it with a seed.</summary>
public static class EngineRandom
{
    [ThreadStatic] private static System.Random? rng;

    private static System.Random R => rng ??= new System.Random();

    public static void InitState(int seed) => rng = new System.Random(seed);

    /// <summary>An integer in [min, max); max when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A float in the closed range [min, max].</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        var t = (float)(R.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
        return min + (max - min) * Math.Min(1f, t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => Range(0f, 1f);
}
