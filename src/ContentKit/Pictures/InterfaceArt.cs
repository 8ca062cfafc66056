/*
 * Draws the interface's pictures in code and hands each back as a GeneratedSprite. All and Shared
 * build lists of deferred makers and pass them to Make, which runs them on several threads and
 * returns the sprites in list order. A typical maker rents a canvas, paints from back to front,
 * and turns the canvas into a texture before its lease ends. Drawing coordinates start at the top
 * left with y growing downwards, so a smaller y is higher in the picture. The makers share only
 * read-only tones and constants, and must go on doing so because they run at the same time.
 */
using Kelva.Engine;
using Kelva.Game.UI.Kit;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The interface pictures. Sliced pictures carry their border; everything else has a zero border and a
/// centred pivot. Sprite names are the ones the scene templates refer to.
/// </summary>
public static class InterfaceArt
{
    /// <summary>
    /// Besides the window frame, these tones colour the toggle's box, the dashes of the empty slot
    /// and the card and thumbnail frames of rarity indices 0 and 1.
    /// </summary>
    private static readonly Tones Frame = FromHue(32, 0.45f, 0.55f);
    /// <summary>
    /// Stands in wherever a Button call names no tones, and also colours the dialog's header, the
    /// lit tab and the toggle's tick.
    /// </summary>
    private static readonly Tones Accent = FromHue(200, 0.55f, 0.5f);
    /// <summary>
    /// Almost without saturation, so the two marks that belong to no class do not look like one;
    /// ClassIcon picks it for every classType from ClassCount up.
    /// </summary>
    private static readonly Tones Unknown = FromHue(230, 0.08f, 0.5f);
    /// <summary>The answer that goes on: a lantern's warm orange.</summary>
    private static readonly Tones Decide = FromHue(33, 0.82f, 0.55f);
    /// <summary>The answer that holds back: a quiet blue grey.</summary>
    private static readonly Tones Cancel = FromHue(225, 0.12f, 0.6f);
    /// <summary>
    /// Used by the small button and by the round icons other than close.
    /// </summary>
    private static readonly Tones Slate = FromHue(232, 0.16f, 0.45f);
    /// <summary>
    /// Ties the paper board, scroll plate and input field together, so a change here recolours all
    /// three.
    /// </summary>
    private static readonly Tones Plum = FromHue(285, 0.22f, 0.4f);

    /// <summary>Rarity index of the class icon and frame sprite sets: 0 special, 1 trimmed, 2 silver, 3 gold.</summary>
    public const int RarityIndexCount = 4;

    /// <summary>Class icon sets: the classes, then the marks of a figure that is not known (14) and of a closed stage (15).</summary>
    public const int ClassIconSetCount = ClassCount + 2;
    /// <summary>
    /// Classes take 0 to ClassCount - 1, so the marks follow straight after them and share the same
    /// numbering in sprite names and in Emblems.Draw.
    /// </summary>
    public const int UnknownMark = ClassCount;
    /// <summary>
    /// The last set number: ClassIconSetCount must stay one above it, or the loop in All would miss
    /// this mark.
    /// </summary>
    public const int ClosedMark = ClassCount + 1;

    // Ornament rarity that each rarity index is drawn with.
    private static int OrnamentOf(int rarityIndex) => rarityIndex switch { 0 => 0, 1 => 1, 2 => 3, _ => 4 };

    /// <summary>The figure widgets' pictures (class icons, rank stars, card and thumbnail frames and the empty
    /// selection frame), made in parallel, in a fixed order.</summary>
    public static IReadOnlyList<GeneratedSprite> All()
    {
        // The position in this list is the position in the result. With 14 classes it holds 1 + 16
        // x 9 + 6 + 8 = 159 makers.
        var makers = new List<Func<GeneratedSprite>> { ThumbnailFrameSelect };
        for (var c = 0; c < ClassIconSetCount; c++)
        {
            // A for loop has one variable for all its passes and the makers run after the loop, so
            // capturing c itself would give each of them the final value, 16. The copy keeps the
            // value of this pass; the copies below do the same.
            var cls = c;
            for (var i = 0; i < RarityIndexCount; i++)
            {
                // Needed for the same reason as cls: without it the makers would see i after the
                // loop, which is 4.
                var idx = i;
                // The same drawing at two sizes under two names: class 3 at rarity index 2 gives
                // ClassIcon03_2 at 64 pixels and CardClassIcon03_2 at 96. The class number is
                // padded to two digits.
                makers.Add(() => ClassIcon(cls, idx, 64, $"ClassIcon{cls:D2}_{idx}"));
                makers.Add(() => ClassIcon(cls, idx, 96, $"CardClassIcon{cls:D2}_{idx}"));
            }
            // Stands outside the rarity loop because a stage icon has no rarity of its own; one
            // per set is drawn, with the look of index 1.
            makers.Add(() => ClassIcon(cls, 1, 80, $"StageClassIcon{cls:D2}"));
        }
        // Runs to 5 inclusive, giving six pictures from the empty plate to the full one.
        for (var r = 0; r <= 5; r++) { var rank = r; makers.Add(() => RankStars(rank)); }
        for (var i = 0; i < RarityIndexCount; i++) { var idx = i; makers.Add(() => CardFrame(idx)); makers.Add(() => ThumbnailFrame(idx)); }
        return Make(makers);
    }

