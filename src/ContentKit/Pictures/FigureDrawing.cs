/*
 * Turns a part's id, class and rarity into a head style and a body style, and paints those styles
 * in layers on a canvas. The two ForPart methods make the random choices; the drawing methods only
 * read the finished style. Heads are drawn round the origin and bodies round a head socket given
 * by the caller, with y growing downwards. The layers are meant to interleave from back to front:
 * body back, head back, body middle, head front, body front. Inside each method later shapes cover
 * earlier ones, so the order of calls matters as much as the shapes.
 */
using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>What a head looks like; drawn the same way at texture size and at icon size.</summary>
public sealed record HeadStyle(float Radius, int Kind, Tones Hair, Tones Face, Color Eye, int Rarity, bool Tuft, float EyeSpread)
{
    /// <summary>Kind 0: a face with hair; 1: a mask; 2: a face under a hood.</summary>
    public static HeadStyle ForPart(int id, int classType, int rarity)
    {
        // All choices below draw from this one generator, so adding, removing or moving a draw
        // changes what the later ones get, and with it the look of existing parts.
        var rnd = new PictureRandom(id, "head");
        var hair = ClassTones(classType);
        var skins = new[] { Rgb(0xF6, 0xD9, 0xC0), Rgb(0xEE, 0xC6, 0xA4), Rgb(0xD8, 0xA8, 0x82), Rgb(0xB9, 0x86, 0x64) };
        var skin = rnd.Pick(skins);
        // A boss is masked without a draw. For the others a number below 6 gives a face, 6 or 7 a
        // mask, and the rest a hood.
        var kind = classType == BossClass ? 1 : rnd.Int(0, 10) switch { < 6 => 0, < 8 => 1, _ => 2 };
        // A mask takes a pale hue within 20 of its class's and makes one more draw for it; a face
        // builds its tones from the picked skin.
        var face = kind == 1
            ? FromHue(ClassHue(classType) + rnd.Range(-20, 20), 0.25f, 0.82f)
            : new Tones(Mix(skin, Color.white, 0.25f), skin, Mix(skin, Rgb(0x80, 0x40, 0x40), 0.35f), Ink);
        // The shifted index can pass the last class, so ClassHue has to accept numbers beyond the
        // class range.
        var eye = Hsl(ClassHue(classType + rnd.Int(3, 11)), 0.55f, 0.35f);
        // Arguments are evaluated from left to right, so radius, tuft and eye spread are drawn in
        // that order. The spread is a fraction of the radius: 0.4 of 120 puts each eye 48 from the
        // middle.
        return new HeadStyle(rnd.Range(108, 128), kind, hair, face, eye, rarity, rnd.Chance(0.6f), rnd.Range(0.36f, 0.44f));
    }
}

/// <summary>
/// The figure drawing shared by part textures, icons and story characters. Heads are drawn about (0, 0) in
/// head units; the caller's transform places and scales them.
/// </summary>
public static class FigureDrawing
{
    /// <summary>
    /// Paints what lies behind the face: glow, then back hair, ribbons or hood. It has to be drawn
    /// before HeadFront, which covers its middle.
    /// </summary>
    public static void HeadBack(PictureCanvas c, HeadStyle s)
    {
        // Every length is a multiple of the radius, so the proportions hold at any size; a radius
        // of 120 gives outlines 6 wide.
        var r = s.Radius;
        var ow = r * 0.05f;
        // The glow fades to nothing exactly at the circle's edge, at 1.9 r, so no rim shows.
        if (s.Rarity >= 5)
            c.Fill(PicturePath.Circle(0, -r * 0.1f, r * 1.9f), Paint.Radial(new(0, -r * 0.1f), r * 1.9f, WithAlpha(Gold, 0.55f), WithAlpha(Gold, 0)));
        switch (s.Kind)
        {
            case 0:
                // The hair is 1.22 r wide to each side against the face's 1 r, so at radius 100 a
                // band of 22 stays visible beside the face.
                c.FillOutlined(PicturePath.Ellipse(0, r * 0.15f, r * 1.22f, r * 1.25f),
                    Paint.Linear(new(0, -r), s.Hair.Base, new(0, r * 1.4f), s.Hair.Dark), s.Hair.Outline, ow);
                break;
            case 1:
                // Ribbons that tie the mask on, hanging behind.
                foreach (var side in new[] { -1f, 1f })
                    c.FillOutlined(new PicturePath().MoveTo(side * r * 0.7f, -r * 0.2f).QuadTo(side * r * 1.5f, r * 0.5f, side * r * 1.2f, r * 1.5f)
                        .LineTo(side * r * 0.9f, r * 1.4f).QuadTo(side * r * 1.1f, r * 0.6f, side * r * 0.5f, 0).Close(), s.Hair.Base, s.Hair.Outline, ow);
                break;
            default:
                c.FillOutlined(PicturePath.Ellipse(0, r * 0.1f, r * 1.35f, r * 1.3f),
                    Paint.Linear(new(0, -r), s.Hair.Dark, new(0, r * 1.3f), s.Hair.Base), s.Hair.Outline, ow);
                break;
        }
    }

