using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Ending;

/// <summary>A layer laid at a fixed place: its top-left corner in the coordinates of what carries it.</summary>
public readonly record struct PlacedLayer(FrameLayer Layer, float X, float Y);

/// <summary>
/// Every picture the ending video is composed from, drawn once in the house style: the lantern city in two
/// depths (shapes in grey shades that the frame tints for the hour, their lit windows apart so the dawn can put
/// them out), the hill in front with the story's figures standing on it, the sky lanterns, the eclipse lantern,
/// the sun, the credit cards and the game's name. Frames only place, tint and fade these.
/// </summary>
public sealed class EndingScenery
{
    public const int FarPan = 40;
    public const int NearPan = 80;
    public const int HillPan = 120;

    /// <summary>The story characters whose silhouettes stand on the hill, left to right, with their heights.</summary>
    private static readonly (int Chara, float Height)[] Cast = [(8, 112), (1, 128), (7, 136), (2, 126), (10, 144)];

    public const string Team = "KELVA TEAM";
    public static readonly string[] Roles = ["PLANNING", "PROGRAMMING", "PICTURES", "SOUND", "STORY"];
    public const string GameName = "KELVA";

    private EndingScenery() { }

    public required FrameLayer FarCity { get; init; }
    public required FrameLayer FarLights { get; init; }
    public required FrameLayer NearCity { get; init; }
    public required FrameLayer NearLights { get; init; }
    public required FrameLayer Hill { get; init; }

    /// <summary>Silhouettes and their rims, placed in the hill's coordinates.</summary>
    public required PlacedLayer[] Figures { get; init; }
    public required PlacedLayer[] FigureRims { get; init; }

    /// <summary>Sky lanterns from far (small) to near (large); each is centred on its own middle.</summary>
    public required FrameLayer[] SkyLanterns { get; init; }
    public required FrameLayer EclipseLantern { get; init; }
    public required FrameLayer Sun { get; init; }
    public required FrameLayer Star { get; init; }

    /// <summary>One card per role, placed in the frame.</summary>
    public required PlacedLayer[] Credits { get; init; }
    public required PlacedLayer Title { get; init; }

    /// <summary>Draws everything for frames of <paramref name="width"/> x <paramref name="height"/>; the pieces are
    /// independent and drawn side by side.</summary>
    public static EndingScenery Draw(int width, int height)
    {
        FrameLayer farCity = null!, farLights = null!, nearCity = null!, nearLights = null!, hill = null!, eclipse = null!, sun = null!, star = null!;
        var lanterns = new FrameLayer[3];
        var figures = new PlacedLayer[Cast.Length];
        var rims = new PlacedLayer[Cast.Length];
        var credits = new PlacedLayer[Roles.Length];
        PlacedLayer title = default;
        var jobs = new List<Action>
        {
            () => (farCity, farLights) = City(width + FarPan, height, new PictureRandom(1, "ending-far"), far: true),
            () => (nearCity, nearLights) = City(width + NearPan, height, new PictureRandom(2, "ending-near"), far: false),
            () => hill = DrawHill(width + HillPan, height),
            () => eclipse = DrawEclipseLantern(),
            () => sun = Layer(48, 48, c => c.Fill(PicturePath.Circle(24, 24, 20), Rgb(0xFF, 0xF2, 0xD2))),
            () => star = Layer(6, 6, c => c.Fill(PicturePath.Circle(3, 3, 1.3f), Color.white)),
            () => title = DrawTitle(width),
        };
        for (var i = 0; i < lanterns.Length; i++)
        {
            var k = i;
            jobs.Add(() => lanterns[k] = DrawSkyLantern(SkyLanternSize(k)));
        }
        for (var i = 0; i < Cast.Length; i++)
        {
            var k = i;
            jobs.Add(() => (figures[k], rims[k]) = DrawFigure(k, width, height));
        }
        for (var i = 0; i < Roles.Length; i++)
        {
            var k = i;
            jobs.Add(() => credits[k] = DrawCredit(Roles[k], width));
        }
        HelpedLoop.For(jobs.Count, n => jobs[n](), HelpedLoop.Rank.Ahead);
        return new EndingScenery
        {
            FarCity = farCity, FarLights = farLights, NearCity = nearCity, NearLights = nearLights, Hill = hill,
            Figures = figures, FigureRims = rims, SkyLanterns = lanterns, EclipseLantern = eclipse, Sun = sun, Star = star,
            Credits = credits, Title = title,
        };
    }

