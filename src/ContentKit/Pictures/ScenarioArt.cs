using Kelva.Engine;
using Kelva.Game.Scenario;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The story scene's own pictures, by the names of <see cref="ScenarioAtlas"/>: the talk window, the name frame and
/// the choice buttons; the phaseshift screen's backdrop, its swirl of light bands and the band behind its title;
/// and the particles of the scripted effects (sparks, petals, lantern light and the stroke of a blow), white or
/// pale where the effect's colour tints them.
/// </summary>
public static class ScenarioArt
{
    private static readonly Tones Night = FromHue(248, 0.4f, 0.2f);

    public static IReadOnlyList<GeneratedSprite> All()
    {
        var makers = new Dictionary<string, Func<GeneratedSprite>>(StringComparer.Ordinal)
        {
            [ScenarioAtlas.TalkWindow] = TalkWindow,
            [ScenarioAtlas.NameFrame] = NameFrame,
            [ScenarioAtlas.ChoiceButton] = ChoiceButton,
            [ScenarioAtlas.PhaseshiftBand] = PhaseshiftBand,
            [ScenarioAtlas.PhaseshiftBackground] = PhaseshiftBackground,
            [ScenarioAtlas.PhaseshiftSwirl] = PhaseshiftSwirl,
            [ScenarioAtlas.Spark] = Spark,
            [ScenarioAtlas.Petal] = Petal,
            [ScenarioAtlas.LanternLight] = LanternLight,
            [ScenarioAtlas.Slash] = Slash,
        };
        return InterfaceArt.Make(ScenarioAtlas.All().Select(n => makers[n]).ToList());
    }

    /// <summary>How far in from the talk window's edge its inner gold line runs, in picture pixels (laid unscaled in
    /// the window's slices).</summary>
    public const float TalkWindowInnerLine = 16;

