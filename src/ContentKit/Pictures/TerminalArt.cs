/*
 * Paints the home area's pictures by code: two full-screen backdrops, many small plates, badges
 * and icons, and two banners. All maps each atlas name to a maker and gives the makers, in atlas
 * order, to InterfaceArt.Make; each maker paints a canvas and turns it into a sprite with
 * PlateArt.Whole or PlateArt.Sliced. The banners stand apart: callers ask for them directly with a
 * caption texture and get a plain texture back. Where art must be cut to a shape, it is painted on
 * a second canvas, masked, and then laid on the first. Several measures are repeated in public
 * constants that describe where the painted lines and lamps lie, so the two must change together.
 */
using Kelva.Engine;
using Kelva.Game.Scenes.Terminal;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The home area's pictures, by the names of <see cref="TerminalAtlas"/>, and the two home banners. Pictures that
/// fill the screen are drawn for a 1920 x 1080 screen; plates are sliced at the size the screens lay them out in.
/// </summary>
public static class TerminalArt
{
    /// <summary>
    /// The screen size is taken from TitleArt. Some placements below, such as the room's window and
    /// table, are fixed pixels for 1920 x 1080 and would not follow a change.
    /// </summary>
    private const int W = TitleArt.ScreenWidth;
    private const int H = TitleArt.ScreenHeight;

    private static readonly Tones Indigo = FromHue(240, 0.4f, 0.32f);
    private static readonly Tones Story = FromHue(232, 0.45f, 0.4f);
    private static readonly Tones Mystery = FromHue(290, 0.35f, 0.34f);
    private static readonly Tones Free = FromHue(160, 0.45f, 0.32f);
    private static readonly Tones Lantern = FromHue(30, 0.85f, 0.56f);
    private static readonly Tones Green = FromHue(130, 0.55f, 0.45f);

    /// <summary>The banners' captions.</summary>
    public const string BossCaption = "月蝕の灯籠、出現";
    /// <summary>
    /// The banner methods do not read these two strings; they take the caption as a finished
    /// texture.
    /// </summary>
    public const string SummonCaption = "パーツ召喚";

    /// <summary>Every picture of the atlas in the order of <see cref="TerminalAtlas.All"/>, drawn on the pool.</summary>
    public static IReadOnlyList<GeneratedSprite> All()
    {
        // The values are delegates, so nothing is painted while the table is filled. Makers that
        // serve several names get the name as an argument, because the sprite has to carry the
        // same name as its key.
        var makers = new Dictionary<string, Func<GeneratedSprite>>(StringComparer.Ordinal)
        {
            [TerminalAtlas.Background] = Background,
            [TerminalAtlas.PlayerPanel] = () => NightPanel(TerminalAtlas.PlayerPanel, Indigo, Gold),
            [TerminalAtlas.NamePlate] = NamePlate,
            [TerminalAtlas.MenuPlate] = () => NightPanel(TerminalAtlas.MenuPlate, FromHue(255, 0.35f, 0.3f), PlateArt.LanternPaper),
            [TerminalAtlas.BannerFrame] = BannerFrame,
            [TerminalAtlas.ListButtonScenario] = () => ListButton(TerminalAtlas.ListButtonScenario, Story, 0),
            [TerminalAtlas.ListButtonRandom] = () => ListButton(TerminalAtlas.ListButtonRandom, Free, 1),
            [TerminalAtlas.RefreshButton] = RefreshButton,
            [TerminalAtlas.StageBackgrounds[0]] = () => StagePlate(TerminalAtlas.StageBackgrounds[0], Story, 0),
            [TerminalAtlas.StageBackgrounds[1]] = () => StagePlate(TerminalAtlas.StageBackgrounds[1], Mystery, 1),
            [TerminalAtlas.StageBackgrounds[2]] = () => StagePlate(TerminalAtlas.StageBackgrounds[2], Free, 2),
            [TerminalAtlas.StageNew] = () => Badge(TerminalAtlas.StageNew, "NEW", Lantern),
            [TerminalAtlas.StageCleared] = () => Badge(TerminalAtlas.StageCleared, "CLEAR", Green),
            [TerminalAtlas.StarOn] = () => Star(TerminalAtlas.StarOn, true),
            [TerminalAtlas.StarOff] = () => Star(TerminalAtlas.StarOff, false),
            [TerminalAtlas.OwnedMark] = OwnedMark,
            [TerminalAtlas.UnknownCover] = UnknownCover,
            [TerminalAtlas.Header] = Header,
            [TerminalAtlas.FooterBar] = FooterBar,
            [TerminalAtlas.FooterTab] = FooterTab,
            [TerminalAtlas.FooterButton] = FooterButton,
            [TerminalAtlas.FooterIconFormation] = () => FooterIcon(TerminalAtlas.FooterIconFormation, 0),
            [TerminalAtlas.FooterIconSummon] = () => FooterIcon(TerminalAtlas.FooterIconSummon, 1),
            [TerminalAtlas.FooterIconQR] = () => FooterIcon(TerminalAtlas.FooterIconQR, 2),
            [TerminalAtlas.FooterIconMyRoom] = () => FooterIcon(TerminalAtlas.FooterIconMyRoom, 3),
            [TerminalAtlas.FooterIconMenu] = () => FooterIcon(TerminalAtlas.FooterIconMenu, 4),
            [TerminalAtlas.LoginBonusCard] = LoginBonusCard,
            [TerminalAtlas.MyRoomBackground] = MyRoomBackground,
            [TerminalAtlas.RightsPanel] = RightsPanel,
        };
        // Index 0 is drawn with female false and index 1 with female true.
        for (var g = 0; g < 2; g++)
        {
            // Copies made inside the loop, because the delegates run later and a for variable is
            // shared by all turns. Using g directly would make both see its final value, 2.
            var (icon, female) = (TerminalAtlas.MasterIcons[g], g == 1);
            makers[icon] = () => Battle.BattleArt.MasterIcon(icon, female);
        }
        // Adds a row for every count from 0 up to and including SigilCountMax, for genders 1 and
        // 2. As above, n is copied so each delegate keeps its own count.
        foreach (var gender in new[] { 1, 2 })
            for (var n = 0; n <= TerminalAtlas.SigilCountMax; n++) { var (gg, nn) = (gender, n); makers[TerminalAtlas.Sigil(gg, nn)] = () => SigilRow(gg, nn); }
        // Looks up every atlas name, so one without a maker throws KeyNotFoundException before
        // Make starts. Makers not listed in the atlas are left out.
        return InterfaceArt.Make(TerminalAtlas.All().Select(n => makers[n]).ToList());
    }

    // ---- backgrounds ----