    /// <summary>
    /// Paints the face, then its features, then fringe or hood, then tuft and ornament. The fringe
    /// and the hood's edge must follow the face because they overlap its brow.
    /// </summary>
    public static void HeadFront(PictureCanvas c, HeadStyle s)
    {
        var r = s.Radius;
        var ow = r * 0.05f;
        var face = PicturePath.Ellipse(0, 0, r, r * 1.05f);
        c.FillOutlined(face, Paint.Linear(new(0, -r), s.Face.Light, new(0, r), s.Face.Base), s.Face.Outline, ow);

        var ex = r * s.EyeSpread;
        if (s.Kind == 1)
        {
            // Mask: a painted stripe and slit eyes.
            c.Fill(new PicturePath().MoveTo(-r * 0.9f, -r * 0.3f).QuadTo(0, -r * 0.55f, r * 0.9f, -r * 0.3f).LineTo(r * 0.85f, -r * 0.05f)
                .QuadTo(0, -r * 0.3f, -r * 0.85f, -r * 0.05f).Close(), s.Hair.Base);
            // The last argument changes sign with the side, so the two slits tilt as mirror
            // images.
            foreach (var side in new[] { -1f, 1f })
                c.Fill(PicturePath.Ellipse(side * ex, r * 0.05f, r * 0.2f, r * 0.08f, side * 0.25f), Ink);
            c.Fill(PicturePath.Regular(0, r * 0.55f, r * 0.1f, 4), s.Hair.Dark);
        }
        else
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // Dark eye, coloured iris and white glint are stacked in this order. The iris sits
                // a little lower than the dark shape, which leaves a thicker dark edge above it,
                // like a lash.
                c.Fill(PicturePath.Ellipse(side * ex, r * 0.1f, r * 0.15f, r * 0.2f), Ink);
                c.Fill(PicturePath.Ellipse(side * ex, r * 0.14f, r * 0.1f, r * 0.13f), s.Eye);
                // The offset of the glint is not multiplied by side: both glints sit to the left
                // of their eye's middle, as under one light.
                c.Fill(PicturePath.Circle(side * ex - r * 0.04f, r * 0.03f, r * 0.05f), Color.white);
                c.Fill(PicturePath.Ellipse(side * (ex + r * 0.08f), r * 0.42f, r * 0.13f, r * 0.07f), WithAlpha(Rgb(0xF0, 0x80, 0x80), 0.45f));
            }
            c.Stroke(new PicturePath().MoveTo(-r * 0.12f, r * 0.55f).QuadTo(0, r * 0.66f, r * 0.12f, r * 0.55f), r * 0.045f, s.Face.Outline);
            // Masks took the other branch, so what is not kind 0 here is a hood: one path that
            // runs round the outside and back along the face opening.
            if (s.Kind == 0)
                c.FillOutlined(new PicturePath().MoveTo(-r * 1.08f, r * 0.1f).QuadTo(-r * 1.15f, -r * 1.2f, 0, -r * 1.14f)
                    .QuadTo(r * 1.15f, -r * 1.2f, r * 1.08f, r * 0.1f).LineTo(r * 0.82f, -r * 0.38f).LineTo(r * 0.58f, -r * 0.12f)
                    .LineTo(r * 0.32f, -r * 0.5f).LineTo(0, -r * 0.24f).LineTo(-r * 0.32f, -r * 0.5f).LineTo(-r * 0.58f, -r * 0.16f)
                    .LineTo(-r * 0.82f, -r * 0.42f).Close(),
                    Paint.Linear(new(0, -r * 1.2f), s.Hair.Light, new(0, -r * 0.1f), s.Hair.Base), s.Hair.Outline, ow);
            else
                c.FillOutlined(new PicturePath().MoveTo(-r * 1.18f, r * 0.4f).QuadTo(-r * 1.25f, -r * 1.35f, 0, -r * 1.3f)
                    .QuadTo(r * 1.25f, -r * 1.35f, r * 1.18f, r * 0.4f).LineTo(r * 0.92f, r * 0.35f).QuadTo(r * 0.95f, -r * 0.55f, 0, -r * 0.6f)
                    .QuadTo(-r * 0.95f, -r * 0.55f, -r * 0.92f, r * 0.35f).Close(),
                    Paint.Linear(new(0, -r * 1.3f), s.Hair.Base, new(0, r * 0.4f), s.Hair.Dark), s.Hair.Outline, ow);
        }
        // One-sided tuft, so that a mirrored head reads as mirrored.
        if (s.Tuft)
            c.FillOutlined(new PicturePath().MoveTo(r * 0.35f, -r * 1.05f).QuadTo(r * 0.9f, -r * 1.7f, r * 1.25f, -r * 1.45f)
                .QuadTo(r * 0.95f, -r * 1.25f, r * 0.8f, -r * 0.85f).Close(), s.Hair.Base, s.Hair.Outline, ow);
        // Comes last so that band or crown lies over the hair, hood and tuft.
        HeadOrnament(c, s);
    }

    private static void HeadOrnament(PictureCanvas c, HeadStyle s)
    {
        // The tiers replace each other: nothing at 0 or below, a band at 1, a band with a small
        // gem at 2, a wider band with a larger gem at 3, and a crown from 4 up.
        if (s.Rarity <= 0) return;
        var r = s.Radius;
        var tones = s.Hair;
        var trim = Trim(s.Rarity, tones);
        var dark = TrimDark(s.Rarity, tones);
        if (s.Rarity <= 2)
        {
            // The same curve is stroked twice, 0.09 r wide in the dark trim and then 0.05 r in the
            // bright one, which leaves a dark edge of 0.02 r on both sides.
            c.Stroke(new PicturePath().MoveTo(-r * 0.98f, -r * 0.42f).QuadTo(0, -r * 0.8f, r * 0.98f, -r * 0.42f), r * 0.09f, dark);
            c.Stroke(new PicturePath().MoveTo(-r * 0.98f, -r * 0.42f).QuadTo(0, -r * 0.8f, r * 0.98f, -r * 0.42f), r * 0.05f, trim);
            if (s.Rarity == 2)
                c.FillOutlined(PicturePath.Regular(0, -r * 0.62f, r * 0.12f, 4), tones.Light, tones.Outline, r * 0.03f);
            return;
        }
        if (s.Rarity == 3)
        {
            c.Stroke(new PicturePath().MoveTo(-r * 1.0f, -r * 0.5f).QuadTo(0, -r * 0.9f, r * 1.0f, -r * 0.5f), r * 0.1f, dark);
            c.Stroke(new PicturePath().MoveTo(-r * 1.0f, -r * 0.5f).QuadTo(0, -r * 0.9f, r * 1.0f, -r * 0.5f), r * 0.06f, trim);
            c.FillOutlined(PicturePath.Regular(0, -r * 0.72f, r * 0.15f, 4), Paint.Linear(new(0, -r * 0.85f), Color.white, new(0, -r * 0.6f), tones.Base), Ink, r * 0.03f);
            return;
        }
        // Gold crown: five points on a band.
        var crown = new PicturePath().MoveTo(-r * 0.6f, -r * 0.95f);
        // At radius 100 the points stand at x -60, -30, 0, 30 and 60, at heights 155, 130, 155,
        // 130 and 155. A valley at 118 follows each but the last, from where the path drops to the
        // band.
        for (var i = 0; i <= 4; i++)
        {
            var x = -r * 0.6f + i * r * 0.3f;
            crown.LineTo(x, -r * (i % 2 == 0 ? 1.55f : 1.3f));
            if (i < 4) crown.LineTo(x + r * 0.15f, -r * 1.18f);
        }
        crown.LineTo(r * 0.6f, -r * 0.95f).Close();
        c.FillOutlined(crown, Paint.Linear(new(0, -r * 1.55f), Mix(Gold, Color.white, 0.4f), new(0, -r * 0.95f), Gold), GoldDark, r * 0.04f);
        c.Fill(PicturePath.Circle(0, -r * 1.1f, r * 0.08f), tones.Base);
    }

    /// <summary>Torso, arms and cape around the head socket (hx, hy) with the chest ornament at (bx, by).</summary>
    public sealed record BodyStyle(Tones Cloth, Tones Second, int Rarity, float Shoulder, int Back, Color Skin)
    {
        public static BodyStyle ForPart(int id, int classType, int rarity)
        {
            // The body has a generator of its own, so changing the draws for the head leaves
            // bodies as they are.
            var rnd = new PictureRandom(id, "body");
            var cloth = ClassTones(classType);
            // The second colour lies near the class's hue, at +30 or -40, or opposite it at 180.
            var second = FromHue(ClassHue(classType) + rnd.Pick(new[] { 30f, 180f, -40f }), 0.35f, 0.6f);
            var skins = new[] { Rgb(0xF6, 0xD9, 0xC0), Rgb(0xEE, 0xC6, 0xA4), Rgb(0xD8, 0xA8, 0x82) };
            return new BodyStyle(cloth, second, rarity, rnd.Range(105, 135), rnd.Int(0, 3), rnd.Pick(skins));
        }
    }

    /// <summary>
    /// Paints the glow, then a cape for Back 0 or wings for Back 1; other values add nothing. The y
    /// given as bottom must lie below the shoulder line, since the glow's height is their
    /// difference.
    /// </summary>
    public static void BodyBack(PictureCanvas c, BodyStyle s, float hx, float hy, float bottom)
    {
        // The shoulder line is 150 below the head socket. All three body methods work it out alike
        // and must keep the same distance, or the layers come apart.
        var sy = hy + 150;
        var w = s.Shoulder;
        if (s.Rarity >= 5)
            c.Fill(PicturePath.Ellipse(hx, (sy + bottom) / 2, w * 2.1f, (bottom - sy) * 0.8f),
                Paint.Radial(new(hx, (sy + bottom) / 2), w * 2.1f, WithAlpha(Gold, 0.4f), WithAlpha(Gold, 0)));
        var ow = 6f;
        // The cape ends 1.45 w to each side and the torso 1.2 w, so with shoulders of 120 it shows
        // 30 beyond the torso at the bottom.
        if (s.Back == 0)
            c.FillOutlined(new PicturePath().MoveTo(hx - w * 0.8f, sy).QuadTo(hx - w * 1.6f, bottom - 120, hx - w * 1.45f, bottom)
                .LineTo(hx + w * 1.45f, bottom).QuadTo(hx + w * 1.6f, bottom - 120, hx + w * 0.8f, sy).Close(),
                Paint.Linear(new(0, sy), s.Cloth.Dark, new(0, bottom), Mix(s.Cloth.Dark, Ink, 0.3f)), s.Cloth.Outline, ow);
        else if (s.Back == 1)
            foreach (var side in new[] { -1f, 1f })
                c.FillOutlined(new PicturePath().MoveTo(hx + side * w * 0.5f, sy + 30).QuadTo(hx + side * w * 2.0f, sy - 110, hx + side * w * 1.95f, sy + 40)
                    .QuadTo(hx + side * w * 1.7f, sy + 150, hx + side * w * 0.7f, sy + 170).Close(),
                    Paint.Linear(new(hx, 0), s.Second.Base, new(hx + side * w * 2, 0), s.Second.Light), s.Second.Outline, ow);
    }

    public static void BodyMiddle(PictureCanvas c, BodyStyle s, float hx, float hy, float bottom)
    {
        var sy = hy + 150;
        var w = s.Shoulder;
        var ow = 6f;
        // Neck first so the collar line of the torso sits over it.
        c.FillOutlined(PicturePath.RoundedRect(hx - 30, hy + 80, 60, 95, 20), s.Skin, Ink, ow);
        // The arms start 10 inside the shoulder width and are painted before the torso, which
        // hides the joint.
        foreach (var side in new[] { -1f, 1f })
            c.FillOutlined(new PicturePath().MoveTo(hx + side * (w - 10), sy + 10).QuadTo(hx + side * (w + 45), sy + 20, hx + side * (w + 50), sy + 110)
                .LineTo(hx + side * (w + 58), sy + 250).LineTo(hx + side * (w + 10), sy + 255).LineTo(hx + side * (w - 15), sy + 120).Close(),
                Paint.Linear(new(0, sy), s.Cloth.Base, new(0, sy + 260), s.Cloth.Dark), s.Cloth.Outline, ow);
        // The torso narrows to 0.8 w at the waist, 230 below the shoulder line, and flares to 1.2
        // w at the bottom; the flare needs bottom to lie well below the waist.
        var torso = new PicturePath().MoveTo(hx - w, sy + 40).QuadTo(hx - w, sy, hx - w * 0.55f, sy - 5).LineTo(hx + w * 0.55f, sy - 5)
            .QuadTo(hx + w, sy, hx + w, sy + 40).LineTo(hx + w * 0.8f, sy + 230).QuadTo(hx + w * 1.15f, bottom - 60, hx + w * 1.2f, bottom)
            .LineTo(hx - w * 1.2f, bottom).QuadTo(hx - w * 1.15f, bottom - 60, hx - w * 0.8f, sy + 230).Close();
        // The noise seed comes from the shoulder width, 120.5 giving 120500, so it follows from
        // the style alone and needs no further draw.
        c.FillOutlined(torso, Paint.Linear(new(hx - w, sy), s.Cloth.Light, new(hx + w, bottom), s.Cloth.Base).WithNoise(0.06f, 18, (uint)(s.Shoulder * 1000)), s.Cloth.Outline, ow);
        // The second tone: a sash across the torso.
        c.Fill(PicturePath.Polygon(new(hx - w * 0.85f, sy + 30), new(hx - w * 0.55f, sy + 10), new(hx + w * 0.85f, sy + 230), new(hx + w * 0.65f, sy + 260)), s.Second.Base);
    }

    /// <summary>
    /// Paints the hands and trimmings over the torso. The chest ornament has its own position (bx,
    /// by), independent of the socket.
    /// </summary>
    public static void BodyFront(PictureCanvas c, BodyStyle s, float hx, float hy, float bx, float by)
    {
        var sy = hy + 150;
        var w = s.Shoulder;
        var trim = Trim(s.Rarity, s.Cloth);
        var dark = TrimDark(s.Rarity, s.Cloth);
        // Each hand is centred under its sleeve, which spans w + 10 to w + 58, and its top at sy +
        // 242 covers the cuff at about sy + 250.
        foreach (var side in new[] { -1f, 1f })
            c.FillOutlined(PicturePath.Circle(hx + side * (w + 34), sy + 268, 26), s.Skin, Ink, 5);
        // Collar over the neck line.
        c.FillOutlined(new PicturePath().MoveTo(hx - 58, sy - 8).LineTo(hx, sy + 55).LineTo(hx + 58, sy - 8).LineTo(hx + 38, sy - 14).LineTo(hx, sy + 25).LineTo(hx - 38, sy - 14).Close(),
            s.Rarity >= 3 ? trim : s.Second.Light, s.Cloth.Outline, 5);
        // Unlike the head's ornaments these add up: a belt from rarity 1, side stripes from 2, a
        // collar in trim from 3 and a gold gem from 4. The stripes stop at sy + 215, just above
        // the belt.
        if (s.Rarity >= 1)
        {
            var belt = PicturePath.Rect(hx - w * 0.85f, sy + 218, w * 1.7f, 18);
            c.FillOutlined(belt, trim, dark, 4);
        }
        if (s.Rarity >= 2)
            foreach (var side in new[] { -1f, 1f })
                c.Stroke(new PicturePath().MoveTo(hx + side * w * 0.98f, sy + 45).LineTo(hx + side * w * 0.82f, sy + 215), 8, trim);
        var gem = s.Rarity >= 4 ? Gold : s.Rarity == 3 ? Silver : s.Second.Light;
        // The centre of the shading lies 8 up and to the left of the gem's, which makes it look
        // round; the small diamond in the class's colours goes on top.
        c.FillOutlined(PicturePath.Circle(bx, by, 30), Paint.Radial(new(bx - 8, by - 8), 34, Mix(gem, Color.white, 0.5f), gem), TrimDark(s.Rarity, s.Second), 5);
        c.FillOutlined(PicturePath.Regular(bx, by, 15, 4), Paint.Linear(new(bx, by - 15), s.Cloth.Light, new(bx, by + 15), s.Cloth.Dark), Ink, 3);
    }
}
