/*
 * Paints the battle's sprites from vector shapes. All maps each atlas name to a maker, runs the
 * makers in parallel and returns their pictures in the atlas's order. A maker paints on its own
 * canvas from back to front, since later shapes cover earlier ones, and passes it to Whole, which
 * turns it into a sprite with an optional nine-slice border. Makers share only palettes that are
 * not changed, and those with random details create their own generator from fixed arguments, so
 * the order in which threads run them does not alter a picture.
 */
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Battle;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Battle;

/// <summary>
/// The pictures of the battle atlas, by the sprite names of <see cref="BattleAtlas"/>: the HUD's buttons, cards, panels
/// and gauge, the start banners and the wipe, the result art and stars, the dialog frames, the sigils, the ground and
/// background of the field and the AR pictures. Flat shapes in two or three tones with a soft dark outline.
/// </summary>
public static class BattleArt
{
    /// <summary>
    /// Player's blue also colours the male master's icon, the AR pictures and the small button
    /// icons, so a change here reaches beyond the player's cards and panel.
    /// </summary>
    private static readonly Tones Player = FromHue(205, 0.6f, 0.5f);
    private static readonly Tones Enemy = FromHue(355, 0.6f, 0.5f);
    private static readonly Tones Night = FromHue(245, 0.45f, 0.22f);
    /// <summary>
    /// Indexed by card number, so it needs one colour for each of the three cards. Any other number
    /// throws.
    /// </summary>
    private static readonly Color[] CardHues = [Rgb(0x8E, 0x5C, 0xE8), Rgb(0xE8, 0x5A, 0x38), Rgb(0x3C, 0xB8, 0x5A)];

    /// <summary>Every picture, made in parallel, in the order of <see cref="BattleAtlas.All"/>.</summary>
    public static IReadOnlyList<GeneratedSprite> All()
    {
        // The entries are only closures; nothing is painted until the parallel loop at the end
        // calls them.
        var makers = new Dictionary<string, Func<GeneratedSprite>>(StringComparer.Ordinal);
        // The copy n matters: a for loop has one variable shared by its closures, and a maker that
        // captured i would see its final value, Speeds.Count, and index past the end.
        for (var i = 0; i < BattleAtlas.Speeds.Count; i++) { var n = i; makers[BattleAtlas.Speeds[n]] = () => Speed(BattleAtlas.Speeds[n], n); }
        for (var g = 0; g < 2; g++)
        {
            // These are declared inside the loop body, so each pass has its own set for the
            // closures. Index 0 is the male master and 1 the female.
            var (image, icon, female) = (BattleAtlas.MasterImages[g], BattleAtlas.MasterIcons[g], g == 1);
            makers[image] = () => MasterPortrait(image, female);
            makers[icon] = () => MasterIcon(icon, female);
        }
        // Both sides get all three cards, which makes six faces. The names are computed twice,
        // once as the key and once when the maker runs, and must come out the same.
        foreach (var player in new[] { true, false })
            for (var card = 0; card < 3; card++) { var (p, k) = (player, card); makers[BattleAtlas.CardFace(p, k)] = () => CardFace(BattleAtlas.CardFace(p, k), p, k); }
        for (var card = 0; card < 3; card++) { var k = card; makers[BattleAtlas.CardCount(k)] = () => CardCount(BattleAtlas.CardCount(k), k); }
        for (var i = 0; i < BattleAtlas.AffinityCount; i++) { var n = i; makers[BattleAtlas.Affinity(n)] = () => Affinity(n); }
        makers[BattleAtlas.BattleStart] = () => StartBanner(BattleAtlas.BattleStart, grand: false);
        makers[BattleAtlas.GrandBattleStart] = () => StartBanner(BattleAtlas.GrandBattleStart, grand: true);
        makers[BattleAtlas.Wipe] = Wipe;
        makers[BattleAtlas.ResultWin] = () => Result(BattleAtlas.ResultWin, 0);
        makers[BattleAtlas.ResultLose] = () => Result(BattleAtlas.ResultLose, 1);
        makers[BattleAtlas.ResultDraw] = () => Result(BattleAtlas.ResultDraw, 2);
        makers[BattleAtlas.StarOn] = () => Star(BattleAtlas.StarOn, true);
        makers[BattleAtlas.StarOff] = () => Star(BattleAtlas.StarOff, false);
        makers[BattleAtlas.PanelPlayer] = () => Panel(BattleAtlas.PanelPlayer, Player);
        makers[BattleAtlas.PanelEnemy] = () => Panel(BattleAtlas.PanelEnemy, Enemy);
        makers[BattleAtlas.HpGaugeBack] = GaugeBack;
        makers[BattleAtlas.HpGaugeFill] = GaugeFill;
        for (var code = 1; code <= 3; code++) { var k = code; makers[BattleAtlas.DamagePanel(k)] = () => DamagePanel(k); }
        // One hue for each entry of BattleAtlas.Frames, in that order. A frame added there without
        // a hue here makes its maker throw when it runs.
        var frameHues = new[] { 32f, 355f, 45f, 140f, 205f, 50f, 25f, 0f, 265f };
        for (var i = 0; i < BattleAtlas.Frames.Count; i++) { var n = i; makers[BattleAtlas.Frames[n]] = () => Frame(BattleAtlas.Frames[n], frameHues[n]); }
        // The upper bound is included, so zero sigils has a picture too and each gender gets
        // SigilCountMax + 1 of them.
        for (var count = 0; count <= BattleAtlas.SigilCountMax; count++)
        {
            var n = count;
            makers[BattleAtlas.Sigil(1, n)] = () => InterfaceArt.SigilCount("SigilMale", n, 205);
            makers[BattleAtlas.Sigil(2, n)] = () => InterfaceArt.SigilCount("SigilFemale", n, 335);
        }
        makers[BattleAtlas.Ground] = Ground;
        makers[BattleAtlas.Background] = Background;
        makers[BattleAtlas.Moon] = Moon;
        makers[BattleAtlas.ArConfirm] = ArConfirm;
        makers[BattleAtlas.ArPlacePrompt] = ArPlacePrompt;
        makers[BattleAtlas.PlaneIndicator] = PlaneIndicator;
        makers[BattleAtlas.ArMarker] = ArMarker;
        makers[BattleAtlas.IconMenu] = () => Icon(BattleAtlas.IconMenu, 0);
        makers[BattleAtlas.IconHelp] = () => Icon(BattleAtlas.IconHelp, 1);
        makers[BattleAtlas.IconCalibration] = () => Icon(BattleAtlas.IconCalibration, 2);

        // The atlas's list decides what is returned. A maker whose name is not in the list is
        // never run, and a listed name without a maker throws in the loop below.
        var names = BattleAtlas.All().ToList();
        var result = new GeneratedSprite[names.Count];
        // Each pass writes only its own slot, which keeps the order whatever thread finishes
        // first. The dictionary is complete by now and is only read.
        Parallel.For(0, names.Count, i => result[i] = makers[names[i]]());
        return result;
    }

