/*
 * Paints the story's backgrounds and standing characters by code, each on a rented canvas that is
 * turned into a texture named after its id. A background is built from back to front: sky, two
 * rows of houses, ground, then the gate or lantern strings where the id has them. One random
 * source, made from the id, runs through the stars, houses and lanterns, so an added or removed
 * draw shifts the values later steps get. A character is stacked by DrawStanding, which leaves the
 * canvas in body units; Chara relies on that to place a prop, then resets the transform before
 * making the texture.
 */
using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// Story pictures: backgrounds "Scenario/BG/BGnn" fill the 1136 x 640 landscape story picture; characters
/// "Scenario/Chara/CharaNN" are 480 x 800 standing portraits on a transparent field, feet at the bottom edge,
/// shown as whole-texture sprites with pivot (0, 0).
/// </summary>
public static class ScenarioPictures
{
    public const int BackgroundWidth = 1136;
    public const int BackgroundHeight = 640;
    public const int CharaWidth = 480;
    public const int CharaHeight = 800;

    /// <summary>1 the lantern city by day, 2 the plaza, 3 the night sky, 4 the city gate at dusk, 5 the festival street, 6 the eclipse.</summary>
    public static readonly int[] BackgroundIds = [1, 2, 3, 4, 5, 6];

    /// <summary>1 the guide, 2 the rival, 7 the lantern keeper, 8 the merchant, 10 the eclipse figure; the rest townsfolk.</summary>
    public static readonly int[] CharaIds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    /// <summary>
    /// Pads the id to at least two digits, so 1 gives "BG01"; the character name below works the
    /// same way, with 10 giving "Chara10".
    /// </summary>
    public static string BackgroundName(int id) => $"BG{id:D2}";
    public static string CharaName(int id) => $"Chara{id:D2}";

    /// <summary>
    /// Turns down an unknown id before a canvas is rented. After that check the ids can be 1 to 6
    /// and nothing else, which is what lets the default arms below stand for known pictures.
    /// </summary>
    public static Texture2D Background(int id)
    {
        if (!BackgroundIds.Contains(id)) throw new ArgumentOutOfRangeException(nameof(id), $"no background {id}");
        var w = BackgroundWidth;
        var h = BackgroundHeight;
        using var lease = PictureCanvas.Rent(w, h);
        var c = lease.Canvas;
        var rnd = new PictureRandom(id, "bg");
        // Ids 1, 2, 4 and 6 are named, so the last arm serves the night sky (3) and the festival
        // street (5). The bottom colour is used again below to tint the far houses.
        var (top, bottom) = id switch
        {
            1 or 2 => (Rgb(0x6C, 0xB4, 0xEE), Rgb(0xE0, 0xF2, 0xFA)),
            4 => (Rgb(0x4A, 0x3A, 0x7C), Rgb(0xF8, 0xA0, 0x62)),
            6 => (Rgb(0x10, 0x06, 0x20), Rgb(0x50, 0x20, 0x66)),
            _ => (Rgb(0x12, 0x16, 0x3A), Rgb(0x4A, 0x3A, 0x7A)),
        };
        // At a height of 640 the horizon lies at 371.2. The houses, ground, gate and low sun are
        // placed from it, so moving it moves them together.
        var horizon = h * 0.58f;
        c.Fill(PicturePath.Rect(0, 0, w, h), Paint.Linear(new(0, 0), top, new(0, horizon), bottom));
        // Stars keep to the upper four fifths of the sky, here above y 297, clear of the brighter
        // band near the horizon. The draws happen for night pictures alone.
        if (id is 3 or 5 or 6)
            for (var i = 0; i < 70; i++)
                c.Fill(PicturePath.Circle(rnd.Range(0, w), rnd.Range(0, horizon * 0.8f), rnd.Range(1, 3)), WithAlpha(Color.white, rnd.Range(0.3f, 0.9f)));
        if (id == 4)
        {
            // Both ends of the halo share one colour and differ in alpha, so it fades to nothing
            // at radius 160 without a visible rim. The solid sun of radius 70 then goes over its
            // middle.
            c.Fill(PicturePath.Circle(w * 0.5f, horizon - 60, 160), Paint.Radial(new(w * 0.5f, horizon - 60), 160, WithAlpha(Rgb(0xFF, 0xC8, 0x70), 0.7f), WithAlpha(Rgb(0xFF, 0xC8, 0x70), 0)));
            c.Fill(PicturePath.Circle(w * 0.5f, horizon - 60, 70), Rgb(0xFF, 0xD8, 0x88));
        }
        if (id == 6)
        {
            c.Fill(PicturePath.Circle(w * 0.5f, h * 0.25f, 220), Paint.Radial(new(w * 0.5f, h * 0.25f), 220, WithAlpha(Rgb(0xFF, 0x90, 0xD0), 0.7f), WithAlpha(Rgb(0x80, 0x30, 0xC0), 0)));
            c.Fill(PicturePath.Circle(w * 0.5f, h * 0.25f, 110), Rgb(0xFF, 0xD8, 0x90));
            // The dark disc sits about 21.6 pixels up and to the right of the bright one. At the
            // lower left that leaves a bright crescent 110 - (104 - 21.6) = 27.6 pixels wide at
            // its thickest.
            c.Fill(PicturePath.Circle(w * 0.5f + 18, h * 0.25f - 12, 104), Rgb(0x14, 0x08, 0x1E));
        }
        var night = id is 3 or 5 or 6;
        var roofs = night ? Rgb(0x2A, 0x22, 0x48) : id == 4 ? Rgb(0x5A, 0x3A, 0x5A) : Rgb(0x7A, 0x9C, 0xC0);
        // The far row goes first so the near row, 60 pixels lower and larger, can overlap it.
        // Mixing its colour halfway to the sky makes it look distant; being unlit, it gets no
        // windows.
        Skyline(c, rnd, horizon, Mix(roofs, bottom, 0.5f), 0.7f, false, night);
        Skyline(c, rnd, horizon + 60, roofs, 1.2f, true, night || id == 4);
        var ground = night ? Rgb(0x30, 0x28, 0x40) : Rgb(0xB8, 0xA0, 0x80);
        // The ground starts exactly at the far houses' feet, horizon + 100. The near row's feet
        // are 60 pixels lower, so painting the ground afterwards hides the bottom of those houses.
        c.Fill(PicturePath.Rect(0, horizon + 100, w, h - horizon - 100),
            Paint.Linear(new(0, horizon + 100), Mix(ground, Color.white, 0.15f), new(0, h), Mix(ground, Ink, 0.35f)).WithNoise(0.1f, 10, (uint)id));
        // Paving lines running toward the horizon.
        for (var i = -4; i <= 4; i++)
            c.Stroke(new PicturePath().MoveTo(w / 2f + i * 30, horizon + 100).LineTo(w / 2f + i * 190, h), 2, WithAlpha(Ink, 0.25f));
        // The gate's foot is at horizon + 100, the ground's upper edge, and its pillars must cover
        // the paving and houses already painted, so it comes after both.
        if (id == 4) Gate(c, horizon);
        if (id is 5 or 2) Lanterns(c, rnd, id == 5 ? 3 : 1);
        return c.ToTexture(BackgroundName(id));
    }

