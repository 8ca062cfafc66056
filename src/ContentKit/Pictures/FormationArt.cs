/*
 * Draws the formation scene's sprites from shapes and gradients in code. All pairs each atlas name
 * with a maker function and hands InterfaceArt.Make the makers in the atlas's own order. A maker
 * rents a canvas, or gets a ready plate from PlateArt.Plate, paints on it from back to front, and
 * passes it with its atlas name to PlateArt.Whole, which gives the sprite. Later shapes cover
 * earlier ones, so the order of the drawing calls is part of each picture. Role and RoleIcon share
 * one drawing made on a 72 unit square, which the canvas transform scales to the wanted size.
 */
using Kelva.Engine;
using Kelva.Game.Scenes.Formation;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The formation scene's pictures, by the names of <see cref="FormationAtlas"/>: the workshop where figures are put
/// together, the deck window's plates, the combine card's backgrounds, frames and marks, the tap marker and the
/// share card's frame. The part-role marks are drawn here for the list's cells too (<see cref="RoleIcon"/>).
/// </summary>
public static class FormationArt
{
    /// <summary>
    /// The workshop is drawn at this size. Its wall, window, lamp and bench follow W and H, but the
    /// shelf heights and the tools on the bench use fixed numbers, so a change of screen size needs
    /// those checked by eye.
    /// </summary>
    private const int W = TitleArt.ScreenWidth;
    private const int H = TitleArt.ScreenHeight;

    /// <summary>
    /// Indigo and Amber colour the panels, cards and brackets; Red and Green serve only the attack
    /// and hit point marks in Bonus.
    /// </summary>
    private static readonly Tones Indigo = FromHue(240, 0.4f, 0.32f);
    private static readonly Tones Amber = FromHue(32, 0.7f, 0.5f);
    private static readonly Tones Red = FromHue(4, 0.65f, 0.52f);
    private static readonly Tones Green = FromHue(135, 0.55f, 0.45f);

    /// <summary>The hue of each part role: head, body, land.</summary>
    private static readonly float[] RoleHues = [350, 210, 110];

    /// <summary>
    /// The atlas's list decides what is made and in which order. A listed name without a maker
    /// throws KeyNotFoundException while the list is built, and a maker whose name is not listed is
    /// never run. Looking up the makers draws nothing yet; each one draws when it is called.
    /// </summary>
    public static IReadOnlyList<GeneratedSprite> All()
    {
        // Names match by exact case. The index form of the initializer does not complain about a
        // repeated key: if two atlas names had the same text, the later maker would silently
        // replace the earlier one.
        var makers = new Dictionary<string, Func<GeneratedSprite>>(StringComparer.Ordinal)
        {
            [FormationAtlas.Background] = Background,
            [FormationAtlas.DeckRow] = DeckRow,
            [FormationAtlas.DeckRowSelected] = DeckRowSelected,
            [FormationAtlas.StatusPanel] = StatusPanel,
            [FormationAtlas.QRFrame] = QRFrame,
            [FormationAtlas.NoticePanel] = NoticePanel,
            [FormationAtlas.ReadyFigureCard] = ReadyFigureCard,
            [FormationAtlas.BlankBG] = () => CardBackground(FormationAtlas.BlankBG, edit: false),
            [FormationAtlas.EditBG] = () => CardBackground(FormationAtlas.EditBG, edit: true),
            [FormationAtlas.QRCodeQuestion] = QRCodeQuestion,
            [FormationAtlas.AtkBonus] = () => Bonus(FormationAtlas.AtkBonus, hp: false),
            [FormationAtlas.HpBonus] = () => Bonus(FormationAtlas.HpBonus, hp: true),
            [FormationAtlas.CommandCardMask] = CommandCardMask,
            [FormationAtlas.NextImage] = NextImage,
            [FormationAtlas.TweetFrame] = TweetFrame,
        };
        // RoleHues holds three hues, so RoleCount may not go above 3 without a new hue there and a
        // new case in RoleIcon.
        for (var role = 0; role < FormationAtlas.RoleCount; role++)
            foreach (var on in new[] { true, false })
            {
                // A for loop has one variable for all its rounds, and the makers run after the
                // loop has ended. Without this copy each of them would see role at its final
                // value, RoleCount, and ask for the wrong mark.
                var (r, o) = (role, on);
                makers[FormationAtlas.PartRole(r, o)] = () => Role(FormationAtlas.PartRole(r, o), r, o, 72);
            }
        return InterfaceArt.Make(FormationAtlas.All().Select(n => makers[n]).ToList());
    }

