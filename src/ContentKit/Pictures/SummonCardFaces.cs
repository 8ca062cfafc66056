using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The summon card's four face sets, one per rarity frame (black, bronze, silver, gold), eight pictures each of
/// one size: 0 the card's back, 1 to 7 class faces. A class face holds two classes side by side, the left at
/// texture offset 0 and the right at 0.5, each drawn squeezed to half the width since the card shows half the
/// picture across its whole face; faces 6 and 7 hold one class on the left and a plain face on the right.
/// </summary>
public static class SummonCardFaces
{
    public const int Count = 8;
    public static readonly string[] SetNames = ["blackCards", "bronzeCards", "silverCards", "goldCards"];

    /// <summary>The classes of faces 1 to 7, left and right; -1 is a plain half.</summary>
    public static readonly (int left, int right)[] ClassPairs = [(1, 2), (3, 4), (5, 6), (7, 8), (9, 11), (10, -1), (12, -1)];

    private static readonly (Color ground, Color trim)[] Frames =
    [
        (Rgb(0x1E, 0x1A, 0x24), Rgb(0x6A, 0x62, 0x78)),
        (Rgb(0x4A, 0x2C, 0x1E), Rgb(0xC0, 0x7E, 0x48)),
        (Rgb(0x34, 0x3C, 0x4C), Silver),
        (Rgb(0x4C, 0x34, 0x18), Gold),
    ];

    /// <summary>The pictures' name in the bundle: "SummonCard_goldCards_3".</summary>
    public static string TextureName(int set, int index) => "SummonCard_" + SetNames[set] + "_" + index;

    /// <summary>The eight faces of frame <paramref name="set"/> (0 black to 3 gold).</summary>
    public static Texture2D[] Set(int set)
    {
        var (ground, trim) = Frames[set];
        var faces = new Texture2D[Count];
        faces[0] = CardFaceArt.Back(ground, trim).ToTexture(TextureName(set, 0));
        for (var i = 1; i < Count; i++)
        {
            using var lease = PictureCanvas.Rent(CardFaceArt.Width, CardFaceArt.Height);
            var c = lease.Canvas;
            var (left, right) = ClassPairs[i - 1];
            Half(c, 0, left, ground, trim);
            Half(c, 1, right, ground, trim);
            faces[i] = c.ToTexture(TextureName(set, i));
        }
        return faces;
    }

    // one class's face in half the picture: drawn in card coordinates (the picture's width by its height) and
    // squeezed into its half
    private static void Half(PictureCanvas c, int half, int classType, Color ground, Color trim)
    {
        const float w = CardFaceArt.Width, h = CardFaceArt.Height;
        var x0 = half * w / 2;
        Vector2 P(float x, float y) => new(x0 + x / 2, y);
        PicturePath Box(float x, float y, float bw, float bh) => PicturePath.Polygon(P(x, y), P(x + bw, y), P(x + bw, y + bh), P(x, y + bh));

        var hue = classType < 0 ? ground : ClassTones(classType).Base;
        c.Fill(Box(0, 0, w, h), Paint.Linear(new(0, 0), Mix(hue, Color.white, 0.25f), new(0, h), Mix(hue, Ink, 0.45f)));
        // the frame: an outer band of the frame's trim and an inner dark line
        var band = new PicturePath().Add(Box(0, 0, w, h)).Add(Box(12, 12, w - 24, h - 24));
        c.Fill(band, Paint.Solid(trim), 1, FillRule.EvenOdd);
        var line = new PicturePath().Add(Box(12, 12, w - 24, h - 24)).Add(Box(16, 16, w - 32, h - 32));
        c.Fill(line, Paint.Solid(Mix(ground, Ink, 0.5f)), 1, FillRule.EvenOdd);
        // the name band below and the class's seal in the top corner
        c.Fill(Box(16, h - 78, w - 32, 54), Paint.Solid(WithAlpha(Mix(ground, Ink, 0.4f), 0.85f)));
        c.Fill(Box(16, h - 80, w - 32, 4), Paint.Solid(trim));
        if (classType < 0) return;
        const float sx = 52, sy = 52, r = 30;
        c.Fill(PicturePath.Ellipse(x0 + sx / 2, sy, (r + 5) / 2, r + 5), Paint.Solid(trim));
        c.Fill(PicturePath.Ellipse(x0 + sx / 2, sy, r / 2, r), Paint.Radial(new(x0 + sx / 2, sy - 8), r, Mix(hue, Color.white, 0.4f), Mix(hue, Ink, 0.2f)));
        // a star whose points count the class apart at a glance
        var points = 3 + classType % 5;
        var star = new Vector2[points * 2];
        for (var k = 0; k < star.Length; k++)
        {
            var a = -MathF.PI / 2 + k * MathF.PI / points;
            var rr = k % 2 == 0 ? r * 0.8f : r * 0.35f;
            star[k] = P(sx + MathF.Cos(a) * rr, sy + MathF.Sin(a) * rr);
        }
        c.Fill(PicturePath.Polygon(star), Paint.Solid(Paper));
    }
}