    private static FrameLayer Layer(int w, int h, Action<PictureCanvas> draw)
    {
        using var lease = PictureCanvas.Rent(w, h);
        var c = lease.Canvas;
        draw(c);
        return FrameLayer.FromCanvas(c);
    }

    // ---- the city ----

    /// <summary>Where the city's buildings stand (the far row, then the near row), rows from the top.</summary>
    public const float FarBase = 334;
    public const float NearBase = 372;

    private static readonly Color Body = new(0.92f, 0.92f, 0.92f);
    private static readonly Color Roof = new(0.72f, 0.72f, 0.72f);
    private static readonly Color Edge = new(0.45f, 0.45f, 0.45f);
    private static readonly Color Window = Rgb(0xFF, 0xD2, 0x74);

    /// <summary>A row of houses, towers and (near) the lantern tower and festival strings: the shapes as grey
    /// shades, the lights as their own layer.</summary>
    private static (FrameLayer shapes, FrameLayer lights) City(int w, int h, PictureRandom rnd, bool far)
    {
        using var shapesLease = PictureCanvas.Rent(w, h);
        var shapes = shapesLease.Canvas;
        using var lightsLease = PictureCanvas.Rent(w, h);
        var lights = lightsLease.Canvas;
        var baseY = far ? FarBase : NearBase;
        var size = far ? 0.7f : 1f;
        var outline = far ? 1.2f : 1.8f;
        shapes.Fill(PicturePath.Rect(0, baseY - 2, w, h - baseY + 2), Body);
        var roofTops = new List<Vector2>();
        var x = -rnd.Range(0, 30);
        var towerAt = far ? -1f : w * 0.36f;
        while (x < w)
        {
            var bw = rnd.Range(44, 96) * size;
            var bh = rnd.Range(46, 120) * size;
            if (towerAt >= 0 && x + bw > towerAt)
            {
                LanternTower(shapes, lights, x + 40, baseY, roofTops);
                x += 92;
                towerAt = -1;
                continue;
            }
            var top = baseY - bh;
            var house = PicturePath.Rect(x, top, bw, bh + 4);
            shapes.FillOutlined(house, Body, Edge, outline);
            var eave = bw * 0.16f;
            var roofHeight = rnd.Range(0.22f, 0.42f) * bw;
            var roof = rnd.Int(0, 3) switch
            {
                // an upturned festival roof, a plain gable, a rounded dome
                0 => new PicturePath().MoveTo(x - eave, top + 2).QuadTo(x + bw * 0.25f, top - roofHeight * 0.25f, x + bw / 2, top - roofHeight)
                    .QuadTo(x + bw * 0.75f, top - roofHeight * 0.25f, x + bw + eave, top + 2).Close(),
                1 => PicturePath.Polygon(new(x - eave * 0.5f, top + 2), new(x + bw / 2, top - roofHeight), new(x + bw + eave * 0.5f, top + 2)),
                _ => new PicturePath().MoveTo(x, top + 2).QuadTo(x + bw / 2, top - roofHeight * 1.4f, x + bw, top + 2).Close(),
            };
            shapes.FillOutlined(roof, Roof, Edge, outline);
            roofTops.Add(new Vector2(x + bw / 2, top - roofHeight));
            var ww = far ? 3f : 4.5f;
            var wh = far ? 4f : 6.5f;
            for (var wy = top + 8 * size; wy < baseY - 10 * size; wy += 15 * size)
                for (var wx = x + 7 * size; wx < x + bw - 7 * size - ww; wx += 12 * size)
                    if (rnd.Chance(far ? 0.35f : 0.5f))
                        lights.Fill(PicturePath.RoundedRect(wx, wy, ww, wh, 1), WithAlpha(Window, rnd.Range(0.7f, 1f)));
            x += bw + rnd.Range(2, 14) * size;
        }
        if (!far) FestivalStrings(lights, roofTops, rnd);
        return (FrameLayer.FromCanvas(shapes), FrameLayer.FromCanvas(lights));
    }

