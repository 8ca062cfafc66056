/*
 * Holds four mission tables and answers queries on them by mission id. The private lists start
 * empty and are replaced whole by MasterUtility.SetPrivateField, which picks each list by its
 * record type. The static tables and lookups all go through Instance, and the tables read as empty
 * when there is none. Conditions and reward kinds are stored as ints and cast to enums when read.
 */
using Kelva.Game.Core;

namespace Kelva.Game.Content.MasterData;

/// <summary>Missions with their conditions, rewards and titles. No screen of the game reads them yet.</summary>
public class MissionDB : MasterDB
{
    /// <summary>
    /// The sheet stores these numbers, so changing one changes the meaning of existing rows. The
    /// cast in Mission is unchecked: a number without a member, such as 7, comes through as it is.
    /// </summary>
    public enum ConditionType
    {
        StageClear = 1, BattleWin = 2, RaidWin = 3, Star = 4, Star3 = 5, BlockBreak = 6,
        CraftBattle = 11, CraftView = 12, ClaftBlock = 13, UgcUploadBattle = 21, UgcUploadView = 22,
        UgcWin = 31, UgcView = 32, UbcLike = 33, MissionClear = 41, DummyCondition = 99,
    }

    public enum RewardType { Block = 1, Champion = 2 }

#pragma warning disable CS0649 // filled by the sheet import
    public class Mission : Data
    {
        private int m_id;
        private int m_mission_id;
        private int m_sort;
        private int m_pre_mission_id;
        private int m_condition_type;
        private int m_condition_value;
        public int id => m_id;
        public int mission_id => m_mission_id;
        public int sort => m_sort;
        public int pre_mission_id => m_pre_mission_id;
        public ConditionType condition_type => (ConditionType)m_condition_type;
        public int condition_value => m_condition_value;
    }

    /// <summary>
    /// Has the same columns as RewardLocalize but must remain a separate type, since the import
    /// tells the two lists apart by record type alone.
    /// </summary>
    public class Localize : Data
    {
        private int m_id;
        private int m_mission_id;
        /// <summary>
        /// The column is title_ja_JP, taken from this field and not from the property, so renaming
        /// the field needs the same change in the sheet.
        /// </summary>
        private string m_title_ja_JP = "";
        public int id => m_id;
        public int mission_id => m_mission_id;
        public string title_ja_JP => m_title_ja_JP;
    }

    public class Reward : Data
    {
        private int m_id;
        private int m_mission_id;
        private int m_reward_type;
        private int m_reward_id;
        private int m_reward_count;
        public int id => m_id;
        public int mission_id => m_mission_id;
        public RewardType reward_type => (RewardType)m_reward_type;
        public int reward_id => m_reward_id;
        public int reward_count => m_reward_count;
    }

    public class RewardLocalize : Data
    {
        private int m_id;
        private int m_mission_id;
        private string m_title_ja_JP = "";
        public int id => m_id;
        public int mission_id => m_mission_id;
        public string title_ja_JP => m_title_ja_JP;
    }
#pragma warning restore CS0649

    private static readonly InstanceSlot<MissionDB> slot = new();

    private List<Mission> mission = new();
    private List<Localize> localize = new();
    private List<Reward> reward = new();
    private List<RewardLocalize> rewardLocalize = new();

    public static MissionDB? Instance => FindInstance(slot);

    public static IReadOnlyList<Mission> missionTable => Instance?.mission ?? [];
    public static IReadOnlyList<Localize> localizeTable => Instance?.localize ?? [];
    public static IReadOnlyList<Reward> rewardTable => Instance?.reward ?? [];
    public static IReadOnlyList<RewardLocalize> rewardLocalizeTable => Instance?.rewardLocalize ?? [];

    /// <summary>
    /// Matches the mission_id column, not the row's own id, as the other lookups here do.
    /// </summary>
    public static Mission? GetMission(int missionId)
        => SingleOrQueryError(Instance?.mission, r => r.mission_id == missionId, nameof(MissionDB), nameof(GetMission), missionId);

    public static Localize? GetLocalize(int missionId)
        => SingleOrQueryError(Instance?.localize, r => r.mission_id == missionId, nameof(MissionDB), nameof(GetLocalize), missionId);

    public static RewardLocalize? GetRewardLocalize(int missionId)
        => SingleOrQueryError(Instance?.rewardLocalize, r => r.mission_id == missionId, nameof(MissionDB), nameof(GetRewardLocalize), missionId);

    /// <summary>Every reward of the mission in table order; null only when there is no table to read.</summary>
    public static Reward[]? GetRewards(int missionId)
    {
        // Reads the list directly, not rewardTable, because rewardTable hides a missing instance
        // behind an empty list. A mission without rewards gives an empty array and no query error.
        var table = Instance?.reward;
        if (table is null)
        {
            QueryErrorAt(nameof(MissionDB), nameof(GetRewards), missionId);
            return null;
        }
        return table.Where(r => r.mission_id == missionId).ToArray();
    }
}
