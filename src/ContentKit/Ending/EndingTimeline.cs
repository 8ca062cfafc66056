using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Ending;

/// <summary>
/// What the ending shows at each moment, in seconds from its start: the festival night over the lantern city,
/// the eclipse lantern fading out, the sky turning to dawn, the credits one role at a time, the figures coming up
/// on the hill against the sunrise, then the game's name. Every value is a plain function of the time, so any
/// frame can be drawn alone, in any order.
/// </summary>
public static class EndingTimeline
{
    public const float Seconds = 90;
    public const float FadeIn = 3;
    public const float FadeOutStart = 87.5f;

    /// <summary>Each credit card shows for <see cref="CreditLength"/> seconds (one to fade in, one to fade out),
    /// a card every <see cref="CreditEvery"/> seconds from <see cref="CreditStart"/>.</summary>
    public const float CreditStart = 8;
    public const float CreditEvery = 10;
    public const float CreditLength = 8;

    public const float TitleStart = 66;
    public const float TitleFade = 2.5f;

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, an eased rise between.</summary>
    public static float Smooth(float from, float to, float t)
    {
        if (t <= from) return 0;
        if (t >= to) return 1;
        var u = (t - from) / (to - from);
        return u * u * (3 - 2 * u);
    }

    /// <summary>How far the night has turned to morning, 0 to 1.</summary>
    public static float Dawn(float t) => Smooth(28, 80, t);

    private static readonly Color[] NightSky = [Rgb(0x0A, 0x0C, 0x26), Rgb(0x1A, 0x1A, 0x48), Rgb(0x3C, 0x2E, 0x66)];
    private static readonly Color[] TwilightSky = [Rgb(0x20, 0x22, 0x58), Rgb(0x5C, 0x3E, 0x80), Rgb(0xE6, 0x7A, 0x78)];
    private static readonly Color[] DawnSky = [Rgb(0x58, 0x8E, 0xD6), Rgb(0xB0, 0xBE, 0xE6), Rgb(0xFF, 0xCE, 0x8C)];
    private static readonly float[] SkyRows = [0, 170, 336];

    /// <summary>The sky's gradient stops (row, colour), top to horizon: night, through a rose twilight, to dawn.</summary>
    public static void Sky(float t, Span<(float Y, Color Colour)> stops)
    {
        var d = Dawn(t);
        for (var i = 0; i < SkyRows.Length; i++)
        {
            var c = d < 0.5f ? Color.Lerp(NightSky[i], TwilightSky[i], d * 2) : Color.Lerp(TwilightSky[i], DawnSky[i], d * 2 - 1);
            stops[i] = (SkyRows[i], c);
        }
    }

    public const int SkyStops = 3;

    public static float StarLight(float t) => 1 - Smooth(22, 58, t);

    /// <summary>The eclipse lantern's fading: 0 while it hangs over the festival, 1 once it is gone.</summary>
    public static float EclipseGone(float t) => Smooth(14, 36, t);

    public static readonly Vector2 EclipsePlace = new(624, 84);

    public static Vector2 SunCentre(float t) => new(430, 350 - 145 * Smooth(50, 90, t));

    public static float SunGlow(float t) => 0.85f * Smooth(38, 72, t);

    // The view drifts slowly along the city and comes to rest: the near things pass faster than the far ones.
    private static float Pan(float t)
    {
        var u = Math.Clamp(t / Seconds, 0, 1);
        return 1 - (1 - u) * (1 - u);
    }

    public static float FarOffset(float t) => -EndingScenery.FarPan * Pan(t);
    public static float NearOffset(float t) => -EndingScenery.NearPan * Pan(t);
    public static float HillOffset(float t) => -EndingScenery.HillPan * Pan(t);

    public static Color FarTint(float t) => Color.Lerp(Rgb(0x30, 0x2C, 0x5C), Rgb(0x8C, 0x78, 0xA0), Dawn(t));
    public static Color NearTint(float t) => Color.Lerp(Rgb(0x1E, 0x1A, 0x40), Rgb(0x4C, 0x3A, 0x5C), Dawn(t));
    public static Color HillTint(float t) => Color.Lerp(Rgb(0x0C, 0x0A, 0x1A), Rgb(0x1E, 0x14, 0x24), Dawn(t));
    public static readonly Color RimTint = Rgb(0xFF, 0xC8, 0x80);

