using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Scenes.Common;

/// <summary>
/// Builds what a stage's cell shows over its plate, for the home's stage buttons and the QR history's cells alike:
/// the enemy's name, class and labelled ATK and HP on the left, its best rank as five stars beside the HP, its three
/// parts with their owned marks (or the unknown cover) and card counts on the right, the information button, the new
/// and cleared marks and the mask. The plate and its tap stay the caller's; a <see cref="Layout"/> says where everything sits and how large.
/// </summary>
public static class StageCellBuilder
{
    /// <summary>Where a cell's widgets sit on a plate of one size, from the plate's centre.</summary>
    /// <param name="NumberLabel">the ATK label; the HP label stands <paramref name="NumberStep"/> below it</param>
    /// <param name="NumberText">the ATK value, beside its label</param>
    /// <param name="StarStep">the five stars stand this far apart, the middle one at the rank row's centre</param>
    /// <param name="Thumbs">the part thumbnails' row, and the unknown cover over it</param>
    /// <param name="ThumbStep">the thumbnails stand this far apart, the middle one at the row's centre</param>
    /// <param name="Owned">the owned mark, from its thumbnail's centre</param>
    /// <param name="Card">the Quick count's chip; the Arcane and Brute chips follow <paramref name="CardStep"/> apart</param>
    /// <param name="CardCount">the count on its chip</param>
    public readonly record struct Layout(
        At Name, int NameSize,
        At ClassIcon,
        At NumberLabel, At NumberText, float NumberStep, int LabelSize, int NumberSize,
        At Rank, float StarStep, float StarSize,
        At Thumbs, float ThumbStep, float ThumbSize, At Owned,
        At Card, float CardStep, At CardCount, int CardCountSize,
        At Info, int InfoSize,
        At New, At Cleared);

    private static readonly string[] CardLetters = ["Q", "A", "B"];
    private static readonly Color[] CardColors = [Palette.CardQ, Palette.CardA, Palette.CardB];

    /// <summary>Builds the widgets on <paramref name="plate"/> and hands them to <paramref name="cell"/>; the pictures
    /// come from the cell's own home and interface atlases (<paramref name="art"/>, <paramref name="kit"/>), so that
    /// every copy of a template reads its own.</summary>
    public static void Build(RectTransform plate, StageCell cell, Layout at, AtlasPictures art, AtlasPictures kit, Action onClickInformation)
    {
        cell.stageName = plate.Label("StageName", at.Name, at.NameSize, Palette.Paper, alignment: TextAnchor.MiddleLeft);
        cell.classIcon = FigureWidgetBuilder.ClassIcon(plate.Rect("ClassIcon", at.ClassIcon), UIClassIcon.Mode.StagePanel);
        cell.atkText = Number(plate, at, "Atk", "ATK", 0);
        cell.hpText = Number(plate, at, "Hp", "HP", -at.NumberStep);

        // one star for each step of the rank a battle can give
        cell.stars = new Image?[BattleRules.MaxStars];
        cell.rootRank = plate.Rect("Rank", at.Rank, rank =>
        {
            // the unlit stars stay under the lit ones, which show as many as the best result
            for (var i = 0; i < cell.stars.Length; i++)
            {
                var star = At.Centre((i - (cell.stars.Length - 1) / 2f) * at.StarStep, 0, at.StarSize, at.StarSize);
                art.Put(rank.Image("StarOff" + i, star, Palette.ShadeHalf), TerminalAtlas.StarOff);
                cell.stars[i] = art.Put(rank.Image("Star" + i, star, Palette.Lantern), TerminalAtlas.StarOn);
            }
        }).gameObject;

        cell.thumbs = new UIChampionThumbnail?[3];
        cell.championExists = new GameObject?[3];
        cell.rootThumb = plate.Rect("Thumbs", at.Thumbs, thumbs =>
        {
            for (var i = 0; i < 3; i++)
                thumbs.Rect("Thumb" + i, At.Centre(-at.ThumbStep + i * at.ThumbStep, 0, at.ThumbSize, at.ThumbSize), t =>
                {
                    cell.thumbs[i] = FigureWidgetBuilder.Thumbnail(t);
                    cell.championExists[i] = art.Put(t.Image("Exists", at.Owned, Palette.Cleared), TerminalAtlas.OwnedMark).gameObject;
                });
        }).gameObject;
        // the cover's picture carries its question marks
        cell.unknown = art.Put(plate.Image("Unknown", at.Thumbs, Palette.ShadeHalf), TerminalAtlas.UnknownCover).gameObject;
        cell.unknown.SetActive(false);

        cell.cards = new Text?[3];
        for (var i = 0; i < 3; i++)
            kit.Put(plate.Image("Card" + CardLetters[i], at.Card.Moved(i * at.CardStep, 0), CardColors[i], children: c =>
                cell.cards[i] = c.Label("Count", at.CardCount, at.CardCountSize, Color.white)), InterfaceAtlas.Chip(i));
        kit.Put(plate.TextButton("BtnInfo", at.Info, Palette.Slate, "", onClickInformation, at.InfoSize), InterfaceAtlas.IconInfo);

        cell.newImage = Mark(plate, art, "New", TerminalAtlas.StageNew, at.New, Palette.Lantern);
        cell.clearedImage = Mark(plate, art, "Cleared", TerminalAtlas.StageCleared, at.Cleared, Palette.Cleared);
        // the cover of a closed stage lies over the whole cell and takes its taps: neither the stage nor its
        // information button answers under it
        cell.mask = plate.Image("Mask", At.Fill, Palette.Shade);
        cell.mask.gameObject.SetActive(false);
    }

    private static Text Number(RectTransform plate, Layout at, string name, string label, float dy)
    {
        plate.Label(name + "Label", at.NumberLabel.Moved(0, dy), at.LabelSize, Palette.Lantern, label);
        return plate.Label(name + "Text", at.NumberText.Moved(0, dy), at.NumberSize, Palette.Paper, alignment: TextAnchor.MiddleLeft);
    }

    /// <summary>A mark of a stage; its picture carries its word.</summary>
    private static Image Mark(RectTransform plate, AtlasPictures art, string name, string sprite, At at, Color color)
    {
        var image = art.Put(plate.Image(name, at, color), sprite);
        image.gameObject.SetActive(false);
        return image;
    }
}