    /// <summary>The tower at the heart of the city, three roofs high, with the great lantern lit at its top.</summary>
    private static void LanternTower(PictureCanvas shapes, PictureCanvas lights, float cx, float baseY, List<Vector2> roofTops)
    {
        var y = baseY;
        var width = 62f;
        for (var tier = 0; tier < 3; tier++)
        {
            var storey = 44f - tier * 6;
            shapes.FillOutlined(PicturePath.Rect(cx - width / 2, y - storey, width, storey + 4), Body, Edge, 1.8f);
            for (var wx = cx - width / 2 + 8; wx < cx + width / 2 - 10; wx += 12)
                lights.Fill(PicturePath.RoundedRect(wx, y - storey + 10, 5, 9, 1.5f), Window);
            y -= storey;
            var eave = width * 0.3f;
            shapes.FillOutlined(new PicturePath().MoveTo(cx - width / 2 - eave, y + 3).QuadTo(cx - width / 4, y - 6, cx, y - 16)
                .QuadTo(cx + width / 4, y - 6, cx + width / 2 + eave, y + 3).Close(), Roof, Edge, 1.8f);
            y -= 12;
            width *= 0.74f;
        }
        shapes.Stroke(new PicturePath().MoveTo(cx, y).LineTo(cx, y - 16), 2.5f, Edge);
        var lamp = new Vector2(cx, y - 24);
        lights.Fill(PicturePath.Circle(lamp.X, lamp.Y, 30), Paint.Radial(lamp, 30, WithAlpha(Rgb(0xFF, 0xC8, 0x70), 0.6f), WithAlpha(Rgb(0xFF, 0xC8, 0x70), 0)));
        lights.FillOutlined(PicturePath.Ellipse(lamp.X, lamp.Y, 7, 9), Paint.Linear(new(0, lamp.Y - 9), Rgb(0xFF, 0xF0, 0xB0), new(0, lamp.Y + 9), Rgb(0xF0, 0x80, 0x40)), Ink, 1.5f);
        roofTops.Add(new Vector2(cx, y - 10));
    }

    /// <summary>Strings of small paper lanterns sagging between neighbouring roofs.</summary>
    private static void FestivalStrings(PictureCanvas lights, List<Vector2> tops, PictureRandom rnd)
    {
        for (var i = 0; i + 1 < tops.Count; i += 2)
        {
            var a = tops[i] + new Vector2(0, 10);
            var b = tops[i + 1] + new Vector2(0, 10);
            var sag = Math.Abs(b.X - a.X) * 0.18f + 8;
            var pull = new Vector2((a.X + b.X) / 2, Math.Max(a.Y, b.Y) + sag);
            lights.Stroke(new PicturePath().MoveTo(a.X, a.Y).QuadTo(pull.X, pull.Y, b.X, b.Y), 1, WithAlpha(Ink, 0.8f));
            var count = Math.Max(2, (int)(Math.Abs(b.X - a.X) / 16));
            for (var k = 1; k < count; k++)
            {
                var t = k / (float)count;
                var p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * pull + t * t * b;
                var colour = Hsl(rnd.Range(0, 45), 0.85f, 0.58f);
                lights.Fill(PicturePath.Circle(p.X, p.Y + 4, 9), Paint.Radial(new(p.X, p.Y + 4), 9, WithAlpha(Rgb(0xFF, 0xD0, 0x80), 0.45f), WithAlpha(Rgb(0xFF, 0xD0, 0x80), 0)));
                lights.Fill(PicturePath.Ellipse(p.X, p.Y + 4, 2.6f, 3.4f), Paint.Linear(new(0, p.Y), Mix(colour, Color.white, 0.45f), new(0, p.Y + 8), colour));
            }
        }
    }

