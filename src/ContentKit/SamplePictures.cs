using Kelva.Engine;

namespace Kelva.ContentKit;

/// <summary>Pictures drawn in code: flat shapes, two tones, a soft dark outline. The same input gives the same pixels.</summary>
public static class SamplePictures
{
    public static Color Hue(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch { 0 => new Color(v, t, p), 1 => new Color(q, v, p), 2 => new Color(p, v, t), 3 => new Color(p, q, v), 4 => new Color(t, p, v), _ => new Color(v, p, q) };
    }

    /// <summary>A round badge on a vertical gradient.</summary>
    public static Texture2D Badge(int w, int h, Color light, Color dark)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, Color.Lerp(dark, light, y / (float)(h - 1)));
        Disc(t, w / 4, h / 4, w / 2, light, dark);
        t.Apply();
        return t;
    }

    /// <summary>A filled disc with an outline inside the square cell at (x0, y0).</summary>
    public static void Disc(Texture2D t, int x0, int y0, int size, Color fill, Color outline)
    {
        var c = (size - 1) / 2f;
        var r = size / 2f - 1;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                if (d > r) continue;
                t.SetPixel(x0 + x, y0 + y, d > r - 2 ? outline : Color.Lerp(fill, Color.white, (1 - d / r) * 0.3f));
            }
        t.Apply();
    }
}
