using Kelva.Engine;

namespace Kelva.ContentKit.Pictures;

/// <summary>The three tones of one hue plus the outline drawn around it.</summary>
public readonly record struct Tones(Color Light, Color Base, Color Dark, Color Outline);

/// <summary>
/// Colours shared by every generated picture: one hue per class, spaced evenly round the wheel so that
/// the boss class 13 falls on a deep violet, and the ornament metals that rarity adds.
/// </summary>
public static class PicturePalette
{
    public const int ClassCount = 14;
    public const int BossClass = 13;
    private const float BossHue = 275f;

    public static readonly Color Silver = Rgb(0xC8, 0xD0, 0xDC);
    public static readonly Color SilverDark = Rgb(0x7C, 0x86, 0x96);
    public static readonly Color Gold = Rgb(0xF2, 0xC1, 0x4E);
    public static readonly Color GoldDark = Rgb(0xA8, 0x74, 0x1C);
    public static readonly Color Ink = Rgb(0x26, 0x1C, 0x2E);
    public static readonly Color Paper = Rgb(0xFB, 0xF4, 0xE6);

    /// <summary>Hue in degrees of a class; classes outside 0..13 wrap.</summary>
    public static float ClassHue(int classType)
    {
        var c = ((classType % ClassCount) + ClassCount) % ClassCount;
        return ((BossHue + (c - BossClass) * 360f / ClassCount) % 360f + 360f) % 360f;
    }

    public static Tones ClassTones(int classType)
    {
        var hue = ClassHue(classType);
        var boss = ((classType % ClassCount) + ClassCount) % ClassCount == BossClass;
        return boss
            ? FromHue(hue, 0.62f, 0.30f)
            : FromHue(hue, 0.58f, 0.52f);
    }

    public static Tones FromHue(float hue, float saturation, float lightness) => new(
        Hsl(hue, saturation * 0.9f, Math.Min(lightness + 0.2f, 0.92f)),
        Hsl(hue, saturation, lightness),
        Hsl(hue, saturation, lightness * 0.62f),
        Hsl(hue, 0.35f, 0.12f));

    /// <summary>Ornament colour of a rarity: 0 none, 1 and 2 a trim of the class's light tone, 3 silver, 4 and 5 gold.</summary>
    public static Color Trim(int rarity, Tones tones) => rarity switch
    {
        >= 4 => Gold,
        3 => Silver,
        _ => tones.Light,
    };

    public static Color TrimDark(int rarity, Tones tones) => rarity switch
    {
        >= 4 => GoldDark,
        3 => SilverDark,
        _ => tones.Dark,
    };

    public static Color Hsl(float hue, float s, float l, float a = 1)
    {
        var h = ((hue % 360f) + 360f) % 360f / 60f;
        var c = (1 - Math.Abs(2 * l - 1)) * s;
        var x = c * (1 - Math.Abs(h % 2 - 1));
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        var m = l - c / 2;
        return new Color(r + m, g + m, b + m, a);
    }

    public static Color Rgb(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    public static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