    /// <summary>The city's windows go out as the morning comes; the festival strings burn on longer.</summary>
    public static float FarLights(float t) => 1 - 0.85f * Smooth(50, 80, t);
    public static float NearLights(float t) => 1 - 0.7f * Smooth(50, 82, t);

    /// <summary>Figure <paramref name="index"/> coming up the far side of the hill, one a moment after the other:
    /// 0 still hidden behind the crest, 1 standing on it.</summary>
    public static float FigureUp(int index, float t) => Smooth(46 + 1.3f * index, 57 + 1.3f * index, t);

    public static float FigureRim(float t) => 0.9f * Smooth(52, 74, t);

    public static float CreditOpacity(int card, float t)
    {
        var start = CreditStart + card * CreditEvery;
        return Smooth(start, start + 1, t) * (1 - Smooth(start + CreditLength - 1, start + CreditLength, t));
    }

    public static float TitleOpacity(float t) => Smooth(TitleStart, TitleStart + TitleFade, t);

    /// <summary>Up from black at the start, down to black at the end.</summary>
    public static float Brightness(float t) => Smooth(0, FadeIn, t) * (1 - Smooth(FadeOutStart, Seconds, t));

    // ---- sky lanterns and stars ----

    /// <summary>One sky lantern let go over the city: it rises from behind the roofs, swaying, and fades as it climbs
    /// and as the morning comes.</summary>
    public readonly record struct SkyLantern(float Start, float X, float Y, float Speed, int Size, float Sway, float Period, float Phase)
    {
        public Vector2 At(float t)
        {
            var age = t - Start;
            return new Vector2(X + Sway * MathF.Sin(2 * MathF.PI * age / Period + Phase), Y - Speed * age);
        }

        public float Opacity(float t)
        {
            var age = t - Start;
            if (age <= 0) return 0;
            var y = At(t).Y;
            return Smooth(0, 1.5f, age) * Smooth(-10, 70, y) * (1 - Dawn(t));
        }
    }

    public static readonly SkyLantern[] SkyLanterns = MakeLanterns();

    private static SkyLantern[] MakeLanterns()
    {
        var rnd = new PictureRandom(4, "ending-lanterns");
        var list = new SkyLantern[70];
        for (var i = 0; i < list.Length; i++)
        {
            var roll = rnd.Float();
            var size = roll < 0.5f ? 0 : roll < 0.85f ? 1 : 2;
            var speed = size switch { 0 => rnd.Range(6, 9), 1 => rnd.Range(9, 13), _ => rnd.Range(13, 18) };
            list[i] = new SkyLantern(rnd.Range(-25, 64), rnd.Range(20, EndingVideo.Width - 20), rnd.Range(312, 352), speed, size,
                rnd.Range(3, 9), rnd.Range(5, 9), rnd.Range(0, 2 * MathF.PI));
        }
        // far ones first, so the near ones pass in front
        return list.OrderBy(l => l.Size).ToArray();
    }

    public readonly record struct Star(Vector2 Place, float Brightness, float Rate, float Phase)
    {
        public float Light(float t) => Brightness * (0.75f + 0.25f * MathF.Sin(2 * MathF.PI * Rate * t + Phase)) * StarLight(t);
    }

    public static readonly Star[] Stars = MakeStars();

    private static Star[] MakeStars()
    {
        var rnd = new PictureRandom(5, "ending-stars");
        var list = new Star[150];
        for (var i = 0; i < list.Length; i++)
        {
            var high = rnd.Float();
            list[i] = new Star(new Vector2(rnd.Range(0, EndingVideo.Width), 260 * high * high), rnd.Range(0.35f, 1), rnd.Range(0.15f, 0.6f), rnd.Range(0, 2 * MathF.PI));
        }
        return list;
    }
}
