using Kelva.Engine;

namespace Kelva.Engine.Raylib.Tests;

/// <summary>Pictures the drawing tests draw from, and how two drawings of a target compare.</summary>
internal static class TestPictures
{
    public static Texture2D Pattern(int w, int h, Func<int, int, Color32> f, FilterMode filter = FilterMode.Point)
    {
        var t = new Texture2D(w, h) { filterMode = filter };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.SetPixel(x, y, f(x, y));
        t.Apply();
        return t;
    }

    /// <summary>Pixels of two RGBA drawings <paramref name="width"/> wide that differ by more than
    /// <paramref name="tolerance"/> levels in a channel, with the first of them.</summary>
    public static (int count, string first) Differences(byte[] drawn, byte[] software, int width, int tolerance)
    {
        var wrong = 0;
        var first = "";
        for (var i = 0; i < drawn.Length; i += 4)
        {
            var d = 0;
            for (var k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(drawn[i + k] - software[i + k]));
            if (d <= tolerance) continue;
            if (wrong++ == 0)
                first = $"({i / 4 % width}, {i / 4 / width}): GPU {drawn[i]},{drawn[i + 1]},{drawn[i + 2]},{drawn[i + 3]} software {software[i]},{software[i + 1]},{software[i + 2]},{software[i + 3]}";
        }
        return (wrong, first);
    }
}
