using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.QR;
using Kelva.Game.Scenes.Reward;
using Kelva.Game.Scenes.Terminal;

namespace Kelva.Game.Battle;

/// <summary>
/// Carries one battle from the screen that starts it into the battle scene, and at its end records the result
/// and names the scene that comes next. It sits on the persistent root so that it outlives the forced changes
/// into the battle and out of it. It holds references into the player's record and copies nothing.
/// </summary>
public class BattleContext : Singleton<BattleContext>
{
    public enum BattleMode { Normal = 0, QR = 1 }

    public const string BattleScene = "Battle";
    public const string TerminalScene = "Terminal";
    public const string QRScene = "QR";
    public const string RewardScene = "Reward";
    public const string ScenarioScene = "Scenario";

    // the player's figure when none is set
    private static readonly int[] NoFigureIds = [1, 1, 1];

    public BattleMode mode;
    public PlayerData.KelvaInfo? playerInfo;
    /// <summary>The stage of a Normal battle. Setting up a battle of the other mode leaves it as it was.</summary>
    public PlayerData.StageInfo? stageInfo;
    /// <summary>The stage of a QR battle. Setting up a battle of the other mode leaves it as it was.</summary>
    public PlayerData.QRStageInfo? qrStageInfo;

    public PlayerData.StageInfo? currentStageInfo => mode == BattleMode.QR ? qrStageInfo : stageInfo;

    public PlayerData.KelvaInfo? enemyInfo => currentStageInfo?.enemy;

    public int stageId => stageInfo?.stageId ?? 0;

    public string stageKey => qrStageInfo?.stageKey ?? "";

    public int[] championIds => playerInfo?.partsIds ?? [.. NoFigureIds];

    /// <summary>The enemy's head, body and land ids; -1 each (no part) while no stage is set.</summary>
    public int[] enemyChampionIds => currentStageInfo?.enemyIds ?? [-1, -1, -1];

    /// <summary>Starts a battle of a story or free stage. The caller passes a complete figure.</summary>
    public static void SetBattle(PlayerData.StageInfo stage, PlayerData.KelvaInfo player)
    {
        var self = Instance;
        if (self is null) return;
        self.mode = BattleMode.Normal;
        self.stageInfo = stage;
        self.playerInfo = player;
        self.Enter(() => PlayerData.stage?.PlayStage(stage.stageId));
    }

    /// <summary>Starts a battle of a stage made from a figure read from a QR code. The caller passes a complete figure.</summary>
    public static void SetBattleQR(PlayerData.QRStageInfo stage, PlayerData.KelvaInfo player)
    {
        var self = Instance;
        if (self is null) return;
        self.mode = BattleMode.QR;
        self.qrStageInfo = stage;
        self.playerInfo = player;
        self.Enter(() => PlayerData.qrStage?.PlayStage(stage.stageKey));
    }

    // the stage is saved as entered before the change is asked for, so a battle that never ends still counts as begun
    private void Enter(Action playStage)
    {
        Debug.Log("Player Champion Ids[" + Ids(championIds) + "]");
        Debug.Log("Enemy Champion Ids[" + Ids(enemyChampionIds) + "]");
        MetapsHelper.SendUseBattlePartsIds(playerInfo?.partsIds);
        playStage();
        SceneSequence.ChangeSceneForce(BattleScene, 0, null, loading: true, fadeout: true);
    }

    private static string Ids(int[] ids) => string.Join(",", ids);

    /// <summary>Records the end of a battle (<paramref name="result"/> 0 the player won, anything else lost) and
    /// answers the next scene through <paramref name="callback"/>, once and before returning.</summary>
    public static void EndBattle(int result, int starCount, int turn, Action<string>? callback)
    {
        var answer = callback ?? (_ => { });
        var self = Instance;
        if (self is null)
        {
            // without the context the battle's stage is unknown; the home is the one safe way out
            answer(TerminalScene);
            return;
        }
        bool cleared = result == 0;
        if (self.mode == BattleMode.QR) self.EndBattleQR(cleared, starCount, turn, answer);
        else self.EndBattleNormal(cleared, starCount, turn, answer);
    }

    private void EndBattleNormal(bool cleared, int starCount, int turn, Action<string> callback)
    {
        var stages = PlayerData.stage;
        var info = stages?.GetStageInfo(stageId);
        if (stages is null || info is null)
        {
            Debug.LogError("BattleContext.EndBattleNormal(" + stageId + ") : the stage record is gone, nothing is recorded.");
            callback(TerminalScene);
            return;
        }
        if (!info.isPlayed) stages.PlayedStage(info.stageId);
        SceneTerminal.latestPlayBattleLose = !cleared;
        if (!cleared)
        {
            AddLoseJewels();
            callback(TerminalScene);
            return;
        }
        int id = info.stageId;
        stages.ClearStage(id, starCount, turn, (firstClear, jewels, chalices) =>
        {
            string next = TerminalScene;
            if (jewels > 0 || chalices > 0)
            {
                SceneReward.stageId = id;
                SceneReward.stoneCount = jewels;
                SceneReward.chaliceCount = chalices;
                SceneReward.nextScene = TerminalScene;
                next = RewardScene;
            }
            // the first fall of the boss goes through the story; the rewards wait for it
            callback(firstClear && info.isBoss ? ScenarioScene : next);
        });
    }

    private void EndBattleQR(bool cleared, int starCount, int turn, Action<string> callback)
    {
        var stages = PlayerData.qrStage;
        string key = stageKey;
        var info = stages?.GetStageInfo(key);
        if (info is not null && !info.isPlayed) stages!.PlayedStage(key);
        SceneQR.latestPlayBattleLose = !cleared;
        if (!cleared)
        {
            AddLoseJewels();
            callback(QRScene);
            return;
        }
        if (stages is null)
        {
            callback(QRScene);
            return;
        }
        stages.ClearStage(key, starCount, turn, (_, jewels, chalices) =>
        {
            if (jewels <= 0 && chalices <= 0)
            {
                callback(QRScene);
                return;
            }
            SceneReward.stageKey = key;
            SceneReward.stoneCount = jewels;
            SceneReward.chaliceCount = chalices;
            SceneReward.nextScene = QRScene;
            callback(RewardScene);
        });
    }

    // a lost battle still pays the consolation jewels, when the master data names exactly one amount
    private static void AddLoseJewels()
    {
        int jewels = StageDB.GetLoseJewelCount();
        if (jewels <= 0 || PlayerData.player is not { } player) return;
        player.jewel += jewels;
        PlayerData.SavePlayerData();
    }
}