    /// <summary>The workshop: walls of wood under lamplight, shelves of relics (heads, bodies, small lands), a great
    /// workbench with its tools and a round window onto the festival.</summary>
    public static GeneratedSprite Background()
    {
        // Declared first and so released last: using declarations end in reverse order, and the
        // turn is kept until all three screen-sized canvases below have gone back.
        using var turn = PlateArt.OneBackdropAtATime();
        // The canvas goes back when the method leaves. The return expression is evaluated before
        // that, so Whole still works on the finished picture.
        using var lease = PictureCanvas.Rent(W, H);
        var c = lease.Canvas;
        // One generator feeds the lantern string, the roofs and then the shelves, in that order.
        // An extra draw anywhere shifts the colours and kinds of the relics that come after it.
        var rnd = new PictureRandom(6, "workshop");
        // The wall covers the whole canvas, so no pixel is left clear. Its shading and its planks
        // stop at 0.75 H, a little below the bench's top edge at 0.72 H, and the bench painted
        // later hides where they end.
        c.Fill(PicturePath.Rect(0, 0, W, H), Paint.Linear(new(0, 0), Rgb(0x3A, 0x24, 0x22), new(0, H * 0.75f), Rgb(0x6A, 0x44, 0x34)).WithNoise(0.08f, 14, 6));
        // planks of the wall
        for (var x = 0; x < W; x += 96) c.Stroke(new PicturePath().MoveTo(x, 0).LineTo(x, H * 0.75f), 3, WithAlpha(Ink, 0.35f));
        // the lamp's light over the bench
        PlateArt.Glow(c, W * 0.5f, H * 0.42f, 820, Rgb(0xFF, 0xC8, 0x80), 0.4f);
        // the round window with the festival beyond it
        var (wx, wy, wr) = (W * 0.5f, H * 0.3f, 190f);
        // The view gets a canvas of its own because its parts overrun the window: the lantern
        // string, for one, starts and ends 20 beyond the radius of 190. It can then be cut to a
        // circle without cutting the wall.
        using var nightLease = PictureCanvas.Rent(W, H);
        var night = nightLease.Canvas;
        night.Fill(PicturePath.Circle(wx, wy, wr), Paint.Linear(new(0, wy - wr), Rgb(0x10, 0x12, 0x36), new(0, wy + wr), Rgb(0x6A, 0x36, 0x6A)));
        PlateArt.LanternString(night, wx - wr - 20, wy - 60, wx + wr + 20, wy - 90, 50, 6, 13, rnd);
        PlateArt.Roofs(night, rnd, wy + 130, Rgb(0x22, 0x18, 0x3A), 0.6f, true, Rgb(0xFF, 0xC8, 0x70), wy + wr + 10);
        using var roundLease = PictureCanvas.Rent(W, H);
        var round = roundLease.Canvas;
        // This disc is only a mask: opaque inside the window and clear outside it.
        round.Fill(PicturePath.Circle(wx, wy, wr), Color.white);
        // Multiplying the alphas keeps the night where the disc is opaque and clears the rest. It
        // has to happen before the night is drawn onto the wall, or the overrun would show there.
        night.MultiplyAlpha(round);
        c.Draw(night, 0, 0);
        // The frame is 24 wide and centred on the window's edge, so it covers radii 178 to 202 and
        // hides the cut rim. The ink line at wr + 12 = 202 then follows its outer side.
        c.Stroke(PicturePath.Circle(wx, wy, wr), 24, Mix(PlateArt.Wood, Ink, 0.25f));
        c.Stroke(PicturePath.Circle(wx, wy, wr + 12), 3, Ink);
        // shelves of relics on both walls
        foreach (var sx in new[] { 90f, W - 590f })
            for (var shelf = 0; shelf < 3; shelf++)
            {
                // Boards lie at 200, 390 and 580. Each is 20 thick, which leaves 170 free above
                // the next one; the tallest relic, the mask, reaches 96 above its board.
                var y = 200 + shelf * 190;
                c.FillOutlined(PicturePath.Rect(sx, y, 500, 20), Paint.Linear(new(0, y), PlateArt.Wood, new(0, y + 20), Mix(PlateArt.Wood, Ink, 0.4f)), Ink, 3);
                for (var i = 0; i < 5; i++)
                {
                    // Centres the relics in five cells of 100 on the 500 wide board, at 50, 150
                    // and so on to 450. The widest relic stays within 36 of its centre, so
                    // neighbours do not touch.
                    var px = sx + 50 + i * 100;
                    // Each relic takes its hue first and its kind second; swapping the two draws
                    // would change the whole shelf.
                    var tones = FromHue(rnd.Range(0, 360), 0.5f, 0.55f);
                    var paint = Paint.Linear(new(0, y - 90), tones.Light, new(0, y), tones.Dark);
                    switch (rnd.Int(0, 3))
                    {
                        case 0: // a head: a mask on a stand
                            // The stand is drawn before the mask and its top, at y - 30, reaches 2
                            // above the mask's chin at y - 28, so no gap shows between them.
                            c.FillOutlined(PicturePath.Rect(px - 4, y - 30, 8, 30), PlateArt.Wood, Ink, 2);
                            c.FillOutlined(PicturePath.Ellipse(px, y - 62, 30, 34), paint, Ink, 3);
                            foreach (var e in new[] { -10f, 10f }) c.Fill(PicturePath.Ellipse(px + e, y - 66, 5, 7), Ink);
                            break;
                        case 1: // a body: a torso on its peg
                            c.FillOutlined(new PicturePath().MoveTo(px - 32, y).QuadTo(px - 36, y - 60, px - 14, y - 84).LineTo(px + 14, y - 84).QuadTo(px + 36, y - 60, px + 32, y).Close(), paint, Ink, 3);
                            c.FillOutlined(PicturePath.Regular(px, y - 50, 9, 4), Gold, GoldDark, 2);
                            break;
                        default: // a land: a little scene in a frame
                            c.FillOutlined(PicturePath.RoundedRect(px - 34, y - 82, 68, 82, 6), Paint.Linear(new(0, y - 82), Mix(tones.Light, Color.white, 0.4f), new(0, y), tones.Light), Ink, 3);
                            c.Fill(new PicturePath().MoveTo(px - 30, y - 4).QuadTo(px - 10, y - 50, px + 6, y - 30).QuadTo(px + 20, y - 46, px + 30, y - 4).Close(), tones.Dark);
                            break;
                    }
                }
            }
        // the bench and its tools
        var benchY = H * 0.72f;
        // The dark front starts 60 below the bench's edge while the top, painted next, is 70 deep;
        // the overlap of 10 hides the seam.
        c.Fill(PicturePath.Rect(0, benchY + 60, W, H - benchY - 60), Paint.Linear(new(0, benchY + 60), Rgb(0x2A, 0x1A, 0x18), new(0, H), Rgb(0x14, 0x0C, 0x0C)));
        // Runs 10 past the canvas on both sides, so the outline's short ends fall outside the
        // picture and the bench seems to go on.
        c.FillOutlined(PicturePath.Rect(-10, benchY, W + 20, 70), Paint.Linear(new(0, benchY), Mix(PlateArt.Wood, Color.white, 0.2f), new(0, benchY + 70), Mix(PlateArt.Wood, Ink, 0.3f)).WithNoise(0.1f, 8, 9), Ink, 4);
        for (var x = 140f; x < W; x += 420) c.Stroke(new PicturePath().MoveTo(x, benchY + 6).LineTo(x, benchY + 64), 2, WithAlpha(Ink, 0.3f));
        // a hammer, a brush and a pot of paint on the bench
        c.FillOutlined(PicturePath.RoundedRect(300, benchY - 16, 150, 14, 6), PlateArt.Wood, Ink, 3);
        // The hammer's head starts at 430 and its handle ends at 450, so the head, drawn second,
        // covers the joint.
        c.FillOutlined(PicturePath.RoundedRect(430, benchY - 40, 40, 40, 6), Rgb(0x8A, 0x90, 0x9A), Ink, 3);
        c.FillOutlined(PicturePath.RoundedRect(1480, benchY - 60, 70, 60, 12), FromHue(200, 0.5f, 0.45f).Base, Ink, 3);
        c.Fill(PicturePath.Ellipse(1515, benchY - 58, 30, 8), FromHue(350, 0.7f, 0.55f).Base);
        c.FillOutlined(new PicturePath().MoveTo(1560, benchY - 4).LineTo(1640, benchY - 90).LineTo(1650, benchY - 82).LineTo(1572, benchY).Close(), PlateArt.Wood, Ink, 2.5f);
        // the workshop's lamp, hanging over the middle
        c.Stroke(new PicturePath().MoveTo(W * 0.5f, 0).LineTo(W * 0.5f, 40), 4, Ink);
        return PlateArt.Whole(FormationAtlas.Background, c);
    }

