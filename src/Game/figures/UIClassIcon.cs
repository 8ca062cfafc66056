using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;

namespace Kelva.Game.Figures;

/// <summary>A class icon and a class-name image chosen by class and rarity, from the sprite set of one display mode.</summary>
public class UIClassIcon : Behaviour
{
    public enum Mode { Thumbnail = 0, FigureCard = 1, StagePanel = 2 }

    /// <summary>The sprites of one class, four per rarity index (one for the stage panel).</summary>
    [Serializable]
    public class ClassType
    {
        public Sprite?[] classIcon = new Sprite?[FigureRarity.IndexCount];
        public Sprite?[] className = new Sprite?[FigureRarity.IndexCount];
        public Sprite?[] figureCardClassIcon = new Sprite?[FigureRarity.IndexCount];
        public Sprite?[] stagePanelClassIcon = new Sprite?[1];
    }

    // Class numbers from here on have only the plain icon.
    private const int FirstUnrankedClass = 14;

    public Mode mode = Mode.Thumbnail;
    public Image? classIcon;
    public Image? className;
    public ClassType[] classTypes = [];

    // what was asked for before the sets came: shown when they come
    [NonCloned] private (int classType, int rarity)? waiting;

    protected override void Awake() => FigureArt.Dress(this);

    /// <summary>Hands the icon its sprite sets; an icon asked for before they came shows what it was asked for.</summary>
    public void SetClassTypes(ClassType[] sets)
    {
        classTypes = sets;
        if (waiting is not { } asked) return;
        waiting = null;
        Show(asked.classType, asked.rarity);
    }

    public void SetIcon(int classType, int rarity)
    {
        Debug.Log("SetIcon: class[" + classType.ToString(CultureInfo.InvariantCulture) + "] rarity[" + rarity.ToString(CultureInfo.InvariantCulture) + "]");
        // a screen fills its widgets as it starts, while the class icon atlas is still on its way
        if (classTypes.Length == 0 && GetComponentInParent<FigureArt>() is { classIconsComing: true })
        {
            waiting = (classType, rarity);
            return;
        }
        waiting = null;
        Show(classType, rarity);
    }

    private void Show(int classType, int rarity)
    {
        var shown = classType;
        if (classType < 0 || classType >= classTypes.Length || classTypes[classType] is null)
        {
            // a class the scene has no sprites for still gets an icon: the first set's
            Debug.LogWarning("UIClassIcon.SetIcon: no sprite set for class[" + classType.ToString(CultureInfo.InvariantCulture) + "]; set 0 is shown");
            shown = 0;
        }
        if (shown >= classTypes.Length || classTypes[shown] is not { } set)
        {
            Debug.LogError("UIClassIcon.SetIcon: the icon has no sprite sets");
            return;
        }
        var index = classType >= FirstUnrankedClass ? 0 : FigureRarity.Index(rarity);
        FigureSprites.Put(classIcon, mode switch
        {
            Mode.FigureCard => FigureSprites.At(set.figureCardClassIcon, index),
            Mode.StagePanel => FigureSprites.At(set.stagePanelClassIcon, 0),
            _ => FigureSprites.At(set.classIcon, index),
        });
        FigureSprites.Put(className, FigureSprites.At(set.className, index));
    }

    public void SetIcon(int championId)
    {
        var row = ChampionDB.GetChampion(championId);
        if (row is null)
        {
            Debug.LogWarning("Not Found Champion: championId[" + championId.ToString(CultureInfo.InvariantCulture) + "]");
            SetIcon(0, 3);
            return;
        }
        if (row.class_type == (int)ChampionDB.ChampionClass.Calamity)
        {
            Debug.LogError("SetIconCalamity: championId[" + championId.ToString(CultureInfo.InvariantCulture) + "]");
            return;
        }
        SetIcon(row.class_type, row.IconFrameRarity);
    }
}
