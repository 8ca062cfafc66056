using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// One enemy figure before a battle: its card with the battle values and its Quick, Arcane and Brute card counts.
/// It opens at once; the card's picture arrives when it has loaded, and a picture that fails leaves the card
/// without it rather than keeping the player from the window.
/// </summary>
public class EnemyInfoWindow : Window
{
    private static readonly InstanceSlot<EnemyInfoWindow> slot = new();

    public static EnemyInfoWindow? instance => slot.Value;

    public UIFigureCard? figureCard;
    /// <summary>The Quick, Arcane and Brute counters.</summary>
    public SelectCombineCommand?[] combineCommands = new SelectCombineCommand?[3];
    public Sprite?[] championNoSprites = [];
    public PlayerData.KelvaInfo? kelvaInfo;

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    /// <summary>Shows the figure made of these head, body and land part ids.</summary>
    public void Open(int[] champions) => Open(new PlayerData.KelvaInfo(champions));

    /// <summary>Shows this figure.</summary>
    public void Open(PlayerData.KelvaInfo info)
    {
        kelvaInfo = info;
        int[] counts = [info.countQuickCard, info.countArcaneCard, info.countBruteCard];
        for (var i = 0; i < combineCommands.Length && i < counts.Length; i++) combineCommands[i]?.SetCount(counts[i]);
        if (figureCard is not null)
        {
            figureCard.gameObject.SetActive(true);
            figureCard.SetFigureCard(info, null, true);
        }
        base.Open();
    }

    public void OnClickClose() => Close();

    public override void Closed() => base.Closed();
}
