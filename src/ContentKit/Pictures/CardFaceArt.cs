using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The faces of the cards the combine and summon effects turn over: the back of a card and the light the effects
/// glow with. Every face set shares one size so that a frame's pictures can stand in for each other.
/// </summary>
public static class CardFaceArt
{
    public const int Width = 256;
    public const int Height = 360;

    /// <summary>The back of a card in a frame of <paramref name="trim"/> over <paramref name="ground"/>: a lantern
    /// sigil in a ring on a diamond pattern.</summary>
    public static PictureCanvas Back(Color ground, Color trim)
    {
        var c = new PictureCanvas(Width, Height);
        c.FillOutlined(PicturePath.RoundedRect(4, 4, Width - 8, Height - 8, 18), Paint.Linear(new(0, 0), Mix(ground, Color.white, 0.15f), new(0, Height), Mix(ground, Ink, 0.35f)), Ink, 4);
        c.Stroke(PicturePath.RoundedRect(16, 16, Width - 32, Height - 32, 12), 6, Paint.Solid(trim));
        for (var y = 40; y < Height - 30; y += 40)
            for (var x = 40 + (y / 40 % 2) * 20; x < Width - 30; x += 40)
                c.Fill(PicturePath.Polygon(new(x, y - 8), new(x + 6, y), new(x, y + 8), new(x - 6, y)), Paint.Solid(WithAlpha(trim, 0.25f)));
        const float cx = Width / 2f, cy = Height / 2f;
        c.Fill(PicturePath.Circle(cx, cy, 70), Paint.Radial(new(cx, cy), 70, WithAlpha(Mix(trim, Color.white, 0.5f), 0.9f), WithAlpha(trim, 0.2f)));
        c.Stroke(PicturePath.Circle(cx, cy, 70), 5, Paint.Solid(trim));
        // the lantern: a body, a cap and a flame
        c.FillOutlined(PicturePath.RoundedRect(cx - 24, cy - 30, 48, 62, 16), Paint.Radial(new(cx, cy), 40, Mix(trim, Color.white, 0.7f), trim), Ink, 3);
        c.FillOutlined(PicturePath.RoundedRect(cx - 30, cy - 40, 60, 12, 5), Paint.Solid(Mix(trim, Ink, 0.3f)), Ink, 3);
        c.Fill(PicturePath.Ellipse(cx, cy + 2, 9, 15), Paint.Solid(Color.white));
        return c;
    }

    /// <summary>A soft round light, white, that takes its colour from its material.</summary>
    public static PictureCanvas Glow()
    {
        var c = new PictureCanvas(128, 128);
        c.Fill(PicturePath.Circle(64, 64, 63), Paint.Radial(new(64, 64), 63, Color.white, WithAlpha(Color.white, 0)));
        return c;
    }

    /// <summary>A four-pointed spark, white.</summary>
    public static PictureCanvas Spark()
    {
        var c = new PictureCanvas(32, 32);
        c.Fill(PicturePath.Circle(16, 16, 15), Paint.Radial(new(16, 16), 15, WithAlpha(Color.white, 0.6f), WithAlpha(Color.white, 0)));
        c.Fill(PicturePath.Polygon(new(16, 1), new(19, 13), new(31, 16), new(19, 19), new(16, 31), new(13, 19), new(1, 16), new(13, 13)), Paint.Solid(Color.white));
        return c;
    }

    /// <summary>Rays from the centre, white, brightest at the middle.</summary>
    public static PictureCanvas Rays()
    {
        var c = new PictureCanvas(256, 256);
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
            var (px, py) = (-dy * 10, dx * 10);
            c.Fill(PicturePath.Polygon(new(128 + px, 128 + py), new(128 + dx * 127, 128 + dy * 127), new(128 - px, 128 - py)),
                Paint.Radial(new(128, 128), 127, WithAlpha(Color.white, 0.9f), WithAlpha(Color.white, 0)));
        }
        return c;
    }
}