    /// <summary>The pictures of the shared interface atlas, by the names of <see cref="InterfaceAtlas"/>, made in parallel.</summary>
    public static IReadOnlyList<GeneratedSprite> Shared()
    {
        // Maps a name to the maker that can draw it. Its order does not matter, since the result
        // follows InterfaceAtlas.All; nothing is drawn until Make runs.
        var makers = new Dictionary<string, Func<GeneratedSprite>>(StringComparer.Ordinal)
        {
            [InterfaceAtlas.WindowFrame] = WindowFrame,
            [InterfaceAtlas.DialogFrame] = DialogFrame,
            [InterfaceAtlas.PaperFrame] = PaperFrame,
            [InterfaceAtlas.Dimmer] = Dimmer,
            [InterfaceAtlas.ButtonDecide] = () => Button(InterfaceAtlas.ButtonDecide, 0, Decide),
            [InterfaceAtlas.ButtonCancel] = () => Button(InterfaceAtlas.ButtonCancel, 0, Cancel),
            [InterfaceAtlas.ButtonSmall] = SmallButton,
            [InterfaceAtlas.ButtonNormal] = () => Button(InterfaceAtlas.ButtonNormal, 0),
            [InterfaceAtlas.ButtonPressed] = () => Button(InterfaceAtlas.ButtonPressed, 1),
            [InterfaceAtlas.ButtonDisabled] = () => Button(InterfaceAtlas.ButtonDisabled, 2),
            [InterfaceAtlas.ToggleOn] = () => Toggle(InterfaceAtlas.ToggleOn, true),
            [InterfaceAtlas.ToggleOff] = () => Toggle(InterfaceAtlas.ToggleOff, false),
            [InterfaceAtlas.TabOn] = () => Tab(InterfaceAtlas.TabOn, true),
            [InterfaceAtlas.TabOff] = () => Tab(InterfaceAtlas.TabOff, false),
            [InterfaceAtlas.ScrollPlate] = ScrollPlate,
            [InterfaceAtlas.InputField] = InputField,
            [InterfaceAtlas.IconJewel] = Jewel,
            [InterfaceAtlas.IconChalice] = Chalice,
            [InterfaceAtlas.IconSigil] = () => Sigil(InterfaceAtlas.IconSigil, 1),
            [InterfaceAtlas.IconHelp] = () => RoundIcon(InterfaceAtlas.IconHelp, 0),
            [InterfaceAtlas.IconClose] = () => RoundIcon(InterfaceAtlas.IconClose, 1),
            [InterfaceAtlas.IconInfo] = () => RoundIcon(InterfaceAtlas.IconInfo, 2),
            [InterfaceAtlas.ArrowLeft] = () => Arrow(InterfaceAtlas.ArrowLeft, false),
            [InterfaceAtlas.ArrowRight] = () => Arrow(InterfaceAtlas.ArrowRight, true),
            [InterfaceAtlas.Loading] = Loading,
            [InterfaceAtlas.WaitIcon] = WaitIcon,
            [InterfaceAtlas.TouchRing] = TouchRing,
            [InterfaceAtlas.TouchSpark] = TouchSpark,
            [InterfaceAtlas.ProgressFrame] = ProgressFrame,
            [InterfaceAtlas.ProgressFill] = ProgressFill,
            [InterfaceAtlas.PatchBackdrop] = PatchBackdrop,
        };
        // Chips and mascot frames are numbered, so their keys come from the same InterfaceAtlas
        // functions that their makers use for the sprite names. The copy k again fixes the number
        // for the deferred call.
        for (var card = 0; card < InterfaceAtlas.ChipCount; card++) { var k = card; makers[InterfaceAtlas.Chip(k)] = () => Chip(k); }
        for (var f = 0; f < InterfaceAtlas.MascotFrameCount; f++) { var k = f; makers[InterfaceAtlas.Mascot(k)] = () => Mascot(k); }
        // A name in InterfaceAtlas.All with no maker throws KeyNotFoundException here, before any
        // picture is drawn, because ToList resolves every lookup first. A maker whose name is not
        // in that list is never run.
        return Make(InterfaceAtlas.All().Select(n => makers[n]).ToList());
    }

    /// <summary>Runs the makers in parallel and keeps their order: the calling thread works through them itself and
    /// pool workers join as they come free from the figures.</summary>
    internal static IReadOnlyList<GeneratedSprite> Make(IReadOnlyList<Func<GeneratedSprite>> makers)
    {
        // Sized up front so that each maker writes only its own slot. That needs no lock and keeps
        // the order whichever maker finishes first.
        var result = new GeneratedSprite[makers.Count];
        // The array is returned right after this call, so the code relies on the loop having
        // finished every index by then. Makers run side by side here, so one that wrote to shared
        // state would race with the others.
        HelpedLoop.For(makers.Count, i => result[i] = makers[i]());
        return result;
    }

    /// <summary>
    /// Gives all four sides the same border, in pixels of the texture. Corner detail has to fit
    /// inside it, because what lies between the borders is stretched: a 96 pixel picture with a
    /// border of 32 keeps its corners and stretches the middle 32.
    /// </summary>
    private static GeneratedSprite Sliced(string name, PictureCanvas c, float border) =>
        GeneratedSprite.Whole(name, c.ToTexture(name), new Vector4(border, border, border, border));

    /// <summary>
    /// Three nested rounded rects form the moulding. The innermost curve ends at 14 + 12 = 26,
    /// inside the border of 32, so resizing a window does not bend the corners.
    /// </summary>
    public static GeneratedSprite WindowFrame()
    {
        // The lease ends when the method returns, after the return expression has made the
        // texture. The canvas must therefore not be kept or used beyond this method.
        using var lease = PictureCanvas.Rent(96, 96);
        var c = lease.Canvas;
        var box = PicturePath.RoundedRect(4, 4, 88, 88, 20);
        c.FillOutlined(box, Paint.Linear(new(0, 4), Paper, new(0, 92), Mix(Paper, Frame.Light, 0.4f)), Frame.Outline, 3);
        c.Stroke(PicturePath.RoundedRect(10, 10, 76, 76, 15), 3, Frame.Base);
        c.Stroke(PicturePath.RoundedRect(14, 14, 68, 68, 12), 1.5f, WithAlpha(Frame.Light, 0.8f));
        return Sliced("WindowFrame", c, 32);
    }

    /// <summary>
    /// The header band ends at y 30 and so lies within the top border of 40: a taller dialog keeps
    /// its height and only a wider one stretches it.
    /// </summary>
    public static GeneratedSprite DialogFrame()
    {
        using var lease = PictureCanvas.Rent(112, 112);
        var c = lease.Canvas;
        var box = PicturePath.RoundedRect(4, 4, 104, 104, 24);
        c.FillOutlined(box, Paint.Linear(new(0, 4), Mix(Paper, Color.white, 0.5f), new(0, 108), Paper), Accent.Outline, 3);
        c.Fill(PicturePath.RoundedRect(4, 4, 104, 26, 12), Paint.Linear(new(0, 4), Accent.Light, new(0, 30), Accent.Base));
        // Drawn after the header so that the inner line runs across it unbroken.
        c.Stroke(PicturePath.RoundedRect(11, 11, 90, 90, 18), 2.5f, Accent.Base);
        // The corner studs reach from 12 to 24 and from 88 to 100, clear of the stretched part
        // between 40 and 72.
        foreach (var (x, y) in new[] { (18f, 18f), (94f, 18f), (18f, 94f), (94f, 94f) })
            c.FillOutlined(PicturePath.Regular(x, y, 6, 4), Gold, GoldDark, 1.5f);
        return Sliced("DialogFrame", c, 40);
    }