    private static GeneratedSprite DeckRow()
    {
        var c = PlateArt.Plate(160, 112, 18, Mix(PlateArt.Wood, Color.white, 0.35f), Mix(PlateArt.Wood, Ink, 0.15f), Ink, WithAlpha(Gold, 0.6f), 7);
        return PlateArt.Whole(FormationAtlas.DeckRow, c, 36);
    }

    /// <summary>The mark round the chosen row: a gold band in its own light, clear inside.</summary>
    private static GeneratedSprite DeckRowSelected()
    {
        // The canvas size and the 36 given to Whole are those of DeckRow, so that the mark lines
        // up with the row it surrounds. Change both sprites together.
        using var lease = PictureCanvas.Rent(160, 112);
        var c = lease.Canvas;
        c.Stroke(PicturePath.RoundedRect(6, 6, 148, 100, 18), 10, WithAlpha(PlateArt.LanternLight, 0.35f));
        PlateArt.FrameRing(c, 4, 4, 152, 104, 18, 7, Paint.Linear(new(0, 4), Mix(Gold, Color.white, 0.55f), new(0, 108), Gold), GoldDark, 2);
        return PlateArt.Whole(FormationAtlas.DeckRowSelected, c, 36);
    }

    private static GeneratedSprite StatusPanel()
    {
        var c = PlateArt.Plate(128, 128, 20, WithAlpha(Indigo.Base, 0.92f), WithAlpha(Indigo.Dark, 0.95f), Ink, WithAlpha(Gold, 0.75f), 9);
        return PlateArt.Whole(FormationAtlas.StatusPanel, c, 40);
    }

