/*
 * Turns an entry's index into two translation keys and shows the results; SigilDetailDialog calls
 * UpdateUI on a fresh copy before activating it.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;

namespace Kelva.Game.Battle;

/// <summary>One entry of the command-sigil dialog's list: a title and its text.</summary>
public class SigilItem : Behaviour
{
    public Text? sigilNameText;
    public Text? contentsText;

    public void Initialize(int index) => UpdateUI(index);

    public void UpdateUI(int index)
    {
        // Invariant formatting keeps the keys independent of the device's culture: index 0 gives
        // "sigil_0_title" and "sigil_0_content".
        var n = index.ToString(CultureInfo.InvariantCulture);
        if (sigilNameText is not null) sigilNameText.text = LocalizeDB.Translate("ui", "sigil_" + n + "_title");
        if (contentsText is not null) contentsText.text = LocalizeDB.Translate("ui", "sigil_" + n + "_content");
    }
}
