/*
 * Shows the jewel balance and passes summon taps on to the scene. Each opening refreshes the
 * labels before the window appears. A tap goes to SceneSummon.RequestSummon, which calls Refresh
 * back when the request starts or is refused, so the buttons lock and unlock with isSummoning.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Summon;

/// <summary>The summon window: the player's jewels and the one-draw and ten-draw buttons, usable with enough
/// jewels for them.</summary>
public class SelectSummonWindow : Window
{
    private static readonly InstanceSlot<SelectSummonWindow> slot = new();

    public static SelectSummonWindow? instance => slot.Value;

    public Text? stoneText;
    public UIButton? summonButton1;
    public UIButton? summonButton10;

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    public override void Open()
    {
        Refresh();
        base.Open();
    }

    private static bool Summoning => SceneSummon.Instance?.isSummoning == true;

    private void Refresh()
    {
        // A missing player record counts as 0 jewels, which disables both buttons. At a cost of 3
        // a draw, 29 jewels enable only the single draw and 30 enable both, unless a summon is
        // under way.
        var jewel = PlayerData.player?.jewel ?? 0;
        if (stoneText is not null) stoneText.text = jewel.ToString(CultureInfo.InvariantCulture);
        if (summonButton1 is not null) summonButton1.interactable = !Summoning && jewel >= SceneSummon.SummonCost;
        if (summonButton10 is not null) summonButton10.interactable = !Summoning && jewel >= 10 * SceneSummon.SummonCost;
    }

    public void OnClickSummon(int count)
    {
        Debug.Log("SelectSummonWindow.OnClickSummon(" + count + ")");
        SceneSummon.Instance?.RequestSummon(count, Refresh);
    }

    public void OnClickClose() => SceneSummon.Instance?.ChangeState(SceneSummon.ExitSummon);
}
