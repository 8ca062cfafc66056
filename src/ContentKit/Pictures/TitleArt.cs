using Kelva.ContentKit.Ending;
using Kelva.Engine;
using Kelva.Game.Scenes.Title;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The title scene's pictures, by the names of <see cref="TitleAtlas"/>: the makers' mark and the event logo of the
/// splash screens, the lantern city at night behind the title with its logo, glow, lantern and prompt plate, and the
/// Master's two portraits for the name entry. Pictures that fill the screen are drawn for a 1920 x 1080 screen.
/// </summary>
public static class TitleArt
{
    /// <summary>The festival's name as the event logo writes it.</summary>
    public const string FestivalName = "灯籠祭り";
    public const string TeamName = "KELVA TEAM";
    public const string GameName = "KELVA";

    public const int ScreenWidth = 1920;
    public const int ScreenHeight = 1080;

    private static readonly Tones Indigo = FromHue(245, 0.45f, 0.3f);

    /// <summary>Every picture of the atlas in the order of <see cref="TitleAtlas.All"/>.</summary>
    public static IReadOnlyList<GeneratedSprite> All() => Prepare()();

    /// <summary>Sets the festival's name in the font on the calling thread and hands back the drawing
    /// of the pictures, which runs on the pool and may run on any thread.</summary>
    public static Func<IReadOnlyList<GeneratedSprite>> Prepare()
    {
        var festival = Lettering.Capture([FestivalName], 900, 220, 168)[0];
        var makers = new Dictionary<string, Func<GeneratedSprite>>(StringComparer.Ordinal)
        {
            [TitleAtlas.SplashTeam] = SplashTeam,
            [TitleAtlas.SplashEvent] = () => SplashEvent(festival),
            [TitleAtlas.TitleBackground] = Background,
            [TitleAtlas.TitleLogo] = Logo,
            [TitleAtlas.TitleGlow] = Glow,
            [TitleAtlas.TouchPlate] = TouchPlate,
            [TitleAtlas.MasterStage] = MasterStage,
            [TitleAtlas.Masters[0]] = () => Master(TitleAtlas.Masters[0], female: false),
            [TitleAtlas.Masters[1]] = () => Master(TitleAtlas.Masters[1], female: true),
        };
        return () => InterfaceArt.Make(TitleAtlas.All().Select(n => makers[n]).ToList());
    }

    /// <summary>Words in the stroke letters, outlined in ink and filled with <paramref name="fill"/>.</summary>
    internal static void StrokeWord(PictureCanvas c, string word, float centreX, float baseline, float capHeight, float weight, Paint fill, Color outline, float tracking = 1.4f, float shadow = 0)
    {
        var path = StrokeLettering.Centred(word, centreX, baseline, capHeight, tracking);
        if (shadow > 0)
        {
            var shadowPath = StrokeLettering.Centred(word, centreX + shadow, baseline + shadow, capHeight, tracking);
            c.Stroke(shadowPath, weight + weight * 0.5f, Ink, 0.4f);
        }
        c.Stroke(path, weight * 1.55f, outline, 0.35f);
        c.Stroke(path, weight * 1.4f, outline);
        c.Stroke(path, weight, fill);
    }

    // ---- splash ----

    /// <summary>The makers' mark: three rings for the three relics a figure is made of, over the team's name.</summary>
    public static GeneratedSprite SplashTeam()
    {
        using var lease = PictureCanvas.Rent(900, 480);
        var c = lease.Canvas;
        var rings = new (float x, float y, Color colour)[] { (450, 118, PlateArt.LanternRed), (400, 200, Gold), (500, 200, FromHue(200, 0.55f, 0.5f).Base) };
        foreach (var (x, y, colour) in rings)
            c.Stroke(PicturePath.Circle(x, y, 62), 22, Ink);
        foreach (var (x, y, colour) in rings)
            c.Stroke(PicturePath.Circle(x, y, 62), 14, colour);
        c.FillOutlined(PicturePath.Regular(450, 172, 16, 4), Paint.Radial(new(446, 168), 18, Color.white, Gold), GoldDark, 3);
        StrokeWord(c, TeamName, 450, 420, 78, 13, Ink, WithAlpha(Ink, 0.9f), 1.6f);
        return PlateArt.Whole(TitleAtlas.SplashTeam, c);
    }

