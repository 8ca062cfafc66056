using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.Game.Figures;

/// <summary>
/// Gives the figure widgets below its object their pictures: the class icon sets from the class icon atlas, and
/// the card and thumbnail frames, rank stars and empty selection frame from the card atlas. The atlases can arrive
/// after widgets have been filled, so it raises <see cref="onApplied"/> each time it has handed pictures out; the
/// scene binds that to whatever fills its widgets again.
/// </summary>
public class FigureArt : Behaviour
{
    public const string ClassIconAtlasPath = "Atlas/ClassIconAtlas";
    public const string CardAtlasPath = "Atlas/FigureCardAtlas";

    /// <summary>The fourteen classes, then the two marks of a figure that is not known: unknown and closed.</summary>
    public const int ClassSetCount = 16;
    public const int RankCount = 6;

    public UIEvent onApplied = new();
    [NonCloned] public SpriteAtlas? classAtlas;
    [NonCloned] public SpriteAtlas? cardAtlas;

    protected override void Awake()
    {
        AssetLoader.Load(ClassIconAtlasPath, o => Arrived(o, true), typeof(SpriteAtlas));
        AssetLoader.Load(CardAtlasPath, o => Arrived(o, false), typeof(SpriteAtlas));
    }

    private void Arrived(EngineObject? asset, bool classIcons)
    {
        if (IsDestroyed) return;
        if (asset is not SpriteAtlas atlas)
        {
            Debug.LogWarning("FigureArt: no atlas at " + (classIcons ? ClassIconAtlasPath : CardAtlasPath));
            return;
        }
        if (classIcons) classAtlas = atlas;
        else cardAtlas = atlas;
        Apply();
        onApplied.Invoke();
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string ClassKey(int classType) => classType.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>Hands the atlases' pictures to every figure widget below this object, inactive ones included.</summary>
    public void Apply()
    {
        if (classAtlas is { } ca)
        {
            var sets = new UIClassIcon.ClassType[ClassSetCount];
            for (var c = 0; c < ClassSetCount; c++)
            {
                var set = new UIClassIcon.ClassType();
                for (var i = 0; i < FigureRarity.IndexCount; i++)
                {
                    set.classIcon[i] = ca.GetSprite("ClassIcon" + ClassKey(c) + "_" + N(i));
                    set.figureCardClassIcon[i] = ca.GetSprite("CardClassIcon" + ClassKey(c) + "_" + N(i));
                    set.className[i] = ca.GetSprite("ClassName" + ClassKey(c));
                }
                set.stagePanelClassIcon[0] = ca.GetSprite("StageClassIcon" + ClassKey(c));
                sets[c] = set;
            }
            foreach (var icon in GetComponentsInChildren<UIClassIcon>(true)) icon.classTypes = sets;
            var names = Enumerable.Range(0, ClassSetCount).Select(c => ca.GetSprite("ClassName" + ClassKey(c))).ToArray();
            foreach (var card in GetComponentsInChildren<UIFigureCard>(true)) card.classNameSprites = names;
        }
        if (cardAtlas is { } fa)
        {
            var ranks = Enumerable.Range(0, RankCount).Select(i => fa.GetSprite("Rank" + N(i))).ToArray();
            var thumbFrames = Enumerable.Range(0, FigureRarity.IndexCount).Select(i => fa.GetSprite("ThumbFrame" + N(i))).ToArray();
            var cardFrames = Enumerable.Range(0, FigureRarity.IndexCount).Select(i => fa.GetSprite("CardFrame" + N(i))).ToArray();
            foreach (var thumb in GetComponentsInChildren<UIChampionThumbnail>(true))
            {
                thumb.frameSprites = thumbFrames;
                thumb.rankSprites = ranks;
                thumb.frameSelectSprite = fa.GetSprite("ThumbFrameSelect");
            }
            foreach (var card in GetComponentsInChildren<UIFigureCard>(true))
            {
                card.frameSprites = cardFrames;
                card.rankSprites = ranks;
            }
        }
    }
}
