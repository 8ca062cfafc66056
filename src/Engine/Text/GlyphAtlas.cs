namespace Kelva.Engine;

/// <summary>
/// The engine's one texture of rasterised glyphs (white, coverage in alpha). Glyphs are packed in shelves and the
/// texture doubles when full; <see cref="Generation"/> changes then so texts rebuild their uvs.
/// </summary>
public sealed class GlyphAtlas
{
    public readonly record struct Entry(int X, int Y, int W, int H, int OffsetX, int OffsetY, float Advance);

    // keyed by the font's contents, not the font object: a font read again from its file (after its path was set
    // away and back) finds its glyphs where they were, so what it draws does not depend on which reading drew it
    private readonly Dictionary<(string? font, int glyph, int size), Entry> entries = new();
    private int shelfX, shelfY, shelfH;
    private const int Pad = 1;
    private const int MaxSize = 8192;

    public GlyphAtlas(int initialSize = 512)
    {
        Texture = new Texture2D(initialSize, initialSize) { filterMode = FilterMode.Bilinear };
    }

    public static GlyphAtlas Shared { get; } = new();

    public Texture2D Texture { get; }

    public int Generation { get; private set; }

    public int Count => entries.Count;

    /// <summary>The glyph of a font at a pixel size (a null font: the missing-glyph box), rasterised on first use.</summary>
    public Entry Get(Font? font, int glyph, int pixelSize)
    {
        var key = (font?.Contents, glyph, pixelSize);
        if (entries.TryGetValue(key, out var e)) return e;
        byte[] cov; int w, h, x0, y0; float adv;
        if (font is null) (cov, w, h, x0, y0, adv) = Box(pixelSize);
        else
        {
            (cov, w, h, x0, y0) = font.Rasterise(glyph, pixelSize);
            adv = font.Advance(glyph, pixelSize);
        }
        var (px, py) = w == 0 ? (0, 0) : Place(w, h);
        if (w > 0) Blit(cov, w, h, px, py);
        e = new Entry(px, py, w, h, x0, y0, adv);
        entries[key] = e;
        return e;
    }

    /// <summary>An outlined box half an em wide, drawn where no font has the character.</summary>
    private static (byte[], int, int, int, int, float) Box(int size)
    {
        var w = Math.Max(3, size / 2);
        var h = Math.Max(4, size * 7 / 10);
        var t = Math.Max(1, size / 14);
        var cov = new byte[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (x < t || y < t || x >= w - t || y >= h - t) cov[y * w + x] = 255;
        return (cov, w, h, Math.Max(1, size / 12), -h, w + Math.Max(2, size / 6));
    }

    private (int, int) Place(int w, int h)
    {
        while (true)
        {
            var tex = Texture;
            if (shelfX + w + Pad > tex.width) { shelfY += shelfH + Pad; shelfX = 0; shelfH = 0; }
            if (w + Pad <= tex.width && shelfY + h + Pad <= tex.height)
            {
                var r = (shelfX, shelfY);
                shelfX += w + Pad;
                shelfH = Math.Max(shelfH, h);
                return r;
            }
            if (!Grow()) throw new InvalidOperationException("glyph atlas is full");
        }
    }

    private bool Grow()
    {
        var tex = Texture;
        int nw = tex.width, nh = tex.height;
        if (nh <= nw) nh *= 2; else nw *= 2;
        if (nw > MaxSize || nh > MaxSize) return false;
        var old = tex.GetRawTextureData();
        var ow = tex.width; var oh = tex.height;
        tex.Resize(nw, nh);
        var px = tex.Pixels;
        for (var y = 0; y < oh; y++) Buffer.BlockCopy(old, y * ow * 4, px, y * nw * 4, ow * 4);
        if (nw != ow) { shelfY += shelfH + Pad; shelfX = 0; shelfH = 0; }
        tex.Apply();
        Generation++;
        return true;
    }

    /// <summary>Copies coverage rows (top-down) so that the glyph stands upright in a bottom-up texture.</summary>
    private void Blit(byte[] cov, int w, int h, int px, int py)
    {
        var tex = Texture;
        var dst = tex.Pixels;
        for (var y = 0; y < h; y++)
        {
            var row = py + (h - 1 - y);
            for (var x = 0; x < w; x++)
            {
                var i = (row * tex.width + px + x) * 4;
                dst[i] = 255; dst[i + 1] = 255; dst[i + 2] = 255; dst[i + 3] = cov[y * w + x];
            }
        }
        tex.Apply();
    }
}