    /// <summary>The talk window: deep night glass in a gold double line with lantern knots at its corners.</summary>
    public static GeneratedSprite TalkWindow()
    {
        using var lease = PictureCanvas.Rent(160, 160);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 152, 152, 22), Paint.Linear(new(0, 4), WithAlpha(Night.Base, 0.88f), new(0, 156), WithAlpha(Mix(Night.Dark, Ink, 0.4f), 0.92f)), Ink, 3);
        c.Stroke(PicturePath.RoundedRect(11, 11, 138, 138, 16), 2.5f, WithAlpha(Gold, 0.9f));
        c.Stroke(PicturePath.RoundedRect(TalkWindowInnerLine, TalkWindowInnerLine, 160 - 2 * TalkWindowInnerLine, 160 - 2 * TalkWindowInnerLine, 12), 1.2f, WithAlpha(Gold, 0.5f));
        foreach (var (x, y) in new[] { (11f, 11f), (149f, 11f), (11f, 149f), (149f, 149f) })
        {
            PlateArt.Glow(c, x, y, 12, PlateArt.LanternLight, 0.5f);
            c.FillOutlined(PicturePath.Regular(x, y, 7, 4), Paint.Radial(new(x - 2, y - 2), 8, Color.white, Gold), GoldDark, 1.5f);
        }
        return PlateArt.Whole(ScenarioAtlas.TalkWindow, c, 48);
    }

    /// <summary>The speaker's name frame: a lantern-gold tab whose width follows the name.</summary>
    public static GeneratedSprite NameFrame()
    {
        using var lease = PictureCanvas.Rent(120, 56);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 112, 48, 14), Paint.Linear(new(0, 4), Mix(Gold, Color.white, 0.45f), new(0, 52), Mix(Gold, PlateArt.LanternPaper, 0.5f)), Ink, 3);
        c.Stroke(PicturePath.RoundedRect(9, 9, 102, 38, 10), 1.5f, WithAlpha(Color.white, 0.6f));
        c.FillOutlined(PicturePath.Regular(16, 28, 5, 4), PlateArt.LanternRed, Ink, 1.5f);
        return PlateArt.Sliced(ScenarioAtlas.NameFrame, c, new Vector4(28, 18, 20, 18));
    }

    /// <summary>A choice button: the talk window's glass with a warm edge that says it can be pressed.</summary>
    public static GeneratedSprite ChoiceButton()
    {
        var c = PlateArt.Plate(160, 88, 22, WithAlpha(Mix(Night.Light, Night.Base, 0.4f), 0.92f), WithAlpha(Night.Dark, 0.94f), Ink, WithAlpha(PlateArt.LanternPaper, 0.9f), 7);
        foreach (var x in new[] { 20f, 140f }) c.FillOutlined(PicturePath.Regular(x, 44, 6, 4), Gold, GoldDark, 1.5f);
        return PlateArt.Whole(ScenarioAtlas.ChoiceButton, c, 32);
    }

    /// <summary>The band behind the phaseshift's title: a glass strip fading out at both ends, lined with light.</summary>
    public static GeneratedSprite PhaseshiftBand()
    {
        using var lease = PictureCanvas.Rent(192, 72);
        var c = lease.Canvas;
        c.Fill(PicturePath.Rect(0, 8, 192, 56), Paint.Linear(new(0, 8), WithAlpha(Rgb(0x20, 0x08, 0x3A), 0.85f), new(0, 64), WithAlpha(Rgb(0x40, 0x10, 0x5A), 0.85f)));
        foreach (var y in new[] { 8f, 64f }) c.Fill(PicturePath.Rect(0, y - 1.5f, 192, 3), Rgb(0xFF, 0xC8, 0xF0));
        // the ends fade, so the band has no hard corners however far it is stretched
        using var fadeLease = PictureCanvas.Rent(192, 72);
        var fade = fadeLease.Canvas;
        fade.Fill(PicturePath.Rect(0, 0, 192, 72), Paint.Linear(new(0, 0), WithAlpha(Color.white, 0), new(56, 0), Color.white));
        using var rightLease = PictureCanvas.Rent(192, 72);
        var right = rightLease.Canvas;
        right.Fill(PicturePath.Rect(0, 0, 192, 72), Paint.Linear(new(136, 0), Color.white, new(192, 0), WithAlpha(Color.white, 0)));
        c.MultiplyAlpha(fade);
        c.MultiplyAlpha(right);
        return PlateArt.Sliced(ScenarioAtlas.PhaseshiftBand, c, new Vector4(64, 12, 64, 12));
    }

    public static GeneratedSprite PhaseshiftBackground()
    {
        using var lease = PictureCanvas.Rent(256, 256);
        var c = lease.Canvas;
        c.Fill(PicturePath.Rect(0, 0, 256, 256), Paint.Radial(new(128, 128), 181, Rgb(0x6A, 0x20, 0x9A), Rgb(0x08, 0x02, 0x14)));
        var rnd = new PictureRandom(5, "phaseshift");
        for (var i = 0; i < 60; i++)
            c.Fill(PicturePath.Circle(rnd.Range(0, 256), rnd.Range(0, 256), rnd.Range(0.4f, 1.2f)), WithAlpha(Color.white, rnd.Range(0.2f, 0.7f)));
        return PlateArt.Whole(ScenarioAtlas.PhaseshiftBackground, c);
    }

    /// <summary>Bands of light wound round the centre in violet, rose and gold, fading towards the rim: turned
    /// while the phaseshift shows, it draws the eye into the middle.</summary>
    public static GeneratedSprite PhaseshiftSwirl()
    {
        const int S = 1024;
        const float R = S / 2f;
        using var lease = PictureCanvas.Rent(S, S);
        var c = lease.Canvas;
        PlateArt.Glow(c, R, R, R, Rgb(0xC0, 0x60, 0xFF), 0.35f);
        var colours = new[] { Rgb(0xB8, 0x70, 0xFF), Rgb(0xFF, 0x8A, 0xD0), Rgb(0xFF, 0xD8, 0x90), Rgb(0x90, 0xC0, 0xFF) };
        const int arms = 6;
        for (var arm = 0; arm < arms; arm++)
        {
            var start = arm * 2 * MathF.PI / arms;
            var colour = colours[arm % colours.Length];
            // a band along a spiral: its width grows outwards, its two edges a quarter turn of twist apart
            var outer = new List<Vector2>();
            var inner = new List<Vector2>();
            const int steps = 90;
            for (var i = 0; i <= steps; i++)
            {
                var t = i / (float)steps;
                var r = 20 + t * (R - 30);
                var a = start + t * 2.6f * MathF.PI;
                var width = 0.05f + 0.22f * t;
                outer.Add(new Vector2(R + MathF.Cos(a) * r, R + MathF.Sin(a) * r));
                inner.Add(new Vector2(R + MathF.Cos(a + width) * r * 0.93f, R + MathF.Sin(a + width) * r * 0.93f));
            }
            inner.Reverse();
            var band = PicturePath.Polygon(outer.Concat(inner).ToArray());
            c.Fill(band, Paint.Radial(new(R, R), R, WithAlpha(Mix(colour, Color.white, 0.6f), 1f), WithAlpha(colour, 0)), 0.9f);
            var edge = new PicturePath().MoveTo(outer[0].X, outer[0].Y);
            foreach (var p in outer.Skip(1)) edge.LineTo(p.X, p.Y);
            c.Stroke(edge, 3, WithAlpha(Mix(colour, Color.white, 0.5f), 0.5f));
        }
        PlateArt.Glow(c, R, R, 140, Color.white, 0.8f);
        return PlateArt.Whole(ScenarioAtlas.PhaseshiftSwirl, c);
    }

    public static GeneratedSprite Spark()
    {
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        PlateArt.Glow(c, 32, 32, 30, Color.white, 0.5f);
        c.Fill(PicturePath.Star(32, 32, 30, 4, 4), Paint.Radial(new(32, 32), 30, Color.white, WithAlpha(Color.white, 0.6f)));
        c.Fill(PicturePath.Star(32, 32, 16, 3, 4), Color.white);
        c.Fill(PicturePath.Circle(32, 32, 5), Color.white);
        return PlateArt.Whole(ScenarioAtlas.Spark, c);
    }

    /// <summary>A petal, pale so that the effect's colour shows through, with a darker vein and a notch at its tip.</summary>
    public static GeneratedSprite Petal()
    {
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        var petal = new PicturePath().MoveTo(32, 58).QuadTo(6, 40, 16, 14).QuadTo(24, 6, 30, 14).LineTo(32, 18).LineTo(34, 14).QuadTo(40, 6, 48, 14).QuadTo(58, 40, 32, 58).Close();
        c.FillOutlined(petal, Paint.Linear(new(0, 8), Color.white, new(0, 58), Rgb(0xFF, 0xD8, 0xE8)), WithAlpha(Rgb(0xB0, 0x60, 0x80), 0.8f), 2);
        c.Stroke(new PicturePath().MoveTo(32, 52).QuadTo(30, 36, 32, 22), 1.5f, WithAlpha(Rgb(0xE0, 0x90, 0xB0), 0.8f));
        return PlateArt.Whole(ScenarioAtlas.Petal, c);
    }

    /// <summary>A lantern's light seen out of focus: a warm disc with a brighter heart and a soft edge.</summary>
    public static GeneratedSprite LanternLight()
    {
        using var lease = PictureCanvas.Rent(128, 128);
        var c = lease.Canvas;
        PlateArt.Glow(c, 64, 64, 62, PlateArt.LanternLight, 0.7f);
        c.Fill(PicturePath.Circle(64, 64, 30), Paint.Radial(new(60, 60), 32, WithAlpha(Color.white, 0.95f), WithAlpha(PlateArt.LanternLight, 0.7f)));
        c.Stroke(PicturePath.Circle(64, 64, 30), 2, WithAlpha(Color.white, 0.5f));
        return PlateArt.Whole(ScenarioAtlas.LanternLight, c);
    }

    /// <summary>The stroke of a blow: a bright crescent that thins to points at both ends.</summary>
    public static GeneratedSprite Slash()
    {
        using var lease = PictureCanvas.Rent(256, 96);
        var c = lease.Canvas;
        var slash = new PicturePath().MoveTo(8, 80).QuadTo(128, -10, 248, 40).QuadTo(128, 24, 8, 80).Close();
        PlateArt.Glow(c, 140, 40, 90, Rgb(0xFF, 0xC0, 0xA0), 0.45f);
        c.Fill(slash, Paint.Linear(new(8, 0), WithAlpha(Color.white, 0), new(200, 0), Color.white));
        c.Fill(new PicturePath().MoveTo(40, 66).QuadTo(128, 8, 236, 40).QuadTo(128, 22, 40, 66).Close(), WithAlpha(Color.white, 0.9f));
        return PlateArt.Whole(ScenarioAtlas.Slash, c);
    }
}
