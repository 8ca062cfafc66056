/*
 * Paints the summon screen's pictures by code and returns them as sprites under their atlas names.
 * All pairs each name with a maker and passes the makers, in atlas order, to InterfaceArt.Make. A
 * maker paints a canvas and hands it to PlateArt.Whole or PlateArt.Sliced to become a sprite. The
 * full-screen shrine also takes a turn from PlateArt before it rents its canvas, and its layers
 * depend on being painted from back to front.
 */
using Kelva.Engine;
using Kelva.Game.Scenes.Summon;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>The summon scene's pictures, by the names of <see cref="SummonAtlas"/>: the shrine, the window plates, the
/// result card's frame and its selection mark, and the hint's plate.</summary>
public static class SummonArt
{
    private const int W = TitleArt.ScreenWidth;
    private const int H = TitleArt.ScreenHeight;

    private static readonly Tones Sky = FromHue(215, 0.5f, 0.35f);
    private static readonly Tones Cyan = FromHue(195, 0.7f, 0.6f);

    public static IReadOnlyList<GeneratedSprite> All()
    {
        // The entries are delegates, so building the table paints nothing. A new atlas name needs
        // an entry here.
        var makers = new Dictionary<string, Func<GeneratedSprite>>(StringComparer.Ordinal)
        {
            [SummonAtlas.Background] = Background,
            [SummonAtlas.ResultCardFrame] = ResultCardFrame,
            [SummonAtlas.SummonWindow] = () => Window(SummonAtlas.SummonWindow, FromHue(225, 0.45f, 0.3f)),
            [SummonAtlas.ResultWindow] = () => Window(SummonAtlas.ResultWindow, FromHue(260, 0.35f, 0.3f)),
            [SummonAtlas.ResultSelected] = ResultSelected,
            [SummonAtlas.HintPlate] = HintPlate,
        };
        // The order comes from the atlas, not from the table. A name without a maker throws
        // KeyNotFoundException here, before Make is called; a maker whose name the atlas does not
        // list is not used.
        return InterfaceArt.Make(SummonAtlas.All().Select(n => makers[n]).ToList());
    }