    /// <summary>The festival square at dusk: the sky going from blue to a warm glow, far roofs and a gate, a row of
    /// stalls under striped awnings, strings of lanterns over the paved square.</summary>
    public static GeneratedSprite Background()
    {
        // Held from before the canvas is rented until after it is returned, since using
        // declarations are disposed in reverse order.
        using var turn = PlateArt.OneBackdropAtATime();
        using var lease = PictureCanvas.Rent(W, H);
        var c = lease.Canvas;
        // One source feeds the sky, roofs and lantern strings in turn. Reordering those calls or
        // adding a draw changes the look of what follows.
        var rnd = new PictureRandom(2, "home");
        var horizon = H * 0.52f;
        PlateArt.Sky(c, horizon, Rgb(0x1A, 0x22, 0x5A), Rgb(0x5A, 0x44, 0x8A), Rgb(0xF2, 0x9A, 0x7A), 60, rnd);
        // The warm light lies over the sky but under the street, houses and gate, so they stand
        // out against it.
        PlateArt.Glow(c, W * 0.5f, horizon, 700, Rgb(0xFF, 0xB8, 0x80), 0.35f);
        // what shows between the far houses is the street behind them, not the sky
        c.Fill(PicturePath.Rect(0, horizon - 30, W, 80), Rgb(0x3A, 0x2A, 0x58));
        PlateArt.Roofs(c, rnd, horizon + 10, Rgb(0x4A, 0x36, 0x6A), 0.7f, true, Rgb(0xFF, 0xD0, 0x80), horizon + 60);
        // The gate's foot is at horizon + 40, the same height at which the paving begins, so the
        // posts seem to stand on its far edge.
        Gate(c, W * 0.5f, horizon + 40, 1f);
        // the square's paving, running to the gate
        var ground = new PicturePath().MoveTo(0, horizon + 40).LineTo(W, horizon + 40).LineTo(W, H).LineTo(0, H).Close();
        // Painted after the houses, so it hides whatever of them reaches below horizon + 40.
        c.Fill(ground, Paint.Linear(new(0, horizon + 40), Rgb(0x9A, 0x78, 0x78), new(0, H), Rgb(0x4A, 0x36, 0x48)).WithNoise(0.06f, 18, 12));
        // Each line keeps its index at both ends but is spaced 50 at the far edge and 260 at the
        // bottom, which makes the 21 lines fan out toward the viewer.
        for (var i = -10; i <= 10; i++)
            c.Stroke(new PicturePath().MoveTo(W * 0.5f + i * 50, horizon + 40).LineTo(W * 0.5f + i * 260, H), 2, WithAlpha(Ink, 0.18f));
        for (var row = 0; row < 7; row++)
        {
            // Squaring t crowds the cross lines near the gate and spreads them toward the viewer.
            // With 478.4 pixels of paving the second line is 9.8 below the far edge and the
            // seventh 351.5.
            var t = row / 7f;
            var y = horizon + 40 + (H - horizon - 40) * t * t;
            c.Stroke(new PicturePath().MoveTo(0, y).LineTo(W, y), 1.5f, WithAlpha(Ink, 0.14f));
        }
        // stalls on both sides of the square
        var awnings = new[] { 0f, 200f, 120f, 330f, 45f, 280f };
        for (var i = 0; i < 6; i++)
        {
            // The first three stalls go inward from the left at 30, 260 and 490; the others go
            // inward from the right at 1660, 1430 and 1200. With 10 pixels of awning beyond each
            // side, 730 to 1190 stays free, just the width of the gate's upper beam.
            var left = i < 3;
            var x = left ? 30 + i * 230 : W - 260 - (i - 3) * 230;
            Stall(c, x, horizon + 130 + (left ? i : i - 3) * 6, 230, FromHue(awnings[i], 0.65f, 0.55f));
        }
        // The upper string starts and ends 60 pixels outside the picture so its ends are not seen.
        // The two lower ones mirror each other, from off screen toward the middle, and all three
        // hang over the finished square.
        PlateArt.LanternString(c, -60, H * 0.04f, W + 60, H * 0.08f, 90, 12, 22, rnd);
        PlateArt.LanternString(c, -60, H * 0.2f, W * 0.45f, H * 0.46f, 30, 6, 14, rnd);
        PlateArt.LanternString(c, W + 60, H * 0.2f, W * 0.55f, H * 0.46f, 30, 6, 14, rnd);
        return PlateArt.Whole(TerminalAtlas.Background, c);
    }

    /// <summary>A tall gate of two posts and two beams, its lamps lit.</summary>
    private static void Gate(PictureCanvas c, float x, float foot, float k)
    {
        var wood = Rgb(0xB0, 0x3A, 0x34);
        var dark = Mix(wood, Ink, 0.5f);
        // Posts are 28 wide and centred 150 either side of x, shaded across their width so they
        // look round. Measures scale with k, while outlines stay 3 wide.
        foreach (var side in new[] { -1f, 1f })
            c.FillOutlined(PicturePath.Rect(x + side * 150 * k - 14 * k, foot - 330 * k, 28 * k, 330 * k), Paint.Linear(new(x + side * 150 * k - 14 * k, 0), wood, new(x + side * 150 * k + 14 * k, 0), dark), Ink, 3);
        // Drawn after the posts so it covers their tops, which end at foot - 330. The control
        // points are lower than the ends, so the upper edge dips by 10 and the lower by 9 at k =
        // 1.
        c.FillOutlined(new PicturePath().MoveTo(x - 230 * k, foot - 350 * k).QuadTo(x, foot - 330 * k, x + 230 * k, foot - 350 * k)
            .LineTo(x + 220 * k, foot - 320 * k).QuadTo(x, foot - 302 * k, x - 220 * k, foot - 320 * k).Close(), wood, Ink, 3);
        c.FillOutlined(PicturePath.Rect(x - 180 * k, foot - 282 * k, 360 * k, 20 * k), dark, Ink, 3);
        // At 92 from the middle the lamps hang inside the posts, below the lower beam, whose
        // underside is at foot - 262.
        foreach (var side in new[] { -1f, 1f }) PlateArt.Lantern(c, x + side * 92 * k, foot - 210 * k, 22 * k, 28 * k, PlateArt.LanternPaper);
    }

