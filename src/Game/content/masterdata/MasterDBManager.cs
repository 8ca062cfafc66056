using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;

namespace Kelva.Game.Content.MasterData;

/// <summary>Fills the master-data tables at login and, under store review, cuts them down to the review content.</summary>
public class MasterDBManager : Singleton<MasterDBManager>
{
    public GameObject? dbRoot;
    public MasterDB[] masterDb = [];

    /// <summary>The sheets the last login import could not read into their tables (see <see cref="MasterDB.failedSheets"/>).</summary>
    public List<string> failedSheets = new();

    /// <summary>The sheets the last login import could not read; none without a manager.</summary>
    public static IReadOnlyList<string> FailedSheets => Instance?.failedSheets ?? [];

    /// <summary>Imports the sets marked for login one after another, then calls back once.</summary>
    public static void ImportAllSync(Action? callback)
    {
        var manager = Instance;
        if (manager is null)
        {
            callback?.Invoke();
            return;
        }
        if (manager.StartTask(manager.ImportAllTask(callback)) is null) callback?.Invoke();
    }

    private IEnumerator ImportAllTask(Action? callback)
    {
        failedSheets.Clear();
        foreach (var db in masterDb.ToArray())
        {
            if (!EngineObject.IsAlive(db) || !db.importOnLogin) continue;
            Debug.Log(db.name);
            db.Import();
            while (db.isLoading) yield return null;
            failedSheets.AddRange(db.failedSheets);
        }
        if (KelvaTimer.HasInstance && KelvaTimer.IsReview) HideReviewData();
        callback?.Invoke();
    }

    /// <summary>Keeps only the review stages and the review parts. A missing review setting keeps the tables whole.</summary>
    public static void HideReviewData()
    {
        var stages = GameDB.GetSettingByKey("r_stages");
        if (stages is null) return;
        StageDB.HideStages(stages.param1, stages.param2);
        var ids = ReviewChampionsID();
        if (ids is not null) ChampionDB.HideChampions(ids);
    }

    public static int[]? GetReviewChampionsID() => ReviewChampionsID();

    /// <summary>The review part range followed by the enemy parts of the review stages, without repeats; null when a
    /// review setting is missing.</summary>
    public static int[]? ReviewChampionsID()
    {
        var stages = GameDB.GetSettingByKey("r_stages");
        var champions = GameDB.GetSettingByKey("r_champions");
        if (stages is null || champions is null) return null;
        var ids = new List<int>();
        for (long id = champions.param1; id <= champions.param2; id++) ids.Add((int)id);
        for (long stageId = stages.param1; stageId <= stages.param2; stageId++)
        {
            var stage = StageDB.GetStageByStageId((int)stageId);
            if (stage is null) continue;
            ids.Add(stage.enemy_head);
            ids.Add(stage.enemy_body);
            ids.Add(stage.enemy_land);
        }
        return ids.Distinct().ToArray();
    }

    public static void SearchDB()
    {
        var manager = Instance;
        if (manager is null || !EngineObject.IsAlive(manager.dbRoot)) return;
        manager.masterDb = manager.dbRoot!.GetComponentsInChildren<MasterDB>(true).ToArray();
    }

    public static void ImportAll()
    {
        var manager = Instance;
        if (manager is null) return;
        foreach (var db in manager.masterDb)
            if (EngineObject.IsAlive(db)) db.Import();
    }
}
