using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// A dialog that describes one skill and lets the player use it. The battle has it ready, but nothing in a battle
/// opens it yet.
/// </summary>
public class BattleUISkill : Dialog
{
    public const string CancelSound = "CANCEL_2";

    public Image? icon;
    public Text? skillName;
    public Text? description;
    [NonSerialized] public bool isUseSkill;
    [NonSerialized] public int skillIndex;

    public void Open(int index)
    {
        skillIndex = index;
        isUseSkill = false;
        var n = index.ToString(CultureInfo.InvariantCulture);
        if (skillName is not null) skillName.text = LocalizeDB.Translate("battle", "skill" + n + "_name");
        if (description is not null) description.text = LocalizeDB.Translate("battle", "skill" + n + "_desc");
        base.Open();
    }

    public void OnClickUseSkill()
    {
        isUseSkill = true;
        Close();
    }

    public override void Close()
    {
        if (!isUseSkill) AudioManager.PlaySE(CancelSound, 1f);
        base.Close();
    }
}
