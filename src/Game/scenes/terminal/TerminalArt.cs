/*
 * Loads two atlases and spreads their sprites over the class icons and thumbnails below this
 * object. Awake starts both loads, Arrived stores whichever comes in, and Apply then assigns what
 * is available so far. The loads may finish in either order, so Apply can run twice and must bear
 * repetition.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>
/// Fills the home scene's class icons and part thumbnails from the class icon and card atlases. The atlases can
/// arrive after the stage lists are built, so the buttons already in the lists are filled again then.
/// </summary>
public class TerminalArt : Behaviour
{
    public const string ClassIconAtlasPath = "Atlas/ClassIconAtlas";
    public const string CardAtlasPath = "Atlas/FigureCardAtlas";
    public const int ClassCount = 16;

    public GameObject? template;
    [NonCloned] public SpriteAtlas? classAtlas;
    [NonCloned] public SpriteAtlas? cardAtlas;

    protected override void Awake()
    {
        AssetLoader.Load(ClassIconAtlasPath, o => Arrived(o, true), typeof(SpriteAtlas));
        AssetLoader.Load(CardAtlasPath, o => Arrived(o, false), typeof(SpriteAtlas));
    }

    private void Arrived(EngineObject? asset, bool classIcons)
    {
        // A load can outlast the scene, and a destroyed object has no children left to fill.
        if (IsDestroyed) return;
        if (asset is not SpriteAtlas atlas)
        {
            Debug.LogWarning("TerminalArt: no atlas at " + (classIcons ? ClassIconAtlasPath : CardAtlasPath));
            return;
        }
        if (classIcons) classAtlas = atlas;
        else cardAtlas = atlas;
        Apply();
    }

    /// <summary>
    /// Pads to two digits to match the sprite names: class 3 with index 1 gives "ClassIcon03_1",
    /// class 12 gives "ClassIcon12_1".
    /// </summary>
    public static string Two(int n) => n.ToString("D2", CultureInfo.InvariantCulture);

    private void Apply()
    {
        if (classAtlas is { } ca)
        {
            // One array is built and shared by the icons, so a change made through one icon shows
            // in the others.
            var sets = new UIClassIcon.ClassType[ClassCount];
            for (var c = 0; c < ClassCount; c++)
            {
                var set = new UIClassIcon.ClassType();
                for (var i = 0; i < FigureRarity.IndexCount; i++)
                {
                    set.classIcon[i] = ca.GetSprite("ClassIcon" + Two(c) + "_" + i.ToString(CultureInfo.InvariantCulture));
                    set.figureCardClassIcon[i] = ca.GetSprite("CardClassIcon" + Two(c) + "_" + i.ToString(CultureInfo.InvariantCulture));
                }
                set.stagePanelClassIcon[0] = ca.GetSprite("StageClassIcon" + Two(c));
                sets[c] = set;
            }
            // The true argument includes inactive children, so icons in closed lists are filled
            // too.
            foreach (var icon in GetComponentsInChildren<UIClassIcon>(true)) icon.classTypes = sets;
        }
        if (cardAtlas is { } fa)
        {
            // Looked up once before the loop; the thumbnails then share the same two arrays.
            var frames = Enumerable.Range(0, FigureRarity.IndexCount).Select(i => fa.GetSprite("ThumbFrame" + i.ToString(CultureInfo.InvariantCulture))).ToArray();
            var ranks = Enumerable.Range(0, 6).Select(i => fa.GetSprite("Rank" + i.ToString(CultureInfo.InvariantCulture))).ToArray();
            foreach (var thumb in GetComponentsInChildren<UIChampionThumbnail>(true))
            {
                thumb.frameSprites = frames;
                thumb.rankSprites = ranks;
                thumb.frameSelectSprite = fa.GetSprite("ThumbFrameSelect");
            }
        }
        // Runs after the sprites are assigned, so that Initialize picks them up. The template and
        // buttons with a negative stage id are passed over, as they stand for no stage.
        foreach (var button in GetComponentsInChildren<TerminalStageButton>(true))
            if (button.gameObject != template && button.stageId >= 0) button.Initialize(button.stageId);
    }
}