    // ---- the hill and the figures ----

    /// <summary>The top of the hill in its own coordinates: a long gentle swell.</summary>
    public static float HillTop(float x) => 392 + 7 * MathF.Sin(x / 97f) + 4 * MathF.Sin(x / 37f + 1.3f);

    private static FrameLayer DrawHill(int w, int h)
    {
        using var lease = PictureCanvas.Rent(w, h);
        var c = lease.Canvas;
        var hill = new PicturePath().MoveTo(0, h);
        for (var x = 0f; x <= w; x += 6) hill.LineTo(x, HillTop(x));
        hill.LineTo(w, h).Close();
        c.Fill(hill, Color.white);
        // grass blades along the crest
        var rnd = new PictureRandom(3, "ending-grass");
        var blades = new PicturePath();
        for (var x = 2f; x < w; x += rnd.Range(3, 9))
        {
            var top = HillTop(x);
            var lean = rnd.Range(-3, 3);
            var tall = rnd.Range(3, 9);
            blades.Add(PicturePath.Polygon(new(x - 1.2f, top + 2), new(x + lean, top - tall), new(x + 1.2f, top + 2)));
        }
        c.Fill(blades, Color.white);
        return FrameLayer.FromCanvas(c);
    }

    /// <summary>Where figure <paramref name="index"/> stands on the hill: the middle of the cast is the middle of
    /// the frame when the game's name comes up.</summary>
    public static float FigureX(int index, int frameWidth) =>
        frameWidth / 2f - EndingTimeline.HillOffset(EndingTimeline.TitleStart) + (index - (Cast.Length - 1) / 2f) * 94;

    private static (PlacedLayer figure, PlacedLayer rim) DrawFigure(int index, int frameWidth, int frameHeight)
    {
        var (chara, height) = Cast[index];
        var portrait = FrameLayer.FromTexture(ScenarioPictures.Chara(chara));
        var small = portrait.Reduced(height / ScenarioPictures.CharaHeight).Silhouette();
        var cx = FigureX(index, frameWidth);
        var x = cx - small.Width / 2f;
        // feet a little below the crest, so the grass hides where they stand
        var y = HillTop(cx) + 4 - small.Height;
        return (new PlacedLayer(small, x, y), new PlacedLayer(small.Rim(2), x, y));
    }

    // ---- the sky ----

    /// <summary>Width in pixels of the sky lanterns of size 0 (far) to 2 (near).</summary>
    public static float SkyLanternSize(int size) => 5 + 3.5f * size;

    /// <summary>A paper sky lantern about <paramref name="size"/> pixels wide, centred in its layer; the frame lays
    /// its glow around it.</summary>
    private static FrameLayer DrawSkyLantern(float size)
    {
        var extent = (int)MathF.Ceiling(size * 1.6f) + 2;
        using var lease = PictureCanvas.Rent(extent, extent);
        var c = lease.Canvas;
        var m = extent / 2f;
        var body = new PicturePath().MoveTo(m - size * 0.42f, m - size * 0.62f).LineTo(m + size * 0.42f, m - size * 0.62f)
            .QuadTo(m + size * 0.62f, m, m + size * 0.46f, m + size * 0.66f).LineTo(m - size * 0.46f, m + size * 0.66f)
            .QuadTo(m - size * 0.62f, m, m - size * 0.42f, m - size * 0.62f).Close();
        c.FillOutlined(body, Paint.Linear(new(0, m - size * 0.62f), Rgb(0xFF, 0xF0, 0xC0), new(0, m + size * 0.66f), Rgb(0xF2, 0x84, 0x3C)),
            WithAlpha(Rgb(0x5A, 0x24, 0x10), 0.8f), Math.Max(0.8f, size * 0.1f));
        c.Fill(PicturePath.Rect(m - size * 0.46f, m + size * 0.5f, size * 0.92f, size * 0.16f), WithAlpha(Rgb(0x7A, 0x30, 0x10), 0.7f));
        return FrameLayer.FromCanvas(c);
    }

