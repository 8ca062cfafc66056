/*
 * Keeps the player's progress on three kinds of battle stage: story stages, randomly drawn free
 * stages, and stages built from scanned figures. A stage record holds stored progress plus an
 * enemy that CalculateParam rebuilds from ids, so it has to run whenever those ids are set.
 * StageData and QRStageData own the records and take a battle from PlayStage through PlayedStage
 * to ClearStage. ClearStage updates the record, pays rewards into the shared player and saves
 * before its callback runs. Helpers that change records or jewels without saving leave that to
 * their caller.
 */
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;

namespace Kelva.Game.Figures;

public partial class PlayerData
{
    /// <summary>The progress of one story or free stage, with its derived enemy and master row.</summary>
    public class StageInfo
    {
        /// <summary>
        /// The numeric order carries meaning: isOpen tests for zero or more, and PlayedStage treats
        /// anything above Open as already further along. A new value has to fit that order.
        /// </summary>
        public enum PlayStatus { NotOpen = -1, New = 0, Open = 1, Played = 2, Cleared = 3 }

        public int stageId = -1;
        public int status = (int)PlayStatus.New;
        public int rank;
        /// <summary>
        /// Fewest turns of a win so far; 0 until the first win is recorded.
        /// </summary>
        public int turn;
        public int clearCount;
        /// <summary>
        /// The three part ids drawn for a free stage, from which CalculateParam rebuilds the same
        /// enemy. Story stages leave it empty.
        /// </summary>
        public int[] freeEnemies = [];

        /// <summary>A free stage replaced by the refresh: neither playable nor stored.</summary>
        public bool isRefreshed { get; set; }
        public KelvaInfo? enemy { get; protected set; }
        public StageDB.Stage? stageDB { get; private set; }
        public StageDB.Reward[]? rewardDBs { get; private set; }

        /// <summary>
        /// Leaves the enemy and master row null; the stageInfos setters run CalculateParam on each
        /// record they take in.
        /// </summary>
        public StageInfo() { }

        public StageInfo(int stageId)
        {
            this.stageId = stageId;
            status = (int)PlayStatus.New;
            rank = 0;
            clearCount = 0;
            freeEnemies = [];
            // The draw has to come before CalculateParam, which builds the free enemy out of
            // freeEnemies.
            if (isFree) CreateFreeEnemies();
            CalculateParam();
        }

        public bool isOpen => status >= 0;
        public bool isNew => status == (int)PlayStatus.New;
        public bool isPlayed => status is (int)PlayStatus.Played or (int)PlayStatus.Cleared;
        public bool isCleared => status == (int)PlayStatus.Cleared;
        public bool isScenario => stageId < StageDB.MinFreeStageId;
        /// <summary>
        /// The exact complement of isScenario: for whole numbers, above MinFreeStageId - 1 means
        /// MinFreeStageId or higher, so each id is one or the other.
        /// </summary>
        public bool isFree => stageId > StageDB.MinFreeStageId - 1;
        public bool isBoss => stageId == StageDB.BossStageId;
        /// <summary>
        /// A story stage can be replayed after a clear, while a free stage is used up by one win or
        /// by a refresh.
        /// </summary>
        public bool isPlayable => isScenario ? status >= 0 : !isCleared && !isRefreshed;
        public bool isUnknown => stageDB is not null && stageDB.is_unknown == 1;
        public int[] enemyIds => enemy?.partsIds ?? [2, 2, 2];

        public virtual void CalculateParam()
        {
            if (isFree)
            {
                // A free stage has no master row, so stageDB and rewardDBs stay null and readers
                // must allow for that.
                enemy = new KelvaInfo(freeEnemies);
                return;
            }
            stageDB = StageDB.GetStageByStageId(stageId);
            // With no master row the enemy is left unset on a new record, and enemyIds then
            // answers its fixed fallback.
            if (stageDB is null) return;
            rewardDBs = StageDB.GetRewardsByRewardGroupId(stageDB.reward_group_id);
            enemy = new KelvaInfo(stageDB.enemy_head, stageDB.enemy_body, stageDB.enemy_land, stageDB.ratio);
        }

