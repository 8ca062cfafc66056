using Kelva.Game.Core;

namespace Kelva.Game.Battle;

/// <summary>The battle's overlay. Only what the figures call of it is here so far.</summary>
public class BattleUI : Singleton<BattleUI>
{
    /// <summary>A hit has landed on <paramref name="target"/>: the floating damage number of that amount and
    /// compatibility code follows the figure.</summary>
    public virtual void Damage(KelvaChampion target, int damage, int compatibility)
    {
    }
}
