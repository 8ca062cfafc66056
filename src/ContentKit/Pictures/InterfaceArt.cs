using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The interface pictures. Sliced pictures carry their border; everything else has a zero border and a
/// centred pivot. Sprite names are the ones the scene templates refer to.
/// </summary>
public static class InterfaceArt
{
    private static readonly Tones Frame = FromHue(32, 0.45f, 0.55f);
    private static readonly Tones Accent = FromHue(200, 0.55f, 0.5f);
    private static readonly Tones Unknown = FromHue(230, 0.08f, 0.5f);

    /// <summary>Rarity index of the class icon and frame sprite sets: 0 special, 1 trimmed, 2 silver, 3 gold.</summary>
    public const int RarityIndexCount = 4;

    /// <summary>Class icon sets: the classes, then the marks of a figure that is not known (14) and of a closed stage (15).</summary>
    public const int ClassIconSetCount = ClassCount + 2;
    public const int UnknownMark = ClassCount;
    public const int ClosedMark = ClassCount + 1;

    // Ornament rarity that each rarity index is drawn with.
    private static int OrnamentOf(int rarityIndex) => rarityIndex switch { 0 => 0, 1 => 1, 2 => 3, _ => 4 };

    /// <summary>Every interface picture, made in parallel, in a fixed order.</summary>
    public static IReadOnlyList<GeneratedSprite> All()
    {
        var makers = new List<Func<GeneratedSprite>>
        {
            WindowFrame, DialogFrame, Dimmer,
            () => Button("ButtonNormal", 0), () => Button("ButtonPressed", 1), () => Button("ButtonDisabled", 2),
            () => Toggle("ToggleOn", true), () => Toggle("ToggleOff", false), () => Tab("TabOn", true), () => Tab("TabOff", false),
            ProgressFrame, ProgressFill, Jewel, Chalice, () => Sigil("IconSigil", 1), Mascot, ThumbnailFrameSelect,
        };
        for (var c = 0; c < ClassIconSetCount; c++)
        {
            var cls = c;
            for (var i = 0; i < RarityIndexCount; i++)
            {
                var idx = i;
                makers.Add(() => ClassIcon(cls, idx, 64, $"ClassIcon{cls:D2}_{idx}"));
                makers.Add(() => ClassIcon(cls, idx, 96, $"CardClassIcon{cls:D2}_{idx}"));
            }
            makers.Add(() => ClassIcon(cls, 1, 80, $"StageClassIcon{cls:D2}"));
        }
        for (var r = 0; r <= 5; r++) { var rank = r; makers.Add(() => RankStars(rank)); }
        for (var i = 0; i < RarityIndexCount; i++) { var idx = i; makers.Add(() => CardFrame(idx)); makers.Add(() => ThumbnailFrame(idx)); }
        for (var n = 0; n <= 3; n++)
        {
            var count = n;
            makers.Add(() => SigilCount("SigilMale", count, 205));
            makers.Add(() => SigilCount("SigilFemale", count, 335));
        }
        for (var b = 0; b < 3; b++) { var banner = b; makers.Add(() => Banner(banner)); }
        var result = new GeneratedSprite[makers.Count];
        Parallel.For(0, makers.Count, i => result[i] = makers[i]());
        return result;
    }

    private static GeneratedSprite Sliced(string name, PictureCanvas c, float border) =>
        GeneratedSprite.Whole(name, c.ToTexture(name), new Vector4(border, border, border, border));

    public static GeneratedSprite WindowFrame()
    {
        var c = new PictureCanvas(96, 96);
        var box = PicturePath.RoundedRect(4, 4, 88, 88, 20);
        c.FillOutlined(box, Paint.Linear(new(0, 4), Paper, new(0, 92), Mix(Paper, Frame.Light, 0.4f)), Frame.Outline, 3);
        c.Stroke(PicturePath.RoundedRect(10, 10, 76, 76, 15), 3, Frame.Base);
        c.Stroke(PicturePath.RoundedRect(14, 14, 68, 68, 12), 1.5f, WithAlpha(Frame.Light, 0.8f));
        return Sliced("WindowFrame", c, 32);
    }