    /// <summary>The eclipse lantern of the second phase: violet, its light half eaten by the dark disc.</summary>
    private static FrameLayer DrawEclipseLantern()
    {
        const int size = 180;
        const float m = size / 2f;
        using var lease = PictureCanvas.Rent(size, size);
        var c = lease.Canvas;
        c.Fill(PicturePath.Circle(m, m, 88), Paint.Radial(new(m, m), 88, WithAlpha(Rgb(0xC0, 0x70, 0xF0), 0.55f), WithAlpha(Rgb(0x80, 0x30, 0xC0), 0)));
        c.FillOutlined(PicturePath.Ellipse(m, m, 22, 28), Paint.Linear(new(0, m - 28), Rgb(0xE8, 0xB0, 0xFF), new(0, m + 28), Rgb(0x6A, 0x2A, 0x9A)), Ink, 2.5f);
        c.Fill(PicturePath.Circle(m + 5, m - 4, 12.5f), Rgb(0x20, 0x0A, 0x30));
        c.FillOutlined(PicturePath.Rect(m - 12, m - 33, 24, 6), Gold, GoldDark, 1.8f);
        c.FillOutlined(PicturePath.Rect(m - 12, m + 27, 24, 6), Gold, GoldDark, 1.8f);
        return FrameLayer.FromCanvas(c);
    }

    // ---- words ----

    /// <summary>A credit card: the role in small spaced capitals, a gold rule, then the team in larger ones.</summary>
    private static PlacedLayer DrawCredit(string role, int frameWidth)
    {
        const int w = 420, h = 120;
        using var lease = PictureCanvas.Rent(w, h);
        var c = lease.Canvas;
        const float m = w / 2f;
        Words(c, role, m, 38, 13, 2.6f, 2.2f, Rgb(0xF8, 0xD8, 0x8C));
        c.Fill(PicturePath.Rect(m - 34, 55, 68, 1.4f), WithAlpha(Gold, 0.85f));
        c.Fill(PicturePath.Regular(m, 55.7f, 3.6f, 4), Gold);
        Words(c, Team, m, 94, 26, 1.6f, 3.6f, Paper);
        return new PlacedLayer(FrameLayer.FromCanvas(c), frameWidth / 2f - m, 62);
    }

    /// <summary>The game's name in gold over a warm glow.</summary>
    private static PlacedLayer DrawTitle(int frameWidth)
    {
        const int w = 440, h = 180;
        using var lease = PictureCanvas.Rent(w, h);
        var c = lease.Canvas;
        const float m = w / 2f;
        const float baseline = 112, cap = 66;
        var name = StrokeLettering.Centred(GameName, m, baseline, cap, 2.2f);
        c.Stroke(name, 34, Rgb(0xFF, 0xC8, 0x70), 0.18f);
        c.Stroke(name, 16, Ink, 0.9f);
        c.Stroke(name, 9, Paint.Linear(new(0, baseline - cap), Rgb(0xFF, 0xEE, 0xB0), new(0, baseline), Gold));
        var rule = baseline + 26;
        c.Fill(PicturePath.Rect(m - 120, rule, 240, 2), WithAlpha(Gold, 0.9f));
        c.FillOutlined(PicturePath.Regular(m, rule + 1, 7, 4), Gold, Ink, 2);
        return new PlacedLayer(FrameLayer.FromCanvas(c), frameWidth / 2f - m, 64);
    }

    private static void Words(PictureCanvas c, string text, float cx, float baseline, float cap, float tracking, float stroke, Color colour)
    {
        // a soft dark shadow keeps the words readable over the brightest sky
        c.Stroke(StrokeLettering.Centred(text, cx + 1.2f, baseline + 1.6f, cap, tracking), stroke * 2.2f, Ink, 0.45f);
        c.Stroke(StrokeLettering.Centred(text, cx, baseline, cap, tracking), stroke, colour);
    }
}
