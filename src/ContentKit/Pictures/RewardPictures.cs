using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The pictures of the reward scene and its effects: the stones and the chalice as the player receives them, the
/// stage's stars and their empty places, the title ribbon, and the light the effects are made of (rays, a soft
/// glow, a sparkle) and the treasure chest the chalice comes out of. Drawing coordinates have y down.
/// </summary>
public static class RewardPictures
{
    private static readonly Color GemLight = Rgb(0x9E, 0xF0, 0xFF);
    private static readonly Color GemDeep = Rgb(0x2A, 0x7C, 0xD8);
    private static readonly Color GemShade = Rgb(0x18, 0x50, 0xA0);
    private static readonly Color Wine = Rgb(0xC0, 0x30, 0x50);
    private static readonly Color Wood = Rgb(0x8A, 0x4E, 0x2C);
    private static readonly Color WoodDark = Rgb(0x5A, 0x2E, 0x1A);

    /// <summary>Three cut stones leaning together, the middle one large.</summary>
    public static Texture2D Stones()
    {
        var c = new PictureCanvas(240, 240);
        c.Fill(PicturePath.Ellipse(120, 214, 84, 14), WithAlpha(Ink, 0.25f));
        Gem(c, 66, 150, 0.55f);
        Gem(c, 176, 156, 0.5f);
        Gem(c, 120, 112, 0.95f);
        return c.ToTexture("RewardStone");
    }

    /// <summary>One gem of the icon's cut, <paramref name="scale"/> times 100 pixels wide, centred on (x, y).</summary>
    private static void Gem(PictureCanvas c, float x, float y, float scale)
    {
        Vector2 P(float u, float v) => new(x + u * scale, y + v * scale);
        var outline = PicturePath.Polygon(P(-50, -20), P(-28, -52), P(28, -52), P(50, -20), P(0, 72));
        c.FillOutlined(outline, Paint.Linear(P(-50, -52), GemLight, P(50, 72), GemDeep), Ink, 3 + 3 * scale);
        c.Fill(PicturePath.Polygon(P(-50, -20), P(50, -20), P(0, 72)), WithAlpha(GemShade, 0.35f));
        c.Fill(PicturePath.Polygon(P(-28, -52), P(28, -52), P(14, -20), P(-14, -20)), WithAlpha(Color.white, 0.35f));
        c.Fill(PicturePath.Polygon(P(-14, -20), P(14, -20), P(0, 72)), WithAlpha(GemLight, 0.3f));
        c.Fill(PicturePath.Polygon(P(-22, -46), P(-10, -46), P(-26, -26), P(-38, -26)), WithAlpha(Color.white, 0.8f));
    }

    /// <summary>The chalice: a gold cup with a lantern-red rim and a blue stone, on a stem and a stepped foot.</summary>
    public static Texture2D Chalice()
    {
        var c = new PictureCanvas(256, 256);
        var gold = Paint.Linear(new(52, 0), Mix(Gold, Color.white, 0.55f), new(204, 0), GoldDark);
        var cup = new PicturePath().MoveTo(52, 36).LineTo(204, 36).QuadTo(206, 128, 142, 148).LineTo(142, 190)
            .LineTo(112, 190).LineTo(112, 148).QuadTo(50, 128, 52, 36).Close();
        c.FillOutlined(PicturePath.RoundedRect(70, 206, 116, 22, 8), gold, Ink, 5);
        c.FillOutlined(PicturePath.RoundedRect(92, 184, 72, 26, 8), gold, Ink, 5);
        c.FillOutlined(cup, gold, Ink, 6);
        c.FillOutlined(PicturePath.Ellipse(128, 170, 22, 9), gold, Ink, 4);
        c.FillOutlined(PicturePath.Ellipse(128, 40, 74, 12), Paint.Linear(new(0, 30), Mix(Wine, Color.white, 0.3f), new(0, 52), Wine), Ink, 5);
        c.Fill(PicturePath.Ellipse(128, 40, 60, 7), WithAlpha(Rgb(0xFF, 0xB0, 0x60), 0.6f));
        c.FillOutlined(PicturePath.Regular(128, 94, 20, 4), Paint.Linear(new(108, 74), GemLight, new(148, 114), GemDeep), Ink, 4);
        foreach (var x in new[] { 84f, 172f }) c.FillOutlined(PicturePath.Circle(x, 88, 8), Wine, Ink, 3);
        c.Fill(new PicturePath().MoveTo(70, 56).QuadTo(72, 110, 104, 130).LineTo(96, 132).QuadTo(62, 112, 62, 56).Close(), WithAlpha(Color.white, 0.45f));
        return c.ToTexture("RewardChalice");
    }

    /// <summary>A gold star of the stage's rank.</summary>
    public static Texture2D Star()
    {
        var c = new PictureCanvas(88, 88);
        c.FillOutlined(PicturePath.Star(44, 47, 40, 17, 5), Paint.Linear(new(0, 8), Mix(Gold, Color.white, 0.55f), new(0, 84), Gold), GoldDark, 4);
        c.Fill(PicturePath.Star(40, 40, 12, 5, 5), WithAlpha(Color.white, 0.6f));
        return c.ToTexture("RewardStar");
    }

    /// <summary>The place of a star not earned.</summary>
    public static Texture2D StarSlot()
    {
        var c = new PictureCanvas(88, 88);
        c.FillOutlined(PicturePath.Star(44, 47, 40, 17, 5), WithAlpha(Ink, 0.55f), WithAlpha(Paper, 0.35f), 3);
        return c.ToTexture("RewardStarSlot");
    }