    /// <summary>The event logo: a great lantern with the festival's crest over its name in a painted title face.</summary>
    public static GeneratedSprite SplashEvent(Texture2D festivalLetters)
    {
        using var lease = PictureCanvas.Rent(1000, 640);
        var c = lease.Canvas;
        PlateArt.Glow(c, 500, 210, 260, PlateArt.LanternLight, 0.55f);
        PlateArt.Lantern(c, 500, 220, 130, 165, PlateArt.LanternPaper);
        // the festival's crest on the lantern: a ring of five petals round a flame
        for (var i = 0; i < 5; i++)
        {
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            c.FillOutlined(PicturePath.Ellipse(500 + MathF.Cos(a) * 30, 220 + MathF.Sin(a) * 30, 18, 11, a), WithAlpha(PlateArt.LanternRed, 0.9f), WithAlpha(Ink, 0.7f), 2);
        }
        c.Fill(new PicturePath().MoveTo(500, 196).QuadTo(516, 222, 500, 240).QuadTo(484, 222, 500, 196).Close(), Rgb(0xC0, 0x30, 0x30));
        var fill = Paint.Linear(new(0, 40), Mix(Gold, Color.white, 0.55f), new(0, 180), Mix(PlateArt.LanternRed, Gold, 0.35f));
        Lettering.Draw(c, festivalLetters, 50, 410, fill, Ink, 9, 6);
        return PlateArt.Whole(TitleAtlas.SplashEvent, c);
    }

    // ---- title ----

    /// <summary>The lantern city at night: a deep sky with the moon and drifting sky lanterns, far hills and a pagoda,
    /// strings of lanterns across the festival street, lit roofs near and far, and great lanterns in the corners.</summary>
    public static GeneratedSprite Background()
    {
        using var turn = PlateArt.OneBackdropAtATime();
        const int w = ScreenWidth, h = ScreenHeight;
        using var lease = PictureCanvas.Rent(w, h);
        var c = lease.Canvas;
        var rnd = new PictureRandom(1, "title");
        var horizon = h * 0.78f;
        PlateArt.Sky(c, horizon, Rgb(0x08, 0x0A, 0x22), Rgb(0x24, 0x1C, 0x52), Rgb(0x8A, 0x44, 0x66), 220, rnd);
        c.Fill(PicturePath.Rect(0, horizon - 1, w, h - horizon + 1), Rgb(0x8A, 0x44, 0x66));
        // the moon
        var (mx, my) = (w * 0.27f, h * 0.47f);
        PlateArt.Glow(c, mx, my, 210, Rgb(0xFF, 0xE8, 0xC0), 0.35f);
        c.Fill(PicturePath.Circle(mx, my, 64), Paint.Radial(new(mx - 18, my - 18), 80, Rgb(0xFF, 0xF6, 0xE0), Rgb(0xF0, 0xD6, 0xA8)));
        foreach (var (dx, dy, r) in new[] { (-20f, 10f, 12f), (18f, -16f, 8f), (14f, 24f, 6f) })
            c.Fill(PicturePath.Circle(mx + dx, my + dy, r), WithAlpha(Rgb(0xD8, 0xB8, 0x90), 0.5f));
        // sky lanterns rising far off
        for (var i = 0; i < 16; i++)
        {
            var x = rnd.Range(w * 0.3f, w);
            var y = rnd.Range(h * 0.08f, h * 0.5f);
            var s = rnd.Range(5, 11) * (1.2f - y / h);
            PlateArt.Glow(c, x, y, s * 5, PlateArt.LanternLight, 0.35f);
            c.Fill(PicturePath.RoundedRect(x - s * 0.7f, y - s, s * 1.4f, s * 2, s * 0.5f), Paint.Linear(new(0, y - s), PlateArt.LanternLight, new(0, y + s), PlateArt.LanternPaper));
        }
        // hills and the pagoda
        var hills = new PicturePath().MoveTo(0, horizon).LineTo(0, h * 0.6f).QuadTo(w * 0.15f, h * 0.52f, w * 0.32f, h * 0.62f)
            .QuadTo(w * 0.5f, h * 0.55f, w * 0.7f, h * 0.6f).QuadTo(w * 0.85f, h * 0.5f, w, h * 0.58f).LineTo(w, horizon).Close();
        c.Fill(hills, Paint.Linear(new(0, h * 0.5f), Rgb(0x3A, 0x26, 0x5A), new(0, horizon), Rgb(0x5A, 0x34, 0x62)));
        Pagoda(c, w * 0.82f, h * 0.64f, 1.1f, Rgb(0x2C, 0x1E, 0x48));
        // the far and the near roofs
        PlateArt.Roofs(c, rnd, h * 0.76f, Rgb(0x2E, 0x22, 0x4C), 0.8f, true, Rgb(0xFF, 0xC0, 0x6A), h);
        PlateArt.LanternString(c, -60, h * 0.34f, w + 60, h * 0.3f, 70, 16, 14, rnd);
        PlateArt.Roofs(c, rnd, h * 0.9f, Rgb(0x1C, 0x14, 0x32), 1.25f, true, Rgb(0xFF, 0xD0, 0x7A), h);
        PlateArt.LanternString(c, -60, h * 0.06f, w + 60, h * 0.12f, 110, 11, 24, rnd);
        c.Fill(PicturePath.Rect(0, h * 0.955f, w, h * 0.045f), Paint.Linear(new(0, h * 0.955f), Rgb(0x2A, 0x1C, 0x36), new(0, h), Rgb(0x12, 0x0C, 0x1C)));
        // great lanterns close by, in the upper corners
        foreach (var (x, paper) in new[] { (w * 0.06f, PlateArt.LanternRed), (w * 0.94f, PlateArt.LanternPaper) })
        {
            c.Stroke(new PicturePath().MoveTo(x, 0).LineTo(x, 90), 5, Ink);
            PlateArt.Lantern(c, x, 190, 70, 95, paper, cord: false);
        }
        return PlateArt.Whole(TitleAtlas.TitleBackground, c);
    }

