/*
 * Fills one part's thumbnail from a champion id by way of its ChampionDB row. Each call sets the
 * whole widget, so one thumbnail can switch between a part and the empty state any number of
 * times.
 */
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Scenes.Common;

namespace Kelva.Game.Figures;

/// <summary>The thumbnail of one part: its icon, class icon, rarity stars and frame; the empty selection frame for no part.</summary>
public class UIChampionThumbnail : Behaviour
{
    public Image? championImage;
    public UIClassIcon? classIcon;
    public Image? rankImage;
    public Image? frameImage;
    public Sprite? frameSelectSprite;
    public Sprite?[] frameSprites = [];
    public Sprite?[] rankSprites = [];

    protected override void Awake() => FigureArt.Dress(this);

    public void SetChampionThumbnail(int championId)
    {
        // Zero and negative ids skip the lookup and end in the same empty state as an id without a
        // row.
        var row = championId > 0 ? ChampionDB.GetChampion(championId) : null;
        if (row is null)
        {
            classIcon?.gameObject.SetActive(false);
            rankImage?.gameObject.SetActive(false);
            FigureSprites.Put(frameImage, frameSelectSprite);
            championImage?.gameObject.SetActive(false);
            return;
        }
        if (classIcon is not null)
        {
            // The empty state switches this object off, so it must come back on for a part.
            classIcon.gameObject.SetActive(true);
            classIcon.SetIcon(championId);
        }
        if (rankImage is not null)
        {
            // Rarity 0 hides the stars. The stars are indexed by the rarity itself, the frame by
            // FigureRarity.Index.
            rankImage.gameObject.SetActive(row.rarity > 0);
            FigureSprites.Put(rankImage, FigureSprites.At(rankSprites, row.rarity));
        }
        FigureSprites.Put(frameImage, FigureSprites.At(frameSprites, FigureRarity.Index(row.IconFrameRarity)));
        if (championImage is not null)
        {
            var icon = ChampionIconLoader.GetSprite(championId);
            FigureSprites.Put(championImage, icon);
            championImage.gameObject.SetActive(icon is not null);
        }
    }
}