    /// <summary>The QR code's frame: white paper with corner brackets, the code lies in its middle.</summary>
    private static GeneratedSprite QRFrame()
    {
        var c = PlateArt.Plate(160, 160, 16, Color.white, Mix(Paper, Color.white, 0.5f), Ink, null, gloss: false);
        // Each entry is a corner point with the directions that lead inward from it. For (146, 14,
        // -1, 1) the bracket runs from (146, 40) up to (146, 14) and left to (120, 14).
        foreach (var (x, y, sx, sy) in new[] { (14f, 14f, 1f, 1f), (146f, 14f, -1f, 1f), (14f, 146f, 1f, -1f), (146f, 146f, -1f, -1f) })
            c.Stroke(new PicturePath().MoveTo(x, y + sy * 26).LineTo(x, y).LineTo(x + sx * 26, y), 5, Amber.Base);
        return PlateArt.Whole(FormationAtlas.QRFrame, c, 48);
    }

    private static GeneratedSprite NoticePanel()
    {
        var c = PlateArt.Plate(128, 96, 18, Color.white, Paper, Amber.Outline, WithAlpha(Amber.Base, 0.9f), 7, gloss: false);
        return PlateArt.Whole(FormationAtlas.NoticePanel, c, 32);
    }

    /// <summary>The card of an empty slot: a dashed outline round a faint figure and a plus.</summary>
    private static GeneratedSprite ReadyFigureCard()
    {
        using var lease = PictureCanvas.Rent(256, 360);
        var c = lease.Canvas;
        c.Fill(PicturePath.RoundedRect(6, 6, 244, 348, 18), Paint.Linear(new(0, 6), WithAlpha(Indigo.Light, 0.45f), new(0, 354), WithAlpha(Indigo.Dark, 0.6f)));
        const float dash = 18;
        // The four sides in order round the card, each starting where the one before it ended. No
        // side may have zero length, because the direction below is divided by it.
        var perimeter = new (Vector2 a, Vector2 b)[] { (new(10, 10), new(246, 10)), (new(246, 10), new(246, 350)), (new(246, 350), new(10, 350)), (new(10, 350), new(10, 10)) };
        foreach (var (a, b) in perimeter)
        {
            var length = Vector2.Distance(a, b);
            var dir = (b - a) / length;
            // Dashes of 18 start every 32.4, leaving gaps of 14.4, and they keep 6 away from both
            // corners so that sides do not run into each other.
            for (var t = 6f; t < length - 6; t += dash * 1.8f)
            {
                var p0 = a + dir * t;
                // Cuts the last dash at the margin. The 236 long top gets 7 dashes, the last from
                // 200.4 to 218.4, uncut; on a 340 long side the eleventh starts at 330 and is cut
                // at 334.
                var p1 = a + dir * Math.Min(t + dash, length - 6);
                c.Stroke(new PicturePath().MoveTo(p0.X, p0.Y).LineTo(p1.X, p1.Y), 4, WithAlpha(Paper, 0.8f));
            }
        }
        c.Fill(PicturePath.Ellipse(128, 130, 40, 44), WithAlpha(Paper, 0.18f));
        c.Fill(new PicturePath().MoveTo(70, 300).QuadTo(70, 190, 128, 186).QuadTo(186, 190, 186, 300).Close(), WithAlpha(Paper, 0.18f));
        c.FillOutlined(PicturePath.Circle(128, 250, 30), WithAlpha(Amber.Base, 0.9f), Ink, 2.5f);
        // This bar and the next cross at (128, 250), the centre of the amber disc: 124 to 132
        // across here, 246 to 254 down there.
        c.Fill(PicturePath.RoundedRect(124, 232, 8, 36, 3), Color.white);
        c.Fill(PicturePath.RoundedRect(110, 246, 36, 8, 3), Color.white);
        return PlateArt.Whole(FormationAtlas.ReadyFigureCard, c);
    }

