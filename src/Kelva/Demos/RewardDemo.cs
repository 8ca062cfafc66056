using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.DevTools;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;

namespace Kelva.Demos;

/// <summary>
/// A won battle without the battle, until the battle scene exists: after the content and the master data are up
/// (as the tools have them), the profile's record is loaded, the battle hand-over records a two-star win in six
/// turns of the first story stage not cleared yet, and the game changes to the scene the hand-over names, as the
/// battle would: the reward scene with the stones, and the chalices when the stage grants some on its first clear
/// (the fifth does), and "next" leads home from there. The win is saved in the profile the demo runs on, so each run
/// goes one stage further.
/// </summary>
internal static class RewardDemo
{
    public const string Name = "RewardDemo";
    private const string HandOverScene = "RewardDemoHandOver";
    private const int Stars = 2;
    private const int Turns = 6;

    public static void Register()
    {
        SceneManager.Register(HandOverScene, () => new GameObject("RewardDemoHandOver", typeof(HandOver)));
        SceneManager.Register(Name, () =>
        {
            GameScenes.BuildSystem();
            new GameObject("DevToolStart", typeof(DevToolStart)).GetComponent<DevToolStart>()!.sceneName = HandOverScene;
        });
    }

    private sealed class HandOver : Behaviour
    {
        protected override void Start()
        {
            PlayerData.Initialize();
            PlayerData.LoadPlayerData();
            var context = BattleContext.Instance;
            var stage = PlayerData.stage?.stageInfos.Where(s => s.isScenario && s.isPlayable && !s.isCleared).MinBy(s => s.stageId);
            if (context is null || stage is null)
            {
                Log.Error("RewardDemo: no battle hand-over, or no story stage left to win in the record");
                return;
            }
            Log.Info("RewardDemo: stage " + stage.stageId + " won with " + Stars + " stars");
            context.mode = BattleContext.BattleMode.Normal;
            context.stageInfo = stage;
            context.playerInfo = PlayerData.player!.GetBattleKelva();
            BattleContext.EndBattle(0, Stars, Turns, next =>
            {
                Log.Info("RewardDemo: the battle hands over to " + next);
                SceneSequence.ChangeSceneForce(next, next is "Scenario" or "QR" ? 2 : 0, null, loading: true, fadeout: true);
            });
        }
    }
}
