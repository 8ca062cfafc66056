using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;

namespace Kelva.Game.Battle;

/// <summary>
/// The rules of a battle that do not belong to one figure: the battle cards, who strikes in a turn, the random
/// spread of a hit, when the battle is over and who won, the stars and the rank update. The figure actor and the
/// turn machine call these; nothing here touches a scene.
/// </summary>
public static class BattleRules
{
    public const int Arcane = 0;
    public const int Brute = 1;
    public const int Quick = 2;

    /// <summary>Card match outcomes.</summary>
    public const int PlayerAttacks = 0;
    public const int EnemyAttacks = 1;
    public const int Draw = 2;

    public const int TurnLimit = 15;
    public const int MaxStars = 5;

    /// <summary>Compatibility codes of a hit: they pick the damage effect, the panel colour and the attack variant.</summary>
    public const int Weak = 1;
    public const int Neutral = 2;
    public const int Effective = 3;

    /// <summary>A turn count above each threshold costs one star.</summary>
    public static readonly IReadOnlyList<int> StarTurnThresholds = [2, 3, 5, 10, 15];

    // rows the player's card, columns the enemy's: Arcane beats Brute, Brute beats Quick, Quick beats Arcane
    private static readonly int[,] CardMatchTable =
    {
        { Draw, PlayerAttacks, EnemyAttacks },
        { EnemyAttacks, Draw, PlayerAttacks },
        { PlayerAttacks, EnemyAttacks, Draw },
    };

    /// <summary>The battle card of a master-data card value (the master data counts from 1).</summary>
    public static int ToBattleCard(ChampionDB.Card card) => (int)card - 1;

    /// <summary>Who strikes this turn: <see cref="PlayerAttacks"/>, <see cref="EnemyAttacks"/> or <see cref="Draw"/>.</summary>
    public static int CardMatch(int playerCard, int enemyCard) => CardMatchTable[playerCard, enemyCard];

    public static int CompatibilityCode(float classCompatibility) =>
        classCompatibility < 1f ? Weak : classCompatibility > 1f ? Effective : Neutral;

    /// <summary>The random spread of a hit: uniform in 0.9 to 1.1, cut toward zero to three decimals.</summary>
    public static float RandomFactor() => CutToThousandths(EngineRandom.Range(0.9f, 1.1f));

    internal static float CutToThousandths(float r) => (float)MathF.Floor((float)(r * 1000f)) / 1000f;

    public static bool IsEnd(int count, int playerLife, int enemyLife) => playerLife <= 0 || enemyLife <= 0 || count >= TurnLimit;

    /// <summary>The battle ran out of turns with both figures standing.</summary>
    public static bool IsLimitTurn(int count, int playerLife, int enemyLife) => count >= TurnLimit && playerLife > 0 && enemyLife > 0;

    /// <summary>0 the player won, 1 the player lost. A knock-out of both in one draw turn goes to the player, and so
    /// does a tie on life at the turn limit.</summary>
    public static int Judgement(int playerLife, int enemyLife)
    {
        if (enemyLife <= 0) return 0;
        if (playerLife <= 0) return 1;
        return playerLife >= enemyLife ? 0 : 1;
    }

    /// <summary>0 when the turn limit ended the battle; otherwise five less one for each threshold the turns passed.</summary>
    public static int Stars(int count, int playerLife, int enemyLife)
    {
        if (IsLimitTurn(count, playerLife, enemyLife)) return 0;
        int passed = 0;
        foreach (int threshold in StarTurnThresholds)
            if (threshold < count) passed++;
        return MaxStars - passed;
    }

    /// <summary>A won story stage whose best rank the stars improve; free stages keep no rank worth reporting.</summary>
    public static bool IsRankUpdate(int resultType, int star, PlayerData.StageInfo? stage) =>
        resultType == 0 && stage is not null && star > stage.rank && !stage.isFree;
}