    /// <summary>
    /// Uses the same border on all four sides; 0 leaves the sprite unsliced. The texture is made
    /// here, while the caller's lease is still held, because a using declaration releases the
    /// canvas only after the return value has been computed.
    /// </summary>
    private static GeneratedSprite Whole(string name, PictureCanvas c, float border = 0) =>
        GeneratedSprite.Whole(name, c.ToTexture(name), new Vector4(border, border, border, border));

    /// <summary>
    /// An arrowhead pointing right, 1.2 s wide and 2 s high. It reaches 0.5 s to the left of x and
    /// 0.7 s to the right.
    /// </summary>
    private static void Chevron(PictureCanvas c, float x, float y, float s, Paint fill, Color ink) =>
        c.FillOutlined(PicturePath.Polygon(new(x - s * 0.5f, y - s), new(x + s * 0.7f, y), new(x - s * 0.5f, y + s)), fill, ink, 2.5f);

    // ---- HUD ----

    /// <summary>The speed button: one, two or four arrows on a round plate, warmer as it gets faster.</summary>
    public static GeneratedSprite Speed(string name, int step)
    {
        // Steps 0, 1 and 2 give the hues 200, 120 and 40: blue, green and orange.
        var tones = FromHue(200 - step * 80, 0.65f, 0.5f);
        using var lease = PictureCanvas.Rent(112, 112);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.Circle(56, 56, 50), Paint.Linear(new(0, 6), tones.Light, new(0, 106), tones.Dark), tones.Outline, 4);
        c.Stroke(PicturePath.Circle(56, 56, 42), 2.5f, WithAlpha(Color.white, 0.5f));
        // The arrow count follows the step as 1, 2, 4, so it is not step + 1. Four arrows are
        // drawn smaller to fit inside the ring.
        var arrows = step switch { 0 => 1, 1 => 2, _ => 4 };
        var size = arrows == 4 ? 11f : 16f;
        var gap = size * 1.1f;
        // Centres the row on x = 56. Four arrows of size 11 have a gap of 12.1, so they start at
        // 56 - 18.15 = 37.85 and the last stands at 74.15.
        var start = 56 - (arrows - 1) * gap / 2;
        for (var i = 0; i < arrows; i++) Chevron(c, start + i * gap, 56, size, Color.white, tones.Outline);
        return Whole(name, c);
    }

    /// <summary>The master as the spell shows them: a bust in the festival coat, hair by gender.</summary>
    public static GeneratedSprite MasterPortrait(string name, bool female)
    {
        using var lease = PictureCanvas.Rent(256, 320);
        var c = lease.Canvas;
        DrawMaster(c, 128, 150, 1f, female);
        return Whole(name, c);
    }

    /// <summary>
    /// The same bust as the portrait at about a third of its size, on a round plate in the gender's
    /// colour.
    /// </summary>
    public static GeneratedSprite MasterIcon(string name, bool female)
    {
        using var lease = PictureCanvas.Rent(96, 96);
        var c = lease.Canvas;
        var tones = female ? FromHue(335, 0.5f, 0.55f) : Player;
        c.FillOutlined(PicturePath.Circle(48, 48, 44), Paint.Linear(new(0, 4), tones.Light, new(0, 92), tones.Base), tones.Outline, 3);
        DrawMaster(c, 48, 50, 0.34f, female);
        // The rim is stroked a second time because the bust, painted after the plate, covers its
        // lower part.
        c.Stroke(PicturePath.Circle(48, 48, 44), 3, tones.Outline);
        return Whole(name, c);
    }

    /// <summary>
    /// Paints the bust round the face's centre (x, y), with every offset scaled by k. It reaches
    /// 110 k to each side and 170 k down, so the portrait, with k = 1 at (128, 150), spans x 18 to
    /// 238 and ends exactly at the canvas's lower edge, 320.
    /// </summary>
    private static void DrawMaster(PictureCanvas c, float x, float y, float k, bool female)
    {
        var coat = female ? FromHue(335, 0.5f, 0.45f) : FromHue(215, 0.5f, 0.4f);
        var hair = female ? FromHue(20, 0.55f, 0.3f) : FromHue(30, 0.3f, 0.2f);
        var skin = Rgb(0xF3, 0xD5, 0xBC);
        // Scales an ellipse's offset and radii together, so the features below can be written in
        // the portrait's units.
        PicturePath E(float cx, float cy, float rx, float ry) => PicturePath.Ellipse(x + cx * k, y + cy * k, rx * k, ry * k);
        // The outline shrinks with the figure: 4 in the portrait, 1.36 in the icon. A fixed width
        // would swallow the small face.
        var ow = 4 * k;
        // The long hair falls behind the shoulders, so it has to be painted before the coat and
        // the face.
        if (female) c.FillOutlined(E(0, 20, 92, 120), Paint.Linear(new(0, y - 100 * k), hair.Base, new(0, y + 140 * k), hair.Dark), hair.Outline, ow);
        c.FillOutlined(new PicturePath().MoveTo(x - 110 * k, y + 170 * k).QuadTo(x - 100 * k, y + 80 * k, x, y + 70 * k)
            .QuadTo(x + 100 * k, y + 80 * k, x + 110 * k, y + 170 * k).Close(), Paint.Linear(new(0, y + 70 * k), coat.Light, new(0, y + 170 * k), coat.Dark), coat.Outline, ow);
        // The white collar is a triangle pointing down, laid over the coat. The face is painted
        // next and hides its upper edge.
        c.FillOutlined(PicturePath.Polygon(new(x - 26 * k, y + 74 * k), new(x, y + 130 * k), new(x + 26 * k, y + 74 * k)), Color.white, coat.Outline, ow * 0.7f);
        c.FillOutlined(E(0, 0, 64, 72), skin, Ink, ow);
        // The hair over the forehead comes after the face in order to cover it. The female fringe
        // is one curved sweep, the male one a zigzag of straight points.
        var fringe = female
            ? new PicturePath().MoveTo(x - 70 * k, y + 10 * k).QuadTo(x - 70 * k, y - 84 * k, x, y - 82 * k).QuadTo(x + 74 * k, y - 84 * k, x + 70 * k, y + 10 * k)
                .QuadTo(x + 30 * k, y - 40 * k, x - 10 * k, y - 34 * k).QuadTo(x - 50 * k, y - 30 * k, x - 70 * k, y + 10 * k).Close()
            : new PicturePath().MoveTo(x - 68 * k, y - 4 * k).QuadTo(x - 66 * k, y - 86 * k, x + 4 * k, y - 84 * k).QuadTo(x + 72 * k, y - 80 * k, x + 68 * k, y - 4 * k)
                .LineTo(x + 44 * k, y - 34 * k).LineTo(x + 20 * k, y - 20 * k).LineTo(x, y - 40 * k).LineTo(x - 24 * k, y - 22 * k).LineTo(x - 46 * k, y - 36 * k).Close();
        c.FillOutlined(fringe, Paint.Linear(new(0, y - 86 * k), hair.Light, new(0, y), hair.Base), hair.Outline, ow);
        // Mirrors the eyes and cheeks about the face's middle. The white glint is shifted by -2 on
        // both eyes and not mirrored, so the light seems to come from one side.
        foreach (var side in new[] { -1f, 1f })
        {
            c.Fill(E(side * 24, 10, 8, 11), Ink);
            c.Fill(E(side * 24 - 2, 6, 3, 3.5f), Color.white);
            c.Fill(E(side * 36, 30, 10, 6), WithAlpha(Rgb(0xF0, 0x80, 0x80), 0.45f));
        }
        c.Stroke(new PicturePath().MoveTo(x - 12 * k, y + 38 * k).QuadTo(x, y + 46 * k, x + 12 * k, y + 38 * k), 3.5f * k, Ink);
    }

    /// <summary>A battle card's colour (0 Arcane, 1 Brute, 2 Quick).</summary>
    public static Color CardHue(int card) => CardHues[card];

    /// <summary>A battle card's emblem (0 Arcane, 1 Brute, 2 Quick) centred on (x, y), about <paramref name="r"/> from its centre.</summary>
    public static void CardEmblem(PictureCanvas c, int card, float x, float y, float r)
    {
        var ink = Ink;
        // Reading CardHues here already throws for a card outside 0 to 2, so the default branch
        // below is reached only by card 2.
        var fill = Paint.Linear(new(x, y - r), Color.white, new(x, y + r), Mix(CardHues[card], Color.white, 0.6f));
        switch (card)
        {
            case 0: // Arcane: an orb inside a four-point star
                // The star's inner corners lie at 0.35 r and the orb's radius is 0.32 r, so the
                // orb just fits between them.
                c.FillOutlined(PicturePath.Star(x, y, r, r * 0.35f, 4), fill, ink, r * 0.08f);
                c.FillOutlined(PicturePath.Circle(x, y, r * 0.32f), Paint.Radial(new(x - r * 0.1f, y - r * 0.1f), r * 0.32f, Color.white, CardHues[card]), ink, r * 0.06f);
                break;
            case 1: // Brute: a fist-like hammer head
                c.FillOutlined(PicturePath.RoundedRect(x - r * 0.75f, y - r * 0.75f, r * 1.5f, r * 0.8f, r * 0.18f), fill, ink, r * 0.08f);
                // The handle starts at y + 0.05 r, exactly where the head ends (-0.75 r + 0.8 r),
                // and runs down to y + r.
                c.FillOutlined(PicturePath.RoundedRect(x - r * 0.16f, y + r * 0.05f, r * 0.32f, r * 0.95f, r * 0.1f), fill, ink, r * 0.08f);
                break;
            default: // Quick: a swift wing-shaped arrow
                c.FillOutlined(new PicturePath().MoveTo(x + r, y - r * 0.2f).LineTo(x - r * 0.1f, y - r * 0.9f).QuadTo(x - r * 0.2f, y - r * 0.35f, x - r, y - r * 0.4f)
                    .QuadTo(x - r * 0.5f, y, x - r * 0.9f, y + r * 0.5f).QuadTo(x - r * 0.1f, y + r * 0.4f, x - r * 0.1f, y + r * 0.9f).Close(), fill, ink, r * 0.08f);
                break;
        }
    }

    /// <summary>A drawn card: the side's colour on the frame, the card's colour and emblem on the face.</summary>
    public static GeneratedSprite CardFace(string name, bool player, int card)
    {
        var side = player ? Player : Enemy;
        using var lease = PictureCanvas.Rent(176, 240);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 168, 232, 18), Paint.Linear(new(0, 4), side.Light, new(0, 236), side.Dark), side.Outline, 4);
        var hue = CardHues[card];
        // The face starts 12 pixels inside the plate, and that rim is what shows the side's
        // colour.
        c.FillOutlined(PicturePath.RoundedRect(16, 16, 144, 208, 12), Paint.Radial(new(88, 110), 130, Mix(hue, Color.white, 0.45f), Mix(hue, Ink, 0.25f)), Ink, 2.5f);
        // The glow shares its centre with the emblem and is 14 pixels larger in radius (60 against
        // 46), so it lifts the emblem off a face of the same hue.
        c.Fill(PicturePath.Circle(88, 112, 60), Paint.Radial(new(88, 112), 60, WithAlpha(Color.white, 0.6f), WithAlpha(Color.white, 0)));
        CardEmblem(c, card, 88, 112, 46);
        // The corner studs mirror each other on the 176 x 240 card: 30 and 146 add up to 176, 30
        // and 210 to 240.
        foreach (var (x, y) in new[] { (30f, 30f), (146f, 30f), (30f, 210f), (146f, 210f) })
            c.FillOutlined(PicturePath.Regular(x, y, 7, 4), Gold, GoldDark, 1.5f);
        return Whole(name, c);
    }

    /// <summary>
    /// A small plate in the card's colour with the same emblem. At radius 15 round (24, 24) the
    /// emblem spans 9 to 39 and stays inside the plate's 3 to 45.
    /// </summary>
    public static GeneratedSprite CardCount(string name, int card)
    {
        using var lease = PictureCanvas.Rent(48, 48);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(3, 3, 42, 42, 9), Paint.Linear(new(0, 3), Mix(CardHues[card], Color.white, 0.35f), new(0, 45), CardHues[card]), Ink, 2.5f);
        CardEmblem(c, card, 24, 24, 15);
        return Whole(name, c);
    }

    /// <summary>The class-affinity marks of the pre-battle window: 0 even, 1 strong, 2 weak, 3 strong against the Fury,
    /// 4 the Fury's advantage, 5 the Fury against itself, 6 the Outsider against itself, 7 resisting, 8 resisted.</summary>
    public static GeneratedSprite Affinity(int index)
    {
        var name = BattleAtlas.Affinity(index);
        // Pairs the plate's hue with the mark to draw. The last arm also takes any index above 8,
        // which would then look like 8 under another name.
        var (hue, kind) = index switch
        {
            0 => (0f, 0), 1 => (5f, 1), 2 => (215f, 2), 3 => (25f, 3), 4 => (35f, 4), 5 => (35f, 5), 6 => (275f, 6), 7 => (150f, 7), _ => (230f, 8),
        };
        // Index 0 gets no saturation and is grey, so its hue of 0 does not make it red.
        var tones = index == 0 ? FromHue(0, 0, 0.6f) : FromHue(hue, 0.65f, 0.52f);
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.Circle(32, 32, 28), Paint.Linear(new(0, 4), tones.Light, new(0, 60), tones.Dark), tones.Outline, 3);
        var white = (Paint)Color.white;
        // A block arrow 2 s high and 2 s wide whose shaft is 0.8 s wide. Down is the same shape
        // turned over.
        void Up(float x, float y, float s) => c.FillOutlined(PicturePath.Polygon(new(x, y - s), new(x + s, y), new(x + s * 0.4f, y), new(x + s * 0.4f, y + s), new(x - s * 0.4f, y + s), new(x - s * 0.4f, y), new(x - s, y)), white, tones.Outline, 2);
        void Down(float x, float y, float s) => c.FillOutlined(PicturePath.Polygon(new(x, y + s), new(x + s, y), new(x + s * 0.4f, y), new(x + s * 0.4f, y - s), new(x - s * 0.4f, y - s), new(x - s * 0.4f, y), new(x - s, y)), white, tones.Outline, 2);
        // An equals sign: two bars of 6 pixels, one from y - 9 to y - 3 and one from y + 3 to y +
        // 9.
        void Even(float y) { c.FillOutlined(PicturePath.RoundedRect(18, y - 9, 28, 6, 3), white, tones.Outline, 2); c.FillOutlined(PicturePath.RoundedRect(18, y + 3, 28, 6, 3), white, tones.Outline, 2); }
        // The flame has a fixed place at the plate's lower right. Marks that share the plate with
        // it are moved a little left or up to make room.
        void Flame() => c.Fill(new PicturePath().MoveTo(44, 52).QuadTo(36, 52, 38, 42).QuadTo(42, 44, 42, 38).QuadTo(50, 42, 50, 48).QuadTo(50, 52, 44, 52).Close(), Gold);
        switch (kind)
        {
            case 0: Even(32); break;
            case 1: Up(32, 30, 16); break;
            case 2: Down(32, 34, 16); break;
            case 3: Up(28, 30, 14); Flame(); break;
            case 4: Up(24, 32, 11); Up(40, 32, 11); break;
            case 5: Even(30); Flame(); break;
            case 6: Up(24, 30, 11); Down(40, 34, 11); break;
            case 7:
                c.FillOutlined(new PicturePath().MoveTo(20, 18).LineTo(44, 18).QuadTo(44, 40, 32, 50).QuadTo(20, 40, 20, 18).Close(), white, tones.Outline, 2.5f);
                break;
            default:
                c.FillOutlined(PicturePath.Polygon(new(30, 14), new(36, 14), new(35, 34), new(29, 34)), white, tones.Outline, 2);
                c.FillOutlined(PicturePath.Polygon(new(29, 38), new(35, 38), new(33, 50), new(31, 50)), white, tones.Outline, 2);
                break;
        }
        return Whole(name, c);
    }

    /// <summary>A start banner: crossed swords over rays on a wide plate; the event's under an eclipse in violet.</summary>
    public static GeneratedSprite StartBanner(string name, bool grand)
    {
        using var lease = PictureCanvas.Rent(960, 240);
        var c = lease.Canvas;
        // The grand banner takes the boss class's tones from the shared palette, so it follows any
        // change made there.
        var tones = grand ? ClassTones(BossClass) : FromHue(18, 0.7f, 0.5f);
        c.Fill(PicturePath.RoundedRect(8, 40, 944, 160, 30), Paint.Linear(new(0, 40), WithAlpha(tones.Dark, 0.92f), new(0, 200), WithAlpha(Ink, 0.92f)));
        c.Stroke(PicturePath.RoundedRect(8, 40, 944, 160, 30), 5, grand ? Gold : tones.Light);
        c.Stroke(PicturePath.RoundedRect(22, 54, 916, 132, 22), 2, WithAlpha(Color.white, 0.5f));
        // Sixteen thin triangles, 22.5 degrees apart, with tips on an ellipse of 200 x 120 to suit
        // the wide plate. Ray 4 points straight down: its base runs from (470, 120) to (490, 120)
        // and its tip is (480, 240), at the canvas's lower edge.
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
            c.Fill(PicturePath.Polygon(new(480 - dy * 10, 120 + dx * 10), new(480 + dx * 200, 120 + dy * 120), new(480 + dy * 10, 120 - dx * 10)),
                WithAlpha(grand ? Gold : tones.Light, 0.3f));
        }
        // The eclipse is a bright disc of radius 62 with a dark one of 58 over it. The dark disc's
        // centre is moved by (14, -10), which leaves a crescent at the lower left.
        if (grand)
        {
            c.Fill(PicturePath.Circle(480, 120, 92), Paint.Radial(new(480, 120), 92, WithAlpha(Rgb(0xFF, 0xD8, 0x90), 0.9f), WithAlpha(Gold, 0)));
            c.FillOutlined(PicturePath.Circle(480, 120, 62), Rgb(0xFF, 0xD8, 0x90), GoldDark, 3);
            c.Fill(PicturePath.Circle(494, 110, 58), Rgb(0x14, 0x08, 0x1E));
        }
        // Side mirrors one sword about x = 480, and the second pass lies over the first. For side
        // 1 the blade runs from its tip near x = 330 at the top to about 554 at the bottom.
        foreach (var side in new[] { -1f, 1f })
        {
            var blade = new PicturePath().MoveTo(480 - side * 150, 20).LineTo(480 - side * 134, 14).LineTo(480 + side * 74, 186).LineTo(480 + side * 60, 200).Close();
            c.FillOutlined(blade, Paint.Linear(new(480 - side * 150, 20), Color.white, new(480 + side * 74, 190), Silver), Ink, 4);
            c.FillOutlined(PicturePath.Polygon(new(480 + side * 40, 176), new(480 + side * 92, 166), new(480 + side * 100, 178), new(480 + side * 48, 190)), Gold, GoldDark, 3);
            // The 8 is half the grip's width and is not multiplied by side, because a rectangle is
            // given by its left edge. The grips cover 380 to 396 and 564 to 580, centred 92 from
            // the middle.
            c.FillOutlined(PicturePath.RoundedRect(480 + side * 92 - 8, 184, 16, 40, 6), Mix(tones.Base, Ink, 0.3f), Ink, 3);
        }
        foreach (var x in new[] { 150f, 810f })
            c.FillOutlined(PicturePath.Star(x, 120, 34, 14, 5), Paint.Radial(new(x, 112), 34, Color.white, grand ? Gold : tones.Light), Ink, 3);
        return Whole(name, c);
    }

    /// <summary>The band under a banner, bright in the middle and fading to both ends.</summary>
    public static GeneratedSprite Wipe()
    {
        using var lease = PictureCanvas.Rent(1024, 160);
        var c = lease.Canvas;
        c.Fill(PicturePath.Rect(0, 20, 1024, 120), Paint.Linear(new(0, 20), WithAlpha(Ink, 0), new(0, 80), WithAlpha(Ink, 0.85f)));
        c.Fill(PicturePath.Rect(0, 80, 1024, 60), Paint.Linear(new(0, 80), WithAlpha(Ink, 0.85f), new(0, 140), WithAlpha(Ink, 0)));
        // Fixed arguments give the same streaks in each build. The calls below take values in
        // turn, so adding, removing or reordering one changes all the streaks after it.
        var rnd = new PictureRandom(1, "wipe");
        for (var i = 0; i < 24; i++)
        {
            var y = rnd.Range(40, 120);
            var x = rnd.Range(0, 900);
            // A streak can start as far right as 900 and be up to 220 long, so some run off the
            // canvas's right edge and are cut there.
            c.Fill(PicturePath.RoundedRect(x, y, rnd.Range(60, 220), 3, 1.5f), WithAlpha(Color.white, rnd.Range(0.2f, 0.6f)));
        }
        return Whole(BattleAtlas.Wipe, c);
    }

    /// <summary>The end of a battle: a laurel round a star for a win, a broken blade for a loss, crossed blades for a draw.</summary>
    public static GeneratedSprite Result(string name, int kind)
    {
        using var lease = PictureCanvas.Rent(512, 288);
        var c = lease.Canvas;
        // Gold for a win, dull blue for a loss and teal for a draw. Any kind other than 0 and 1 is
        // drawn as a draw.
        var tones = kind switch { 0 => FromHue(45, 0.8f, 0.55f), 1 => FromHue(220, 0.3f, 0.45f), _ => FromHue(180, 0.35f, 0.5f) };
        c.Fill(PicturePath.Circle(256, 144, 140), Paint.Radial(new(256, 144), 140, WithAlpha(tones.Light, 0.7f), WithAlpha(tones.Light, 0)));
        switch (kind)
        {
            case 0:
                foreach (var side in new[] { -1f, 1f })
                    for (var i = 0; i < 7; i++)
                    {
                        // Seven leaves climb each side from 108 to about 227 degrees. On the
                        // right, leaf 0 sits at about (290, 255), below the star, and leaf 6 at
                        // about (331, 87), beside its top; side -1 mirrors them about x = 256.
                        var a = MathF.PI * (0.6f + i * 0.11f);
                        var (x, y) = (256 + side * MathF.Cos(a) * -110, 160 + MathF.Sin(a) * 100);
                        // The tilt grows with the angle and changes sign with side, so the leaves
                        // follow the curve on both halves.
                        c.FillOutlined(PicturePath.Ellipse(x, y, 12, 24, side * (a - MathF.PI / 2) * 1.2f), Paint.Linear(new(x, y - 24), Rgb(0x9C, 0xD8, 0x6C), new(x, y + 24), Rgb(0x4A, 0x8C, 0x3C)), Ink, 2.5f);
                    }
                c.FillOutlined(PicturePath.Star(256, 140, 80, 34, 5), Paint.Radial(new(256, 126), 80, Color.white, Gold), GoldDark, 5);
                break;
            case 1:
                c.FillOutlined(PicturePath.Polygon(new(180, 70), new(196, 62), new(262, 150), new(250, 160)), Paint.Linear(new(180, 60), Color.white, new(260, 160), Silver), Ink, 4);
                c.FillOutlined(PicturePath.Polygon(new(272, 168), new(286, 160), new(330, 214), new(318, 224)), Paint.Linear(new(270, 160), Silver, new(330, 220), SilverDark), Ink, 4);
                c.FillOutlined(PicturePath.Polygon(new(322, 206), new(352, 186), new(360, 198), new(332, 218)), tones.Base, Ink, 3);
                // Five splinters step 6 pixels to the right from 258 to 282, alternating between y
                // 160 and 166, and so bridge the gap between the two pieces of the blade.
                for (var i = 0; i < 5; i++) c.Fill(PicturePath.Regular(258 + i * 6, 160 + (i % 2) * 6, 5, 3, i), Silver);
                break;
            default:
                foreach (var side in new[] { -1f, 1f })
                    c.FillOutlined(PicturePath.Polygon(new(256 - side * 120, 40), new(256 - side * 104, 34), new(256 + side * 84, 230), new(256 + side * 70, 242)),
                        Paint.Linear(new(256 - side * 120, 40), Color.white, new(256 + side * 80, 240), Silver), Ink, 4);
                // The disc hides the place where the blades cross, near y = 155, so that neither
                // seems to lie on top.
                c.FillOutlined(PicturePath.Circle(256, 140, 26), tones.Light, Ink, 4);
                break;
        }
        return Whole(name, c);
    }

    /// <summary>
    /// Both states use one star path, so swapping the sprites leaves the star's shape in place.
    /// Only the lit star has a glow, whose radius of 35 just fits the 72-pixel canvas.
    /// </summary>
    public static GeneratedSprite Star(string name, bool on)
    {
        using var lease = PictureCanvas.Rent(72, 72);
        var c = lease.Canvas;
        var star = PicturePath.Star(36, 38, 32, 14, 5);
        if (on)
        {
            c.Fill(PicturePath.Circle(36, 36, 35), Paint.Radial(new(36, 36), 35, WithAlpha(Gold, 0.5f), WithAlpha(Gold, 0)));
            c.FillOutlined(star, Paint.Linear(new(0, 6), Mix(Gold, Color.white, 0.55f), new(0, 70), Gold), GoldDark, 3.5f);
        }
        else c.FillOutlined(star, WithAlpha(Mix(Ink, Silver, 0.35f), 0.7f), WithAlpha(Ink, 0.8f), 3);
        return Whole(name, c);
    }

    /// <summary>A figure panel's plate, nine-sliced, in the side's colour.</summary>
    public static GeneratedSprite Panel(string name, Tones side)
    {
        using var lease = PictureCanvas.Rent(128, 96);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 120, 88, 18), Paint.Linear(new(0, 4), WithAlpha(Mix(side.Dark, Ink, 0.5f), 0.9f), new(0, 92), WithAlpha(Ink, 0.9f)), side.Outline, 3);
        c.Stroke(PicturePath.RoundedRect(10, 10, 108, 76, 13), 2.5f, side.Light);
        c.Fill(PicturePath.RoundedRect(10, 10, 108, 14, 7), WithAlpha(side.Light, 0.35f));
        // A border of 32 holds the rounded corners, which end 22 pixels in, and the light strip,
        // which ends at y = 24. Only the middle 64 x 32 stretches in both directions.
        return Whole(name, c, 32);
    }

    public static GeneratedSprite GaugeBack()
    {
        using var lease = PictureCanvas.Rent(64, 28);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(3, 3, 58, 22, 11), Paint.Linear(new(0, 3), Mix(Ink, Color.white, 0.1f), new(0, 25), Mix(Ink, Color.white, 0.25f)), Ink, 2.5f);
        // The borders leave 2 of the 28 rows in the middle (28 - 2 x 13), so the gauge is made to
        // grow mainly in width.
        return Whole(BattleAtlas.HpGaugeBack, c, 13);
    }

    public static GeneratedSprite GaugeFill()
    {
        using var lease = PictureCanvas.Rent(32, 20);
        var c = lease.Canvas;
        c.Fill(PicturePath.RoundedRect(1, 1, 30, 18, 9), Paint.Linear(new(0, 1), Rgb(0xB8, 0xF5, 0x80), new(0, 19), Rgb(0x3C, 0xA8, 0x4C)));
        // The shine ends at y = 8, inside the top slice of 9 pixels, so it keeps its thickness
        // when the gauge is stretched.
        c.Fill(PicturePath.RoundedRect(5, 3, 22, 5, 2.5f), WithAlpha(Color.white, 0.5f));
        return Whole(BattleAtlas.HpGaugeFill, c, 9);
    }

    /// <summary>The damage number's plate: a burst in blue (weak), silver (even) or red (effective).</summary>
    public static GeneratedSprite DamagePanel(int code)
    {
        var name = BattleAtlas.DamagePanel(code);
        // Code 1 is blue, 2 silver, and any other code red. The silver tones are put together by
        // hand because they come from palette colours, not from a hue.
        var tones = code switch { 1 => FromHue(210, 0.65f, 0.5f), 2 => new Tones(Mix(Silver, Color.white, 0.4f), Silver, SilverDark, Ink), _ => FromHue(0, 0.75f, 0.5f) };
        using var lease = PictureCanvas.Rent(192, 96);
        var c = lease.Canvas;
        var burst = new PicturePath();
        const int points = 22;
        // Walks once round the plate in 44 corners, the even ones on the outer ellipse and the odd
        // ones on the inner. Corner 0 is (188, 48) and corner 1 about (171, 53), which gives 22
        // spikes.
        for (var i = 0; i < points * 2; i++)
        {
            var a = i * MathF.PI / points;
            var (rx, ry) = i % 2 == 0 ? (92f, 44f) : (76f, 32f);
            var (x, y) = (96 + MathF.Cos(a) * rx, 48 + MathF.Sin(a) * ry);
            if (i == 0) burst.MoveTo(x, y);
            else burst.LineTo(x, y);
        }
        c.FillOutlined(burst.Close(), Paint.Linear(new(0, 4), tones.Light, new(0, 92), tones.Dark), tones.Outline, 3);
        // A dark inset in the burst's middle, so that a number laid on it stands out from the
        // bright tones.
        c.FillOutlined(PicturePath.RoundedRect(34, 28, 124, 40, 18), Paint.Linear(new(0, 28), WithAlpha(Ink, 0.55f), new(0, 68), WithAlpha(Ink, 0.35f)), tones.Outline, 2);
        return Whole(name, c);
    }

    /// <summary>A dialog frame of one hue, nine-sliced: a paper face, a coloured rim and gold studs.</summary>
    /// <summary>How far a dialog frame's coloured band reaches down from its top edge, in the frame's pixels and,
    /// since the band lies in the frame's unstretched top slice, in the units of the board it is laid on.</summary>
    public const int FrameBand = 32;

    /// <summary>
    /// One drawing serves every dialog hue; the hue sets the rim, the band and a faint tint at the
    /// foot of the paper.
    /// </summary>
    public static GeneratedSprite Frame(string name, float hue)
    {
        var tones = FromHue(hue, 0.5f, 0.5f);
        using var lease = PictureCanvas.Rent(120, 120);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 112, 112, 24), Paint.Linear(new(0, 4), Mix(Paper, Color.white, 0.5f), new(0, 116), Mix(Paper, tones.Light, 0.25f)), tones.Outline, 3);
        // The band starts at y = 4, so its height is FrameBand - 4 to make it end exactly at
        // FrameBand.
        c.Fill(PicturePath.RoundedRect(4, 4, 112, FrameBand - 4, 12), Paint.Linear(new(0, 4), tones.Light, new(0, FrameBand), tones.Base));
        c.Stroke(PicturePath.RoundedRect(11, 11, 98, 98, 18), 2.5f, tones.Base);
        foreach (var (x, y) in new[] { (18f, 18f), (102f, 18f), (18f, 102f), (102f, 102f) })
            c.FillOutlined(PicturePath.Regular(x, y, 6, 4), Gold, GoldDark, 1.5f);
        // The border of 42 has to stay larger than FrameBand (32) and the studs' reach (24).
        // Otherwise the band or the studs would lie in a slice that stretches, and FrameBand would
        // no longer hold in the board's units.
        return Whole(name, c, 42);
    }

    // ---- field ----

    /// <summary>The arena floor: a ring of stone tiles under festival lantern light, seen from above.</summary>
    public static GeneratedSprite Ground()
    {
        using var lease = PictureCanvas.Rent(512, 512);
        var c = lease.Canvas;
        c.Fill(PicturePath.Circle(256, 256, 252), Paint.Radial(new(256, 256), 252, Rgb(0x9C, 0x8E, 0x84), Rgb(0x4C, 0x44, 0x48)).WithNoise(0.08f, 10, 41));
        // The rings have the radii 58, 116, 174 and 232 and mark the rows of tiles.
        for (var ring = 1; ring <= 4; ring++)
            c.Stroke(PicturePath.Circle(256, 256, ring * 58), 3, WithAlpha(Ink, 0.35f));
        // Sixteen joints, 22.5 degrees apart, run from the first ring out to 250. They start at 58
        // so that the middle stays free for the hub of radius 40.
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            c.Stroke(new PicturePath().MoveTo(256 + MathF.Cos(a) * 58, 256 + MathF.Sin(a) * 58).LineTo(256 + MathF.Cos(a) * 250, 256 + MathF.Sin(a) * 250), 2.5f, WithAlpha(Ink, 0.3f));
        }
        c.FillOutlined(PicturePath.Circle(256, 256, 40), Paint.Radial(new(256, 256), 40, Gold, GoldDark), Ink, 3);
        c.Fill(PicturePath.Star(256, 256, 30, 12, 8), WithAlpha(Color.white, 0.6f));
        // The rim comes last, at the radius where the joints end, and covers their outer ends.
        c.Stroke(PicturePath.Circle(256, 256, 250), 5, Ink, 0.8f);
        return Whole(BattleAtlas.Ground, c);
    }

    /// <summary>The festival at night behind the field: sky, roofs and strings of lanterns. The walls round the field
    /// all show it, so it holds nothing the sky has only one of: the moon is a picture of its own.</summary>
    public static GeneratedSprite Background()
    {
        var c = new PictureCanvas(BackgroundWidth, 512);
        c.Fill(PicturePath.Rect(0, 0, BackgroundWidth, 512), Paint.Linear(new(0, 0), Night.Dark, new(0, 400), Mix(Night.Base, Rgb(0xE0, 0x7A, 0x50), 0.35f)));
        // Stars, roofs and lanterns all draw from this one generator in turn, so a change in the
        // number of stars also alters the roofs and the lanterns' hues.
        var rnd = new PictureRandom(2, "battle-bg");
        // the walls stand side by side round the field, so a star that crosses one edge goes on past the other: it is
        // drawn a picture's width to either side as well
        for (var i = 0; i < 60; i++)
        {
            var (x, y, r, a) = (rnd.Range(0, BackgroundWidth), rnd.Range(0, 240), rnd.Range(0.8f, 2f), rnd.Range(0.3f, 0.8f));
            // A star at x = 1023 with radius 2 is also drawn at x = -1, and the part cut off at
            // the right edge appears at the left one. The copies use the same values and take no
            // new random numbers.
            foreach (var dx in Wrap) c.Fill(PicturePath.Circle(x + dx, y, r), WithAlpha(Color.white, a));
        }
        // The roofs form one closed outline along the lower edge. Each is 128 wide with a flat
        // ridge of 88 and slopes of 20 on either side, 30 high. The loop includes x = 1024, so the
        // ninth roof lies beyond the right edge.
        var roofs = new PicturePath().MoveTo(0, 512);
        for (var x = 0f; x <= BackgroundWidth; x += 128)
        {
            var h = rnd.Range(300, 360);
            roofs.LineTo(x, h + 30).LineTo(x + 20, h).LineTo(x + 108, h).LineTo(x + 128, h + 30);
        }
        roofs.LineTo(BackgroundWidth, 512).Close();
        c.Fill(roofs, Paint.Linear(new(0, 300), Mix(Night.Dark, Ink, 0.5f), new(0, 512), Ink));
        // the lanterns keep clear of the edges, where the next wall overlaps this one a little: a lantern there would
        // show cut in half. The second string hangs between the first's lanterns.
        const int PerString = 14;
        const float Margin = 40;
        // The first and last lantern stand on the margins, hence PerString - 1 gaps: 944 / 13 is
        // about 72.6 pixels.
        const float Step = (BackgroundWidth - 2 * Margin) / (PerString - 1);
        for (var s = 0; s < 2; s++)
        {
            var y0 = 220 + s * 60f;
            // The second string has one lantern fewer and starts half a step further in. Its
            // lanterns run from about 76 to 948, the first string's from 40 to 984. With a glow of
            // radius 22, both stay clear of the picture's edges.
            for (var i = 0; i < PerString - s; i++)
            {
                var x = Margin + i * Step + s * Step / 2;
                // The sine lets the string sway by up to 14 pixels, and adding s keeps the two
                // strings from swaying alike.
                var y = y0 + MathF.Sin(i * 0.9f + s) * 14;
                var hue = rnd.Range(5, 45);
                c.Fill(PicturePath.Circle(x, y, 22), Paint.Radial(new(x, y), 22, WithAlpha(Hsl(hue, 0.9f, 0.6f), 0.5f), WithAlpha(Hsl(hue, 0.9f, 0.6f), 0)));
                c.FillOutlined(PicturePath.Ellipse(x, y, 9, 12), Hsl(hue, 0.85f, 0.6f), Ink, 2);
            }
        }
        return Whole(BattleAtlas.Background, c);
    }

    /// <summary>
    /// The canvas, the stars, the roofs and the lanterns all measure themselves by this width. Keep
    /// it a multiple of the roofs' 128 pixels, or the last roof will not end at the edge.
    /// </summary>
    public const int BackgroundWidth = 1024;
    /// <summary>
    /// The shifts at which a star is drawn: itself and one picture's width to either side.
    /// </summary>
    private static readonly float[] Wrap = [-BackgroundWidth, 0, BackgroundWidth];

    /// <summary>The full moon over the festival, with a faint halo.</summary>
    public static GeneratedSprite Moon()
    {
        var c = new PictureCanvas(128, 128);
        // The halo fades to the moon's own colour at zero alpha, not to a transparent black, so
        // its edge keeps its tint. Its radius of 62 stays within the 128-pixel canvas.
        c.Fill(PicturePath.Circle(64, 64, 62), Paint.Radial(new(64, 64), 62, WithAlpha(Rgb(0xFF, 0xF0, 0xC8), 0.35f), WithAlpha(Rgb(0xFF, 0xF0, 0xC8), 0)));
        c.Fill(PicturePath.Circle(64, 64, 40), Rgb(0xFF, 0xF0, 0xC8));
        return Whole(BattleAtlas.Moon, c);
    }

    // ---- AR ----

    /// <summary>The AR question: a phone whose camera looks at the floor.</summary>
    public static GeneratedSprite ArConfirm()
    {
        using var lease = PictureCanvas.Rent(256, 192);
        var c = lease.Canvas;
        // The floor narrows towards the top, from 216 to 136 pixels, which makes it look as if it
        // recedes. The phone is painted over it.
        c.Fill(PicturePath.Polygon(new(20, 170), new(236, 170), new(196, 120), new(60, 120)), WithAlpha(Player.Light, 0.6f));
        c.FillOutlined(PicturePath.RoundedRect(96, 20, 64, 120, 12), Paint.Linear(new(0, 20), Mix(Ink, Color.white, 0.3f), new(0, 140), Ink), Ink, 3);
        c.Fill(PicturePath.RoundedRect(102, 30, 52, 96, 6), Paint.Linear(new(0, 30), Player.Light, new(0, 126), Player.Base));
        c.FillOutlined(PicturePath.Circle(128, 78, 14), Color.white, Ink, 2.5f);
        c.Fill(PicturePath.Circle(128, 78, 6), Player.Dark);
        return Whole(BattleAtlas.ArConfirm, c);
    }

    /// <summary>The placement prompt: a finger tapping a found floor.</summary>
    public static GeneratedSprite ArPlacePrompt()
    {
        using var lease = PictureCanvas.Rent(256, 192);
        var c = lease.Canvas;
        c.Fill(PicturePath.Polygon(new(20, 170), new(236, 170), new(196, 110), new(60, 110)), WithAlpha(Player.Light, 0.6f));
        // The ring lies flat on the floor as an ellipse and is painted before the hand, which
        // covers its middle.
        c.Stroke(PicturePath.Ellipse(128, 140, 50, 16), 4, Color.white);
        c.FillOutlined(new PicturePath().MoveTo(120, 140).LineTo(120, 60).QuadTo(128, 50, 136, 60).LineTo(136, 100).QuadTo(170, 100, 168, 120)
            .LineTo(162, 160).LineTo(124, 160).Close(), Rgb(0xF3, 0xD5, 0xBC), Ink, 3);
        return Whole(BattleAtlas.ArPlacePrompt, c);
    }

    /// <summary>The ring that marks where the field would go.</summary>
    public static GeneratedSprite PlaneIndicator()
    {
        using var lease = PictureCanvas.Rent(256, 256);
        var c = lease.Canvas;
        c.Stroke(PicturePath.Circle(128, 128, 110), 10, WithAlpha(Color.white, 0.9f));
        c.Stroke(PicturePath.Circle(128, 128, 120), 3, WithAlpha(Player.Light, 0.9f));
        // Four small triangles point inwards at the quarter turns. The first has its base at x =
        // 218, from y 118 to 138, and its tip at (198, 128).
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 2;
            var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
            c.Fill(PicturePath.Polygon(new(128 + dx * 90 - dy * 10, 128 + dy * 90 + dx * 10), new(128 + dx * 70, 128 + dy * 70), new(128 + dx * 90 + dy * 10, 128 + dy * 90 - dx * 10)), Color.white);
        }
        c.Fill(PicturePath.Circle(128, 128, 8), Color.white);
        return Whole(BattleAtlas.PlaneIndicator, c);
    }

    /// <summary>The printed marker: a high-contrast pattern with a lantern in the middle, no two quarters alike.</summary>
    public static GeneratedSprite ArMarker()
    {
        using var lease = PictureCanvas.Rent(256, 256);
        var c = lease.Canvas;
        // White under everything leaves a light margin of 8 pixels outside the dark frame, which
        // itself is 20 pixels thick (8 to 28).
        c.Clear(Color.white);
        c.Fill(PicturePath.Rect(8, 8, 240, 240), Ink);
        c.Fill(PicturePath.Rect(28, 28, 200, 200), Color.white);
        // The pattern must come out the same in each build, or copies already printed would no
        // longer match it. It depends on these arguments and on the order of the loops below.
        var rnd = new PictureRandom(3, "marker");
        // An 8 x 8 grid of 23-pixel cells from 36 to 220. The middle 4 x 4 cells, 82 to 174, stay
        // white for the lantern; the range test comes first, so they use up no random number and
        // only 48 cells are drawn by chance.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                if ((x is < 2 or > 5 || y is < 2 or > 5) && rnd.Chance(0.5f)) c.Fill(PicturePath.Rect(36 + x * 23, 36 + y * 23, 23, 23), Ink);
        c.FillOutlined(PicturePath.Ellipse(128, 130, 30, 40), Rgb(0xE8, 0x4A, 0x3A), Ink, 4);
        c.Fill(PicturePath.Rect(110, 84, 36, 10), Ink);
        c.Fill(PicturePath.Rect(110, 166, 36, 10), Ink);
        return Whole(BattleAtlas.ArMarker, c);
    }

    /// <summary>Small button icons: 0 the menu's three bars, 1 the help's question mark in shapes, 2 the calibration target.</summary>
    public static GeneratedSprite Icon(string name, int kind)
    {
        // The three icons share one round plate in the player's blue and differ only in the white
        // mark on it.
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.Circle(32, 32, 28), Paint.Linear(new(0, 4), Player.Light, new(0, 60), Player.Base), Player.Outline, 3);
        switch (kind)
        {
            case 0:
                // Bars 5 pixels high at y = 20, 30 and 40, from x = 18 to 46 and so centred on the
                // plate.
                for (var i = 0; i < 3; i++) c.FillOutlined(PicturePath.RoundedRect(18, 20 + i * 10, 28, 5, 2.5f), Color.white, Player.Outline, 1.5f);
                break;
            case 1:
                // The hook and stem are one stroke that stops at y = 39. The dot below starts at
                // 43.5, which keeps the two apart.
                c.Stroke(new PicturePath().MoveTo(24, 25).QuadTo(24, 15, 32, 15).QuadTo(41, 15, 41, 24).QuadTo(41, 30, 32, 34).LineTo(32, 39), 6, Color.white);
                c.Fill(PicturePath.Circle(32, 47, 3.5f), Color.white);
                break;
            default:
                c.Stroke(PicturePath.Circle(32, 32, 14), 4, Color.white);
                // Each tick runs from 22 to 12 pixels from the centre and so crosses the ring at
                // 14, leaving the middle open.
                foreach (var (x0, y0, x1, y1) in new[] { (32f, 10f, 32f, 20f), (32f, 44f, 32f, 54f), (10f, 32f, 20f, 32f), (44f, 32f, 54f, 32f) })
                    c.Stroke(new PicturePath().MoveTo(x0, y0).LineTo(x1, y1), 4, Color.white);
                break;
        }
        return Whole(name, c);
    }
}