    /// <summary>The shrine at night: steps up to a hall under the stars, the summoning circle glowing before it,
    /// lights and stones drifting up from it, and lanterns on posts along the way.</summary>
    public static GeneratedSprite Background()
    {
        // Taken before the canvas is rented and, since using declarations end in reverse order,
        // given up after the canvas is returned. The turn thus covers the whole time the large
        // canvas is held.
        using var turn = PlateArt.OneBackdropAtATime();
        using var lease = PictureCanvas.Rent(W, H);
        var c = lease.Canvas;
        var rnd = new PictureRandom(8, "shrine");
        var horizon = H * 0.58f;
        PlateArt.Sky(c, horizon, Rgb(0x06, 0x0C, 0x26), Rgb(0x14, 0x2C, 0x5E), Rgb(0x3A, 0x6A, 0x9A), 240, rnd);
        // Carries the sky's lowest colour down to the foot of the picture. It starts one pixel
        // above the horizon because the horizon is fractional (0.58 of the height) and a seam
        // could show there.
        c.Fill(PicturePath.Rect(0, horizon - 1, W, H - horizon + 1), Rgb(0x3A, 0x6A, 0x9A));
        // trees either side
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < 7; i++)
            {
                // Trees step outward by 90 pixels with up to 20 of jitter and sit 12 lower each
                // time. Their lower ends reach below the horizon, and the ground painted later
                // cuts them off.
                var x = W * 0.5f + side * (520 + i * 90 + rnd.Range(-20, 20));
                var r = rnd.Range(90, 150);
                c.Fill(PicturePath.Ellipse(x, horizon - r * 0.6f + i * 12, r, r * 1.2f), Rgb(0x0E, 0x18, 0x2A));
            }
        // the hall
        var hx = W * 0.5f;
        var hall = Rgb(0x20, 0x1A, 0x32);
        c.FillOutlined(PicturePath.Rect(hx - 260, horizon - 210, 520, 210), hall, Ink, 3);
        c.FillOutlined(new PicturePath().MoveTo(hx - 360, horizon - 200).QuadTo(hx - 200, horizon - 230, hx, horizon - 330).QuadTo(hx + 200, horizon - 230, hx + 360, horizon - 200)
            .LineTo(hx + 320, horizon - 180).LineTo(hx - 320, horizon - 180).Close(), Rgb(0x2C, 0x22, 0x44), Ink, 3);
        // Five windows 100 apart and 60 wide span hx - 230 to hx + 230, which keeps them within
        // the hall's walls at 260 either side. The glow goes under each pane.
        for (var i = -2; i <= 2; i++)
        {
            var dx = i * 100;
            PlateArt.Glow(c, hx + dx, horizon - 100, 60, Rgb(0x9E, 0xE0, 0xFF), 0.35f);
            c.Fill(PicturePath.Rect(hx + dx - 30, horizon - 160, 60, 120), WithAlpha(Rgb(0xC8, 0xF0, 0xFF), 0.55f));
            c.Stroke(new PicturePath().MoveTo(hx + dx, horizon - 160).LineTo(hx + dx, horizon - 40), 2, WithAlpha(hall, 0.8f));
        }
        // the steps
        var ground = new PicturePath().MoveTo(0, horizon).LineTo(W, horizon).LineTo(W, H).LineTo(0, H).Close();
        // Meets the hall's foot exactly at the horizon. It has to follow the trees and come before
        // the steps and circle, which lie on it.
        c.Fill(ground, Paint.Linear(new(0, horizon), Rgb(0x2A, 0x3A, 0x5A), new(0, H), Rgb(0x10, 0x14, 0x24)).WithNoise(0.06f, 16, 8));
        // Each step is 26 deep and 70 wider on both sides than the one above. The half width grows
        // from 300 to 650, and the flight ends 156 pixels below the horizon.
        for (var i = 0; i < 6; i++)
        {
            var y = horizon + i * 26;
            var half = 300 + i * 70;
            c.FillOutlined(PicturePath.Rect(hx - half, y, half * 2, 26), Paint.Linear(new(0, y), Rgb(0x6A, 0x7A, 0x9A), new(0, y + 26), Rgb(0x3A, 0x46, 0x62)), Ink, 2);
        }
        // the summoning circle
        var (cx, cy) = (hx, H * 0.84f);
        PlateArt.Glow(c, cx, cy, 520, Cyan.Light, 0.45f);
        // All three rings are flattened to 0.28 of their width, so they look as if they lie on the
        // ground: the outer one is 420 by 117.6.
        foreach (var (rx, width) in new[] { (420f, 6f), (360f, 3f), (250f, 5f) })
            c.Stroke(PicturePath.Ellipse(cx, cy, rx, rx * 0.28f), width, WithAlpha(Mix(Cyan.Light, Color.white, 0.5f), 0.9f));
        // Each line joins a point to the one 120 degrees on, so even and odd turns form two
        // crossed triangles. The radii 360 and 100 put their corners on the middle ring, which is
        // 360 by 100.8; change both together.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            var a2 = a + MathF.PI * 2 / 3;
            c.Stroke(new PicturePath().MoveTo(cx + MathF.Cos(a) * 360, cy + MathF.Sin(a) * 100).LineTo(cx + MathF.Cos(a2) * 360, cy + MathF.Sin(a2) * 100), 2.5f, WithAlpha(Color.white, 0.6f));
        }
        // lights rising from the circle
        for (var i = 0; i < 40; i++)
        {
            var x = cx + rnd.Range(-420, 420);
            var y = rnd.Range(H * 0.25f, cy);
            PlateArt.Twinkle(c, x, y, rnd.Range(6, 16), Cyan.Light);
        }
        // lanterns on posts along the way
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < 3; i++)
            {
                // Each further post stands 240 farther out and 110 lower, and its scale goes 0.8,
                // 1.1, 1.4, so the row seems to come toward the viewer. Nearly every measure below
                // is multiplied by k; outline widths are not.
                var x = hx + side * (520 + i * 240);
                var y = horizon + 60 + i * 110;
                var k = 0.8f + i * 0.3f;
                c.FillOutlined(PicturePath.Rect(x - 8 * k, y, 16 * k, 200 * k), Rgb(0x5A, 0x5E, 0x70), Ink, 2);
                c.FillOutlined(PicturePath.Rect(x - 30 * k, y - 60 * k, 60 * k, 60 * k), Rgb(0x7A, 0x7E, 0x90), Ink, 2);
                PlateArt.Glow(c, x, y - 30 * k, 70 * k, PlateArt.LanternLight, 0.6f);
                c.Fill(PicturePath.Rect(x - 16 * k, y - 48 * k, 32 * k, 36 * k), PlateArt.LanternLight);
                c.FillOutlined(PicturePath.Polygon(new(x - 44 * k, y - 60 * k), new(x, y - 90 * k), new(x + 44 * k, y - 60 * k)), Rgb(0x5A, 0x5E, 0x70), Ink, 2);
            }
        return PlateArt.Whole(SummonAtlas.Background, c);
    }

    /// <summary>
    /// Shared by the summon and result windows, which differ in tones alone. The outer corners end
    /// 4 + 24 = 28 pixels in, and between them the edges run straight, so the middle can be
    /// stretched without bending a curve.
    /// </summary>
    private static GeneratedSprite Window(string name, Tones tones)
    {
        using var lease = PictureCanvas.Rent(144, 144);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 136, 136, 24), Paint.Linear(new(0, 4), WithAlpha(tones.Base, 0.92f), new(0, 140), WithAlpha(tones.Dark, 0.95f)), Ink, 3);
        c.Stroke(PicturePath.RoundedRect(12, 12, 120, 120, 17), 2.5f, WithAlpha(Cyan.Light, 0.85f));
        c.Stroke(PicturePath.RoundedRect(17, 17, 110, 110, 13), 1.2f, WithAlpha(Gold, 0.6f));
        // The coordinates are the corners of the 12 to 132 line drawn above, so each diamond
        // covers a rounded corner of it.
        foreach (var (x, y) in new[] { (12f, 12f), (132f, 12f), (12f, 132f), (132f, 132f) })
            c.FillOutlined(PicturePath.Regular(x, y, 7, 4), Paint.Radial(new(x - 2, y - 2), 8, Color.white, Cyan.Light), Ink, 1.5f);
        return PlateArt.Whole(name, c, 46);
    }

    /// <summary>The frame round a result card: a silver-blue band with a star at its top, clear inside.</summary>
    private static GeneratedSprite ResultCardFrame()
    {
        using var lease = PictureCanvas.Rent(256, 360);
        var c = lease.Canvas;
        // The light runs diagonally across the whole picture, not along the band. The star is
        // drawn afterwards so that it lies over the band's upper edge.
        PlateArt.FrameRing(c, 4, 4, 248, 352, 18, 12, Paint.Linear(new(0, 0), Mix(Cyan.Light, Color.white, 0.5f), new(256, 360), Mix(Cyan.Dark, Ink, 0.3f)), Ink, 2.5f);
        c.FillOutlined(PicturePath.Star(128, 12, 16, 7, 5), Paint.Radial(new(128, 9), 16, Color.white, Gold), GoldDark, 2);
        return PlateArt.Whole(SummonAtlas.ResultCardFrame, c);
    }

    /// <summary>The mark round the chosen card: a bright band in its own light, clear inside.</summary>
    private static GeneratedSprite ResultSelected()
    {
        using var lease = PictureCanvas.Rent(160, 200);
        var c = lease.Canvas;
        c.Stroke(PicturePath.RoundedRect(8, 8, 144, 184, 20), 14, WithAlpha(Cyan.Light, 0.3f));
        PlateArt.FrameRing(c, 6, 6, 148, 188, 20, 8, Paint.Linear(new(0, 0), Color.white, new(0, 200), Cyan.Light), Cyan.Outline, 2);
        return PlateArt.Whole(SummonAtlas.ResultSelected, c, 48);
    }

    private static GeneratedSprite HintPlate()
    {
        // PlateArt.Plate returns a canvas already painted, so nothing is rented here.
        var c = PlateArt.Plate(160, 64, 20, WithAlpha(Sky.Dark, 0.85f), WithAlpha(Mix(Sky.Dark, Ink, 0.5f), 0.9f), Ink, WithAlpha(Cyan.Light, 0.7f), 6);
        // Margins of 40 and 22 leave a middle of 80 by 20 to stretch in the 160 by 64 plate, with
        // the rounded corners outside it.
        return PlateArt.Sliced(SummonAtlas.HintPlate, c, new Vector4(40, 22, 40, 22));
    }
}