    /// <summary>A festival stall: a counter under a striped awning with its own lamp and goods.</summary>
    private static void Stall(PictureCanvas c, float x, float top, float w, Tones awning)
    {
        // The counter's top is the level everything in the stall is set from. The order is back
        // wall, light, goods, counter, awning, lamp, each partly covering the one before.
        var counter = top + 120;
        c.FillOutlined(PicturePath.Rect(x + 10, top + 30, w - 20, 200), Paint.Linear(new(0, top), Rgb(0x6A, 0x44, 0x3A), new(0, top + 230), Rgb(0x3A, 0x24, 0x26)), Ink, 3);
        PlateArt.Glow(c, x + w / 2, counter - 20, w * 0.6f, PlateArt.LanternLight, 0.5f);
        // Five goods are spread evenly between 40 pixels from either side: 37.5 apart for a width
        // of 230. With a radius of 11 and a middle 12 above the counter, they rest just over it.
        for (var i = 0; i < 5; i++)
            c.FillOutlined(PicturePath.Circle(x + 40 + i * (w - 80) / 4, counter - 12, 11), Hsl(20 + i * 60, 0.7f, 0.6f), Ink, 2);
        c.FillOutlined(PicturePath.Rect(x, counter, w, 34), Paint.Linear(new(0, counter), Rgb(0xC8, 0x8A, 0x5A), new(0, counter + 34), Rgb(0x8A, 0x54, 0x34)), Ink, 3);
        // Must stay above zero, as it divides the awning's width. An even number makes the first
        // and last stripe differ in colour.
        var stripes = 6;
        for (var i = 0; i < stripes; i++)
        {
            // Both edges come from the same formula with i and i + 1, so neighbouring stripes
            // share an edge without gaps. For a stall 230 wide each stripe is 250 / 6 = 41.7. The
            // rounded flap hangs to 50 below the top at its middle.
            var x0 = x - 10 + i * (w + 20) / stripes;
            var x1 = x - 10 + (i + 1) * (w + 20) / stripes;
            var colour = i % 2 == 0 ? awning.Base : Paper;
            c.Fill(new PicturePath().MoveTo(x0, top).LineTo(x1, top).LineTo(x1, top + 42).QuadTo((x0 + x1) / 2, top + 58, x0, top + 42).Close(), colour);
        }
        c.Stroke(PicturePath.Rect(x - 10, top, w + 20, 44), 3, Ink, 0.8f);
        PlateArt.Lantern(c, x + w - 28, top + 82, 14, 18, PlateArt.LanternRed);
    }

    /// <summary>My room: a quiet room of wood and paper with a round window onto the festival night, shelves of
    /// relics and a low table with a lamp.</summary>
    public static GeneratedSprite MyRoomBackground()
    {
        using var turn = PlateArt.OneBackdropAtATime();
        using var lease = PictureCanvas.Rent(W, H);
        var c = lease.Canvas;
        // Used for the window's lanterns and roofs first and the shelf relics after, so a change
        // to the view outside also changes the relics.
        var rnd = new PictureRandom(3, "myroom");
        var wall = Paint.Linear(new(0, 0), Rgb(0xE8, 0xD4, 0xB4), new(0, H * 0.7f), Rgb(0xC0, 0x9C, 0x76)).WithNoise(0.05f, 12, 3);
        c.Fill(PicturePath.Rect(0, 0, W, H), wall);
        // beams
        foreach (var x in new[] { 120f, 700f, 1220f, 1800f })
            c.FillOutlined(PicturePath.Rect(x - 22, 0, 44, H * 0.72f), Paint.Linear(new(x - 22, 0), PlateArt.Wood, new(x + 22, 0), Mix(PlateArt.Wood, Ink, 0.4f)), Ink, 3);
        c.FillOutlined(PicturePath.Rect(0, 40, W, 40), Paint.Linear(new(0, 40), PlateArt.Wood, new(0, 80), Mix(PlateArt.Wood, Ink, 0.4f)), Ink, 3);
        // the round window onto the festival night
        var (wx, wy, wr) = (960f, 380f, 250f);
        // The night sky goes straight onto the room's canvas because a filled circle needs no
        // clipping. The lanterns and houses that follow would spill over the wall, so they go on a
        // canvas of their own.
        c.Fill(PicturePath.Circle(wx, wy, wr), Paint.Linear(new(0, wy - wr), Rgb(0x10, 0x12, 0x36), new(0, wy + wr), Rgb(0x6A, 0x36, 0x6A)));
        // The same size as the room's canvas, so both use the same coordinates and the view can be
        // laid back at 0, 0.
        using var skyLease = PictureCanvas.Rent(W, H);
        var sky = skyLease.Canvas;
        PlateArt.LanternString(sky, wx - wr - 20, wy - 120, wx + wr + 20, wy - 160, 60, 7, 16, rnd);
        PlateArt.Roofs(sky, rnd, wy + 160, Rgb(0x22, 0x18, 0x3A), 0.8f, true, Rgb(0xFF, 0xC8, 0x70), wy + wr + 10);
        // Has to come between painting the view and laying it on the room: it cuts everything on
        // this canvas, so clipping the room's own canvas would erase the walls.
        ClipToCircle(sky, wx, wy, wr);
        c.Draw(sky, 0, 0);
        for (var i = -3; i <= 3; i++) c.Stroke(new PicturePath().MoveTo(wx + i * wr / 3.5f, wy - wr).LineTo(wx + i * wr / 3.5f, wy + wr), 4, WithAlpha(PlateArt.Wood, 0.8f));
        c.Stroke(new PicturePath().MoveTo(wx - wr, wy).LineTo(wx + wr, wy), 4, WithAlpha(PlateArt.Wood, 0.8f));
        // A stroke of 26 centred on the window's edge covers radii 237 to 263 and so hides the cut
        // edge of the view. The dark line below, at wr + 13, follows the frame's outer side.
        c.Stroke(PicturePath.Circle(wx, wy, wr), 26, Mix(PlateArt.Wood, Ink, 0.2f));
        c.Stroke(PicturePath.Circle(wx, wy, wr + 13), 3, Ink);
        // shelves with relics on both sides
        foreach (var sx in new[] { 200f, 1380f })
            for (var shelf = 0; shelf < 3; shelf++)
            {
                // Shelves are 170 apart, at 220, 390 and 560. The tallest relic rises 74 above its
                // board, so it stays well clear of the one above.
                var y = 220 + shelf * 170;
                c.FillOutlined(PicturePath.Rect(sx, y, 340, 18), PlateArt.Wood, Ink, 3);
                for (var i = 0; i < 4; i++)
                {
                    var px = sx + 40 + i * 80;
                    // Hue and kind are drawn for every relic before the shape is chosen, so the
                    // shapes can be edited without shifting the random values of later relics.
                    var hue = rnd.Range(0, 360);
                    var kind = rnd.Int(0, 3);
                    var tones = FromHue(hue, 0.5f, 0.55f);
                    // Kind 0 is a ball, 1 a rounded jar and any other value a jagged shard. Each
                    // is shaded from its top down to the board, y.
                    if (kind == 0) c.FillOutlined(PicturePath.Circle(px, y - 32, 28), Paint.Linear(new(0, y - 60), tones.Light, new(0, y), tones.Dark), Ink, 3);
                    else if (kind == 1) c.FillOutlined(PicturePath.RoundedRect(px - 24, y - 74, 48, 74, 12), Paint.Linear(new(0, y - 74), tones.Light, new(0, y), tones.Dark), Ink, 3);
                    else c.FillOutlined(PicturePath.Polygon(new(px - 30, y), new(px - 10, y - 50), new(px + 6, y - 30), new(px + 30, y)), Paint.Linear(new(0, y - 50), tones.Light, new(0, y), tones.Dark), Ink, 3);
                }
            }
        // the floor of mats, the table and its lamp
        var floorY = H * 0.72f;
        // The floor starts at 0.72 of the height, where the wall beams end; the two values are
        // written separately and must stay equal or the beams would float or be cut short.
        c.Fill(PicturePath.Rect(0, floorY, W, H - floorY), Paint.Linear(new(0, floorY), Rgb(0xC8, 0xC0, 0x7A), new(0, H), Rgb(0x8A, 0x86, 0x4A)).WithNoise(0.06f, 4, 5));
        c.Stroke(new PicturePath().MoveTo(0, floorY).LineTo(W, floorY), 6, Mix(PlateArt.Wood, Ink, 0.3f));
        // The mat seams fan out from 160 apart at the wall to 420 at the bottom edge, which gives
        // the floor its depth.
        for (var i = -6; i <= 6; i++) c.Stroke(new PicturePath().MoveTo(W / 2f + i * 160, floorY).LineTo(W / 2f + i * 420, H), 3, WithAlpha(Rgb(0x5A, 0x4A, 0x2A), 0.5f));
        c.FillOutlined(PicturePath.RoundedRect(700, floorY + 90, 520, 60, 12), Paint.Linear(new(0, floorY + 90), Mix(PlateArt.Wood, Color.white, 0.15f), new(0, floorY + 150), PlateArt.Wood), Ink, 4);
        foreach (var x in new[] { 740f, 1160f }) c.FillOutlined(PicturePath.Rect(x, floorY + 150, 24, 80), Mix(PlateArt.Wood, Ink, 0.3f), Ink, 3);
        // This wide light is laid over the table first, and the lamp is then drawn with its own
        // glow and cord turned off, so the light is not doubled and the lamp stands instead of
        // hanging.
        PlateArt.Glow(c, 960, floorY + 40, 240, PlateArt.LanternLight, 0.45f);
        PlateArt.Lantern(c, 960, floorY + 36, 34, 48, PlateArt.LanternPaper, glow: false, cord: false);
        return PlateArt.Whole(TerminalAtlas.MyRoomBackground, c);
    }

