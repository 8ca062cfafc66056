using Kelva.Engine;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// Words painted into pictures in a title face: the letters set from the game's Japanese font file, then grown into
/// an outline, shadowed and filled with any paint. The words are set here, glyph by glyph from the font's own
/// outlines on whole pixels, and not through the engine's text: that draws from one glyph atlas for the whole
/// process, where a glyph's place (and so its edges, by a hair) depends on every text set before it, while a picture
/// must come out the same in every build.
/// </summary>
public static class Lettering
{
    /// <summary>The coverage of each word, white on clear, centred on a <paramref name="width"/> by
    /// <paramref name="height"/> picture, its letters <paramref name="fontSize"/> pixels high (the line's height).
    /// A word too wide for the picture is cut at its edges; without the Japanese font every letter is a box.</summary>
    public static Texture2D[] Capture(IReadOnlyList<string> words, int width, int height, int fontSize)
    {
        var shared = NamePlates.JapaneseFont;
        if (shared is null)
            Log.Warning("lettering: no Japanese font (" + FontLibrary.JapaneseFamily + "); words in pictures show boxes until one is installed (fonts-ipafont-gothic)");
        // a font of its own: the shared one's glyph cache is not for other threads
        var font = shared is null ? null : Font.Load(shared.Path, shared.name);
        return words.Select(w => Set(font, w, width, height, fontSize)).ToArray();
    }

    private static Texture2D Set(Font? font, string word, int width, int height, int size)
    {
        var glyphs = new List<(byte[] coverage, int w, int h, int x, int y)>();
        var pen = 0f;
        foreach (var rune in word.EnumerateRunes())
        {
            var g = font?.GlyphIndex(rune.Value) ?? 0;
            if (font is null || g == 0)
            {
                // a box where no letter can be drawn, as the engine draws one
                var (bw, bh, t) = (Math.Max(3, size / 2), Math.Max(4, size * 7 / 10), Math.Max(1, size / 14));
                var box = new byte[bw * bh];
                for (var y = 0; y < bh; y++)
                    for (var x = 0; x < bw; x++)
                        if (x < t || y < t || x >= bw - t || y >= bh - t) box[y * bw + x] = 255;
                glyphs.Add((box, bw, bh, (int)MathF.Round(pen) + Math.Max(1, size / 12), -bh));
                pen += bw + Math.Max(2, size / 6);
                continue;
            }
            var (coverage, w, h, x0, y0) = font.Rasterise(g, size);
            if (w > 0) glyphs.Add((coverage, w, h, (int)MathF.Round(pen) + x0, y0));
            pen += font.Advance(g, size);
        }
        var ascent = font?.Ascent(size) ?? size * 0.8f;
        var descent = font?.Descent(size) ?? -size * 0.2f;
        var left = (int)MathF.Round((width - pen) / 2);
        var baseline = (int)MathF.Round((height + ascent + descent) / 2);
        var tex = new Texture2D(width, height);
        var dst = tex.Pixels;
        foreach (var (coverage, w, h, gx, gy) in glyphs)
            for (var y = 0; y < h; y++)
            {
                var py = baseline + gy + y;
                if ((uint)py >= (uint)height) continue;
                var row = (height - 1 - py) * width;
                for (var x = 0; x < w; x++)
                {
                    var px = left + gx + x;
                    var a = coverage[y * w + x];
                    if (a == 0 || (uint)px >= (uint)width) continue;
                    var i = (row + px) * 4;
                    dst[i] = dst[i + 1] = dst[i + 2] = 255;
                    if (a > dst[i + 3]) dst[i + 3] = a;
                }
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The letters' coverage grown by <paramref name="radius"/> pixels in every direction (an octagon),
    /// keeping the soft edge: the outline that goes round them.</summary>
    public static Texture2D Grown(Texture2D letters, int radius)
    {
        int w = letters.width, h = letters.height;
        var a = new byte[w * h];
        var src = letters.Pixels;
        for (var i = 0; i < a.Length; i++) a[i] = src[i * 4 + 3];
        var b = new byte[a.Length];
        for (var step = 0; step < radius; step++)
        {
            // a plus-shaped step, then a cross-shaped one: together an octagon that grows evenly
            var diagonal = step % 2 == 1;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var m = a[y * w + x];
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            if (dx == 0 && dy == 0) continue;
                            if (!diagonal && dx != 0 && dy != 0) continue;
                            var nx = x + dx;
                            var ny = y + dy;
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            var v = a[ny * w + nx];
                            if (v > m) m = v;
                        }
                    b[y * w + x] = m;
                }
            (a, b) = (b, a);
        }
        var tex = new Texture2D(w, h);
        var dst = tex.Pixels;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] == 0) continue;
            dst[i * 4] = dst[i * 4 + 1] = dst[i * 4 + 2] = 255;
            dst[i * 4 + 3] = a[i];
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The paint seen through the coverage: each pixel takes the paint's colour at its centre (y down from
    /// the picture's top) and the coverage as its alpha.</summary>
    public static PictureCanvas Painted(Texture2D coverage, Paint paint)
    {
        int w = coverage.width, h = coverage.height;
        var tex = new Texture2D(w, h);
        var src = coverage.Pixels;
        var dst = tex.Pixels;
        for (var y = 0; y < h; y++)
        {
            var row = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var i = row + x * 4;
                var cover = src[i + 3];
                if (cover == 0) continue;
                var c = paint.At(new Vector2(x + 0.5f, y + 0.5f));
                dst[i] = (byte)Math.Clamp((int)(c.X * 255 + 0.5f), 0, 255);
                dst[i + 1] = (byte)Math.Clamp((int)(c.Y * 255 + 0.5f), 0, 255);
                dst[i + 2] = (byte)Math.Clamp((int)(c.Z * 255 + 0.5f), 0, 255);
                dst[i + 3] = (byte)Math.Clamp((int)(c.W * cover + 0.5f), 0, 255);
            }
        }
        tex.Apply();
        return PictureCanvas.FromTexture(tex);
    }

    /// <summary>
    /// Paints captured letters onto <paramref name="c"/> with their top-left at (x, y): a shadow
    /// <paramref name="shadow"/> pixels down and right, an outline <paramref name="outlineWidth"/> wide in
    /// <paramref name="outline"/>, then the letters in <paramref name="fill"/> (a paint over the letters' own picture).
    /// </summary>
    public static void Draw(PictureCanvas c, Texture2D letters, int x, int y, Paint fill, Color outline, int outlineWidth, int shadow = 0)
    {
        var rim = outlineWidth > 0 ? Grown(letters, outlineWidth) : letters;
        if (shadow > 0) c.Draw(Painted(rim, PicturePalette.WithAlpha(PicturePalette.Ink, 1)), x + shadow, y + shadow, 0.45f);
        if (outlineWidth > 0) c.Draw(Painted(rim, outline), x, y);
        c.Draw(Painted(letters, fill), x, y);
    }
}