        /// <summary>The parts a free-stage enemy is drawn from: every part but those the summon never gives.</summary>
        public static int[] FreeEnemyCandidates()
        {
            var excluded = new HashSet<int>(GameDB.GetSettingExcludeSummonChampion());
            return ChampionDB.championTable.Select(r => r.champion_id).Where(id => !excluded.Contains(id)).ToArray();
        }

        /// <summary>Three independent draws among the parts the summon may give.</summary>
        public void CreateFreeEnemies()
        {
            var candidates = FreeEnemyCandidates();
            if (candidates.Length == 0)
            {
                // the top-up makes no free stage then; only a stage made by hand gets here, and stays unfightable
                Debug.LogError("CreateFreeEnemies: no part to draw for stage " + stageId);
                freeEnemies = [-1, -1, -1];
                return;
            }
            // Each place is drawn separately from the full list, so one part id can fill two or
            // all three places.
            freeEnemies = new int[3];
            for (int i = 0; i < freeEnemies.Length; i++)
                freeEnemies[i] = candidates[EngineRandom.Range(0, candidates.Length)];
        }

        public void Play() => status = (int)PlayStatus.Open;

        public void Played() => status = (int)PlayStatus.Played;

        /// <summary>Records a won battle and gives back the best rank before it.</summary>
        public int Clear(int newRank, int turns)
        {
            // Kept before the update because RankJewels pays by the difference. With a best rank
            // of 2, a win at 3 stores 3 and returns 2; a win at 1 keeps 2 and also returns 2.
            int oldRank = rank;
            status = (int)PlayStatus.Cleared;
            if (newRank > oldRank) rank = newRank;
            // Has to run before clearCount goes up, since a count of 0 makes the first win's turns
            // count whatever turn holds. Wins in 8, 10 and 6 turns leave 8, 8 and 6.
            if (turn <= 0 || turns < turn || clearCount <= 0) turn = turns;
            clearCount++;
            return oldRank;
        }
    }

    /// <summary>A stage made from a figure read from another player's QR code.</summary>
    public class QRStageInfo : StageInfo
    {
        public string stageKey = "";
        public string uniqueId = "";
        public int headId = -1;
        public int bodyId = -1;
        public int landId = -1;
        /// <summary>
        /// Device time of the latest registration; it decides the place in the list and which
        /// record is dropped at the limit.
        /// </summary>
        public long registTime;

        public QRStageInfo()
        {
            status = (int)PlayStatus.NotOpen;
        }

        public QRStageInfo(KelvaInfo figure)
        {
            stageKey = MakeKey(figure);
            uniqueId = figure.uniqueId;
            headId = figure.headId;
            bodyId = figure.bodyId;
            landId = figure.landId;
            status = (int)PlayStatus.New;
            rank = 0;
            clearCount = 0;
            // Needs the three ids set above. The base constructor that runs first is the empty
            // one, so CalculateParam is not called before they are filled.
            CalculateParam();
            registTime = GameTime.LocalUnixTime();
            Debug.Log("StageKey: " + stageKey);
        }

        /// <summary>
        /// The same figure with the same parts gives the same key, which is how a repeated scan
        /// finds its record. Unique id "A1" with parts 3, 5 and 7 gives "A1-3-5-7"; the invariant
        /// culture keeps the numbers alike under any device language.
        /// </summary>
        public static string MakeKey(KelvaInfo figure) =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}-{1}-{2}-{3}", figure.uniqueId, figure.headId, figure.bodyId, figure.landId);

        /// <summary>
        /// Builds the enemy from the figure's own parts without a master lookup, so stageDB and
        /// rewardDBs stay null.
        /// </summary>
        public override void CalculateParam() => enemy = new KelvaInfo(headId, bodyId, landId);