    /// <summary>Solid black; the dimmer's image colour sets how dark it is.</summary>
    public static GeneratedSprite Dimmer()
    {
        // A single flat colour looks the same at any scale, so a tiny picture without a border is
        // enough.
        using var lease = PictureCanvas.Rent(8, 8);
        var c = lease.Canvas;
        c.Clear(Color.black);
        return GeneratedSprite.Whole("Dimmer", c.ToTexture("Dimmer"));
    }

    /// <summary>State 0 normal, 1 pressed (darker and lower), 2 disabled (grey).</summary>
    public static GeneratedSprite Button(string name, int state) => Button(name, state, Accent);

    /// <summary>A button plate of <paramref name="tonesOf"/>'s tones; state 2 is grey whatever the tones.</summary>
    public static GeneratedSprite Button(string name, int state, Tones tonesOf)
    {
        // Saturation 0 gives grey at any hue. Replacing the whole set of tones also greys the
        // outline and the shadow, which are taken from it below.
        var tones = state == 2 ? FromHue(0, 0, 0.62f) : tonesOf;
        using var lease = PictureCanvas.Rent(160, 64);
        var c = lease.Canvas;
        // Positive is downwards: the pressed face covers y 8 to 58 where the normal one covers 4
        // to 54.
        var drop = state == 1 ? 4f : 0f;
        // The shadow sits 6 pixels lower than the raised face, so only a strip shows beneath it. A
        // pressed button has none, as its face has sunk towards that place. It must be painted
        // before the face that covers it.
        if (state != 1) c.Fill(PicturePath.RoundedRect(4, 10, 152, 50, 22), WithAlpha(tones.Outline, 0.5f));
        var face = PicturePath.RoundedRect(4, 4 + drop, 152, 50, 22);
        // Pressing moves both ends of the gradient one step darker: Light to Base becomes Base to
        // Dark.
        var top = state == 1 ? tones.Base : tones.Light;
        c.FillOutlined(face, Paint.Linear(new(0, 4 + drop), top, new(0, 54 + drop), state == 1 ? tones.Dark : tones.Base), tones.Outline, 3);
        // The gloss moves with the face and is weaker when pressed, 0.12 against 0.3, so the plate
        // looks turned from the light.
        c.Fill(PicturePath.RoundedRect(16, 9 + drop, 128, 14, 7), WithAlpha(Color.white, state == 1 ? 0.12f : 0.3f));
        return Sliced(name, c, 24);
    }

    /// <summary>
    /// Both states draw the same box, so swapping the sprites changes only the tick and nothing
    /// appears to move.
    /// </summary>
    public static GeneratedSprite Toggle(string name, bool on)
    {
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(6, 6, 52, 52, 12), Paint.Linear(new(0, 6), Color.white, new(0, 58), Mix(Paper, Frame.Light, 0.5f)), Frame.Outline, 3);
        // The tick is a closed six-point outline and not a stroke, which lets it carry its own
        // border. Its lowest point, (28, 46), is the elbow.
        if (on)
            c.FillOutlined(new PicturePath().MoveTo(16, 32).LineTo(28, 46).LineTo(50, 16).LineTo(44, 12).LineTo(28, 34).LineTo(21, 26).Close(), Accent.Base, Accent.Outline, 2.5f);
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>
    /// Only the top corners are rounded. The sides run straight down to y 56, the bottom edge of
    /// the picture, so the tab can sit flush on what lies below it.
    /// </summary>
    public static GeneratedSprite Tab(string name, bool on)
    {
        // The unlit tab keeps Accent's hue of 200 but little of its saturation, so it reads as the
        // same control, faded.
        var tones = on ? Accent : FromHue(200, 0.15f, 0.6f);
        using var lease = PictureCanvas.Rent(128, 56);
        var c = lease.Canvas;
        var path = new PicturePath().MoveTo(4, 56).LineTo(4, 20).QuadTo(4, 4, 20, 4).LineTo(108, 4).QuadTo(124, 4, 124, 20).LineTo(124, 56).Close();
        c.FillOutlined(path, Paint.Linear(new(0, 4), tones.Light, new(0, 56), tones.Base), tones.Outline, 3);
        // The order is left, bottom, right, top. The bottom needs only 4 because it has no rounded
        // corners, while the curves at the top end at 20, inside 24.
        return GeneratedSprite.Whole(name, c.ToTexture(name), new Vector4(24, 4, 24, 24));
    }

