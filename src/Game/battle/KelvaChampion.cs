using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>
/// One figure on the battle field. Its rules live in <see cref="BattleChampion"/>; loading the models, the
/// animations, the hit effects and the death fade come with the actor itself.
/// </summary>
public class KelvaChampion : Behaviour
{
    /// <summary>The letters of the battle cards Arcane, Brute and Quick, as animation and effect names spell them.</summary>
    public static readonly IReadOnlyList<string> cardName = ["P", "G", "C"];
}
