using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The shapes the screen pictures are made of: plates and frames in the house style (a soft dark rim, a gentle
/// gradient, a fine inner line), glows, paper lanterns, stars and the small marks drawn on plates. Drawing
/// coordinates have y down, as on every <see cref="PictureCanvas"/>.
/// </summary>
public static class PlateArt
{
    /// <summary>The festival's lantern colours: warm paper lit from inside.</summary>
    public static readonly Color LanternPaper = Rgb(0xFF, 0xB8, 0x5A);
    public static readonly Color LanternRed = Rgb(0xE2, 0x4A, 0x3A);
    public static readonly Color LanternLight = Rgb(0xFF, 0xE2, 0x9A);
    public static readonly Color Wood = Rgb(0x8A, 0x4E, 0x2C);
    public static readonly Color NightGlass = Rgb(0x1C, 0x1E, 0x3C);

    private static readonly SemaphoreSlim backdrops = new(1, 1);

    /// <summary>A turn to draw a full-screen background, to be disposed when it is drawn. The screens' backgrounds
    /// are drawn one at a time, so that their canvases (tens of megabytes each, some backgrounds three at once) pass
    /// from one to the next instead of each background taking buffers of its own.</summary>
    public static BackdropTurn OneBackdropAtATime()
    {
        backdrops.Wait();
        return new BackdropTurn();
    }

    public readonly struct BackdropTurn : IDisposable
    {
        public void Dispose() => backdrops.Release();
    }

    /// <summary>A sprite over the whole canvas, nine-sliced with the same border on every side (zero for none).</summary>
    public static GeneratedSprite Whole(string name, PictureCanvas c, float border = 0) =>
        GeneratedSprite.Whole(name, c.ToTexture(name), new Vector4(border, border, border, border));

    /// <summary>A sprite over the whole canvas with its own border per side: left, bottom, right, top.</summary>
    public static GeneratedSprite Sliced(string name, PictureCanvas c, Vector4 border) => GeneratedSprite.Whole(name, c.ToTexture(name), border);

    /// <summary>
    /// A plate filling the canvas but for <paramref name="inset"/> pixels round it: the house rim, a vertical gradient
    /// from <paramref name="top"/> to <paramref name="bottom"/>, an inner line <paramref name="line"/> pixels in when
    /// given, and a faint gloss over its upper part.
    /// </summary>
    public static PictureCanvas Plate(int w, int h, float radius, Color top, Color bottom, Color outline,
        Color? line = null, float lineInset = 8, bool gloss = true, float inset = 4, float rim = 3)
    {
        var c = new PictureCanvas(w, h);
        PlateOn(c, inset, inset, w - 2 * inset, h - 2 * inset, radius, top, bottom, outline, line, lineInset, gloss, rim);
        return c;
    }

    /// <summary>A plate at a place of a canvas, as <see cref="Plate"/> draws it.</summary>
    public static void PlateOn(PictureCanvas c, float x, float y, float w, float h, float radius, Color top, Color bottom, Color outline,
        Color? line = null, float lineInset = 8, bool gloss = true, float rim = 3)
    {
        c.FillOutlined(PicturePath.RoundedRect(x, y, w, h, radius), Paint.Linear(new(0, y), top, new(0, y + h), bottom), outline, rim);
        if (gloss)
            c.Fill(PicturePath.RoundedRect(x + radius * 0.5f, y + 3, w - radius, Math.Min(h * 0.32f, h - 6), Math.Max(radius * 0.6f, 2)),
                Paint.Linear(new(0, y), WithAlpha(Color.white, 0.28f), new(0, y + h * 0.35f), WithAlpha(Color.white, 0.04f)));
        if (line is { } l)
            c.Stroke(PicturePath.RoundedRect(x + lineInset, y + lineInset, w - 2 * lineInset, h - 2 * lineInset, Math.Max(radius - lineInset * 0.6f, 2)), 2, l, 0.85f);
    }

    /// <summary>A frame ring: the plate's rim and a band <paramref name="band"/> pixels wide, clear inside.</summary>
    public static void FrameRing(PictureCanvas c, float x, float y, float w, float h, float radius, float band, Paint fill, Color outline, float rim = 3)
    {
        var outer = PicturePath.RoundedRect(x, y, w, h, radius);
        var inner = PicturePath.RoundedRect(x + band, y + band, w - 2 * band, h - 2 * band, Math.Max(radius - band, 2));
        c.Stroke(outer, rim * 2, outline, 0.3f);
        c.Stroke(outer, rim, outline, 0.85f);
        c.Fill(new PicturePath().Add(outer).Add(inner), fill, 1, FillRule.EvenOdd);
        c.Stroke(inner, rim * 0.8f, outline, 0.75f);
    }

    /// <summary>A soft round light, <paramref name="alpha"/> at its centre and gone at <paramref name="r"/>.</summary>
    public static void Glow(PictureCanvas c, float x, float y, float r, Color colour, float alpha = 0.6f) =>
        c.Fill(PicturePath.Circle(x, y, r), Paint.Radial(new(x, y), r, WithAlpha(colour, alpha), WithAlpha(colour, 0)));

    /// <summary>
    /// A paper lantern standing on (x, y) as its centre, <paramref name="rx"/> by <paramref name="ry"/>: dark caps, ribs
    /// across its paper, the light inside it and, when <paramref name="glow"/>, the light round it.
    /// </summary>
    public static void Lantern(PictureCanvas c, float x, float y, float rx, float ry, Color paper, bool glow = true, bool cord = true)
    {
        var ink = Ink;
        var ow = Math.Max(rx * 0.07f, 1.2f);
        if (glow) Glow(c, x, y, Math.Max(rx, ry) * 2.4f, LanternLight, 0.45f);
        if (cord) c.Stroke(new PicturePath().MoveTo(x, y - ry * 1.5f).LineTo(x, y - ry), ow * 0.8f, ink, 0.9f);
        var body = PicturePath.Ellipse(x, y, rx, ry);
        c.FillOutlined(body, Paint.Radial(new(x, y - ry * 0.1f), Math.Max(rx, ry) * 1.05f, Mix(LanternLight, Color.white, 0.35f), Mix(paper, LanternRed, 0.25f)), ink, ow);
        // ribs follow the paper's curve: flatter ellipses across the body
        for (var i = 1; i < 5; i++)
        {
            var t = -1 + i * 0.4f;
            var yy = y + t * ry * 0.82f;
            var half = rx * MathF.Sqrt(Math.Max(1 - t * t * 0.67f, 0.05f));
            c.Stroke(new PicturePath().MoveTo(x - half, yy).QuadTo(x, yy + ry * 0.12f, x + half, yy), Math.Max(ow * 0.45f, 0.8f), Mix(paper, LanternRed, 0.6f), 0.55f);
        }
        foreach (var (cy, k) in new[] { (y - ry, -1f), (y + ry, 1f) })
            c.FillOutlined(PicturePath.RoundedRect(x - rx * 0.5f, cy - (k < 0 ? ry * 0.16f : 0), rx, ry * 0.16f, rx * 0.06f), Mix(Wood, ink, 0.35f), ink, ow * 0.8f);
        c.Fill(PicturePath.Ellipse(x - rx * 0.35f, y - ry * 0.35f, rx * 0.18f, ry * 0.3f, -0.3f), WithAlpha(Color.white, 0.35f));
    }

    /// <summary>A five-pointed star, gold when lit, a dim place when not.</summary>
    public static void Star(PictureCanvas c, float x, float y, float r, bool lit)
    {
        var star = PicturePath.Star(x, y + r * 0.06f, r, r * 0.45f, 5);
        if (lit)
        {
            c.FillOutlined(star, Paint.Linear(new(0, y - r), Mix(Gold, Color.white, 0.55f), new(0, y + r), Gold), GoldDark, Math.Max(r * 0.1f, 1.5f));
            c.Fill(PicturePath.Star(x - r * 0.1f, y - r * 0.1f, r * 0.3f, r * 0.12f, 5), WithAlpha(Color.white, 0.6f));
        }
        else c.FillOutlined(star, WithAlpha(Ink, 0.55f), WithAlpha(Paper, 0.35f), Math.Max(r * 0.08f, 1.2f));
    }

    /// <summary>A four-pointed twinkle with a soft halo.</summary>
    public static void Twinkle(PictureCanvas c, float x, float y, float r, Color colour)
    {
        Glow(c, x, y, r * 0.7f, colour, 0.6f);
        c.Fill(PicturePath.Star(x, y, r, r * 0.16f, 4), Paint.Radial(new(x, y), r, Color.white, WithAlpha(colour, 0.9f)));
    }

    /// <summary>A chevron pointing right (or left) centred on (x, y), <paramref name="s"/> from its centre to its tip.</summary>
    public static PicturePath Chevron(float x, float y, float s, bool right = true)
    {
        var k = right ? 1 : -1;
        return PicturePath.Polygon(new(x - k * s * 0.45f, y - s), new(x + k * s * 0.6f, y), new(x - k * s * 0.45f, y + s),
            new(x - k * s * 0.1f, y + s), new(x + k * s * 0.15f, y), new(x - k * s * 0.1f, y - s));
    }

    /// <summary>A question mark drawn as a stroke and a dot, about (x, y) with a height of 2r.</summary>
    public static void Question(PictureCanvas c, float x, float y, float r, Color colour, float widthFactor = 0.22f)
    {
        c.Stroke(new PicturePath().MoveTo(x - r * 0.45f, y - r * 0.4f).QuadTo(x - r * 0.45f, y - r * 0.95f, x, y - r * 0.95f)
            .QuadTo(x + r * 0.5f, y - r * 0.95f, x + r * 0.5f, y - r * 0.5f).QuadTo(x + r * 0.5f, y - r * 0.15f, x, y + r * 0.05f)
            .LineTo(x, y + r * 0.35f), r * widthFactor, colour);
        c.Fill(PicturePath.Circle(x, y + r * 0.78f, r * widthFactor * 0.75f), colour);
    }

    /// <summary>A night sky from <paramref name="top"/> to <paramref name="bottom"/> over the canvas above <paramref name="horizon"/>,
    /// with <paramref name="stars"/> stars in its upper part.</summary>
    public static void Sky(PictureCanvas c, float horizon, Color top, Color middle, Color bottom, int stars, PictureRandom rnd)
    {
        var w = c.Width;
        c.Fill(PicturePath.Rect(0, 0, w, horizon * 0.6f), Paint.Linear(new(0, 0), top, new(0, horizon * 0.6f), middle));
        c.Fill(PicturePath.Rect(0, horizon * 0.6f - 1, w, horizon * 0.4f + 2), Paint.Linear(new(0, horizon * 0.6f), middle, new(0, horizon), bottom));
        for (var i = 0; i < stars; i++)
        {
            var sx = rnd.Range(0, w);
            var sy = rnd.Range(0, horizon * 0.7f);
            var sr = rnd.Range(0.8f, 2.4f) * c.Height / 720f;
            c.Fill(PicturePath.Circle(sx, sy, sr), WithAlpha(Color.white, rnd.Range(0.25f, 0.85f) * (1 - sy / horizon)));
        }
    }

    /// <summary>
    /// A string of lanterns hanging on a cord that sags from (x0, y0) to (x1, y1) by <paramref name="sag"/>: the cord
    /// and <paramref name="count"/> lanterns of radius <paramref name="r"/>, in warm hues from <paramref name="rnd"/>.
    /// </summary>
    public static void LanternString(PictureCanvas c, float x0, float y0, float x1, float y1, float sag, int count, float r, PictureRandom rnd, bool glow = true)
    {
        var cx = (x0 + x1) / 2;
        var cy = (y0 + y1) / 2 + sag * 2;
        c.Stroke(new PicturePath().MoveTo(x0, y0).QuadTo(cx, cy, x1, y1), Math.Max(r * 0.12f, 1.5f), Ink, 0.9f);
        for (var i = 1; i <= count; i++)
        {
            var t = i / (count + 1f);
            var u = 1 - t;
            var px = u * u * x0 + 2 * u * t * cx + t * t * x1;
            var py = u * u * y0 + 2 * u * t * cy + t * t * y1;
            var paper = Hsl(rnd.Range(4, 42), 0.85f, rnd.Range(0.55f, 0.64f));
            Lantern(c, px, py + r * 1.55f, r, r * 1.28f, paper, glow);
        }
    }

    /// <summary>A row of roofs along <paramref name="baseY"/>: pitched and curved eaves of the lantern city, with lit
    /// windows when <paramref name="lit"/>. Houses are <paramref name="size"/> times a 1080-high picture's scale.</summary>
    public static void Roofs(PictureCanvas c, PictureRandom rnd, float baseY, Color colour, float size, bool lit, Color windowLight, float bottom)
    {
        var k = c.Height / 1080f * size;
        var x = -rnd.Range(0, 80) * k;
        while (x < c.Width)
        {
            var bw = rnd.Range(110, 240) * k;
            var bh = rnd.Range(80, 200) * k;
            var top = baseY - bh;
            var eave = bw * 0.12f;
            var pitch = bw * rnd.Range(0.2f, 0.34f);
            var house = new PicturePath().MoveTo(x, bottom).LineTo(x, top).LineTo(x - eave, top + eave * 0.4f)
                .QuadTo(x + bw * 0.2f, top - pitch * 0.35f, x + bw / 2, top - pitch).QuadTo(x + bw * 0.8f, top - pitch * 0.35f, x + bw + eave, top + eave * 0.4f)
                .LineTo(x + bw, top).LineTo(x + bw, bottom).Close();
            c.FillOutlined(house, colour, WithAlpha(Ink, lit ? 0.75f : 0.35f), 3 * k);
            if (lit)
                for (var wy = top + 24 * k; wy < baseY - 30 * k; wy += 54 * k)
                    for (var wx = x + 18 * k; wx < x + bw - 30 * k; wx += 44 * k)
                        if (rnd.Chance(0.5f))
                        {
                            Glow(c, wx + 9 * k, wy + 13 * k, 26 * k, windowLight, 0.25f);
                            c.Fill(PicturePath.RoundedRect(wx, wy, 18 * k, 26 * k, 4 * k), windowLight);
                        }
            x += bw + rnd.Range(-10, 30) * k;
        }
    }
}
