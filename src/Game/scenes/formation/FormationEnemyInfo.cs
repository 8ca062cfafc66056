/*
 * Copies an enemy's class and card counts into whichever widgets are set; no reference to the
 * enemy is kept, so later changes show only after another SetEnemyInfo call.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.Game.Scenes.Formation;

/// <summary>The enemy summary both formation windows show: the enemy's class and its three card counts.</summary>
public class FormationEnemyInfo : Behaviour
{
    public UIClassIcon? classIcon;
    public Text? quickText;
    public Text? arcaneText;
    public Text? bruteText;

    public void SetEnemyInfo(PlayerData.KelvaInfo enemy)
    {
        // Throws before any widget is written, so a null enemy leaves the previous summary intact.
        ArgumentNullException.ThrowIfNull(enemy);
        classIcon?.SetIcon((int)enemy.classType, enemy.iconFrameRarity);
        Write(quickText, enemy.countQuickCard);
        Write(arcaneText, enemy.countArcaneCard);
        Write(bruteText, enemy.countBruteCard);
    }

    /// <summary>
    /// Skips an unset text; a count of 0 is written as "0", not hidden.
    /// </summary>
    private static void Write(Text? text, int count)
    {
        if (text is not null) text.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
