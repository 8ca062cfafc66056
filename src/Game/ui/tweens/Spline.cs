namespace Kelva.Game.UI.Tweens;

/// <summary>
/// Evaluates a path through 3D control points at t in 0..1, giving a point and a direction, as a polyline
/// (parameterised by length) or a Catmull-Rom curve, open or closed. Open paths extrapolate their first and last
/// segment outside 0..1 so overshooting curves carry past the ends.
/// </summary>
public static class Spline
{
    public enum Type
    {
        LinearOpener,
        LinearClosed,
        CatmullromOpener,
        CatmullromClosed,
    }

    public delegate void Function(out Vector3 pos, out Vector3 div, float t, IReadOnlyList<Vector3> path);

    /// <summary>The evaluators in the order of <see cref="Type"/>.</summary>
    public static readonly Function[] functions = { LinearOpener, LinearClosed, CatmullromOpener, CatmullromClosed };

    public static void Value(out Vector3 pos, out Vector3 div, Type type, float t, IReadOnlyList<Vector3> path) =>
        functions[(int)type](out pos, out div, t, path);

    public static Function Func(Type type) => functions[(int)type];

    private const int StackLengths = 128;

    // An animator with a duration of 0 normalises its position as 0 / 0; that run is over, so it shows the end.
    private static float EndWhenUndefined(float t) => float.IsNaN(t) ? 1f : t;

    public static void LinearOpener(out Vector3 pos, out Vector3 div, float t, IReadOnlyList<Vector3> path)
    {
        t = EndWhenUndefined(t);
        int n = path.Count;
        Span<float> c = n <= StackLengths ? stackalloc float[n] : new float[n];
        c[0] = 0f;
        for (int i = 1; i < n; i++) c[i] = c[i - 1] + Vector3.Distance(path[i - 1], path[i]);

        float s = c[n - 1] * t;
        int k = n - 1;
        for (int i = 1; i <= n - 2; i++)
        {
            if (s <= c[i]) { k = i; break; }
        }

        float f = (s - c[k - 1]) / (c[k] - c[k - 1]);
        div = path[k] - path[k - 1];
        pos = path[k - 1] + f * div;
    }

    public static void LinearClosed(out Vector3 pos, out Vector3 div, float t, IReadOnlyList<Vector3> path)
    {
        t = EndWhenUndefined(t);
        int n = path.Count;
        Span<float> c = n + 1 <= StackLengths ? stackalloc float[n + 1] : new float[n + 1];
        c[0] = 0f;
        for (int i = 1; i < n; i++) c[i] = c[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        c[n] = c[n - 1] + Vector3.Distance(path[n - 1], path[0]);

        t -= MathF.Floor(t);
        float s = c[n] * t;
        int k = n;
        for (int i = 1; i <= n - 1; i++)
        {
            if (s <= c[i]) { k = i; break; }
        }

        float f = (s - c[k - 1]) / (c[k] - c[k - 1]);
        div = path[k % n] - path[k - 1];
        pos = path[k - 1] + f * div;
    }

    public static void CatmullromOpener(out Vector3 pos, out Vector3 div, float t, IReadOnlyList<Vector3> path)
    {
        t = EndWhenUndefined(t);
        int n = path.Count;
        float x = (n - 1) * t;
        int i = (int)x;
        if (i <= 0) Calc0(out pos, out div, x, path[0], path[1], path[2]);
        else if (i < n - 2) CalcI(out pos, out div, x - i, path[i - 1], path[i], path[i + 1], path[i + 2]);
        else CalcN(out pos, out div, x - (n - 2), path[n - 3], path[n - 2], path[n - 1]);
    }

    public static void CatmullromClosed(out Vector3 pos, out Vector3 div, float t, IReadOnlyList<Vector3> path)
    {
        t = EndWhenUndefined(t);
        int n = path.Count;
        float x = n * t;
        int i = (int)x;
        CalcI(out pos, out div, x - i, path[Wrap(i - 1, n)], path[Wrap(i, n)], path[Wrap(i + 1, n)], path[Wrap(i + 2, n)]);
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>A uniform Catmull-Rom segment from p1 (s = 0) to p2 (s = 1).</summary>
    public static void CalcI(out Vector3 pos, out Vector3 div, float s, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float s2 = s * s, s3 = s2 * s;
        pos = 0.5f * ((2f * s2 - s3 - s) * p0 + (3f * s3 - 5f * s2 + 2f) * p1 + (4f * s2 - 3f * s3 + s) * p2 + (s3 - s2) * p3);
        div = 0.5f * ((4f * s - 3f * s2 - 1f) * p0 + (9f * s2 - 10f * s) * p1 + (8f * s - 9f * s2 + 1f) * p2 + (3f * s2 - 2f * s) * p3);
    }

    /// <summary>The first segment of an open curve, from p0 to p1.</summary>
    public static void Calc0(out Vector3 pos, out Vector3 div, float s, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float s2 = s * s;
        pos = 0.5f * ((s2 - 3f * s + 2f) * p0 + (4f * s - 2f * s2) * p1 + (s2 - s) * p2);
        div = 0.5f * ((2f * s - 3f) * p0 + (4f - 4f * s) * p1 + (2f * s - 1f) * p2);
    }

    /// <summary>The last segment of an open curve, from p1 to p2.</summary>
    public static void CalcN(out Vector3 pos, out Vector3 div, float s, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float s2 = s * s;
        pos = 0.5f * ((s2 - s) * p0 + (2f - 2f * s2) * p1 + (s2 + s) * p2);
        div = 0.5f * ((2f * s - 1f) * p0 + (-4f * s) * p1 + (2f * s + 1f) * p2);
    }
}