    private static void Pagoda(PictureCanvas c, float x, float baseY, float k, Color colour)
    {
        var y = baseY;
        for (var tier = 0; tier < 5; tier++)
        {
            var half = (90 - tier * 12) * k;
            var height = 46 * k;
            c.Fill(PicturePath.Rect(x - half * 0.6f, y - height, half * 1.2f, height), colour);
            c.Fill(new PicturePath().MoveTo(x - half * 1.25f, y - height + 6 * k).QuadTo(x - half * 0.6f, y - height - 4 * k, x, y - height - 18 * k)
                .QuadTo(x + half * 0.6f, y - height - 4 * k, x + half * 1.25f, y - height + 6 * k).LineTo(x + half, y - height + 12 * k).LineTo(x - half, y - height + 12 * k).Close(), colour);
            if (tier < 4) PlateArt.Glow(c, x, y - height * 0.5f, 14 * k, Rgb(0xFF, 0xC0, 0x6A), 0.6f);
            y -= height + 6 * k;
        }
        c.Fill(PicturePath.Rect(x - 3 * k, y - 70 * k, 6 * k, 76 * k), colour);
    }

    /// <summary>The game's name in the painted face: gold strokes in an ink rim over a red ribbon with a lantern crest.</summary>
    public static GeneratedSprite Logo()
    {
        using var lease = PictureCanvas.Rent(1200, 440);
        var c = lease.Canvas;
        // the ribbon under the name
        var ribbon = new PicturePath().MoveTo(170, 300).QuadTo(600, 262, 1030, 300).LineTo(1060, 356).QuadTo(600, 318, 140, 356).Close();
        c.FillOutlined(ribbon, Paint.Linear(new(0, 270), Mix(PlateArt.LanternRed, Color.white, 0.2f), new(0, 356), Mix(PlateArt.LanternRed, Ink, 0.3f)), Ink, 5);
        foreach (var (x0, k) in new[] { (170f, -1f), (1030f, 1f) })
            c.FillOutlined(PicturePath.Polygon(new(x0, 300), new(x0 + k * 90, 306), new(x0 + k * 60, 334), new(x0 + k * 96, 366), new(x0 + k * 10, 356)), Mix(PlateArt.LanternRed, Ink, 0.35f), Ink, 4);
        var gold = Paint.Linear(new(0, 70), Mix(Gold, Color.white, 0.7f), new(0, 280), Mix(Gold, PlateArt.LanternRed, 0.4f));
        StrokeWord(c, GameName, 600, 282, 210, 40, gold, Ink, 1.5f, 8);
        // a gloss along the upper strokes
        c.Stroke(StrokeLettering.Centred(GameName, 598, 276, 204, 1.5f), 8, WithAlpha(Color.white, 0.3f));
        PlateArt.Lantern(c, 600, 330, 30, 38, PlateArt.LanternPaper, glow: true, cord: false);
        return PlateArt.Whole(TitleAtlas.TitleLogo, c);
    }