    /// <summary>
    /// Walks from left to right, adding houses until the canvas width is passed. Feet are at baseY
    /// + 100, not at baseY. The size scales walls and roofs but not the gaps; night has an effect
    /// only when lit is true.
    /// </summary>
    private static void Skyline(PictureCanvas c, PictureRandom rnd, float baseY, Color colour, float size, bool lit, bool night)
    {
        // Starts up to 50 pixels left of the canvas, so the row looks cut by the picture's edge
        // instead of beginning there.
        var x = -rnd.Range(0, 50);
        while (x < c.Width)
        {
            var bw = rnd.Range(60, 130) * size;
            var bh = rnd.Range(90, 220) * size;
            var house = new PicturePath().MoveTo(x, baseY + 100).LineTo(x, baseY + 100 - bh).LineTo(x + bw / 2, baseY + 100 - bh - bw * 0.4f)
                .LineTo(x + bw, baseY + 100 - bh).LineTo(x + bw, baseY + 100).Close();
            c.FillOutlined(house, colour, WithAlpha(Ink, lit ? 0.7f : 0.3f), 3);
            // Windows are 14 by 20 on a 30 by 40 grid, and the limits keep them at least 10 pixels
            // inside the right wall and above the foot. A house 72 wide has places at 14 and 44,
            // so two columns. Each place uses one random draw, lit or not.
            if (lit)
                for (var wy = baseY + 100 - bh + 20; wy < baseY + 70; wy += 40)
                    for (var wx = x + 14; wx < x + bw - 24; wx += 30)
                        if (rnd.Chance(0.55f))
                            c.Fill(PicturePath.RoundedRect(wx, wy, 14, 20, 4), night ? Rgb(0xFF, 0xD0, 0x70) : Mix(colour, Color.white, 0.35f));
            // A negative gap lets neighbours overlap by up to 5 pixels. The narrowest house is 60
            // * 0.7 = 42 wide, so x still grows on every turn and the loop ends.
            x += bw + rnd.Range(-5, 12);
        }
    }