    /// <summary>Keeps only what lies inside the circle.</summary>
    private static void ClipToCircle(PictureCanvas c, float x, float y, float r)
    {
        // The mask is a canvas with one white circle. Multiplying by its alpha keeps the picture
        // inside the circle and clears the rest, which relies on the rented canvas starting out
        // transparent. The canvas passed in is changed in place.
        using var lease = PictureCanvas.Rent(c.Width, c.Height);
        var mask = lease.Canvas;
        mask.Fill(PicturePath.Circle(x, y, r), Color.white);
        c.MultiplyAlpha(mask);
    }

    // ---- plates ----

    /// <summary>A translucent night panel with a line of <paramref name="line"/> and a lantern-red band at its top.</summary>
    /// <summary>How far inside a night panel's edge its gold line runs, in the panel's pixels and, since the line
    /// lies in the panel's unstretched slices, in the units of the board it is laid on.</summary>
    public const int PanelLine = 12;

    /// <summary>
    /// Serves both the player panel and the menu plate: tones colour the body and line the inner
    /// rule. The slightly transparent fill lets the scene show through.
    /// </summary>
    private static GeneratedSprite NightPanel(string name, Tones tones, Color line)
    {
        using var lease = PictureCanvas.Rent(128, 128);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 120, 120, 22), Paint.Linear(new(0, 4), WithAlpha(tones.Base, 0.9f), new(0, 124), WithAlpha(tones.Dark, 0.94f)), Ink, 3);
        // A white sheen that fades to nothing 36 pixels down, so it ends without an edge.
        c.Fill(PicturePath.RoundedRect(6, 6, 116, 30, 18), Paint.Linear(new(0, 6), WithAlpha(Color.white, 0.18f), new(0, 36), WithAlpha(Color.white, 0)));
        // Twice the inset is taken off the size, giving a line box 104 wide from 12 to 116.
        c.Stroke(PicturePath.RoundedRect(PanelLine, PanelLine, 128 - 2 * PanelLine, 128 - 2 * PanelLine, 15), 2, WithAlpha(line, 0.85f));
        // The studs sit on the corners of the line above. 12 and 116 are PanelLine and 128 -
        // PanelLine written out, so a change to the constant has to be repeated here.
        foreach (var (x, y) in new[] { (12f, 12f), (116f, 12f), (12f, 116f), (116f, 116f) })
            c.FillOutlined(PicturePath.Regular(x, y, 6, 4), Gold, GoldDark, 1.5f);
        return PlateArt.Whole(name, c, 42);
    }

    private static GeneratedSprite NamePlate()
    {
        var c = PlateArt.Plate(96, 64, 16, WithAlpha(Mix(Indigo.Light, Indigo.Base, 0.5f), 0.95f), WithAlpha(Indigo.Dark, 0.95f), Ink, WithAlpha(Gold, 0.7f), 6);
        return PlateArt.Whole(TerminalAtlas.NamePlate, c, 24);
    }

    /// <summary>A gold frame round the banner, clear inside.</summary>
    private static GeneratedSprite BannerFrame()
    {
        using var lease = PictureCanvas.Rent(128, 128);
        var c = lease.Canvas;
        // The gold runs from light at one corner to dark at the opposite one, across the whole
        // frame. The ring leaves the middle untouched, so the banner shows through it.
        PlateArt.FrameRing(c, 3, 3, 122, 122, 20, 12, Paint.Linear(new(0, 0), Mix(Gold, Color.white, 0.45f), new(128, 128), GoldDark), Ink, 2.5f);
        foreach (var (x, y) in new[] { (9f, 9f), (119f, 9f), (9f, 119f), (119f, 119f) })
            c.FillOutlined(PicturePath.Circle(x, y, 6), PlateArt.LanternRed, Ink, 2);
        return PlateArt.Whole(TerminalAtlas.BannerFrame, c, 30);
    }

    /// <summary>A menu button to a stage list: its colour, and on its left a book of the story (kind 0) or a compass of the free roads (1).</summary>
    private static GeneratedSprite ListButton(string name, Tones tones, int kind)
    {
        // The plate's canvas comes ready from PlateArt; the icon is then painted on its left part,
        // round the point (58, 55).
        var c = PlateArt.Plate(320, 110, 24, tones.Light, tones.Dark, tones.Outline, WithAlpha(Gold, 0.75f), 8);
        c.Fill(PicturePath.Circle(58, 55, 38), WithAlpha(Ink, 0.3f));
        if (kind == 0)
        {
            // The two pages mirror each other about x = 58: every pair of x values adds up to 116.
            // The right page is tinted with gold so the fold can be seen, and the left one gets
            // the lines of writing.
            c.FillOutlined(new PicturePath().MoveTo(30, 36).QuadTo(44, 30, 58, 38).LineTo(58, 78).QuadTo(44, 70, 30, 76).Close(), Paper, Ink, 2.5f);
            c.FillOutlined(new PicturePath().MoveTo(86, 36).QuadTo(72, 30, 58, 38).LineTo(58, 78).QuadTo(72, 70, 86, 76).Close(), Mix(Paper, Gold, 0.3f), Ink, 2.5f);
            for (var i = 0; i < 3; i++) c.Stroke(new PicturePath().MoveTo(36, 46 + i * 9).LineTo(52, 46 + i * 9), 1.5f, WithAlpha(Ink, 0.5f));
        }
        else
        {
            c.FillOutlined(PicturePath.Circle(58, 55, 26), Paper, Ink, 2.5f);
            c.FillOutlined(PicturePath.Polygon(new(58, 33), new(65, 55), new(58, 77), new(51, 55)), PlateArt.LanternRed, Ink, 2);
            // Repeats the lower half of the needle in translucent ink, so one red shape reads as
            // two halves.
            c.Fill(PicturePath.Polygon(new(58, 55), new(65, 55), new(58, 77), new(51, 55)), WithAlpha(Ink, 0.35f));
        }
        // The left margin of 110 holds the whole icon, whose disc ends at 58 + 38 = 96, so the
        // button can grow wider without stretching it.
        return PlateArt.Sliced(name, c, new Vector4(110, 32, 40, 32));
    }

    private static GeneratedSprite RefreshButton()
    {
        var c = PlateArt.Plate(180, 84, 20, Lantern.Light, Lantern.Base, Lantern.Outline, WithAlpha(Color.white, 0.5f), 6);
        // The same path is stroked twice, dark at 6 and white at 4, which leaves a dark edge of
        // one pixel on both sides. Edit both copies together.
        c.Stroke(new PicturePath().MoveTo(56, 42).QuadTo(56, 20, 40, 20).QuadTo(22, 20, 22, 42).QuadTo(22, 64, 40, 64), 6, Ink, 0.8f);
        c.Stroke(new PicturePath().MoveTo(56, 42).QuadTo(56, 20, 40, 20).QuadTo(22, 20, 22, 42).QuadTo(22, 64, 40, 64), 4, Color.white);
        // Drawn last so the arrowhead covers the start of the curve at (56, 42).
        c.FillOutlined(PicturePath.Polygon(new(46, 36), new(66, 36), new(56, 50)), Color.white, Ink, 2);
        // The arrow reaches to x = 66, within the left margin of 76, and so keeps its shape when
        // the button is widened.
        return PlateArt.Sliced(TerminalAtlas.RefreshButton, c, new Vector4(76, 24, 28, 24));
    }

    /// <summary>A stage button's plate: 0 story (indigo with a gold band), 1 unknown (violet with faint question marks), 2 free (green).</summary>
    private static GeneratedSprite StagePlate(string name, Tones tones, int kind)
    {
        // Story plates get a gold inner line; the other kinds take their own light tone.
        var c = PlateArt.Plate(240, 132, 18, tones.Light, tones.Dark, tones.Outline, WithAlpha(kind == 0 ? Gold : tones.Light, 0.7f), 7);
        // a band down the left edge marks the kind
        var band = kind switch { 0 => Gold, 1 => Mix(tones.Light, Color.white, 0.3f), _ => Rgb(0x9E, 0xE0, 0x8A) };
        // The band ends 24 pixels in, inside the left margin of 64, so it keeps its width on a
        // wider button.
        c.Fill(PicturePath.RoundedRect(10, 12, 14, 108, 6), Paint.Linear(new(0, 12), Mix(band, Color.white, 0.4f), new(0, 120), band));
        if (kind == 1)
            foreach (var (x, y) in new[] { (60f, 40f), (200f, 96f) }) PlateArt.Question(c, x, y, 16, WithAlpha(Color.white, 0.18f));
        if (kind == 2)
            c.Fill(new PicturePath().MoveTo(190, 110).QuadTo(190, 60, 228, 54).QuadTo(226, 100, 190, 110).Close(), WithAlpha(Color.white, 0.12f));
        return PlateArt.Sliced(name, c, new Vector4(64, 34, 44, 34));
    }

    /// <summary>A ribbon badge with a word in stroke letters.</summary>
    private static GeneratedSprite Badge(string name, string word, Tones tones)
    {
        using var lease = PictureCanvas.Rent(132, 44);
        var c = lease.Canvas;
        // The middle point of each end is 8 pixels further in than the corners, which gives the
        // ribbon its notched tails.
        c.FillOutlined(PicturePath.Polygon(new(4, 4), new(128, 4), new(120, 22), new(128, 40), new(4, 40), new(12, 22)),
            Paint.Linear(new(0, 4), tones.Light, new(0, 40), tones.Dark), Ink, 2.5f);
        // 66 is half the canvas width, so the word is set about the badge's middle. The same badge
        // size serves "NEW" and "CLEAR", so a longer word may not fit between the notches.
        TitleArt.StrokeWord(c, word, 66, 32, 20, 4.5f, Color.white, Ink, 1.4f);
        return PlateArt.Whole(name, c);
    }

    private static GeneratedSprite Star(string name, bool lit)
    {
        using var lease = PictureCanvas.Rent(48, 48);
        var c = lease.Canvas;
        PlateArt.Star(c, 24, 24, 21, lit);
        return PlateArt.Whole(name, c);
    }

    private static GeneratedSprite OwnedMark()
    {
        using var lease = PictureCanvas.Rent(36, 36);
        var c = lease.Canvas;
        // The shading runs from the circle's top at 3 to its foot at 33; the white tick is stroked
        // over it afterwards.
        c.FillOutlined(PicturePath.Circle(18, 18, 15), Paint.Linear(new(0, 3), Green.Light, new(0, 33), Green.Dark), Ink, 2);
        c.Stroke(new PicturePath().MoveTo(10, 18).LineTo(16, 24).LineTo(26, 12), 3.5f, Color.white);
        return PlateArt.Whole(TerminalAtlas.OwnedMark, c);
    }

    /// <summary>The cover over an unknown stage's parts: three veiled places, each with a question mark.</summary>
    private static GeneratedSprite UnknownCover()
    {
        using var lease = PictureCanvas.Rent(405, 126);
        var c = lease.Canvas;
        // The dark veil is not fully opaque, so a little of what lies below still shows.
        c.Fill(PicturePath.RoundedRect(2, 2, 401, 122, 16), Paint.Linear(new(0, 2), WithAlpha(Mystery.Dark, 0.85f), new(0, 124), WithAlpha(Ink, 0.9f)));
        for (var i = 0; i < 3; i++)
        {
            // The width of 405 is three cells of 135, and 68 is the rounded middle of the first.
            // The places centre on 68, 203 and 338, each 104 wide, which leaves 31 between them.
            var x = 68 + i * 135;
            c.FillOutlined(PicturePath.RoundedRect(x - 52, 11, 104, 104, 16), WithAlpha(Mystery.Base, 0.6f), WithAlpha(Mystery.Light, 0.8f), 2);
            PlateArt.Question(c, x, 60, 28, WithAlpha(Mix(Mystery.Light, Color.white, 0.4f), 0.9f));
        }
        return PlateArt.Whole(TerminalAtlas.UnknownCover, c);
    }

    /// <summary>Where the header band's lantern caps hang: their middles this far in from each end, in picture pixels
    /// (laid unscaled in the band's end slices), and their half width.</summary>
    public const float HeaderLanternInset = 26;
    public const float HeaderLanternRadius = 12;

    /// <summary>How deep the soft shadow under the header's gold rule is, at the band's foot, in picture pixels and
    /// (laid unscaled in the band's bottom slice) units; above it the band is opaque.</summary>
    public const float HeaderShadow = 6;

    /// <summary>The header band: dark, a gold rule along its foot and lantern caps at its ends. Opaque: a scene's
    /// own picture (my room's walls) stands under it and must not show through.</summary>
    private static GeneratedSprite Header()
    {
        using var lease = PictureCanvas.Rent(256, 84);
        var c = lease.Canvas;
        // The band is filled to 76 and the gold rule covers 72 to 78, so they overlap and no gap
        // opens between them. From 78 to the picture's foot at 84 there is just the soft line:
        // these 6 pixels are what HeaderShadow states.
        c.Fill(PicturePath.Rect(0, 0, 256, 76), Paint.Linear(new(0, 0), Mix(Indigo.Dark, Ink, 0.4f), new(0, 76), Indigo.Base));
        c.Fill(PicturePath.Rect(0, 72, 256, 6), Paint.Linear(new(0, 72), Mix(Gold, Color.white, 0.4f), new(0, 78), GoldDark));
        c.Stroke(new PicturePath().MoveTo(0, 80).LineTo(256, 80), 2, WithAlpha(Ink, 0.6f));
        // The second lantern mirrors the first at 256 - 26 = 230. Each ends 38 pixels from its
        // side, within the margin of 60, so the caps are not stretched.
        foreach (var x in new[] { HeaderLanternInset, 256 - HeaderLanternInset }) PlateArt.Lantern(c, x, 38, HeaderLanternRadius, 16, PlateArt.LanternPaper, glow: true, cord: false);
        // The rule and its shadow take up the lowest 12 pixels, inside the margin of 16, so they
        // keep their thickness when the band is made taller.
        return PlateArt.Sliced(TerminalAtlas.Header, c, new Vector4(60, 16, 60, 16));
    }

    /// <summary>The footer's bar: a night panel with rounded upper corners and a gold edge at its top.</summary>
    private static GeneratedSprite FooterBar()
    {
        using var lease = PictureCanvas.Rent(160, 160);
        var c = lease.Canvas;
        // The upper corners are rounded, while the sides run straight to the canvas's lower edge
        // so the bar can meet the screen's foot without a gap.
        var bar = new PicturePath().MoveTo(4, 160).LineTo(4, 30).QuadTo(4, 4, 30, 4).LineTo(130, 4).QuadTo(156, 4, 156, 30).LineTo(156, 160).Close();
        // opaque: the player panel and the lists stand under the open footer and must not show through it
        c.FillOutlined(bar, Paint.Linear(new(0, 4), Indigo.Base, new(0, 160), Mix(Indigo.Dark, Ink, 0.5f)), Ink, 3);
        // The line stops 14 pixels from either side, before it would run into the rounded corners.
        c.Stroke(new PicturePath().MoveTo(14, 12).LineTo(146, 12), 3, WithAlpha(Gold, 0.9f));
        return PlateArt.Whole(TerminalAtlas.FooterBar, c, 48);
    }

    /// <summary>The tab that opens the footer: a lantern-orange plate rounded at its top.</summary>
    private static GeneratedSprite FooterTab()
    {
        using var lease = PictureCanvas.Rent(160, 72);
        var c = lease.Canvas;
        // Built like the footer bar's outline: round above and cut straight at the canvas's foot,
        // where the tab joins what is below it.
        var tab = new PicturePath().MoveTo(4, 72).LineTo(4, 26).QuadTo(4, 4, 26, 4).LineTo(134, 4).QuadTo(156, 4, 156, 26).LineTo(156, 72).Close();
        c.FillOutlined(tab, Paint.Linear(new(0, 4), Lantern.Light, new(0, 72), Lantern.Dark), Ink, 3);
        c.Fill(PicturePath.RoundedRect(14, 8, 132, 16, 8), WithAlpha(Color.white, 0.3f));
        return PlateArt.Sliced(TerminalAtlas.FooterTab, c, new Vector4(40, 20, 40, 30));
    }

    private static GeneratedSprite FooterButton()
    {
        // The upper colour is a mix of the story tones, softer than their plain light tone, so the
        // icons laid on the button stand out.
        var c = PlateArt.Plate(160, 112, 20, Mix(Story.Light, Story.Base, 0.4f), Story.Dark, Ink, WithAlpha(Gold, 0.65f), 7);
        return PlateArt.Whole(TerminalAtlas.FooterButton, c, 36);
    }

    /// <summary>The footer's icons: 0 formation (three cards fanned), 1 summon (the sigil in its ring), 2 QR (a code's
    /// corner marks), 3 my room (a house with its lamp), 4 the menu (a lantern over three lines).</summary>
    private static GeneratedSprite FooterIcon(string name, int kind)
    {
        using var lease = PictureCanvas.Rent(120, 120);
        var c = lease.Canvas;
        // The faint glow comes first so that every icon lies on the same light. The fill below is
        // shared by the kinds that use it, with the shading set for the whole 120-pixel picture.
        PlateArt.Glow(c, 60, 60, 58, PlateArt.LanternLight, 0.25f);
        var fill = Paint.Linear(new(0, 10), Color.white, new(0, 110), Mix(Paper, Gold, 0.35f));
        switch (kind)
        {
            case 0:
                // Cards are drawn left, middle, right, so each overlaps the one before.
                for (var i = -1; i <= 1; i++)
                {
                    // Moves the card by 18 pixels to a side and, for the outer two, 6 down; the
                    // cards are shifted, not turned.
                    c.Transform = new PictureTransform(1, new Vector2(i * 18, Math.Abs(i) * 6));
                    c.FillOutlined(PicturePath.RoundedRect(40, 24, 40, 62, 7), i == 0 ? fill : Paint.Linear(new(0, 24), Mix(Paper, Story.Light, 0.4f), new(0, 86), Story.Light), Ink, 3);
                    // Reset inside the loop, so the star that follows is placed in plain picture
                    // coordinates.
                    c.Transform = PictureTransform.Identity;
                }
                c.FillOutlined(PicturePath.Star(60, 52, 12, 5, 5), Gold, GoldDark, 2);
                break;
            case 1:
                // A gold stroke of 3.5 over a dark one of 6 leaves a dark edge of 1.25 on each
                // side of the ring.
                c.Stroke(PicturePath.Circle(60, 60, 40), 6, Ink);
                c.Stroke(PicturePath.Circle(60, 60, 40), 3.5f, Gold);
                c.FillOutlined(PicturePath.Star(60, 60, 30, 12, 6), fill, Ink, 3);
                c.Fill(PicturePath.Circle(60, 60, 8), Paint.Radial(new(58, 58), 9, Color.white, FromHue(200, 0.7f, 0.6f).Base));
                break;
            case 2:
                // Each mark is three nested squares of 28, 18 and 10: insets of 5 and 9 are taken
                // off both sides. The lower right corner has no mark, and the loose squares below
                // fill it.
                foreach (var (x, y) in new[] { (22f, 22f), (70f, 22f), (22f, 70f) })
                {
                    c.FillOutlined(PicturePath.RoundedRect(x, y, 28, 28, 4), Ink, WithAlpha(Ink, 0.5f), 2);
                    c.Fill(PicturePath.RoundedRect(x + 5, y + 5, 18, 18, 2), Color.white);
                    c.Fill(PicturePath.Rect(x + 9, y + 9, 10, 10), Ink);
                }
                foreach (var (x, y) in new[] { (74f, 74f), (86f, 70f), (70f, 88f), (90f, 88f), (80f, 82f) })
                    c.Fill(PicturePath.Rect(x, y, 8, 8), Ink);
                c.Stroke(PicturePath.RoundedRect(14, 14, 92, 92, 10), 3, WithAlpha(Gold, 0.9f));
                break;
            case 3:
                // Walls, roof, door and lamp go in this order: the roof's eaves must cover the top
                // of the walls, and the door and lamp lie on them.
                c.FillOutlined(PicturePath.Rect(30, 56, 60, 44), fill, Ink, 3);
                c.FillOutlined(new PicturePath().MoveTo(18, 60).QuadTo(40, 48, 60, 22).QuadTo(80, 48, 102, 60).Close(), PlateArt.LanternRed, Ink, 3);
                c.FillOutlined(PicturePath.RoundedRect(52, 74, 16, 26, 3), PlateArt.Wood, Ink, 2);
                PlateArt.Lantern(c, 80, 76, 7, 9, PlateArt.LanternPaper, glow: true, cord: false);
                break;
            // Catches kind 4 and any unknown number. The three lines sit 14 apart, at 70, 84 and
            // 98, below the lantern.
            default:
                PlateArt.Lantern(c, 60, 38, 18, 22, PlateArt.LanternPaper, glow: true, cord: false);
                for (var i = 0; i < 3; i++) c.FillOutlined(PicturePath.RoundedRect(28, 70 + i * 14, 64, 8, 4), fill, Ink, 2.5f);
                break;
        }
        return PlateArt.Whole(name, c);
    }

    /// <summary>The login bonus's card: paper in a red frame with gold knots, a gift of jewels on a cloth.</summary>
    private static GeneratedSprite LoginBonusCard()
    {
        using var lease = PictureCanvas.Rent(480, 320);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(6, 6, 468, 308, 26), Paint.Linear(new(0, 6), Mix(PlateArt.LanternRed, Color.white, 0.15f), new(0, 314), Mix(PlateArt.LanternRed, Ink, 0.35f)), Ink, 4);
        // The paper is inset 18 pixels from the red plate, and what remains of the plate becomes
        // the frame.
        c.Fill(PicturePath.RoundedRect(24, 24, 432, 272, 16), Paint.Linear(new(0, 24), Color.white, new(0, 296), Paper).WithNoise(0.05f, 4, 9));
        c.Stroke(PicturePath.RoundedRect(34, 34, 412, 252, 12), 2.5f, WithAlpha(Gold, 0.9f));
        // The knots sit on the corners of the paper: 24 + 432 = 456 and 24 + 272 = 296. They cover
        // its rounded corners.
        foreach (var (x, y) in new[] { (24f, 24f), (456f, 24f), (24f, 296f), (456f, 296f) })
            c.FillOutlined(PicturePath.Regular(x, y, 12, 4), Paint.Radial(new(x - 3, y - 3), 14, Color.white, Gold), GoldDark, 2);
        PlateArt.Glow(c, 240, 170, 170, Rgb(0x9E, 0xF0, 0xFF), 0.45f);
        c.FillOutlined(PicturePath.Ellipse(240, 230, 150, 34), Paint.Linear(new(0, 196), FromHue(275, 0.45f, 0.55f).Light, new(0, 264), FromHue(275, 0.45f, 0.4f).Base), Ink, 3);
        // Each entry is a place and a scale. The large jewel comes last so that it lies in front
        // of the two beside it.
        foreach (var (x, y, k) in new[] { (180f, 188f, 0.75f), (300f, 190f, 0.7f), (240f, 160f, 1.05f) })
        {
            // Turns the jewel's own coordinates into picture pixels, so one shape of 100 by 112
            // serves every size. For k = 0.75 at (180, 188) the lower tip, P(0, 60), lands on
            // (180, 233), on the cloth.
            Vector2 P(float u, float v) => new(x + u * k, y + v * k);
            c.FillOutlined(PicturePath.Polygon(P(-50, -20), P(-28, -52), P(28, -52), P(50, -20), P(0, 60)), Paint.Linear(P(-50, -52), Rgb(0x9E, 0xF0, 0xFF), P(50, 60), Rgb(0x2A, 0x7C, 0xD8)), Ink, 3.5f);
            // Darkens everything under the jewel's widest line, so the crown above looks lit. The
            // small highlight follows on top of it.
            c.Fill(PicturePath.Polygon(P(-50, -20), P(50, -20), P(0, 60)), WithAlpha(Rgb(0x18, 0x50, 0xA0), 0.35f));
            c.Fill(PicturePath.Polygon(P(-22, -46), P(-10, -46), P(-26, -26), P(-38, -26)), WithAlpha(Color.white, 0.8f));
        }
        foreach (var (x, y) in new[] { (110f, 90f), (380f, 96f), (330f, 70f) }) PlateArt.Twinkle(c, x, y, 18, Rgb(0xC0, 0xF4, 0xFF));
        return PlateArt.Whole(TerminalAtlas.LoginBonusCard, c);
    }

    private static GeneratedSprite RightsPanel()
    {
        // Pale from top to bottom and drawn without the plate's gloss.
        var c = PlateArt.Plate(128, 128, 18, Color.white, Paper, Ink, WithAlpha(FromHue(285, 0.22f, 0.4f).Base, 0.8f), 10, gloss: false);
        return PlateArt.Whole(TerminalAtlas.RightsPanel, c, 40);
    }

    /// <summary>The player panel's sigil counter: three marks in a row on a dark pill, the first <paramref name="count"/> lit.</summary>
    private static GeneratedSprite SigilRow(int gender, int count)
    {
        // Asks the atlas for the name with the same two values that All used for the key, so key
        // and sprite name agree.
        var name = TerminalAtlas.Sigil(gender, count);
        // Gender 1 gets hue 205; any other value gets 335.
        var tones = FromHue(gender == 1 ? 205 : 335, 0.6f, 0.55f);
        using var lease = PictureCanvas.Rent(180, 48);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(3, 3, 174, 42, 21), Paint.Linear(new(0, 3), Mix(Ink, tones.Dark, 0.5f), new(0, 45), Ink), Ink, 2.5f);
        for (var i = 0; i < 3; i++)
        {
            // The marks stand at 38, 90 and 142, even about the pill's middle at 90.
            var x = 38 + i * 52;
            var mark = PicturePath.Star(x, 24, 17, 7, 4);
            // A count of 0 lights none and 3 or more lights all three. Lit marks get a glow
            // beneath them and an outline; the others stay a flat tint.
            if (i < count)
            {
                PlateArt.Glow(c, x, 24, 24, tones.Light, 0.5f);
                c.FillOutlined(mark, Paint.Radial(new(x, 24), 17, Color.white, tones.Light), tones.Outline, 2);
            }
            else c.Fill(mark, WithAlpha(tones.Base, 0.3f));
        }
        return PlateArt.Whole(name, c);
    }

    // ---- banners ----

    /// <summary>The boss banner: the eclipse lantern rising over the night city, with its caption.</summary>
    public static Texture2D BossBanner(Texture2D caption)
    {
        using var lease = PictureCanvas.Rent(960, 360);
        var c = lease.Canvas;
        var rnd = new PictureRandom(4, "bossbanner");
        // The plate is painted on the banner's own canvas, while the scene goes on a second one,
        // because Frame cuts the scene to the inner shape before laying it on.
        c.Fill(PicturePath.RoundedRect(0, 0, 960, 360, 28), Paint.Linear(new(0, 0), Rgb(0x0C, 0x04, 0x1A), new(0, 360), Rgb(0x5A, 0x20, 0x6E)));
        using var skyLease = PictureCanvas.Rent(960, 360);
        var sky = skyLease.Canvas;
        PlateArt.Glow(sky, 640, 150, 260, Rgb(0xFF, 0x80, 0xD0), 0.5f);
        sky.Fill(PicturePath.Circle(640, 150, 110), Paint.Radial(new(640, 150), 110, Rgb(0xFF, 0xE0, 0xA0), Rgb(0xFF, 0x90, 0x60)));
        // The dark disc is moved 24 right and 14 up, about 27.8 in all, so the sun under it shows
        // as a crescent about 33.8 wide at the lower left. The thin ring that follows lies outside
        // the sun, at 116.
        sky.Fill(PicturePath.Circle(664, 136, 104), Rgb(0x14, 0x08, 0x1E));
        sky.Stroke(PicturePath.Circle(640, 150, 116), 4, WithAlpha(Rgb(0xFF, 0xC0, 0xF0), 0.6f));
        PlateArt.Roofs(sky, rnd, 330, Rgb(0x10, 0x06, 0x1A), 0.55f, true, Rgb(0xC0, 0x70, 0xFF), 360);
        // Must come after the scene is finished and before the caption: it lays the scene over the
        // plate, and lettering drawn earlier would be covered.
        Frame(c, sky, Rgb(0xB0, 0x60, 0xE0));
        Lettering.Draw(c, caption, 40, 230, Paint.Linear(new(0, 20), Rgb(0xFF, 0xE8, 0xFF), new(0, 100), Rgb(0xD0, 0x80, 0xFF)), Ink, 7, 4);
        return c.ToTexture("BannerBoss");
    }

    /// <summary>The summon banner: the shrine's sigil in its light, jewels round it, with its caption.</summary>
    public static Texture2D SummonBanner(Texture2D caption)
    {
        using var lease = PictureCanvas.Rent(960, 360);
        var c = lease.Canvas;
        c.Fill(PicturePath.RoundedRect(0, 0, 960, 360, 28), Paint.Linear(new(0, 0), Rgb(0x1A, 0x4C, 0xA8), new(0, 360), Rgb(0x7A, 0xD8, 0xF0)));
        using var artLease = PictureCanvas.Rent(960, 360);
        var art = artLease.Canvas;
        PlateArt.Glow(art, 660, 170, 240, Color.white, 0.6f);
        // Twelve rays stand 30 degrees apart.
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            // A ray is a triangle from the centre, 0.08 radians to either side of its angle and
            // thus about 64 wide at a length of 400. Its alpha falls to zero at that length, so
            // the far edge is not seen.
            art.Fill(PicturePath.Polygon(new(660, 170), new(660 + MathF.Cos(a - 0.08f) * 400, 170 + MathF.Sin(a - 0.08f) * 400), new(660 + MathF.Cos(a + 0.08f) * 400, 170 + MathF.Sin(a + 0.08f) * 400)),
                Paint.Radial(new(660, 170), 400, WithAlpha(Color.white, 0.5f), WithAlpha(Color.white, 0)));
        }
        // Ring, star and centre are painted after the rays and hide the point where they meet.
        art.Stroke(PicturePath.Circle(660, 170, 120), 8, WithAlpha(Gold, 0.9f));
        art.FillOutlined(PicturePath.Star(660, 170, 92, 38, 6), Paint.Linear(new(0, 80), Color.white, new(0, 260), Rgb(0xA8, 0xE0, 0xFF)), Rgb(0x1A, 0x3A, 0x7A), 5);
        art.Fill(PicturePath.Circle(660, 170, 26), Paint.Radial(new(654, 164), 28, Color.white, Rgb(0x3A, 0x9A, 0xF0)));
        foreach (var (x, y, k) in new[] { (520f, 90f, 0.45f), (820f, 280f, 0.5f), (840f, 80f, 0.35f), (500f, 270f, 0.38f) })
        {
            // The same local jewel coordinates as on the login bonus card, here without the shaded
            // facet and highlight because the scales are half or less.
            Vector2 P(float u, float v) => new(x + u * k, y + v * k);
            art.FillOutlined(PicturePath.Polygon(P(-50, -20), P(-28, -52), P(28, -52), P(50, -20), P(0, 60)), Paint.Linear(P(-50, -52), Rgb(0x9E, 0xF0, 0xFF), P(50, 60), Rgb(0x2A, 0x7C, 0xD8)), Ink, 3);
        }
        // As on the boss banner, the art has to be complete by now and the caption has to wait
        // until it is laid down.
        Frame(c, art, Gold);
        Lettering.Draw(c, caption, 40, 230, Paint.Linear(new(0, 20), Color.white, new(0, 100), Rgb(0xFF, 0xE8, 0xA0)), Rgb(0x14, 0x2A, 0x5A), 7, 4);
        return c.ToTexture("BannerSummon");
    }

    /// <summary>Lays the picture into the banner's rounded plate and rims it.</summary>
    private static void Frame(PictureCanvas c, PictureCanvas art, Color line)
    {
        // The art must be as large as the banner, since the mask takes the banner's size and the
        // art is laid at 0, 0.
        using var lease = PictureCanvas.Rent(c.Width, c.Height);
        var mask = lease.Canvas;
        mask.Fill(PicturePath.RoundedRect(4, 4, c.Width - 8, c.Height - 8, 24), Color.white);
        // Clears the art outside the mask in place, so the caller's canvas is changed and should
        // not be used as the full picture afterwards.
        art.MultiplyAlpha(mask);
        c.Draw(art, 0, 0);
        // The dark rim follows the mask's edge exactly and covers the cut. The plate's corner
        // radius of 28 less the inset of 4 gives 24, so both corners share one centre; the
        // coloured line lies 10 further in.
        c.Stroke(PicturePath.RoundedRect(4, 4, c.Width - 8, c.Height - 8, 24), 5, Ink);
        c.Stroke(PicturePath.RoundedRect(14, 14, c.Width - 28, c.Height - 28, 16), 3, WithAlpha(line, 0.9f));
    }
}