    public static GeneratedSprite Glow()
    {
        using var lease = PictureCanvas.Rent(512, 512);
        var c = lease.Canvas;
        PlateArt.Glow(c, 256, 256, 256, Rgb(0xFF, 0xD0, 0x88), 0.85f);
        PlateArt.Glow(c, 256, 256, 120, Rgb(0xFF, 0xF0, 0xC8), 0.5f);
        return PlateArt.Whole(TitleAtlas.TitleGlow, c);
    }

    /// <summary>The prompt's plate: a dark ribbon with gold lines and diamond ends, sliced so that it stretches.</summary>
    public static GeneratedSprite TouchPlate()
    {
        using var lease = PictureCanvas.Rent(200, 72);
        var c = lease.Canvas;
        var band = PicturePath.Polygon(new(40, 8), new(160, 8), new(194, 36), new(160, 64), new(40, 64), new(6, 36));
        c.FillOutlined(band, Paint.Linear(new(0, 8), WithAlpha(Indigo.Dark, 0.85f), new(0, 64), WithAlpha(Mix(Indigo.Dark, Ink, 0.5f), 0.9f)), WithAlpha(Gold, 0.9f), 2.5f);
        c.Stroke(new PicturePath().MoveTo(40, 15).LineTo(160, 15), 1.5f, WithAlpha(Gold, 0.7f));
        c.Stroke(new PicturePath().MoveTo(40, 57).LineTo(160, 57), 1.5f, WithAlpha(Gold, 0.7f));
        foreach (var x in new[] { 22f, 178f }) c.FillOutlined(PicturePath.Regular(x, 36, 7, 4), Gold, GoldDark, 1.5f);
        return PlateArt.Sliced(TitleAtlas.TouchPlate, c, new Vector4(44, 20, 44, 20));
    }

    /// <summary>The lit ground under a portrait: a soft ellipse of lantern light with a ring.</summary>
    public static GeneratedSprite MasterStage()
    {
        using var lease = PictureCanvas.Rent(480, 120);
        var c = lease.Canvas;
        c.Fill(PicturePath.Ellipse(240, 60, 236, 56), Paint.Radial(new(240, 60), 236, WithAlpha(PlateArt.LanternLight, 0.6f), WithAlpha(PlateArt.LanternLight, 0)));
        c.Stroke(PicturePath.Ellipse(240, 62, 170, 34), 3, WithAlpha(Gold, 0.7f));
        c.Fill(PicturePath.Ellipse(240, 62, 120, 22), WithAlpha(Ink, 0.25f));
        return PlateArt.Whole(TitleAtlas.MasterStage, c);
    }

    /// <summary>The Master standing in the festival coat, as the story draws its characters: the male Master with
    /// short dark hair in blue, the female Master with long chestnut hair in rose.</summary>
    public static GeneratedSprite Master(string name, bool female)
    {
        var skin = new Tones(Rgb(0xFB, 0xE6, 0xD4), Rgb(0xF3, 0xD5, 0xBC), Rgb(0xD8, 0xA8, 0x92), Ink);
        var hair = female ? FromHue(20, 0.55f, 0.34f) : FromHue(30, 0.3f, 0.2f);
        var coat = female ? FromHue(335, 0.5f, 0.5f) : FromHue(215, 0.5f, 0.45f);
        var trim = FromHue(40, 0.7f, 0.62f);
        var head = new HeadStyle(female ? 120 : 114, 0, hair, skin, Hsl(female ? 160 : 210, 0.5f, 0.35f), 1, !female, 0.4f);
        var body = new FigureDrawing.BodyStyle(coat, trim, 1, female ? 110 : 124, female ? 0 : 2, skin.Base);
        using var lease = PictureCanvas.Rent(420, 720);
        var c = lease.Canvas;
        ScenarioPictures.DrawStanding(c, head, body, 0.82f);
        c.Transform = PictureTransform.Identity;
        return PlateArt.Whole(name, c);
    }
}