    private static void Gate(PictureCanvas c, float horizon)
    {
        var w = c.Width;
        var stone = Rgb(0x8A, 0x70, 0x7A);
        // the gate stands on the ground line, centred, as wide as a portrait screen
        var left = w / 2f - 260;
        var right = w / 2f + 260;
        var foot = horizon + 100;
        // One closed outline runs round both the gate and its opening. The pillars are 140 wide,
        // which leaves 240 between them, and the curve peaks at horizon - 130, halfway to its
        // control point. What was painted behind shows through the arch.
        var gate = new PicturePath().MoveTo(left, foot).LineTo(left, horizon - 250).LineTo(right, horizon - 250).LineTo(right, foot)
            .LineTo(right - 140, foot).LineTo(right - 140, horizon).QuadTo(w / 2f, horizon - 260, left + 140, horizon).LineTo(left + 140, foot).Close();
        c.FillOutlined(gate, Paint.Linear(new(0, horizon - 250), Mix(stone, Rgb(0xFF, 0xB0, 0x70), 0.35f), new(0, foot), Mix(stone, Ink, 0.45f)).WithNoise(0.12f, 14, 4), Ink, 5);
        c.FillOutlined(PicturePath.Polygon(new(left - 30, horizon - 250), new(w / 2f, horizon - 340), new(right + 30, horizon - 250)), Rgb(0x6A, 0x3A, 0x4A), Ink, 5);
        // An inset of 70 puts each lamp on the middle line of its 140-wide pillar.
        foreach (var x in new[] { left + 70f, right - 70f })
        {
            c.Fill(PicturePath.Circle(x, horizon - 120, 60), Paint.Radial(new(x, horizon - 120), 60, WithAlpha(Rgb(0xFF, 0xC0, 0x60), 0.6f), WithAlpha(Rgb(0xFF, 0xC0, 0x60), 0)));
            c.FillOutlined(PicturePath.Ellipse(x, horizon - 120, 24, 32), Rgb(0xFF, 0x8A, 0x4A), Ink, 4);
        }
    }

    private static void Lanterns(PictureCanvas c, PictureRandom rnd, int strings)
    {
        var w = c.Width;
        for (var s = 0; s < strings; s++)
        {
            // Strings hang 170 apart, at 120, 290 and 460. The control point is 140 lower, so each
            // cord sags 70 at its middle.
            var y0 = 120f + s * 170;
            c.Stroke(new PicturePath().MoveTo(-10, y0).QuadTo(w / 2f, y0 + 140, w + 10, y0), 4, Ink);
            for (var i = 1; i <= 6; i++)
            {
                // Sevenths give six evenly spaced lanterns and leave both ends of the cord bare.
                var t = i / 7f;
                // A straight line is enough for x because the cord's control point lies midway
                // between its ends. The y below needs the full quadratic curve to stay on the
                // cord: at t = 3/7 it is about 68.6 below y0.
                var x = -10 + (w + 20) * t;
                var y = (1 - t) * (1 - t) * y0 + 2 * (1 - t) * t * (y0 + 140) + t * t * y0;
                var colour = Hsl(rnd.Range(0, 50), 0.85f, 0.58f);
                c.Fill(PicturePath.Circle(x, y + 36, 50), Paint.Radial(new(x, y + 36), 50, WithAlpha(Rgb(0xFF, 0xD0, 0x80), 0.5f), WithAlpha(Rgb(0xFF, 0xD0, 0x80), 0)));
                c.FillOutlined(PicturePath.Ellipse(x, y + 36, 22, 28), Paint.Linear(new(0, y + 8), Mix(colour, Color.white, 0.4f), new(0, y + 64), colour), Ink, 4);
            }
        }
    }