    public static GeneratedSprite DialogFrame()
    {
        var c = new PictureCanvas(112, 112);
        var box = PicturePath.RoundedRect(4, 4, 104, 104, 24);
        c.FillOutlined(box, Paint.Linear(new(0, 4), Mix(Paper, Color.white, 0.5f), new(0, 108), Paper), Accent.Outline, 3);
        c.Fill(PicturePath.RoundedRect(4, 4, 104, 26, 12), Paint.Linear(new(0, 4), Accent.Light, new(0, 30), Accent.Base));
        c.Stroke(PicturePath.RoundedRect(11, 11, 90, 90, 18), 2.5f, Accent.Base);
        foreach (var (x, y) in new[] { (18f, 18f), (94f, 18f), (18f, 94f), (94f, 94f) })
            c.FillOutlined(PicturePath.Regular(x, y, 6, 4), Gold, GoldDark, 1.5f);
        return Sliced("DialogFrame", c, 40);
    }

    /// <summary>Solid black; the dimmer's image colour sets how dark it is.</summary>
    public static GeneratedSprite Dimmer()
    {
        var c = new PictureCanvas(8, 8);
        c.Clear(Color.black);
        return GeneratedSprite.Whole("Dimmer", c.ToTexture("Dimmer"));
    }

    /// <summary>State 0 normal, 1 pressed (darker and lower), 2 disabled (grey).</summary>
    public static GeneratedSprite Button(string name, int state)
    {
        var tones = state == 2 ? FromHue(0, 0, 0.62f) : Accent;
        var c = new PictureCanvas(160, 64);
        var drop = state == 1 ? 4f : 0f;
        if (state != 1) c.Fill(PicturePath.RoundedRect(4, 10, 152, 50, 22), WithAlpha(tones.Outline, 0.5f));
        var face = PicturePath.RoundedRect(4, 4 + drop, 152, 50, 22);
        var top = state == 1 ? tones.Base : tones.Light;
        c.FillOutlined(face, Paint.Linear(new(0, 4 + drop), top, new(0, 54 + drop), state == 1 ? tones.Dark : tones.Base), tones.Outline, 3);
        c.Fill(PicturePath.RoundedRect(16, 9 + drop, 128, 14, 7), WithAlpha(Color.white, state == 1 ? 0.12f : 0.3f));
        return Sliced(name, c, 24);
    }

