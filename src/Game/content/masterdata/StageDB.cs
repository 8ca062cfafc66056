/*
 * Holds the stage, reward and rank tables and answers queries on them. Stages point to their
 * rewards through reward_group_id and to an earlier stage through pre_stage_id. The private lists
 * are filled by MasterUtility.SetPrivateField, one list per record type, and the static members
 * read them through Instance. HideStages narrows the stage list in place, which every later stage
 * query then sees.
 */
using Kelva.Game.Core;

namespace Kelva.Game.Content.MasterData;

/// <summary>The story stages, the rewards of each reward group and the jewels of each battle rank.</summary>
public class StageDB : MasterDB
{
    public const int BossStageId = 101;
    public const int MinFreeStageId = 10000;

    /// <summary>
    /// Numbered separately from MissionDB.RewardType: 1 is Champion here but Block there, so a raw
    /// number must be cast to the enum of its own set.
    /// </summary>
    public enum RewardType { Champion = 1, Stone = 2, Chalice = 3 }

#pragma warning disable CS0649 // filled by the sheet import
    public class Stage : Data
    {
        private int m_id;
        private int m_stage_id;
        private int m_pre_stage_id;
        private int m_is_close;
        private int m_is_unknown;
        private string m_name = "";
        private string m_depth = "";
        private int m_reward_group_id;
        private int m_reward_holy;
        private int m_enemy_head;
        private int m_enemy_body;
        private int m_enemy_land;
        private float m_ratio;
        public int id => m_id;
        public int stage_id => m_stage_id;
        public int pre_stage_id => m_pre_stage_id;
        public int is_close => m_is_close;
        public int is_unknown => m_is_unknown;
        public string name => m_name;
        public string depth => m_depth;
        public int reward_group_id => m_reward_group_id;
        public int reward_holy => m_reward_holy;
        public int enemy_head => m_enemy_head;
        public int enemy_body => m_enemy_body;
        public int enemy_land => m_enemy_land;
        public float ratio => m_ratio;
    }

    public class Reward : Data
    {
        private int m_id;
        private int m_reward_group_id;
        private int m_reward_type;
        private int m_reward_id;
        private int m_reward_param;
        private int m_reward_count;
        public int id => m_id;
        public int reward_group_id => m_reward_group_id;
        public RewardType reward_type => (RewardType)m_reward_type;
        public int reward_id => m_reward_id;
        public int reward_param => m_reward_param;
        public int reward_count => m_reward_count;
    }

    public class RankReward : Data
    {
        private int m_id;
        private int m_rank;
        private string m_rank_text = "";
        private int m_jewel;
        public int id => m_id;
        public int rank => m_rank;
        public string rank_text => m_rank_text;
        public int jewel => m_jewel;
    }
#pragma warning restore CS0649

    private static readonly InstanceSlot<StageDB> slot = new();

    /// <summary>
    /// Not readonly, because HideStages assigns a new list. The import finds the field by its list
    /// type, so its name is free to change.
    /// </summary>
    private List<Stage> stages = new();
    private List<Reward> rewards = new();
    private List<RankReward> rankRewards = new();

    public static StageDB? Instance => FindInstance(slot);

    public static IReadOnlyList<Stage> stageTable => Instance?.stages ?? [];
    public static IReadOnlyList<Reward> rewardTable => Instance?.rewards ?? [];
    public static IReadOnlyList<RankReward> rankRewardTable => Instance?.rankRewards ?? [];

    public static Stage? GetStageByStageId(int stageId)
        => SingleOrQueryError(Instance?.stages, r => r.stage_id == stageId, nameof(StageDB), nameof(GetStageByStageId), stageId);

    /// <summary>
    /// Returns an empty array when nothing matches or there is no instance. Stages removed by
    /// HideStages are not found.
    /// </summary>
    public static Stage[] GetStagesByPreStageId(int stageId) => stageTable.Where(r => r.pre_stage_id == stageId).ToArray();

    public static Reward[] GetRewardsByRewardGroupId(int rewardGroupId) => rewardTable.Where(r => r.reward_group_id == rewardGroupId).ToArray();

    /// <summary>
    /// The row's jewel is the step for that rank alone, while GetRankJewelCount adds the steps up:
    /// with 10, 20 and 30 for ranks 0, 1 and 2, rank 1 gives 30 there and 20 here.
    /// </summary>
    public static RankReward? GetRankRewardByRank(int rank)
        => SingleOrQueryError(Instance?.rankRewards, r => r.rank == rank, nameof(StageDB), nameof(GetRankRewardByRank), rank);

    /// <summary>The jewels of reaching a rank: the steps of every rank from 0 up to it. The loss row never counts.</summary>
    public static int GetRankJewelCount(int rank) => rankRewardTable.Where(r => r.rank >= 0 && r.rank <= rank).Sum(r => r.jewel);

    /// <summary>
    /// The loss row is the one with rank -1; without a row the count is 0.
    /// </summary>
    public static int GetLoseJewelCount()
        => SingleOrQueryError(Instance?.rankRewards, r => r.rank == -1, nameof(StageDB), nameof(GetLoseJewelCount))?.jewel ?? 0;

    /// <summary>Keeps only the stages whose id lies in the closed range; rewards stay whole.</summary>
    public static void HideStages(int lowestId, int highestId)
    {
        var db = Instance;
        if (db is null) return;
        // Calls add up: after 1 to 50, a call with 1 to 100 brings nothing back, and only a new
        // import does. A lowest id above the highest empties the list. Lists handed out earlier by
        // stageTable keep their old content.
        db.stages = db.stages.Where(r => r.stage_id >= lowestId && r.stage_id <= highestId).ToList();
    }
}