        public void UpdateRegistTime() => registTime = GameTime.LocalUnixTime();
    }

    /// <summary>Jewels of a clear that raised the best rank from <paramref name="oldRank"/>: the first-clear amount of the old
    /// rank on a first clear, then the difference to the new rank. Shared by story and QR stages.</summary>
    private static int RankJewels(bool firstClear, int oldRank, int newRank)
    {
        // Adds the jewels to the player as it goes and returns their total for display; the caller
        // saves. If rank 0 pays 10 and rank 3 pays 40, a first clear at rank 3 from 0 gives 10 +
        // 30 = 40, and a later win at rank 3 gives 0.
        int jewels = 0;
        var info = player;
        if (firstClear && StageDB.GetRankRewardByRank(oldRank) is not null)
        {
            jewels = StageDB.GetRankJewelCount(oldRank);
            if (info is not null) info.jewel += jewels;
        }
        if (newRank > oldRank && StageDB.GetRankRewardByRank(oldRank) is not null && StageDB.GetRankRewardByRank(newRank) is not null)
        {
            int d = StageDB.GetRankJewelCount(newRank) - StageDB.GetRankJewelCount(oldRank);
            // A reward table in which the higher rank pays less must not take jewels away.
            if (d > 0)
            {
                jewels += d;
                if (info is not null) info.jewel += d;
            }
        }
        return jewels;
    }

    /// <summary>
    /// Does nothing without an enemy or a player, and leaves saving to the caller.
    /// </summary>
    private static void GrantParts(KelvaInfo? enemy)
    {
        if (enemy is not null) player?.AddChampion(enemy.headId, enemy.bodyId, enemy.landId, false);
    }

    /// <summary>The story and free stage records by stage id.</summary>
    public class StageData
    {
        public Dictionary<int, StageInfo> dicStage { get; } = new();

        public StageData()
        {
            NewStage(1);
            // Works on this table alone, so it can run while the player record is still being
            // built.
            ChargeFreeStages();
        }

        public StageInfo? GetStageInfo(int stageId) => dicStage.GetValueOrDefault(stageId);

        /// <summary>
        /// Overwrites a record that has the same id, progress included, so callers check for one or
        /// pick an unused id first. Does not save.
        /// </summary>
        public StageInfo NewStage(int stageId)
        {
            var info = new StageInfo(stageId);
            dicStage[stageId] = info;
            return info;
        }

        public void PlayStage(int stageId)
        {
            var info = GetStageInfo(stageId);
            // Moves a stage from New to Open and nothing else, so starting a replay does not pull
            // a cleared stage back.
            if (info is null || !info.isNew) return;
            info.Play();
            SavePlayerData();
        }

        public void PlayedStage(int stageId)
        {
            var info = GetStageInfo(stageId);
            // Played and Cleared stages are left as they are; one that is still New may go
            // straight to Played.
            if (info is null || info.status > (int)StageInfo.PlayStatus.Open) return;
            info.Played();
            SavePlayerData();
        }

        /// <summary>Records a won battle; the callback gets (first clear, jewels granted, chalices granted).</summary>
        public void ClearStage(int stageId, int rank, int turns, Action<bool, int, int>? callback)
        {
            var info = GetStageInfo(stageId);
            if (info is null)
            {
                // The callback is still answered, with nothing granted, so a caller waiting on it
                // can go on.
                callback?.Invoke(false, 0, 0);
                return;
            }
            bool firstClear = false;
            int jewels = 0, chalices = 0;
            if (info.isFree)
            {
                // A free stage pays the full amount of the rank reached, not a difference, and
                // reports firstClear as false.
                info.Clear(rank, turns);
                GrantParts(info.enemy);
                if (StageDB.GetRankRewardByRank(rank) is not null)
                {
                    jewels = StageDB.GetRankJewelCount(rank);
                    if (player is { } p) p.jewel += jewels;
                }
            }
            else
            {
                // Has to be read before Clear, which sets the status to Cleared.
                firstClear = !info.isCleared;
                if (firstClear)
                {
                    // a follower can have progress already (opened by another predecessor, or by an older table)
                    foreach (var next in StageDB.GetStagesByPreStageId(stageId))
                        if (GetStageInfo(next.stage_id) is null) NewStage(next.stage_id);
                    // A story stage gives its enemy's parts on the first clear, and the boss stage
                    // does not give them at all.
                    if (!info.isBoss) GrantParts(info.enemy);
                    chalices = info.stageDB?.reward_holy ?? 0;
                }
                int oldRank = info.Clear(rank, turns);
                jewels = RankJewels(firstClear, oldRank, rank);
                if (rank > oldRank)
                {
                    MetapsHelper.SendQuestScore(stageId, rank);
                    if (AllStagesAtTopRank()) MetapsHelper.SendCompleteQuestScore();
                }
                MetapsHelper.SendClearQuestCount(stageId, info.clearCount);
                // Clear has already raised the count, so 1 means this was the first win.
                if (info.isBoss && info.clearCount == 1) MetapsHelper.SendFirstClearBossQuest(stageId);
            }
            // Runs after the clear, so a free stage just won no longer counts as playable and is
            // replaced, and before the save, so the replacement is stored with it.
            ChargeFreeStages();
            SavePlayerData();
            callback?.Invoke(firstClear, jewels, chalices);
        }

        private bool AllStagesAtTopRank()
        {
            // The highest rank in the reward table, or 0 when the table is empty.
            int top = Math.Max(0, StageDB.rankRewardTable.Select(r => r.rank).DefaultIfEmpty(0).Max());
            var ids = StageDB.stageTable.Select(s => s.stage_id).ToList();
            // The boss stage is required even when the stage table does not list it. A stage
            // without a record counts as below the top rank.
            if (!ids.Contains(StageDB.BossStageId)) ids.Add(StageDB.BossStageId);
            foreach (int id in ids)
                if (GetStageInfo(id) is not { } info || info.rank < top) return false;
            return true;
        }

        /// <summary>Keeps "free_quest" param2 free stages playable once its param1 stage is cleared.</summary>
        public void ChargeFreeStages()
        {
            var setting = GameDB.GetSettingByKey("free_quest");
            if (setting is null) return;
            if (GetStageInfo(setting.param1) is { isCleared: false }) return;
            var free = dicStage.Values.Where(s => s.isFree).ToList();
            int playable = free.Count(s => s.isPlayable);
            // With param2 at 3 and one stage playable, two are made. A surplus is left alone.
            int missing = setting.param2 - playable;
            if (missing <= 0) return;
            if (StageInfo.FreeEnemyCandidates().Length == 0)
            {
                Debug.LogError("ChargeFreeStages: no part to draw a free-stage enemy from; no free stage is made");
                return;
            }
            // Counts up from the highest free id still in the table, cleared and refreshed ones
            // included, so no record is overwritten. The first free stage gets MinFreeStageId + 1.
            int next = free.Count == 0 ? StageDB.MinFreeStageId + 1 : free.Max(s => s.stageId) + 1;
            for (int i = 0; i < missing; i++) NewStage(next + i);
        }

        public void RefreshFreeStages()
        {
            // Marks the records instead of removing them, so their ids still count when new ones
            // are chosen. Marking comes before the top-up, which then finds no free stage playable
            // and makes a full set.
            foreach (var info in dicStage.Values)
                if (info.stageId >= StageDB.MinFreeStageId && !info.isCleared && !info.isRefreshed) info.isRefreshed = true;
            ChargeFreeStages();
            SavePlayerData();
        }

        /// <summary>Read: every story stage and the free stages still playable. Write: rebuilds the table.</summary>
        public StageInfo[] stageInfos
        {
            get => dicStage.Values.Where(s => s.isScenario || (!s.isCleared && !s.isRefreshed)).ToArray();
            set
            {
                dicStage.Clear();
                foreach (var info in value ?? [])
                {
                    if (info is null) continue;
                    // Derived members are rebuilt from the ids before the record is used; null
                    // entries are skipped, and of two records with one id the later wins.
                    info.CalculateParam();
                    if (info.stageId < StageDB.MinFreeStageId || (!info.isCleared && !info.isRefreshed)) dicStage[info.stageId] = info;
                }
                // Tops up after all records are in, so the playable count and the next id are
                // based on the full table. Does not save.
                ChargeFreeStages();
            }
        }
    }

    /// <summary>The QR stage records by stage key.</summary>
    public class QRStageData
    {
        public Dictionary<string, QRStageInfo> dicStage { get; } = new();

        public QRStageInfo? GetStageInfo(string? stageKey) => stageKey is null ? null : dicStage.GetValueOrDefault(stageKey);

        /// <summary>Adds the QR stage of a figure read from a code, or renews the one already there. Does not save.</summary>
        public QRStageInfo? NewStage(KelvaInfo figure)
        {
            // Built first to get the key. If that key is already known, this new record is dropped
            // and the existing one keeps its rank and clears, with just its time renewed.
            var info = new QRStageInfo(figure);
            if (dicStage.TryGetValue(info.stageKey, out var existing)) existing.UpdateRegistTime();
            else
            {
                dicStage[info.stageKey] = info;
                CheckLimitCount();
            }
            // Looked up again because the limit check may have removed the record just added; the
            // result is then null.
            return dicStage.GetValueOrDefault(info.stageKey);
        }

        /// <summary>Newest first by registration time, at most "qr_stage_list_max" of them.</summary>
        public QRStageInfo[] GetLatestStageInfo() => NewestFirst().Take(Math.Max(0, GameDB.GetQrStageListMax())).ToArray();

        private List<QRStageInfo> NewestFirst()
        {
            var list = dicStage.Values.ToList();
            // A positive result puts b first: times 100 for a and 200 for b give 100, so the newer
            // b leads. List.Sort is not stable, so records with equal times have no fixed order.
            list.Sort((a, b) => unchecked((int)b.registTime - (int)a.registTime));
            return list;
        }

        public void PlayStage(string stageKey)
        {
            var info = GetStageInfo(stageKey);
            if (info is null || !info.isNew) return;
            info.Play();
            SavePlayerData();
        }

        public void PlayedStage(string stageKey)
        {
            var info = GetStageInfo(stageKey);
            // Same rule as for story stages: a Played or Cleared record is not set back.
            if (info is null || info.status > (int)StageInfo.PlayStatus.Open) return;
            info.Played();
            SavePlayerData();
        }

        /// <summary>Records a won QR battle; the callback gets (first clear, jewels granted, 0).</summary>
        public void ClearStage(string stageKey, int rank, int turns, Action<bool, int, int>? callback)
        {
            var info = GetStageInfo(stageKey);
            if (info is null)
            {
                callback?.Invoke(false, 0, 0);
                return;
            }
            // Read before Clear changes the status. Unlike a story stage, a QR stage gives the
            // enemy's parts on every win.
            bool firstClear = !info.isCleared;
            GrantParts(info.enemy);
            int oldRank = info.Clear(rank, turns);
            int jewels = RankJewels(firstClear, oldRank, rank);
            SavePlayerData();
            callback?.Invoke(firstClear, jewels, 0);
        }

        /// <summary>Removes the oldest record when there are more than "qr_stage_max"; one per call.</summary>
        public void CheckLimitCount()
        {
            // A count equal to the limit is allowed. NewStage calls this after each added record,
            // so removing one keeps pace.
            if (dicStage.Count <= GameDB.GetQrStageMax()) return;
            var oldest = NewestFirst()[^1];
            dicStage.Remove(oldest.stageKey);
            Debug.Log("Remove qr stage:" + oldest.stageKey);
        }

        public QRStageInfo[] stageInfos
        {
            get => dicStage.Values.ToArray();
            set
            {
                dicStage.Clear();
                foreach (var info in value ?? [])
                {
                    if (info is null) continue;
                    info.CalculateParam();
                    // A record without a key is filed under the empty string, since a dictionary
                    // key cannot be null; a later record with the same key replaces the earlier
                    // one.
                    dicStage[info.stageKey ?? ""] = info;
                }
            }
        }
    }
}