    /// <summary>The combine card's background without a picture: blank (a quiet indigo with the festival crest) or
    /// in edit (warm, a workbench grid under lamplight).</summary>
    private static GeneratedSprite CardBackground(string name, bool edit)
    {
        using var lease = PictureCanvas.Rent(256, 360);
        var c = lease.Canvas;
        var (top, bottom) = edit ? (Amber.Light, Amber.Dark) : (Indigo.Light, Indigo.Dark);
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 248, 352, 18), Paint.Linear(new(0, 4), top, new(0, 356), bottom), Ink, 3);
        if (edit)
        {
            // Grid lines fall every 24 and run from 12 to 348, the top and bottom of the gold
            // inner frame stroked at the end, so that frame closes them off. The horizontal lines
            // likewise run from 12 to 244.
            for (var x = 24; x < 240; x += 24) c.Stroke(new PicturePath().MoveTo(x, 12).LineTo(x, 348), 1, WithAlpha(Color.white, 0.18f));
            for (var y = 24; y < 344; y += 24) c.Stroke(new PicturePath().MoveTo(12, y).LineTo(244, y), 1, WithAlpha(Color.white, 0.18f));
            PlateArt.Glow(c, 128, 150, 150, PlateArt.LanternLight, 0.5f);
        }
        else
        {
            for (var i = 0; i < 5; i++)
            {
                // Five petals, 72 degrees apart. As y runs downward, -PI/2 puts the first one at
                // the top, at (128, 146). Turning each ellipse by the same angle points its long
                // axis outward, with the tip at 34 + 22 = 56, inside the ring of 70.
                var a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
                c.Fill(PicturePath.Ellipse(128 + MathF.Cos(a) * 34, 180 + MathF.Sin(a) * 34, 22, 13, a), WithAlpha(Color.white, 0.14f));
            }
            c.Stroke(PicturePath.Circle(128, 180, 70), 3, WithAlpha(Color.white, 0.14f));
        }
        c.Stroke(PicturePath.RoundedRect(12, 12, 232, 336, 12), 2, WithAlpha(Gold, 0.6f));
        return PlateArt.Whole(name, c);
    }

    /// <summary>Shown instead of a QR code: a faded code under a question mark.</summary>
    private static GeneratedSprite QRCodeQuestion()
    {
        using var lease = PictureCanvas.Rent(256, 256);
        var c = lease.Canvas;
        c.Fill(PicturePath.RoundedRect(0, 0, 256, 256, 10), Color.white);
        var rnd = new PictureRandom(7, "qr");
        const int cells = 21;
        // 21 cells share 236 units, about 11.24 each; with the offset of 10 the pattern keeps a
        // white margin of 10 on all sides.
        const float cell = 236f / cells;
        for (var y = 0; y < cells; y++)
            for (var x = 0; x < cells; x++)
            {
                // True in the 7 x 7 blocks at top left, top right and bottom left, where a QR code
                // has its finder squares; the bottom right corner stays ordinary pattern.
                var finder = (x < 7 && y < 7) || (x >= cells - 7 && y < 7) || (x < 7 && y >= cells - 7);
                bool on;
                if (finder)
                {
                    // Brings a block at the right or bottom edge back to 0..6, so one test serves
                    // all three: column 14 becomes 0 and column 20 becomes 6.
                    var fx = x >= cells - 7 ? x - (cells - 7) : x;
                    var fy = y >= cells - 7 ? y - (cells - 7) : y;
                    // Dark on the outer ring and on the 3 x 3 core, light on the ring between.
                    // Within the block (0, 3) and (3, 3) are on, while (1, 3) is off.
                    on = fx == 0 || fy == 0 || fx == 6 || fy == 6 || (fx is >= 2 and <= 4 && fy is >= 2 and <= 4);
                }
                else on = rnd.Chance(0.45f);
                if (on) c.Fill(PicturePath.Rect(10 + x * cell, 10 + y * cell, cell, cell), WithAlpha(Ink, 0.18f));
            }
        c.FillOutlined(PicturePath.Circle(128, 128, 66), Paint.Linear(new(0, 62), Amber.Light, new(0, 194), Amber.Dark), Ink, 4);
        PlateArt.Question(c, 128, 124, 40, Color.white);
        return PlateArt.Whole(FormationAtlas.QRCodeQuestion, c);
    }

    /// <summary>A bonus mark: a blade for attack or a heart for hit points, with a rising arrow.</summary>
    private static GeneratedSprite Bonus(string name, bool hp)
    {
        var tones = hp ? Green : Red;
        using var lease = PictureCanvas.Rent(48, 48);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.Circle(24, 24, 20), Paint.Linear(new(0, 4), tones.Light, new(0, 44), tones.Dark), Ink, 2.5f);
        if (hp)
            c.Fill(new PicturePath().MoveTo(21, 34).QuadTo(8, 26, 11, 17).QuadTo(15, 10, 21, 16).QuadTo(27, 10, 31, 17).QuadTo(34, 26, 21, 34).Close(), Color.white);
        else
        {
            // The blade is centred on x = 21, as the heart is, and not on the disc's 24, which
            // leaves room at the right for the arrow.
            c.Fill(PicturePath.Polygon(new(21, 8), new(25, 14), new(24, 30), new(18, 30), new(17, 14)), Color.white);
            c.Fill(PicturePath.Rect(13, 30, 16, 4), Color.white);
            c.Fill(PicturePath.Rect(19, 34, 4, 6), Color.white);
        }
        // Drawn last because it overlaps both the glyph and the disc's rim; it spans 31 to 45,
        // still inside the 48 wide canvas.
        c.FillOutlined(PicturePath.Polygon(new(38, 12), new(45, 22), new(41, 22), new(41, 30), new(35, 30), new(35, 22), new(31, 22)), Gold, Ink, 1.5f);
        return PlateArt.Whole(name, c);
    }

    /// <summary>Laid over a counter chip whose count is not known.</summary>
    private static GeneratedSprite CommandCardMask()
    {
        using var lease = PictureCanvas.Rent(96, 48);
        var c = lease.Canvas;
        c.Fill(PicturePath.RoundedRect(3, 3, 90, 42, 14), WithAlpha(Ink, 0.72f));
        // Each stripe leans 40 to the right on its way up, so the first starts at -40 to reach the
        // top left corner at x = 0; starting at 0 would leave that corner bare.
        for (var x = -40; x < 96; x += 12) c.Stroke(new PicturePath().MoveTo(x, 46).LineTo(x + 40, 2), 2, WithAlpha(Color.white, 0.08f));
        return PlateArt.Whole(FormationAtlas.CommandCardMask, c);
    }

    /// <summary>The marker that asks for a tap: a gold arrow pointing down in a ring of light.</summary>
    private static GeneratedSprite NextImage()
    {
        using var lease = PictureCanvas.Rent(120, 120);
        var c = lease.Canvas;
        PlateArt.Glow(c, 60, 60, 58, PlateArt.LanternLight, 0.55f);
        // The wider dark ring lies under the gold one of 4, so 1.5 of it shows on each side as an
        // outline.
        c.Stroke(PicturePath.Circle(60, 60, 44), 7, Ink, 0.6f);
        c.Stroke(PicturePath.Circle(60, 60, 44), 4, Gold);
        c.FillOutlined(PicturePath.Polygon(new(36, 46), new(84, 46), new(60, 82)), Paint.Linear(new(0, 46), Mix(Gold, Color.white, 0.6f), new(0, 82), Gold), GoldDark, 3);
        return PlateArt.Whole(FormationAtlas.NextImage, c);
    }

    /// <summary>The share card's frame: a festival border clear inside, the game's name in the painted face on a band at its top.</summary>
    private static GeneratedSprite TweetFrame()
    {
        using var lease = PictureCanvas.Rent(1200, 630);
        var c = lease.Canvas;
        PlateArt.FrameRing(c, 6, 6, 1188, 618, 28, 22, Paint.Linear(new(0, 0), Mix(PlateArt.LanternRed, Color.white, 0.15f), new(1200, 630), Mix(PlateArt.LanternRed, Ink, 0.35f)), Ink, 4);
        // Runs along the middle of the red border: the border begins at 6 and is 22 wide, so its
        // middle is at 6 + 11 = 17, and 1200 - 34 and 630 - 34 give the size.
        c.Stroke(PicturePath.RoundedRect(17, 17, 1166, 596, 20), 2.5f, WithAlpha(Gold, 0.9f));
        // Centred on x = 600, half the card's width, where the name is placed too. It comes after
        // the border so that it covers the border's top edge.
        var band = PicturePath.RoundedRect(440, 6, 320, 84, 20);
        c.FillOutlined(band, Paint.Linear(new(0, 6), Mix(Indigo.Base, Ink, 0.2f), new(0, 90), Mix(Indigo.Dark, Ink, 0.5f)), Ink, 4);
        TitleArt.StrokeWord(c, TitleArt.GameName, 600, 72, 50, 10, Paint.Linear(new(0, 22), Mix(Gold, Color.white, 0.6f), new(0, 72), Gold), Ink, 1.5f);
        foreach (var (x, y) in new[] { (28f, 28f), (1172f, 28f), (28f, 602f), (1172f, 602f) })
            c.FillOutlined(PicturePath.Regular(x, y, 14, 4), Paint.Radial(new(x - 3, y - 3), 16, Color.white, Gold), GoldDark, 2);
        // The lanterns hang 40 outside the band, whose ends are at 440 and 760; moving or widening
        // the band means moving them as well.
        foreach (var x in new[] { 400f, 800f }) PlateArt.Lantern(c, x, 44, 18, 24, PlateArt.LanternPaper, glow: true, cord: false);
        return PlateArt.Whole(FormationAtlas.TweetFrame, c);
    }

    /// <summary>A part-role mark (0 head, 1 body, 2 land) on a <paramref name="size"/> pixel square: lit in the role's
    /// colour when <paramref name="on"/>, grey when not.</summary>
    public static GeneratedSprite Role(string name, int role, bool on, int size)
    {
        using var lease = PictureCanvas.Rent(size, size);
        var c = lease.Canvas;
        // RoleIcon works in 72 units, so a size of 36 gives a scale of 0.5 and the disc's radius
        // of 31 becomes 15.5 pixels.
        c.Transform = new PictureTransform(size / 72f, Vector2.Zero);
        RoleIcon(c, role, on);
        // Undoes the scale once the mark is drawn, so that it does not carry over to later work on
        // this canvas.
        c.Transform = PictureTransform.Identity;
        return PlateArt.Whole(name, c);
    }

    /// <summary>The role mark drawn on a 72 unit square.</summary>
    public static void RoleIcon(PictureCanvas c, int role, bool on)
    {
        // role must be 0, 1 or 2. Any other number throws here on the array index, so the switch's
        // default case is reached by 2 alone. An unlit mark keeps its hue, but at 0.05 in place of
        // 0.6 it is almost grey.
        var tones = on ? FromHue(RoleHues[role], 0.6f, 0.52f) : FromHue(RoleHues[role], 0.05f, 0.5f);
        c.FillOutlined(PicturePath.Circle(36, 36, 31), Paint.Linear(new(0, 5), tones.Light, new(0, 67), tones.Dark), Ink, 3);
        // The cast gives both branches the type Paint. When unlit, the white lets the grey disc
        // show through and the symbol fades with it.
        var white = on ? (Paint)Color.white : WithAlpha(Color.white, 0.55f);
        switch (role)
        {
            case 0: // a face
                c.Fill(PicturePath.Ellipse(36, 34, 17, 19), white);
                // The details use the disc's own dark tone, so they turn grey along with it when
                // the mark is off.
                foreach (var x in new[] { 29f, 43f }) c.Fill(PicturePath.Ellipse(x, 33, 3, 4), tones.Dark);
                c.Stroke(new PicturePath().MoveTo(30, 43).QuadTo(36, 47, 42, 43), 2, tones.Dark);
                break;
            case 1: // a body with its shoulders
                c.Fill(new PicturePath().MoveTo(16, 56).QuadTo(16, 30, 30, 26).LineTo(42, 26).QuadTo(56, 30, 56, 56).Close(), white);
                c.Fill(PicturePath.Regular(36, 38, 6, 4), tones.Dark);
                break;
            default: // hills under a sun
                c.Fill(PicturePath.Circle(46, 24, 7), white);
                c.Fill(new PicturePath().MoveTo(12, 54).QuadTo(24, 30, 36, 44).QuadTo(46, 34, 60, 54).Close(), white);
                break;
        }
    }
}