    /// <summary>
    /// The radius of 11 is half the height of 22, which makes the ends half circles. A border of 13
    /// leaves 38 columns and 2 rows to stretch, so the bar is meant to grow in width.
    /// </summary>
    public static GeneratedSprite ProgressFrame()
    {
        using var lease = PictureCanvas.Rent(64, 28);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(3, 3, 58, 22, 11), Paint.Linear(new(0, 3), Mix(Ink, Color.white, 0.15f), new(0, 25), Mix(Ink, Color.white, 0.3f)), Ink, 2.5f);
        return Sliced(InterfaceAtlas.ProgressFrame, c, 13);
    }

    /// <summary>
    /// Shaped like the frame's trough but smaller, with a border of 9 that leaves 14 columns and 2
    /// rows to stretch. The paler strip near the top is painted last and gives it a rounded look.
    /// </summary>
    public static GeneratedSprite ProgressFill()
    {
        using var lease = PictureCanvas.Rent(32, 20);
        var c = lease.Canvas;
        c.Fill(PicturePath.RoundedRect(1, 1, 30, 18, 9), Paint.Linear(new(0, 1), Mix(Gold, Color.white, 0.45f), new(0, 19), GoldDark));
        c.Fill(PicturePath.RoundedRect(5, 3, 22, 5, 2.5f), WithAlpha(Color.white, 0.45f));
        return Sliced("ProgressFill", c, 9);
    }

    /// <summary>
    /// Works in a 64-unit square whatever the size, so one set of coordinates serves the 64, 80 and
    /// 96 pixel icons.
    /// </summary>
    public static GeneratedSprite ClassIcon(int classType, int rarityIndex, int size, string name)
    {
        // The two marks lie past the last class, so ClassTones is not asked about them.
        // Emblems.Draw below still receives the raw number and so can tell them apart.
        var tones = classType >= ClassCount ? Unknown : ClassTones(classType);
        var ornament = OrnamentOf(rarityIndex);
        using var lease = PictureCanvas.Rent(size, size);
        var c = lease.Canvas;
        // Scales by size / 64: at 96 pixels the factor is 1.5 and the rim's radius of 27 becomes
        // 40.5.
        c.Transform = new PictureTransform(size / 64f, Vector2.Zero);
        // Only rarity index 3 reaches ornament 4. The glow has radius 31 and the rim 27, so just a
        // thin halo is left showing around the icon.
        if (ornament >= 4)
            c.Fill(PicturePath.Circle(32, 32, 31), Paint.Radial(new(32, 32), 31, WithAlpha(Gold, 0.6f), WithAlpha(Gold, 0)));
        // Expects an ornament and not a rarity index: index 2 becomes ornament 3 and gets silver,
        // index 3 becomes 4 and gets gold. The lower two stay in the class's own tones.
        var rim = ornament switch { >= 4 => Gold, 3 => Silver, 1 => tones.Light, _ => tones.Dark };
        c.FillOutlined(PicturePath.Circle(32, 32, 27), rim, tones.Outline, 2.5f);
        // Covers the middle of the rim's full disc, leaving a ring 27 - 22 = 5 units wide.
        c.Fill(PicturePath.Circle(32, 32, 22), Paint.Linear(new(0, 10), tones.Light, new(0, 54), tones.Dark));
        Emblems.Draw(c, classType, 32, 32, 15, tones);
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>Rank r shows r gold stars on a plate of five; rank 0 shows the empty plate.</summary>
    public static GeneratedSprite RankStars(int rank)
    {
        var name = $"Rank{rank}";
        using var lease = PictureCanvas.Rent(180, 40);
        var c = lease.Canvas;
        for (var i = 0; i < 5; i++)
        {
            // The centres fall at 18, 54, 90, 126 and 162, which leaves the same 18 pixels at both
            // ends of the 180 wide plate.
            var star = PicturePath.Star(18 + i * 36, 21, 16, 7, 5);
            // Rank 3 lights the stars 0, 1 and 2. A rank below 0 would look like 0 and one above 5
            // like 5, though the name would carry the number given.
            if (i < rank) c.FillOutlined(star, Paint.Linear(new(0, 5), Mix(Gold, Color.white, 0.5f), new(0, 37), Gold), GoldDark, 2.5f);
            else c.Fill(star, WithAlpha(Ink, 0.25f));
        }
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    public static GeneratedSprite Jewel()
    {
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        // Five points: a narrow flat top, the widest line at y 24 and the tip at y 56.
        var gem = PicturePath.Polygon(new(14, 24), new(24, 10), new(40, 10), new(50, 24), new(32, 56));
        c.FillOutlined(gem, Paint.Linear(new(14, 10), Rgb(0x9E, 0xF0, 0xFF), new(50, 56), Rgb(0x2A, 0x7C, 0xD8)), Ink, 3);
        // Darkens everything below the widest line, which separates the upper facets from the
        // point; the white patch after it is the glint at the upper left.
        c.Fill(PicturePath.Polygon(new(14, 24), new(50, 24), new(32, 56)), WithAlpha(Rgb(0x18, 0x50, 0xA0), 0.35f));
        c.Fill(PicturePath.Polygon(new(24, 12), new(30, 12), new(22, 22), new(17, 22)), WithAlpha(Color.white, 0.7f));
        // Shared finds this maker by its InterfaceAtlas key while the sprite carries the name
        // written here, so the two have to be changed together.
        return GeneratedSprite.Whole("IconJewel", c.ToTexture("IconJewel"));
    }

    public static GeneratedSprite Chalice()
    {
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        // One closed outline of bowl, stem and foot, mirrored about x 32: 14 pairs with 50, 20
        // with 44 and 29 with 35. Move points in pairs to keep it even.
        var cup = new PicturePath().MoveTo(14, 10).LineTo(50, 10).QuadTo(50, 34, 35, 38).LineTo(35, 48).LineTo(44, 52).LineTo(44, 56)
            .LineTo(20, 56).LineTo(20, 52).LineTo(29, 48).LineTo(29, 38).QuadTo(14, 34, 14, 10).Close();
        // Both ends of the gradient have the same y, so the shading runs from left to right and
        // makes the cup look round.
        c.FillOutlined(cup, Paint.Linear(new(14, 0), Mix(Gold, Color.white, 0.5f), new(50, 0), GoldDark), Ink, 3);
        // Painted over the cup's top edge, so that the flat rim reads as an opening.
        c.Fill(PicturePath.Ellipse(32, 12, 16, 3), Rgb(0xC0, 0x30, 0x50));
        c.FillOutlined(PicturePath.Regular(32, 24, 5, 4), Rgb(0x60, 0xC0, 0xF0), Ink, 1.5f);
        return GeneratedSprite.Whole("IconChalice", c.ToTexture("IconChalice"));
    }

    /// <summary>
    /// Fullness changes only the halo's strength: 1 gives an alpha of 0.6 at the centre, 0.5 gives
    /// 0.3 and 0 no halo, while ring and star stay the same.
    /// </summary>
    public static GeneratedSprite Sigil(string name, float fullness, float hue = 205)
    {
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        DrawSigil(c, fullness, hue);
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>The command-sigil counter: three marks, the first n lit.</summary>
    public static GeneratedSprite SigilCount(string prefix, int count, float hue)
    {
        var name = $"{prefix}{count}";
        var tones = FromHue(hue, 0.6f, 0.55f);
        using var lease = PictureCanvas.Rent(96, 96);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.Circle(48, 48, 42), Paint.Radial(new(48, 40), 46, Mix(Ink, tones.Dark, 0.5f), Ink), Ink, 3);
        for (var i = 0; i < 3; i++)
        {
            // Starts straight up and steps by 120 degrees, clockwise because y grows downwards.
            // The marks land at (48, 26), about (67, 59) and about (29, 59).
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / 3;
            var x = 48 + MathF.Cos(a) * 22;
            var y = 48 + MathF.Sin(a) * 22;
            var mark = PicturePath.Star(x, y, 15, 6, 4);
            // Lights marks in that order, so a count of 1 lights the top one; 0 lights none and
            // anything from 3 up lights all.
            if (i < count) c.FillOutlined(mark, Paint.Radial(new(x, y), 15, Color.white, tones.Light), tones.Outline, 2);
            else c.Fill(mark, WithAlpha(tones.Base, 0.25f));
        }
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>
    /// Assumes a 64 x 64 canvas and centres everything on (32, 32). The caller rents the canvas and
    /// makes the texture.
    /// </summary>
    private static void DrawSigil(PictureCanvas c, float fullness, float hue)
    {
        var tones = FromHue(hue, 0.6f, 0.55f);
        c.Fill(PicturePath.Circle(32, 32, 30), Paint.Radial(new(32, 32), 30, WithAlpha(tones.Light, 0.6f * fullness), WithAlpha(tones.Light, 0)));
        // With the even-odd rule a point inside both circles counts as outside, so only the band
        // between radius 19 and 24 is filled and the halo shows through the middle.
        var ring = new PicturePath().Add(PicturePath.Circle(32, 32, 24)).Add(PicturePath.Circle(32, 32, 19));
        c.Fill(ring, tones.Base, 1, FillRule.EvenOdd);
        c.FillOutlined(PicturePath.Star(32, 32, 17, 7, 6), Paint.Linear(new(0, 15), Color.white, new(0, 49), tones.Light), tones.Outline, 2);
    }

    /// <summary>
    /// The little lantern spirit of the patch progress window, one idle frame: it bobs up and down over the four
    /// frames, its flame breathing with it, and blinks on the last.
    /// </summary>
    public static GeneratedSprite Mascot(int frame)
    {
        var name = InterfaceAtlas.Mascot(frame);
        using var lease = PictureCanvas.Rent(192, 192);
        var c = lease.Canvas;
        // The figure is drawn in 128 units and scaled to the 192 pixel canvas.
        c.Transform = new PictureTransform(1.5f, new Vector2(0, 0));
        // Negative is up. The heights 0, -3, -5, -3 lead back to 0, so the frames loop without a
        // jump. Any other frame number gets -3 and, unless it is 3, open eyes.
        var bob = frame switch { 0 => 0f, 1 => -3f, 2 => -5f, _ => -3f };
        var blink = frame == 3;
        var body = Rgb(0xFF, 0xB8, 0x5A);
        var y = bob;
        // The halo strengthens as the spirit rises, from 0.5 at rest to 0.56 at the top of the
        // bob.
        c.Fill(PicturePath.Circle(64, 66 + y, 58), Paint.Radial(new(64, 66 + y), 58, WithAlpha(Rgb(0xFF, 0xE0, 0x90), 0.5f + 0.06f * -bob / 5), WithAlpha(Rgb(0xFF, 0xE0, 0x90), 0)));
        // its little flame on top
        var flame = 10 + -bob * 0.6f;
        // The flame is 10 units long at rest, 11.8 in frames 1 and 3 and 13 in frame 2. It is
        // painted before the cap, which then hides its base.
        c.Fill(new PicturePath().MoveTo(64, 12 + y - flame).QuadTo(72, 10 + y, 68, 18 + y).QuadTo(64, 22 + y, 60, 18 + y).QuadTo(56, 10 + y, 64, 12 + y - flame).Close(),
            Paint.Linear(new(0, 2 + y), Rgb(0xFF, 0xF4, 0xC0), new(0, 22 + y), Rgb(0xFF, 0x90, 0x40)));
        // Covers y 18 to 27 before the bob; the body starts at 24 and is painted next, so it
        // overlaps the cap's lower edge and the two look joined.
        c.FillOutlined(PicturePath.Rect(48, 18 + y, 32, 9), Rgb(0x8A, 0x4A, 0x2A), Ink, 3);
        var shape = new PicturePath().MoveTo(64, 24 + y).QuadTo(112, 28 + y, 104, 72 + y).QuadTo(96, 110 + y, 64, 110 + y).QuadTo(32, 110 + y, 24, 72 + y).QuadTo(16, 28 + y, 64, 24 + y).Close();
        c.FillOutlined(shape, Paint.Linear(new(0, 24 + y), Mix(body, Color.white, 0.45f), new(0, 110 + y), Mix(body, Rgb(0xD0, 0x50, 0x30), 0.4f)), Ink, 4);
        // Each t is a share of the body's height, 110 - 24 = 86, so the first rib starts 25.8
        // units below the top. The control point lies 6 lower than the ends, which makes the ribs
        // sag and the body look round.
        foreach (var t in new[] { 0.3f, 0.55f, 0.8f })
            c.Stroke(new PicturePath().MoveTo(30, 24 + y + t * 86).QuadTo(64, 30 + y + t * 86, 98, 24 + y + t * 86), 1.5f, WithAlpha(Rgb(0xC0, 0x50, 0x30), 0.35f));
        c.FillOutlined(PicturePath.Rect(50, 106 + y, 28, 9), Rgb(0x8A, 0x4A, 0x2A), Ink, 3);
        // little feet under it, still while it floats
        foreach (var x in new[] { 54f, 74f }) c.Fill(PicturePath.Ellipse(x, 121, 6, 3), WithAlpha(Ink, 0.25f + 0.04f * bob));
        // Draws one eye and its cheek per pass. The cheeks are pushed outwards from the centre
        // line at x 64, to 40 and 88.
        foreach (var x in new[] { 48f, 80f })
        {
            // The closed lid spans the same 12 units as the open eye, so the blink does not seem
            // to shift it.
            if (blink) c.Stroke(new PicturePath().MoveTo(x - 6, 62 + y).QuadTo(x, 67 + y, x + 6, 62 + y), 3, Ink);
            else
            {
                c.Fill(PicturePath.Ellipse(x, 62 + y, 6, 9), Ink);
                c.Fill(PicturePath.Circle(x - 2, 58 + y, 2.5f), Color.white);
            }
            c.Fill(PicturePath.Ellipse(x + (x < 64 ? -8 : 8), 78 + y, 7, 4), WithAlpha(Rgb(0xF0, 0x60, 0x60), 0.5f));
        }
        c.Stroke(new PicturePath().MoveTo(56, 80 + y).QuadTo(64, 88 + y, 72, 80 + y), 3, Ink);
        c.Transform = PictureTransform.Identity;
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    // ---- the shared screen pieces ----

    /// <summary>A board of washi paper in a plum frame with corner knots: the terms and the name entry.</summary>
    public static GeneratedSprite PaperFrame()
    {
        using var lease = PictureCanvas.Rent(128, 128);
        var c = lease.Canvas;
        // The board is painted first and the sheet is laid on it, leaving a 10 pixel margin that
        // holds the thin dark line.
        var box = PicturePath.RoundedRect(4, 4, 120, 120, 18);
        c.FillOutlined(box, Paint.Linear(new(0, 4), Mix(Paper, Plum.Light, 0.35f), new(0, 124), Mix(Paper, Plum.Base, 0.25f)), Plum.Outline, 3);
        c.Fill(PicturePath.RoundedRect(14, 14, 100, 100, 10), Paint.Linear(new(0, 14), Color.white, new(0, 114), Paper).WithNoise(0.05f, 3, 7));
        c.Stroke(PicturePath.RoundedRect(14, 14, 100, 100, 10), 2.5f, Plum.Base);
        c.Stroke(PicturePath.RoundedRect(9, 9, 110, 110, 14), 1.2f, WithAlpha(Plum.Dark, 0.6f));
        foreach (var (x, y) in new[] { (14f, 14f), (114f, 14f), (14f, 114f), (114f, 114f) })
        {
            // The gradient's centre is 2 pixels up and to the left of the knot, as if lit from
            // there. With radius 7 the knots end at 21, well inside the border of 40.
            c.FillOutlined(PicturePath.Regular(x, y, 7, 4), Paint.Radial(new(x - 2, y - 2), 8, Mix(Gold, Color.white, 0.4f), Gold), GoldDark, 1.5f);
            c.Fill(PicturePath.Circle(x, y, 2), Plum.Dark);
        }
        return Sliced(InterfaceAtlas.PaperFrame, c, 40);
    }

    /// <summary>A small square control plate on the night panels: help, back, close.</summary>
    public static GeneratedSprite SmallButton()
    {
        // Plate hands back a canvas that is already painted, so nothing is rented here and only
        // the border is added: 24 on each side of 72 leaves a middle of 24 to stretch.
        var c = PlateArt.Plate(72, 72, 18, Slate.Light, Slate.Dark, Slate.Outline, WithAlpha(Color.white, 0.35f), 6);
        return Sliced(InterfaceAtlas.ButtonSmall, c, 24);
    }

    /// <summary>The inset plate behind a scrolled text: white paper sunk into its board.</summary>
    public static GeneratedSprite ScrollPlate()
    {
        // the paper reaches the picture's edges and its outline ends within InterfaceAtlas.ScrollPlateRim, where the
        // view clips its text: a wider margin here would leave scrolled lines showing over the rim
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(1, 1, 62, 62, 10), Paint.Linear(new(0, 1), Mix(Paper, Plum.Base, 0.12f), new(0, 63), Color.white), WithAlpha(Plum.Outline, 0.7f), 2);
        // the shadow of the board's edge falls on the paper's top
        c.Fill(PicturePath.RoundedRect(3, 3, 58, 10, 5), Paint.Linear(new(0, 3), WithAlpha(Plum.Dark, 0.25f), new(0, 13), WithAlpha(Plum.Dark, 0)));
        // The shadow ends at y 13, inside the border of 20, so a tall plate keeps it as a narrow
        // edge and does not smear it down the text.
        return Sliced(InterfaceAtlas.ScrollPlate, c, 20);
    }

    /// <summary>The plate of a text input: white with a plum rim and a sunk top edge.</summary>
    public static GeneratedSprite InputField()
    {
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 56, 56, 12), Color.white, Plum.Outline, 3);
        c.Fill(PicturePath.RoundedRect(6, 6, 52, 12, 6), Paint.Linear(new(0, 6), WithAlpha(Plum.Dark, 0.22f), new(0, 18), WithAlpha(Plum.Dark, 0)));
        // An orange line just inside the rim, painted after the shadow so that the shadow does not
        // dull its upper side.
        c.Stroke(PicturePath.RoundedRect(8, 8, 48, 48, 9), 1.5f, WithAlpha(Decide.Base, 0.6f));
        // The shadow ends at y 18 and the inner line's curves at 17; both fit in the border of 22
        // and keep their shape at any field size.
        return Sliced(InterfaceAtlas.InputField, c, 22);
    }

    /// <summary>A round icon on a slate disc: 0 help "?", 1 close "x", 2 information "i".</summary>
    public static GeneratedSprite RoundIcon(string name, int kind)
    {
        using var lease = PictureCanvas.Rent(72, 72);
        var c = lease.Canvas;
        // Only close is red, which sets it apart from the icons that merely open something.
        var tones = kind == 1 ? FromHue(0, 0.5f, 0.52f) : Slate;
        c.FillOutlined(PicturePath.Circle(36, 36, 31), Paint.Linear(new(0, 5), tones.Light, new(0, 67), tones.Dark), tones.Outline, 3);
        c.Stroke(PicturePath.Circle(36, 36, 26), 1.5f, WithAlpha(Color.white, 0.4f));
        switch (kind)
        {
            case 0: PlateArt.Question(c, 36, 34, 20, Color.white); break;
            // Two strokes from 25 to 47 cross at (36, 36), the middle of the disc.
            case 1:
                c.Stroke(new PicturePath().MoveTo(25, 25).LineTo(47, 47), 6, Color.white);
                c.Stroke(new PicturePath().MoveTo(47, 25).LineTo(25, 47), 6, Color.white);
                break;
            // Takes every kind other than 0 and 1, so an unknown number also shows the "i". The
            // dot ends at y 26.5 and the stem starts at 31, which leaves a clear gap.
            default:
                c.Fill(PicturePath.Circle(36, 22, 4.5f), Color.white);
                c.Fill(PicturePath.RoundedRect(32, 31, 8, 23, 3), Color.white);
                break;
        }
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>A page turn: a chevron on a round plate.</summary>
    public static GeneratedSprite Arrow(string name, bool right)
    {
        using var lease = PictureCanvas.Rent(96, 96);
        var c = lease.Canvas;
        var tones = FromHue(215, 0.45f, 0.55f);
        c.FillOutlined(PicturePath.Circle(48, 48, 42), Paint.Linear(new(0, 6), tones.Light, new(0, 90), tones.Dark), tones.Outline, 3.5f);
        c.Stroke(PicturePath.Circle(48, 48, 36), 2, WithAlpha(Color.white, 0.4f));
        // The chevron is moved 3 pixels from the centre towards the side it points to, 51 or 45
        // instead of 48.
        c.FillOutlined(PlateArt.Chevron(right ? 51 : 45, 48, 20, right), Color.white, tones.Outline, 2.5f);
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>The chip of a command card's count (0 Quick, 1 Arcane, 2 Brute): the battle card's colour and emblem.</summary>
    public static GeneratedSprite Chip(int card)
    {
        var name = InterfaceAtlas.Chip(card);
        // the battle numbers its cards 0 Arcane, 1 Brute, 2 Quick
        var battleCard = card switch { 0 => 2, 1 => 0, _ => 1 };
        // Colour and emblem must both be asked for by the battle's number: chip 0, Quick, is
        // battle card 2. Using card for either would pair one card's colour with another's emblem.
        var hue = Battle.BattleArt.CardHue(battleCard);
        using var lease = PictureCanvas.Rent(96, 48);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(3, 3, 90, 42, 14), Paint.Linear(new(0, 3), Mix(hue, Color.white, 0.35f), new(0, 45), Mix(hue, Ink, 0.2f)), Ink, 2.5f);
        c.Fill(PicturePath.RoundedRect(8, 6, 80, 12, 6), WithAlpha(Color.white, 0.25f));
        // A dark disc behind the emblem sets it off from a plate of the card's own colour. It ends
        // at x 41, leaving the right half free.
        c.Fill(PicturePath.Circle(24, 24, 17), WithAlpha(Ink, 0.3f));
        Battle.BattleArt.CardEmblem(c, battleCard, 24, 24, 13);
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>The loading indicator: eight lantern lights in a ring, brighter towards one side, so that turning it reads as a spinner.</summary>
    public static GeneratedSprite Loading()
    {
        using var lease = PictureCanvas.Rent(144, 144);
        var c = lease.Canvas;
        for (var i = 0; i < 8; i++)
        {
            // Steps of 45 degrees, clockwise from the top. Light 7, the brightest, therefore ends
            // up beside light 0, the dimmest, and the jump between them shows the direction of
            // turning.
            var a = -MathF.PI / 2 + i * MathF.PI / 4;
            var x = 72 + MathF.Cos(a) * 50;
            var y = 72 + MathF.Sin(a) * 50;
            // Runs from 0.125 to 1 and never reaches 0, so even the dimmest light stays visible.
            var lit = (i + 1) / 8f;
            // The ring's radius of 50 and the glow's 22 add up to 72, half the canvas, so the
            // outermost glow just reaches the edge.
            PlateArt.Glow(c, x, y, 22, PlateArt.LanternLight, 0.55f * lit);
            // Brighter lights are larger as well: the shorter radius grows from 9.5 to 13. The
            // turn by a quarter circle more than a points each lantern's long side at the centre
            // of the ring.
            c.FillOutlined(PicturePath.Ellipse(x, y, 9 + 4 * lit, 11 + 4 * lit, a + MathF.PI / 2),
                Paint.Radial(new(x, y), 14, Mix(PlateArt.LanternLight, Color.white, lit * 0.5f), Mix(PlateArt.LanternPaper, PlateArt.LanternRed, 0.3f)), WithAlpha(Ink, 0.5f + 0.4f * lit), 2);
        }
        return GeneratedSprite.Whole(InterfaceAtlas.Loading, c.ToTexture(InterfaceAtlas.Loading));
    }

    /// <summary>The talk window's wait mark: a small gold arrow pointing down in its own light.</summary>
    public static GeneratedSprite WaitIcon()
    {
        using var lease = PictureCanvas.Rent(48, 48);
        var c = lease.Canvas;
        // The light goes down first so that the arrow stays crisp on top of it.
        PlateArt.Glow(c, 24, 26, 22, Gold, 0.5f);
        c.FillOutlined(PicturePath.Polygon(new(10, 14), new(38, 14), new(24, 36)), Paint.Linear(new(0, 14), Mix(Gold, Color.white, 0.6f), new(0, 36), Gold), GoldDark, 2.5f);
        return GeneratedSprite.Whole(InterfaceAtlas.WaitIcon, c.ToTexture(InterfaceAtlas.WaitIcon));
    }

    /// <summary>The touch effect's ring: white, bright at its edge and fading inwards (the effect tints it).</summary>
    public static GeneratedSprite TouchRing()
    {
        using var lease = PictureCanvas.Rent(128, 128);
        var c = lease.Canvas;
        // Even-odd empties the inner circle and leaves a band from radius 40 to 60. The gradient
        // is measured from the centre, so the band's inner edge is already two thirds of the way
        // to full white.
        c.Fill(new PicturePath().Add(PicturePath.Circle(64, 64, 60)).Add(PicturePath.Circle(64, 64, 40)),
            Paint.Radial(new(64, 64), 60, WithAlpha(Color.white, 0), Color.white), 1, FillRule.EvenOdd);
        // Adds a firm line from radius 54 to 58, which keeps the ring readable where the gradient
        // alone would look soft.
        c.Stroke(PicturePath.Circle(64, 64, 56), 4, Color.white, 0.9f);
        return GeneratedSprite.Whole(InterfaceAtlas.TouchRing, c.ToTexture(InterfaceAtlas.TouchRing));
    }

    /// <summary>
    /// Drawn in the lanterns' colour, unlike the white ring, so a tint laid over it multiplies with
    /// that colour.
    /// </summary>
    public static GeneratedSprite TouchSpark()
    {
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        PlateArt.Twinkle(c, 32, 32, 30, PlateArt.LanternLight);
        return GeneratedSprite.Whole(InterfaceAtlas.TouchSpark, c.ToTexture(InterfaceAtlas.TouchSpark));
    }

    /// <summary>The patch windows' backdrop: the festival's night sky with lantern lights far off, soft enough to scale up.</summary>
    public static GeneratedSprite PatchBackdrop()
    {
        const int w = 960, h = 540;
        using var lease = PictureCanvas.Rent(w, h);
        var c = lease.Canvas;
        // The seed is fixed, so the picture comes out the same on each run. Sky, lights and roofs
        // draw from this one generator in turn, so an added, removed or reordered draw changes
        // what follows it.
        var rnd = new PictureRandom(1, "patch");
        PlateArt.Sky(c, h, Rgb(0x0C, 0x0E, 0x24), Rgb(0x1E, 0x1A, 0x44), Rgb(0x4A, 0x2E, 0x5A), 90, rnd);
        for (var i = 0; i < 26; i++)
        {
            var x = rnd.Range(0, w);
            // Keeps the lights in the lower 55 percent, from y 243 down, and leaves the upper sky
            // to the stars.
            var y = rnd.Range(h * 0.45f, h);
            // The factor grows from 1.05 at the highest light to 1.6 at the bottom edge, so lower
            // lights look nearer. Radii run from about 15 to 74.
            var r = rnd.Range(14, 46) * (0.6f + y / h);
            PlateArt.Glow(c, x, y, r, Hsl(rnd.Range(15, 45), 0.9f, 0.62f), rnd.Range(0.15f, 0.4f));
        }
        // Comes last so that the dark roofs stand in front of the lights.
        PlateArt.Roofs(c, rnd, h * 0.92f, Rgb(0x16, 0x12, 0x2A), 0.55f, true, Rgb(0xFF, 0xC8, 0x70), h);
        return GeneratedSprite.Whole(InterfaceAtlas.PatchBackdrop, c.ToTexture(InterfaceAtlas.PatchBackdrop));
    }

    /// <summary>Card frame of a rarity index: a border over a 512 x 720 card, transparent inside.</summary>
    public static GeneratedSprite CardFrame(int rarityIndex)
    {
        var name = $"CardFrame{rarityIndex}";
        var ornament = OrnamentOf(rarityIndex);
        using var lease = PictureCanvas.Rent(512, 720);
        var c = lease.Canvas;
        // Light and dark are the two ends of the metal's diagonal gradient. ThumbnailFrame repeats
        // this table, so a change to one has to be made in the other for a card and its thumbnail
        // to match.
        var (light, dark) = ornament switch { >= 4 => (Gold, GoldDark), 3 => (Silver, SilverDark), 1 => (Frame.Light, Frame.Dark), _ => (Mix(Frame.Base, Ink, 0.3f), Ink) };
        var outer = PicturePath.RoundedRect(4, 4, 504, 712, 28);
        // Two outlines in one path: filled even-odd, they give a 22 pixel band and leave the
        // inside clear for the card's picture.
        var frame = new PicturePath().Add(outer).Add(PicturePath.RoundedRect(26, 26, 460, 668, 16));
        // Goes under the band, which covers the inner half of this line. The line around the
        // opening is painted after the band and keeps its full width.
        c.Stroke(outer, 4, Ink, 0.85f);
        c.Fill(frame, Paint.Linear(new(0, 0), Mix(light, Color.white, 0.35f), new(512, 720), dark), 1, FillRule.EvenOdd);
        c.Stroke(PicturePath.RoundedRect(26, 26, 460, 668, 16), 3, Ink, 0.8f);
        // Decoration adds up with rarity: index 0 is plain, 1 gains this line, 2 the corner
        // diamonds as well and 3 also the star.
        if (ornament >= 1) c.Stroke(PicturePath.RoundedRect(14, 14, 484, 692, 22), 2.5f, WithAlpha(Color.white, 0.6f));
        // The diamonds sit on the corners of the opening and reach to 26 + 16 = 42, inside the
        // border of 64.
        if (ornament >= 3)
            foreach (var (x, y) in new[] { (26f, 26f), (486f, 26f), (26f, 694f), (486f, 694f) })
                c.FillOutlined(PicturePath.Regular(x, y, 16, 4), Paint.Radial(new(x - 4, y - 4), 18, Color.white, light), dark, 2.5f);
        if (ornament >= 4)
            c.FillOutlined(PicturePath.Star(256, 20, 20, 9, 5), Paint.Radial(new(256, 16), 20, Color.white, Gold), GoldDark, 2.5f);
        return GeneratedSprite.Whole(name, c.ToTexture(name), new Vector4(64, 64, 64, 64));
    }

    /// <summary>
    /// The card frame's colours on an 8 pixel band without its ornaments, so at this small size
    /// rarity shows by colour alone. It has no border and scales as a whole.
    /// </summary>
    public static GeneratedSprite ThumbnailFrame(int rarityIndex)
    {
        var name = $"ThumbFrame{rarityIndex}";
        var ornament = OrnamentOf(rarityIndex);
        var (light, dark) = ornament switch { >= 4 => (Gold, GoldDark), 3 => (Silver, SilverDark), 1 => (Frame.Light, Frame.Dark), _ => (Mix(Frame.Base, Ink, 0.3f), Ink) };
        using var lease = PictureCanvas.Rent(136, 136);
        var c = lease.Canvas;
        var ring = new PicturePath().Add(PicturePath.RoundedRect(2, 2, 132, 132, 22)).Add(PicturePath.RoundedRect(10, 10, 116, 116, 16));
        c.Fill(ring, Paint.Linear(new(0, 0), Mix(light, Color.white, 0.3f), new(136, 136), dark), 1, FillRule.EvenOdd);
        c.Stroke(PicturePath.RoundedRect(2, 2, 132, 132, 22), 2.5f, Ink, 0.85f);
        return GeneratedSprite.Whole(name, c.ToTexture(name));
    }

    /// <summary>The empty slot: a dashed frame over a faint plate.</summary>
    public static GeneratedSprite ThumbnailFrameSelect()
    {
        using var lease = PictureCanvas.Rent(136, 136);
        var c = lease.Canvas;
        c.Fill(PicturePath.RoundedRect(6, 6, 124, 124, 18), WithAlpha(Paper, 0.35f));
        for (var i = 0; i < 4; i++)
        {
            // The dashes start at 20, 48, 76 and 104 and are 14 long, so the gaps are 14 too. The
            // same value serves as x on the top and bottom and as y on the sides, which keeps all
            // four alike.
            var x = 20f + i * 28;
            c.Stroke(new PicturePath().MoveTo(x, 6).LineTo(x + 14, 6), 4, Frame.Dark);
            c.Stroke(new PicturePath().MoveTo(x, 130).LineTo(x + 14, 130), 4, Frame.Dark);
            c.Stroke(new PicturePath().MoveTo(6, x).LineTo(6, x + 14), 4, Frame.Dark);
            c.Stroke(new PicturePath().MoveTo(130, x).LineTo(130, x + 14), 4, Frame.Dark);
        }
        return GeneratedSprite.Whole("ThumbFrameSelect", c.ToTexture("ThumbFrameSelect"));
    }
}