    /// <summary>
    /// A character as the story stands them: the body's bottom on the canvas's bottom edge, centred, drawn
    /// <paramref name="k"/> times the part pictures' size with the head on the body's socket. The canvas is left
    /// with the body's transform, for props drawn in the body's units.
    /// </summary>
    public static void DrawStanding(PictureCanvas c, HeadStyle head, FigureDrawing.BodyStyle body, float k)
    {
        // Chosen so that body point (512, BodyBottom) lands on the middle of the canvas's bottom
        // edge at any scale. For a width of 480 and k = 0.95 the x offset is 240 - 486.4 = -246.4.
        var offset = new Vector2(c.Width / 2f - 512 * k, c.Height - FigurePartPictures.BodyBottom * k);
        var bodyT = new PictureTransform(k, offset);
        var headT = new PictureTransform(k, offset + new Vector2(512, 350) * k);
        // Body and head are drawn in alternating layers so parts of each can lie in front of and
        // behind the other. They use different origins, so the transform has to be switched before
        // each call; the last switch leaves body units set for the caller.
        c.Transform = bodyT;
        FigureDrawing.BodyBack(c, body, 512, 350, FigurePartPictures.BodyBottom);
        c.Transform = headT;
        FigureDrawing.HeadBack(c, head);
        c.Transform = bodyT;
        FigureDrawing.BodyMiddle(c, body, 512, 350, FigurePartPictures.BodyBottom);
        c.Transform = headT;
        FigureDrawing.HeadFront(c, head);
        c.Transform = bodyT;
        FigureDrawing.BodyFront(c, body, 512, 350, 512, 600);
    }

    public static Texture2D Chara(int id)
    {
        if (!CharaIds.Contains(id)) throw new ArgumentOutOfRangeException(nameof(id), $"no character {id}");
        // Townsfolk (3, 4, 5, 6 and 9) take hue and kind from two separately labelled random
        // sources, so changing one draw leaves the other alone. Their kind is 2 or 0, which leaves
        // kind 1 to id 10.
        var (hue, kind, rarity, prop) = id switch
        {
            1 => (190f, 0, 3, 0),
            2 => (355f, 0, 1, 0),
            7 => (35f, 2, 2, 1),
            8 => (120f, 2, 1, 2),
            10 => (275f, 1, 5, 0),
            _ => (new PictureRandom(id, "towns").Range(0, 360), new PictureRandom(id, "kind").Int(0, 3) == 2 ? 2 : 0, 0, 0),
        };
        var tones = id == 10 ? FromHue(hue, 0.62f, 0.30f) : FromHue(hue, 0.55f, 0.52f);
        // The style made from the part number is kept except for what is overridden here. Hair
        // and, below, cloth share the same tones, so one hue identifies the character.
        var head = HeadStyle.ForPart(1000 + id, 0, rarity) with { Kind = kind, Hair = tones, Tuft = id is 1 or 2 };
        if (kind == 1) head = head with { Face = FromHue(hue, 0.25f, 0.82f) };
        var body = FigureDrawing.BodyStyle.ForPart(1000 + id, 0, rarity) with { Cloth = tones };
        using var lease = PictureCanvas.Rent(CharaWidth, CharaHeight);
        var c = lease.Canvas;
        DrawStanding(c, head, body, 0.95f);
        if (prop == 1)
        {
            // The keeper's lantern, held out in the right hand.
            var x = 512 + body.Shoulder + 34;
            // Props are placed in body units, from the same 512 and 350 that DrawStanding uses,
            // and follow the shoulder width of this body. They must therefore be drawn before the
            // transform is reset.
            var y = 350 + 150 + 268;
            c.Stroke(new PicturePath().MoveTo(x, y).LineTo(x, y + 30), 5, Ink);
            c.Fill(PicturePath.Circle(x, y + 75, 80), Paint.Radial(new(x, y + 75), 80, WithAlpha(Rgb(0xFF, 0xD0, 0x80), 0.6f), WithAlpha(Rgb(0xFF, 0xD0, 0x80), 0)));
            c.FillOutlined(PicturePath.Ellipse(x, y + 75, 36, 46), Paint.Linear(new(0, y + 30), Rgb(0xFF, 0xE8, 0xA0), new(0, y + 120), Rgb(0xF0, 0x80, 0x40)), Ink, 5);
        }
        else if (prop == 2)
        {
            // The merchant's satchel.
            var x = 512 - body.Shoulder - 70;
            var y = 350 + 150 + 200;
            // The strap ends at the middle of the satchel's upper edge and is drawn first, so the
            // bag and its flap cover the end.
            c.Stroke(new PicturePath().MoveTo(512 + 60, 350 + 150).LineTo(x + 50, y), 8, Rgb(0x6A, 0x44, 0x2A));
            c.FillOutlined(PicturePath.RoundedRect(x, y, 100, 80, 16), Paint.Linear(new(0, y), Rgb(0xC8, 0x94, 0x5C), new(0, y + 80), Rgb(0x8A, 0x5C, 0x34)), Ink, 5);
            c.Fill(PicturePath.RoundedRect(x, y, 100, 30, 12), Rgb(0xA0, 0x6C, 0x40));
        }
        // DrawStanding left the body's transform on the canvas; it is cleared before the texture
        // is made and the lease ends.
        c.Transform = PictureTransform.Identity;
        return c.ToTexture(CharaName(id));
    }
}
