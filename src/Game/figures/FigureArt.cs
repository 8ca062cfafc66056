using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.Game.Figures;

/// <summary>
/// The one art applier of a scene, placed on its root: it gives the figure widgets below it their pictures (the
/// class icon sets from the class icon atlas; the card and thumbnail frames, rank stars and empty selection frame
/// from the card atlas) and every <see cref="AtlasPicture"/> below it its sprite from the screen atlas it names.
/// Atlases arrive a few frames after the scene starts: each arrival dresses everything below, inactive objects
/// included, and raises <see cref="onApplied"/> so the scene can fill its widgets again. Widgets and pictures made
/// later (copies of templates, rows built on the fly) dress themselves from it when they wake.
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

    // the screen atlases asked for, by path; null while one loads or when it could not be loaded
    [NonCloned] private Dictionary<string, SpriteAtlas?> screenAtlases = new();
    /// <summary>The class icon atlas has been asked for and has not answered yet: icons filled meanwhile show their
    /// class when it comes.</summary>
    [NonCloned] public bool classIconsComing;
    [NonCloned] private UIClassIcon.ClassType[]? classSets;
    [NonCloned] private Sprite?[]? classNames;

    protected override void Awake()
    {
        classIconsComing = true;
        AssetLoader.Load(ClassIconAtlasPath, o => Arrived(o, true), typeof(SpriteAtlas));
        AssetLoader.Load(CardAtlasPath, o => Arrived(o, false), typeof(SpriteAtlas));
        // pictures that are still switched off get their atlases asked for now, so they are dressed before they show
        foreach (var picture in GetComponentsInChildren<AtlasPicture>(true)) Request(picture.atlasPath);
    }

    /// <summary>Dresses a widget or picture that woke after the atlases may have arrived, from the applier above it.</summary>
    public static void Dress(Component widget)
    {
        if (widget.GetComponentInParent<FigureArt>() is { } art) art.ApplyTo(widget);
    }

    /// <summary>Loads a screen atlas once; the pictures that name it are dressed when it arrives.</summary>
    public void Request(string atlasPath)
    {
        if (string.IsNullOrEmpty(atlasPath) || !screenAtlases.TryAdd(atlasPath, null)) return;
        AssetLoader.Load(atlasPath, o => ScreenAtlasArrived(atlasPath, o), typeof(SpriteAtlas));
    }

    private void Arrived(EngineObject? asset, bool classIcons)
    {
        if (IsDestroyed) return;
        if (classIcons) classIconsComing = false;
        if (asset is not SpriteAtlas atlas)
        {
            Debug.LogWarning("FigureArt: no atlas at " + (classIcons ? ClassIconAtlasPath : CardAtlasPath));
            return;
        }
        if (classIcons)
        {
            classAtlas = atlas;
            classSets = null;
            classNames = null;
        }
        else cardAtlas = atlas;
        Apply();
        onApplied.Invoke();
    }

    private void ScreenAtlasArrived(string atlasPath, EngineObject? asset)
    {
        if (IsDestroyed) return;
        if (asset is not SpriteAtlas atlas)
        {
            Debug.LogWarning("FigureArt: no atlas at " + atlasPath + "; the flat shapes stay");
            return;
        }
        screenAtlases[atlasPath] = atlas;
        foreach (var picture in GetComponentsInChildren<AtlasPicture>(true))
            if (picture.atlasPath == atlasPath) picture.Show(atlas);
        onApplied.Invoke();
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string ClassKey(int classType) => classType.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>The class-name plate of a class (or of the two marks past the classes) in the class icon atlas.</summary>
    public static string ClassName(int classType) => "ClassName" + ClassKey(classType);

    /// <summary>Hands the atlases' pictures to every figure widget and picture below this object, inactive ones included.</summary>
    public void Apply() => ApplyTo(this);

    /// <summary>Hands what has arrived so far to the widgets and pictures on and below <paramref name="root"/>.</summary>
    public void ApplyTo(Component root)
    {
        if (classAtlas is { } ca)
        {
            classSets ??= ClassSets(ca);
            classNames ??= Enumerable.Range(0, ClassSetCount).Select(c => ca.GetSprite(ClassName(c))).ToArray();
            foreach (var icon in root.GetComponentsInChildren<UIClassIcon>(true)) icon.SetClassTypes(classSets);
            foreach (var card in root.GetComponentsInChildren<UIFigureCard>(true)) card.classNameSprites = classNames;
        }
        if (cardAtlas is { } fa)
        {
            var ranks = Enumerable.Range(0, RankCount).Select(i => fa.GetSprite("Rank" + N(i))).ToArray();
            var thumbFrames = Enumerable.Range(0, FigureRarity.IndexCount).Select(i => fa.GetSprite("ThumbFrame" + N(i))).ToArray();
            var cardFrames = Enumerable.Range(0, FigureRarity.IndexCount).Select(i => fa.GetSprite("CardFrame" + N(i))).ToArray();
            foreach (var thumb in root.GetComponentsInChildren<UIChampionThumbnail>(true))
            {
                thumb.frameSprites = thumbFrames;
                thumb.rankSprites = ranks;
                thumb.frameSelectSprite = fa.GetSprite("ThumbFrameSelect");
            }
            foreach (var card in root.GetComponentsInChildren<UIFigureCard>(true))
            {
                card.frameSprites = cardFrames;
                card.rankSprites = ranks;
            }
        }
        foreach (var picture in root.GetComponentsInChildren<AtlasPicture>(true))
        {
            if (screenAtlases.TryGetValue(picture.atlasPath, out var atlas))
            {
                if (atlas is not null) picture.Show(atlas);
            }
            else Request(picture.atlasPath);
        }
    }

    private static UIClassIcon.ClassType[] ClassSets(SpriteAtlas ca)
    {
        var sets = new UIClassIcon.ClassType[ClassSetCount];
        for (var c = 0; c < ClassSetCount; c++)
        {
            var set = new UIClassIcon.ClassType();
            for (var i = 0; i < FigureRarity.IndexCount; i++)
            {
                set.classIcon[i] = ca.GetSprite("ClassIcon" + ClassKey(c) + "_" + N(i));
                set.figureCardClassIcon[i] = ca.GetSprite("CardClassIcon" + ClassKey(c) + "_" + N(i));
                set.className[i] = ca.GetSprite(ClassName(c));
            }
            set.stagePanelClassIcon[0] = ca.GetSprite("StageClassIcon" + ClassKey(c));
            sets[c] = set;
        }
        return sets;
    }
}
