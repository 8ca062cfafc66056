using Kelva.Engine;
using Kelva.Game.Scenes.Common;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The pictures of the figure list, its settings dialog and the figure detail window, by the names of
/// <see cref="ListAtlas"/>. The labels of the list's buttons carry their words, set in the font first and painted
/// on the pool with the rest.
/// </summary>
public static class ListArt
{
    private static readonly Tones Indigo = FromHue(240, 0.4f, 0.32f);
    private static readonly Tones Slate = FromHue(232, 0.16f, 0.45f);
    private static readonly Tones Amber = FromHue(32, 0.8f, 0.52f);
    private static readonly Tones Plum = FromHue(285, 0.22f, 0.4f);

    /// <summary>The words of the labels, by sprite name.</summary>
    public static readonly IReadOnlyDictionary<string, string> LabelWords = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["PartsAll"] = "すべて", ["PartsHead"] = "ヘッド", ["PartsBody"] = "ボディ", ["PartsLand"] = "ランド",
        ["SortID"] = "ID順", ["SortHP"] = "HP順", ["SortATK"] = "ATK順", ["SortRarity"] = "レア度順", ["SortClass"] = "クラス順",
        ["ScaleLarge"] = "大", ["ScaleMedium"] = "中", ["ScaleSmall"] = "小",
        ["FilterOff"] = "絞り込み", ["FilterOn"] = "絞り込み中",
    };

    private const int LabelWidth = 200;
    private const int LabelHeight = 64;

    public static IReadOnlyList<GeneratedSprite> All() => Prepare()();

    /// <summary>Sets the labels' words in the font on the calling thread and hands back the drawing of
    /// the pictures, which runs on the pool and may run on any thread.</summary>
    public static Func<IReadOnlyList<GeneratedSprite>> Prepare()
    {
        var labels = ListAtlas.PartsLabels.Concat(ListAtlas.SortLabels).Concat(ListAtlas.ScaleLabels).Concat(ListAtlas.FilterLabels).ToList();
        var letters = Lettering.Capture(labels.Select(n => LabelWords[n]).ToList(), LabelWidth - 24, LabelHeight - 16, 30);
        var makers = new Dictionary<string, Func<GeneratedSprite>>(StringComparer.Ordinal)
        {
            [ListAtlas.ItemListFrame] = () => CellFrame(ListAtlas.ItemListFrame, night: true),
            [ListAtlas.ItemPartsFrame] = () => CellFrame(ListAtlas.ItemPartsFrame, night: false),
            [ListAtlas.SettingDialog] = SettingDialog,
            [ListAtlas.DetailFrame] = DetailFrame,
            [ListAtlas.DetailTabOn] = () => DetailTab(ListAtlas.DetailTabOn, true),
            [ListAtlas.DetailTabOff] = () => DetailTab(ListAtlas.DetailTabOff, false),
            [ListAtlas.ProfilePanel] = ProfilePanel,
            [ListAtlas.ThumbnailMask] = ThumbnailMask,
            [ListAtlas.ImgNone] = () => Owned(ListAtlas.ImgNone, 0),
            [ListAtlas.ImgParts] = () => Owned(ListAtlas.ImgParts, 1),
            [ListAtlas.DisengageImage] = DisengageImage,
            [ListAtlas.IgnoreParts] = IgnoreParts,
            [ListAtlas.SettingToggleOn] = () => SettingToggle(ListAtlas.SettingToggleOn, true),
            [ListAtlas.SettingToggleOff] = () => SettingToggle(ListAtlas.SettingToggleOff, false),
        };
        for (var role = 0; role < ListAtlas.RoleCount; role++)
            foreach (var on in new[] { true, false })
            {
                var (r, o) = (role, on);
                makers[ListAtlas.ItemPart(r, o)] = () => FormationArt.Role(ListAtlas.ItemPart(r, o), r, o, 36);
            }
        for (var i = 0; i < labels.Count; i++)
        {
            var (name, word) = (labels[i], letters[i]);
            makers[name] = () => Label(name, word, name == ListAtlas.FilterLabels[1]);
        }
        return () => InterfaceArt.Make(ListAtlas.All().Select(n => makers[n]).ToList());
    }

    /// <summary>A cell's frame: night glass with a gold line (List mode) or paper with a plum line (SelectDeck mode).</summary>
    private static GeneratedSprite CellFrame(string name, bool night)
    {
        var c = night
            ? PlateArt.Plate(96, 96, 16, WithAlpha(Indigo.Base, 0.9f), WithAlpha(Indigo.Dark, 0.94f), Ink, WithAlpha(Gold, 0.7f), 6)
            : PlateArt.Plate(96, 96, 16, Color.white, Paper, Plum.Outline, WithAlpha(Plum.Base, 0.7f), 6, gloss: false);
        return PlateArt.Whole(name, c, 30);
    }

    /// <summary>How far the settings dialog's indigo band and its gold line reach down from the top edge, in the
    /// picture's pixels and, since they lie in its unstretched top slice, in the units of the board.</summary>
    public const int SettingDialogBand = 40;

    private static GeneratedSprite SettingDialog()
    {
        using var lease = PictureCanvas.Rent(128, 128);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 120, 120, 20), Paint.Linear(new(0, 4), Color.white, new(0, 124), Paper), Indigo.Outline, 3);
        c.Fill(PicturePath.RoundedRect(4, 4, 120, 34, 18), Paint.Linear(new(0, 4), Indigo.Light, new(0, 38), Indigo.Base));
        c.Fill(PicturePath.Rect(4, 24, 120, 14), Indigo.Base);
        c.Stroke(new PicturePath().MoveTo(8, SettingDialogBand - 2).LineTo(120, SettingDialogBand - 2), 2.5f, Gold);
        c.Stroke(PicturePath.RoundedRect(10, 44, 108, 74, 12), 1.5f, WithAlpha(Indigo.Base, 0.5f));
        return PlateArt.Sliced(ListAtlas.SettingDialog, c, new Vector4(40, 40, 40, 48));
    }

    /// <summary>The detail window's frame: a dark board in a gold band with jewelled corners.</summary>
    private static GeneratedSprite DetailFrame()
    {
        using var lease = PictureCanvas.Rent(144, 144);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 4, 136, 136, 24), Paint.Linear(new(0, 4), WithAlpha(Indigo.Base, 0.95f), new(0, 140), WithAlpha(Mix(Indigo.Dark, Ink, 0.5f), 0.97f)), Ink, 3);
        PlateArt.FrameRing(c, 8, 8, 128, 128, 20, 6, Paint.Linear(new(0, 8), Mix(Gold, Color.white, 0.45f), new(0, 136), GoldDark), Ink, 1.5f);
        foreach (var (x, y) in new[] { (14f, 14f), (130f, 14f), (14f, 130f), (130f, 130f) })
            c.FillOutlined(PicturePath.Regular(x, y, 8, 4), Paint.Radial(new(x - 2, y - 2), 9, Color.white, Rgb(0x60, 0xC0, 0xF0)), Ink, 1.5f);
        return PlateArt.Whole(ListAtlas.DetailFrame, c, 46);
    }

    private static GeneratedSprite DetailTab(string name, bool on)
    {
        var tones = on ? Amber : Slate;
        using var lease = PictureCanvas.Rent(128, 56);
        var c = lease.Canvas;
        var path = new PicturePath().MoveTo(4, 56).LineTo(4, 20).QuadTo(4, 4, 20, 4).LineTo(108, 4).QuadTo(124, 4, 124, 20).LineTo(124, 56).Close();
        c.FillOutlined(path, Paint.Linear(new(0, 4), tones.Light, new(0, 56), tones.Base), Ink, 3);
        if (on) c.Stroke(new PicturePath().MoveTo(16, 10).LineTo(112, 10), 2, WithAlpha(Color.white, 0.6f));
        return PlateArt.Sliced(name, c, new Vector4(24, 4, 24, 24));
    }

    /// <summary>The profile's panel: paper with faint ruled lines.</summary>
    private static GeneratedSprite ProfilePanel()
    {
        var c = PlateArt.Plate(128, 128, 14, Color.white, Paper, Plum.Outline, null, gloss: false);
        for (var y = 30; y < 120; y += 18) c.Stroke(new PicturePath().MoveTo(14, y).LineTo(114, y), 1, WithAlpha(Plum.Base, 0.2f));
        return PlateArt.Whole(ListAtlas.ProfilePanel, c, 40);
    }

    /// <summary>The veil over a figure not fully owned: darker towards its edges.</summary>
    private static GeneratedSprite ThumbnailMask()
    {
        using var lease = PictureCanvas.Rent(136, 136);
        var c = lease.Canvas;
        c.Fill(PicturePath.RoundedRect(4, 4, 128, 128, 18), Paint.Radial(new(68, 68), 96, WithAlpha(Ink, 0.45f), WithAlpha(Ink, 0.8f)));
        return PlateArt.Whole(ListAtlas.ThumbnailMask, c);
    }

    /// <summary>How much of a figure is owned: 0 none (an empty dotted ring), 1 some (a ring with one part lit).</summary>
    private static GeneratedSprite Owned(string name, int kind)
    {
        using var lease = PictureCanvas.Rent(56, 56);
        var c = lease.Canvas;
        c.Fill(PicturePath.Circle(28, 28, 24), WithAlpha(Ink, 0.6f));
        for (var i = 0; i < 3; i++)
        {
            var a0 = -MathF.PI / 2 + i * 2 * MathF.PI / 3 + 0.12f;
            var a1 = a0 + 2 * MathF.PI / 3 - 0.24f;
            var arc = new PicturePath().MoveTo(28 + MathF.Cos(a0) * 18, 28 + MathF.Sin(a0) * 18);
            for (var t = 1; t <= 12; t++)
            {
                var a = a0 + (a1 - a0) * t / 12;
                arc.LineTo(28 + MathF.Cos(a) * 18, 28 + MathF.Sin(a) * 18);
            }
            var lit = kind == 1 && i == 0;
            c.Stroke(arc, lit ? 6 : 3, lit ? Gold : WithAlpha(Paper, 0.5f));
        }
        return PlateArt.Whole(name, c);
    }

    /// <summary>The part now in the slot: a gold tag with a tick.</summary>
    private static GeneratedSprite DisengageImage()
    {
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.Polygon(new(8, 4), new(56, 4), new(56, 58), new(32, 44), new(8, 58)), Paint.Linear(new(0, 4), Mix(Gold, Color.white, 0.5f), new(0, 58), GoldDark), Ink, 2.5f);
        c.Stroke(new PicturePath().MoveTo(20, 24).LineTo(29, 33).LineTo(44, 16), 5, Color.white);
        return PlateArt.Whole(ListAtlas.DisengageImage, c);
    }

    /// <summary>A special figure whose parts come together: three role dots bound by a band.</summary>
    private static GeneratedSprite IgnoreParts()
    {
        using var lease = PictureCanvas.Rent(120, 44);
        var c = lease.Canvas;
        c.FillOutlined(PicturePath.RoundedRect(4, 6, 112, 32, 16), Paint.Linear(new(0, 6), Mix(Gold, Color.white, 0.3f), new(0, 38), GoldDark), Ink, 2.5f);
        for (var i = 0; i < 3; i++)
        {
            var x = 30 + i * 30;
            c.FillOutlined(PicturePath.Circle(x, 22, 10), FromHue(new[] { 350f, 210f, 110f }[i], 0.6f, 0.52f).Base, Ink, 2);
        }
        return PlateArt.Whole(ListAtlas.IgnoreParts, c);
    }

    /// <summary>How wide a settings toggle's rim is (its margin and outline), in pixels and, since the rim lies in the
    /// toggle's unstretched slices, in the units of the toggle.</summary>
    public const int SettingToggleRim = 9;

    private static GeneratedSprite SettingToggle(string name, bool on)
    {
        using var lease = PictureCanvas.Rent(64, 64);
        var c = lease.Canvas;
        // the plate is stretched under its word, so the amber of a set toggle says it is set: a mark drawn in its
        // middle would be stretched across the word
        c.FillOutlined(PicturePath.RoundedRect(6, 6, 52, 52, 12), on ? Paint.Linear(new(0, 6), Amber.Light, new(0, 58), Amber.Base) : Paint.Linear(new(0, 6), Color.white, new(0, 58), Paper), Ink, 3);
        // sliced, so its rim and corners keep their width however long the word is
        return PlateArt.Whole(name, c, 20);
    }

    /// <summary>A button's label: its word in white on a slate plate, or on a lantern-orange one for a filter that is set.</summary>
    private static GeneratedSprite Label(string name, Texture2D word, bool lit)
    {
        var tones = lit ? Amber : Slate;
        var c = PlateArt.Plate(LabelWidth, LabelHeight, 18, tones.Light, tones.Dark, Ink, WithAlpha(Color.white, 0.35f), 5);
        Lettering.Draw(c, word, 12, 8, Color.white, Ink, 3);
        return PlateArt.Whole(name, c);
    }
}
