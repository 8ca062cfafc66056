using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Scenes.Common;

/// <summary>The widgets of one stage's cell that <see cref="StageCellBuilder"/> makes: the enemy's name, numbers,
/// class, parts with their owned marks, card counts, best stars and the new and cleared marks. The home's stage
/// buttons and the QR history's cells fill them from their own records.</summary>
public abstract class StageCell : Behaviour
{
    public UIButton? button;
    public Text? stageName;
    public Text? atkText;
    public Text? hpText;
    public UIClassIcon? classIcon;
    /// <summary>Quick, Arcane and Brute card counts.</summary>
    public Text?[] cards = new Text?[3];
    public Image?[] stars = [];
    public GameObject? rootRank;
    public GameObject? rootThumb;
    public GameObject? unknown;
    /// <summary>Head, body and land.</summary>
    public UIChampionThumbnail?[] thumbs = new UIChampionThumbnail?[3];
    /// <summary>Shown when the player owns the head, body or land part.</summary>
    public GameObject?[] championExists = new GameObject?[3];
    public Image? newImage;
    public Image? clearedImage;
    public Image? mask;
}