    /// <summary>A gold ribbon with swallow-tailed ends; nine-sliced at 40 pixels from each side and 20 from top and bottom.</summary>
    public static Texture2D Ribbon()
    {
        var c = new PictureCanvas(240, 96);
        foreach (var left in new[] { true, false })
        {
            var x0 = left ? 4f : 236f;
            var x1 = left ? 44f : 196f;
            c.FillOutlined(PicturePath.Polygon(new(x0, 22), new(x1, 22), new(x1, 86), new(x0, 86), new((x0 + x1) / 2 + (left ? -8 : 8), 54)),
                Mix(GoldDark, Wine, 0.35f), Ink, 3);
        }
        c.FillOutlined(PicturePath.RoundedRect(24, 10, 192, 68, 10), Paint.Linear(new(0, 10), Mix(Gold, Color.white, 0.6f), new(0, 78), Gold), Ink, 4);
        c.Stroke(new PicturePath().MoveTo(36, 20).LineTo(204, 20), 2, WithAlpha(Color.white, 0.7f));
        c.Stroke(new PicturePath().MoveTo(36, 68).LineTo(204, 68), 2, WithAlpha(GoldDark, 0.6f));
        return c.ToTexture("RewardRibbon");
    }

    /// <summary>Sixteen soft rays from the centre, fading out towards the rim.</summary>
    public static Texture2D Rays()
    {
        const int S = 512;
        const float R = S / 2f;
        var c = new PictureCanvas(S, S);
        var paint = Paint.Radial(new(R, R), R, Color.white, WithAlpha(Color.white, 0f));
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            var w = i % 2 == 0 ? 0.09f : 0.05f;
            c.Fill(PicturePath.Polygon(new(R, R),
                new(R + MathF.Cos(a - w) * R, R + MathF.Sin(a - w) * R),
                new(R + MathF.Cos(a + w) * R, R + MathF.Sin(a + w) * R)), paint, i % 2 == 0 ? 0.9f : 0.6f);
        }
        return c.ToTexture("RewardRays");
    }

    /// <summary>A round glow, bright in the middle and gone at the edge.</summary>
    public static Texture2D Glow()
    {
        const int S = 256;
        var c = new PictureCanvas(S, S);
        c.Fill(PicturePath.Circle(S / 2f, S / 2f, S / 2f), Paint.Radial(new(S / 2f, S / 2f), S / 2f, Color.white, WithAlpha(Color.white, 0f)));
        c.Fill(PicturePath.Circle(S / 2f, S / 2f, S / 5f), Paint.Radial(new(S / 2f, S / 2f), S / 5f, Color.white, WithAlpha(Color.white, 0f)));
        return c.ToTexture("RewardGlow");
    }

    /// <summary>A four-pointed sparkle with a small halo.</summary>
    public static Texture2D Sparkle()
    {
        var c = new PictureCanvas(64, 64);
        c.Fill(PicturePath.Circle(32, 32, 20), Paint.Radial(new(32, 32), 20, WithAlpha(Color.white, 0.6f), WithAlpha(Color.white, 0f)));
        c.Fill(PicturePath.Star(32, 32, 30, 5, 4), Color.white);
        return c.ToTexture("RewardSparkle");
    }

    /// <summary>The chest's box: wood with gold bands and a lock plate.</summary>
    public static Texture2D ChestBase()
    {
        var c = new PictureCanvas(256, 160);
        var wood = Paint.Linear(new(0, 8), Mix(Wood, Color.white, 0.15f), new(0, 152), WoodDark).WithNoise(0.12f, 6, 41);
        c.FillOutlined(PicturePath.RoundedRect(8, 8, 240, 144, 12), wood, Ink, 6);
        foreach (var x in new[] { 40f, 196f }) c.FillOutlined(PicturePath.Rect(x, 8, 20, 144), Gold, GoldDark, 3);
        c.FillOutlined(PicturePath.Rect(8, 8, 240, 18), Gold, GoldDark, 3);
        c.FillOutlined(PicturePath.RoundedRect(108, 18, 40, 48, 8), Mix(Gold, Color.white, 0.3f), Ink, 4);
        c.Fill(PicturePath.Circle(128, 38, 6), Ink);
        c.Fill(PicturePath.Rect(125, 40, 6, 14), Ink);
        return c.ToTexture("RewardChestBase");
    }

    /// <summary>The chest's lid, rounded on top, with the same bands.</summary>
    public static Texture2D ChestLid()
    {
        var c = new PictureCanvas(272, 120);
        var wood = Paint.Linear(new(0, 8), Mix(Wood, Color.white, 0.25f), new(0, 112), Wood).WithNoise(0.12f, 6, 43);
        var lid = new PicturePath().MoveTo(8, 112).LineTo(8, 60).QuadTo(8, 8, 136, 8).QuadTo(264, 8, 264, 60).LineTo(264, 112).Close();
        c.FillOutlined(lid, wood, Ink, 6);
        foreach (var x in new[] { 48f, 204f }) c.FillOutlined(PicturePath.Rect(x, 14, 20, 98), Gold, GoldDark, 3);
        c.FillOutlined(PicturePath.Rect(8, 96, 256, 16), Gold, GoldDark, 3);
        return c.ToTexture("RewardChestLid");
    }
}
