using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;

namespace Kelva.Game.Scenes.Summon;

/// <summary>
/// The lottery, run on the device against the player record: every draw gives one figure, a head, a body and a
/// land part, each drawn uniformly from the summonable parts the player does not own yet in that role (from all of
/// them once the role is complete). Parts drawn earlier in the same summon count as owned for the later draws.
/// </summary>
public partial class SceneSummon
{
    public const int SummonCost = 3;

    /// <summary>
    /// Draws <paramref name="count"/> figures, adds their parts to the record, spends the jewels and saves once,
    /// then lists the figures in draw order in <see cref="listResultKelvaInfo"/>. Changes no state. Refused (false,
    /// nothing drawn or spent) without a record, without enough jewels or when no part can be summoned.
    /// </summary>
    public bool ExecSummon(int count)
    {
        var player = PlayerData.player;
        if (player is null)
        {
            Debug.LogError("SceneSummon.ExecSummon(" + count + "): no player record");
            return false;
        }
        if (count < 1 || player.jewel < count * SummonCost)
        {
            Debug.LogError("SceneSummon.ExecSummon(" + count + "): not enough jewels: jewel[" + player.jewel + "] cost[" + count * SummonCost + "]");
            return false;
        }
        var excluded = new HashSet<int>(GameDB.GetSettingExcludeSummonChampion());
        var pool = ChampionDB.championTable.Select(r => r.champion_id).Where(id => !excluded.Contains(id)).ToList();
        if (pool.Count == 0)
        {
            Debug.LogError("SceneSummon.ExecSummon(" + count + "): no part can be summoned");
            return false;
        }

        List<int>[] owned = [player.headChampions.ToList(), player.bodyChampions.ToList(), player.landChampions.ToList()];
        var simultaneous = new HashSet<int>(GameDB.GetSettingExcludeSimultaneousSummonChampion());
        List<int>[] drawn = [new(), new(), new()];
        for (var i = 0; i < count; i++)
        {
            var triple = LotSummon(pool, owned, simultaneous);
            Debug.Log("Get Champion: head[" + triple[0] + "], body[" + triple[1] + "], land[" + triple[2] + "]");
            for (var kind = 0; kind < 3; kind++)
            {
                drawn[kind].Add(triple[kind]);
                owned[kind].Add(triple[kind]);
            }
        }

        player.AddChampions(drawn[0].ToArray(), drawn[1].ToArray(), drawn[2].ToArray(), false);
        player.jewel -= count * SummonCost;
        player.SaveLocal();

        listResultKelvaInfo.Clear();
        for (var i = 0; i < count; i++) listResultKelvaInfo.Add(new PlayerData.KelvaInfo(drawn[0][i], drawn[1][i], drawn[2][i]));
        return true;
    }

    /// <summary>One figure's three parts. A figure of one part in all three roles that may not come whole is drawn
    /// again while some role still has more than one part to give; after that only one of its parts is.</summary>
    public static int[] LotSummon(IReadOnlyList<int> pool, IReadOnlyList<int>[] owned, ICollection<int> simultaneous)
    {
        while (true)
        {
            int[] triple = [LotChampion(pool, owned[0]), LotChampion(pool, owned[1]), LotChampion(pool, owned[2])];
            if (triple[0] != triple[1] || triple[1] != triple[2] || !simultaneous.Contains(triple[0])) return triple;

            // a count difference, as the owned lists may repeat an id or hold ids outside the pool
            var remaining = owned.Select(list => pool.Count - list.Count).ToArray();
            if (remaining.Any(r => r > 1)) continue;

            Debug.Log("ReLot");
            var slots = Enumerable.Range(0, 3).Where(kind => remaining[kind] <= 0).ToList();
            if (slots.Count == 0) slots = [0, 1, 2];
            var slot = slots[EngineRandom.Range(0, slots.Count)];
            triple[slot] = LotChampion(pool, [triple[slot]]);
            return triple;
        }
    }

    /// <summary>A part drawn uniformly from the pool without the excluded ids; from the whole pool when that leaves none.</summary>
    public static int LotChampion(IReadOnlyList<int> pool, IReadOnlyCollection<int> exclusion)
    {
        var candidates = pool.Where(id => !exclusion.Contains(id)).ToList();
        if (candidates.Count == 0) candidates = pool.ToList();
        Debug.Log("LotChampion: candidates[" + candidates.Count + "]");
        return candidates[EngineRandom.Range(0, candidates.Count)];
    }
}