    public static GeneratedSprite Toggle(string name, bool on)
    {
        var c = new PictureCanvas(64, 64);
        c.FillOutlined(PicturePath.RoundedRect(6, 6, 52, 52, 12), Paint.Linear(new(0, 6), Color.white, new(0, 58), Mix(Paper, Frame.Light, 0.5f)), Frame.Outline, 3);
        if (on)
            c.FillOutlined(new PicturePath().MoveTo(16, 32).LineTo(28, 46).LineTo(50, 16).LineTo(44, 12).LineTo(28, 34).LineTo(21, 26).Close(), Accent.Base, Accent.Outline, 2.5f);
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    public static GeneratedSprite Tab(string name, bool on)
    {
        var tones = on ? Accent : FromHue(200, 0.15f, 0.6f);
        var c = new PictureCanvas(128, 56);
        var path = new PicturePath().MoveTo(4, 56).LineTo(4, 20).QuadTo(4, 4, 20, 4).LineTo(108, 4).QuadTo(124, 4, 124, 20).LineTo(124, 56).Close();
        c.FillOutlined(path, Paint.Linear(new(0, 4), tones.Light, new(0, 56), tones.Base), tones.Outline, 3);
        return GeneratedSprite.Whole(name, c.ToTexture(name), new Vector4(24, 4, 24, 24));
    }

    public static GeneratedSprite ProgressFrame()
    {
        var c = new PictureCanvas(64, 28);
        c.FillOutlined(PicturePath.RoundedRect(3, 3, 58, 22, 11), Paint.Linear(new(0, 3), Mix(Ink, Color.white, 0.15f), new(0, 25), Mix(Ink, Color.white, 0.3f)), Ink, 2.5f);
        return Sliced("ProgressFrame", c, 13);
    }

    public static GeneratedSprite ProgressFill()
    {
        var c = new PictureCanvas(32, 20);
        c.Fill(PicturePath.RoundedRect(1, 1, 30, 18, 9), Paint.Linear(new(0, 1), Mix(Gold, Color.white, 0.45f), new(0, 19), GoldDark));
        c.Fill(PicturePath.RoundedRect(5, 3, 22, 5, 2.5f), WithAlpha(Color.white, 0.45f));
        return Sliced("ProgressFill", c, 9);
    }

    public static GeneratedSprite ClassIcon(int classType, int rarityIndex, int size, string name)
    {
        var tones = classType >= ClassCount ? Unknown : ClassTones(classType);
        var ornament = OrnamentOf(rarityIndex);
        var c = new PictureCanvas(size, size);
        c.Transform = new PictureTransform(size / 64f, Vector2.Zero);
        if (ornament >= 4)
            c.Fill(PicturePath.Circle(32, 32, 31), Paint.Radial(new(32, 32), 31, WithAlpha(Gold, 0.6f), WithAlpha(Gold, 0)));
        var rim = ornament switch { >= 4 => Gold, 3 => Silver, 1 => tones.Light, _ => tones.Dark };
        c.FillOutlined(PicturePath.Circle(32, 32, 27), rim, tones.Outline, 2.5f);
        c.Fill(PicturePath.Circle(32, 32, 22), Paint.Linear(new(0, 10), tones.Light, new(0, 54), tones.Dark));
        Emblems.Draw(c, classType, 32, 32, 15, tones);
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>Rank r shows r gold stars on a plate of five; rank 0 shows the empty plate.</summary>
    public static GeneratedSprite RankStars(int rank)
    {
        var name = $"Rank{rank}";
        var c = new PictureCanvas(180, 40);
        for (var i = 0; i < 5; i++)
        {
            var star = PicturePath.Star(18 + i * 36, 21, 16, 7, 5);
            if (i < rank) c.FillOutlined(star, Paint.Linear(new(0, 5), Mix(Gold, Color.white, 0.5f), new(0, 37), Gold), GoldDark, 2.5f);
            else c.Fill(star, WithAlpha(Ink, 0.25f));
        }
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    public static GeneratedSprite Jewel()
    {
        var c = new PictureCanvas(64, 64);
        var gem = PicturePath.Polygon(new(14, 24), new(24, 10), new(40, 10), new(50, 24), new(32, 56));
        c.FillOutlined(gem, Paint.Linear(new(14, 10), Rgb(0x9E, 0xF0, 0xFF), new(50, 56), Rgb(0x2A, 0x7C, 0xD8)), Ink, 3);
        c.Fill(PicturePath.Polygon(new(14, 24), new(50, 24), new(32, 56)), WithAlpha(Rgb(0x18, 0x50, 0xA0), 0.35f));
        c.Fill(PicturePath.Polygon(new(24, 12), new(30, 12), new(22, 22), new(17, 22)), WithAlpha(Color.white, 0.7f));
        return GeneratedSprite.Whole("IconJewel", c.ToTexture("IconJewel"));
    }

    public static GeneratedSprite Chalice()
    {
        var c = new PictureCanvas(64, 64);
        var cup = new PicturePath().MoveTo(14, 10).LineTo(50, 10).QuadTo(50, 34, 35, 38).LineTo(35, 48).LineTo(44, 52).LineTo(44, 56)
            .LineTo(20, 56).LineTo(20, 52).LineTo(29, 48).LineTo(29, 38).QuadTo(14, 34, 14, 10).Close();
        c.FillOutlined(cup, Paint.Linear(new(14, 0), Mix(Gold, Color.white, 0.5f), new(50, 0), GoldDark), Ink, 3);
        c.Fill(PicturePath.Ellipse(32, 12, 16, 3), Rgb(0xC0, 0x30, 0x50));
        c.FillOutlined(PicturePath.Regular(32, 24, 5, 4), Rgb(0x60, 0xC0, 0xF0), Ink, 1.5f);
        return GeneratedSprite.Whole("IconChalice", c.ToTexture("IconChalice"));
    }

    public static GeneratedSprite Sigil(string name, float fullness, float hue = 205)
    {
        var c = new PictureCanvas(64, 64);
        DrawSigil(c, fullness, hue);
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>The command-sigil counter: three marks, the first n lit.</summary>
    public static GeneratedSprite SigilCount(string prefix, int count, float hue)
    {
        var name = $"{prefix}{count}";
        var tones = FromHue(hue, 0.6f, 0.55f);
        var c = new PictureCanvas(96, 96);
        c.FillOutlined(PicturePath.Circle(48, 48, 42), Paint.Radial(new(48, 40), 46, Mix(Ink, tones.Dark, 0.5f), Ink), Ink, 3);
        for (var i = 0; i < 3; i++)
        {
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / 3;
            var x = 48 + MathF.Cos(a) * 22;
            var y = 48 + MathF.Sin(a) * 22;
            var mark = PicturePath.Star(x, y, 15, 6, 4);
            if (i < count) c.FillOutlined(mark, Paint.Radial(new(x, y), 15, Color.white, tones.Light), tones.Outline, 2);
            else c.Fill(mark, WithAlpha(tones.Base, 0.25f));
        }
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    private static void DrawSigil(PictureCanvas c, float fullness, float hue)
    {
        var tones = FromHue(hue, 0.6f, 0.55f);
        c.Fill(PicturePath.Circle(32, 32, 30), Paint.Radial(new(32, 32), 30, WithAlpha(tones.Light, 0.6f * fullness), WithAlpha(tones.Light, 0)));
        var ring = new PicturePath().Add(PicturePath.Circle(32, 32, 24)).Add(PicturePath.Circle(32, 32, 19));
        c.Fill(ring, tones.Base, 1, FillRule.EvenOdd);
        c.FillOutlined(PicturePath.Star(32, 32, 17, 7, 6), Paint.Linear(new(0, 15), Color.white, new(0, 49), tones.Light), tones.Outline, 2);
    }

    /// <summary>The little lantern spirit that bobs in the patch progress window.</summary>
    public static GeneratedSprite Mascot()
    {
        var c = new PictureCanvas(128, 128);
        var body = Rgb(0xFF, 0xB8, 0x5A);
        c.Fill(PicturePath.Circle(64, 66, 58), Paint.Radial(new(64, 66), 58, WithAlpha(Rgb(0xFF, 0xE0, 0x90), 0.6f), WithAlpha(Rgb(0xFF, 0xE0, 0x90), 0)));
        c.FillOutlined(PicturePath.Rect(48, 16, 32, 10), Rgb(0x8A, 0x4A, 0x2A), Ink, 3);
        c.FillOutlined(new PicturePath().MoveTo(64, 22).QuadTo(112, 26, 104, 72).QuadTo(96, 110, 64, 110).QuadTo(32, 110, 24, 72).QuadTo(16, 26, 64, 22).Close(),
            Paint.Linear(new(0, 22), Mix(body, Color.white, 0.45f), new(0, 110), Mix(body, Rgb(0xD0, 0x50, 0x30), 0.4f)), Ink, 4);
        c.FillOutlined(PicturePath.Rect(50, 106, 28, 10), Rgb(0x8A, 0x4A, 0x2A), Ink, 3);
        foreach (var x in new[] { 48f, 80f })
        {
            c.Fill(PicturePath.Ellipse(x, 62, 6, 9), Ink);
            c.Fill(PicturePath.Circle(x - 2, 58, 2.5f), Color.white);
            c.Fill(PicturePath.Ellipse(x + (x < 64 ? -8 : 8), 78, 7, 4), WithAlpha(Rgb(0xF0, 0x60, 0x60), 0.5f));
        }
        c.Stroke(new PicturePath().MoveTo(56, 80).QuadTo(64, 88, 72, 80), 3, Ink);
        return GeneratedSprite.Whole("Mascot", c.ToTexture("Mascot"));
    }

    /// <summary>Card frame of a rarity index: a border over a 512 x 720 card, transparent inside.</summary>
    public static GeneratedSprite CardFrame(int rarityIndex)
    {
        var name = $"CardFrame{rarityIndex}";
        var ornament = OrnamentOf(rarityIndex);
        var c = new PictureCanvas(512, 720);
        var (light, dark) = ornament switch { >= 4 => (Gold, GoldDark), 3 => (Silver, SilverDark), 1 => (Frame.Light, Frame.Dark), _ => (Mix(Frame.Base, Ink, 0.3f), Ink) };
        var outer = PicturePath.RoundedRect(4, 4, 504, 712, 28);
        var frame = new PicturePath().Add(outer).Add(PicturePath.RoundedRect(26, 26, 460, 668, 16));
        c.Stroke(outer, 4, Ink, 0.85f);
        c.Fill(frame, Paint.Linear(new(0, 0), Mix(light, Color.white, 0.35f), new(512, 720), dark), 1, FillRule.EvenOdd);
        c.Stroke(PicturePath.RoundedRect(26, 26, 460, 668, 16), 3, Ink, 0.8f);
        if (ornament >= 1) c.Stroke(PicturePath.RoundedRect(14, 14, 484, 692, 22), 2.5f, WithAlpha(Color.white, 0.6f));
        if (ornament >= 3)
            foreach (var (x, y) in new[] { (26f, 26f), (486f, 26f), (26f, 694f), (486f, 694f) })
                c.FillOutlined(PicturePath.Regular(x, y, 16, 4), Paint.Radial(new(x - 4, y - 4), 18, Color.white, light), dark, 2.5f);
        if (ornament >= 4)
            c.FillOutlined(PicturePath.Star(256, 20, 20, 9, 5), Paint.Radial(new(256, 16), 20, Color.white, Gold), GoldDark, 2.5f);
        return GeneratedSprite.Whole(name, c.ToTexture(name), new Vector4(64, 64, 64, 64));
    }

    public static GeneratedSprite ThumbnailFrame(int rarityIndex)
    {
        var name = $"ThumbFrame{rarityIndex}";
        var ornament = OrnamentOf(rarityIndex);
        var (light, dark) = ornament switch { >= 4 => (Gold, GoldDark), 3 => (Silver, SilverDark), 1 => (Frame.Light, Frame.Dark), _ => (Mix(Frame.Base, Ink, 0.3f), Ink) };
        var c = new PictureCanvas(136, 136);
        var ring = new PicturePath().Add(PicturePath.RoundedRect(2, 2, 132, 132, 22)).Add(PicturePath.RoundedRect(10, 10, 116, 116, 16));
        c.Fill(ring, Paint.Linear(new(0, 0), Mix(light, Color.white, 0.3f), new(136, 136), dark), 1, FillRule.EvenOdd);
        c.Stroke(PicturePath.RoundedRect(2, 2, 132, 132, 22), 2.5f, Ink, 0.85f);
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>The empty slot: a dashed frame over a faint plate.</summary>
    public static GeneratedSprite ThumbnailFrameSelect()
    {
        var c = new PictureCanvas(136, 136);
        c.Fill(PicturePath.RoundedRect(6, 6, 124, 124, 18), WithAlpha(Paper, 0.35f));
        for (var i = 0; i < 4; i++)
        {
            var x = 20f + i * 28;
            c.Stroke(new PicturePath().MoveTo(x, 6).LineTo(x + 14, 6), 4, Frame.Dark);
            c.Stroke(new PicturePath().MoveTo(x, 130).LineTo(x + 14, 130), 4, Frame.Dark);
            c.Stroke(new PicturePath().MoveTo(6, x).LineTo(6, x + 14), 4, Frame.Dark);
            c.Stroke(new PicturePath().MoveTo(130, x).LineTo(130, x + 14), 4, Frame.Dark);
        }
        return GeneratedSprite.Whole("ThumbFrameSelect", c.ToTexture("ThumbFrameSelect"));
    }

    /// <summary>Home screen banners (sprite "Banner{n}"): a lantern festival, a summon, the eclipse.</summary>
    public static GeneratedSprite Banner(int n)
    {
        var name = $"Banner{n}";
        var c = new PictureCanvas(600, 200);
        var (top, bottom) = n switch
        {
            0 => (Rgb(0x5A, 0x4A, 0x8C), Rgb(0xF6, 0xA6, 0x6E)),
            1 => (Rgb(0x2A, 0x6C, 0xC8), Rgb(0x9E, 0xE6, 0xF4)),
            _ => (Rgb(0x10, 0x06, 0x20), Rgb(0x6A, 0x2A, 0x8A)),
        };
        var plate = PicturePath.RoundedRect(4, 4, 592, 192, 24);
        c.FillOutlined(plate, Paint.Linear(new(0, 4), top, new(0, 196), bottom).WithNoise(0.05f, 24, (uint)n), Ink, 4);
        var rnd = new PictureRandom(n, "banner");
        for (var i = 0; i < 7; i++)
        {
            var x = rnd.Range(40, 560);
            var y = rnd.Range(40, 160);
            var r = rnd.Range(12, 26);
            var colour = n == 2 ? Hsl(rnd.Range(260, 300), 0.6f, 0.6f) : Hsl(rnd.Range(10, 50), 0.85f, 0.6f);
            c.Fill(PicturePath.Circle(x, y, r * 2), Paint.Radial(new(x, y), r * 2, WithAlpha(colour, 0.45f), WithAlpha(colour, 0)));
            c.FillOutlined(PicturePath.Ellipse(x, y, r * 0.8f, r), colour, Ink, 2.5f);
        }
        if (n == 1) DrawSigilAt(c, 300, 100, 2.4f);
        if (n == 2)
        {
            c.Fill(PicturePath.Circle(300, 100, 60), Rgb(0xFF, 0xD8, 0x90));
            c.Fill(PicturePath.Circle(312, 92, 56), Rgb(0x14, 0x08, 0x1E));
        }
        c.Stroke(PicturePath.RoundedRect(14, 14, 572, 172, 16), 3, WithAlpha(Gold, 0.9f));
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    private static void DrawSigilAt(PictureCanvas c, float x, float y, float scale)
    {
        c.Transform = new PictureTransform(scale, new Vector2(x - 32 * scale, y - 32 * scale));
        DrawSigil(c, 1, 205);
        c.Transform = PictureTransform.Identity;
    }
}
