using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.DevTools;
using Kelva.Game.Figures;
using Kelva.Game.Scenario;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.Ending;
using Kelva.Game.Scenes.Reward;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Tests.Content;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Ending;

/// <summary>
/// The last road of the game against the served default content, by taps where the controls show: what the
/// battle hand-over leaves after the first win over the final boss, the story's lead-in to the ending, the ending,
/// both reward presentations and home.
/// </summary>
[Collection(DefaultContent.Collection)]
public sealed class EndingRoadTests(DefaultContent content) : IDisposable
{
    private const string HandOverScene = "EndingRoadHandOver";
    private const int BossStage = 101;
    private const int Stars = 3;
    private const int Turns = 7;

    private readonly SceneRig rig = new("ending", content);

    public void Dispose() => rig.Dispose();

    private HeadlessHost Host => rig.Host;

    private void Run(Func<bool> done, string what) => rig.Run(what, done);

    private static SceneSequence Sequence => SceneSequence.Instance!;

    private static bool In(string scene) => SceneSequence.Instance is { nowScene: var now, sceneChanging: false } && now == scene;

    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    private static (int, string, int, int, string) Statics() =>
        (SceneReward.stageId, SceneReward.stageKey, SceneReward.stoneCount, SceneReward.chaliceCount, SceneReward.nextScene);

    /// <summary>The game as the tools bring it up, then the battle's hand-over of a won boss battle, as the battle
    /// scene makes it when the result is known.</summary>
    private void BootToTheBossWin()
    {
        rig.Start(width: 1280, height: 720, frameSeconds: 1.0 / 15);
        GameScenes.RegisterAll();
        SceneManager.Register(HandOverScene, () => new GameObject(HandOverScene, typeof(BossWin)));
        SceneManager.Register("EndingRoadBoot", () =>
        {
            GameScenes.BuildSystem();
            new GameObject("DevToolStart", typeof(DevToolStart)).GetComponent<DevToolStart>()!.sceneName = HandOverScene;
        });
        Host.Boot("EndingRoadBoot");
        Run(() => BossWin.handedTo is not null, "the hand-over");
    }

    /// <summary>A record that reached the final boss, and the win over it as the battle reports it.</summary>
    private sealed class BossWin : Behaviour
    {
        public static string? handedTo;

        static BossWin() => World.Started += _ => handedTo = null;

        protected override void Start()
        {
            PlayerData.SetMasterName("Aki", 2);
            PlayerData.Initialize();
            var stage = PlayerData.stage!.GetStageInfo(BossStage) ?? PlayerData.stage.NewStage(BossStage);
            var context = BattleContext.Instance!;
            context.mode = BattleContext.BattleMode.Normal;
            context.stageInfo = stage;
            context.playerInfo = PlayerData.player!.GetBattleKelva();
            BattleContext.EndBattle(0, Stars, Turns, next =>
            {
                handedTo = next;
                SceneSequence.ChangeSceneForce(next, next is "Scenario" or "QR" ? 2 : 0, null, true, true);
            });
        }
    }

    [Fact]
    public void The_first_win_over_the_final_boss_leads_through_the_story_the_ending_and_both_rewards_home()
    {
        BootToTheBossWin();
        Assert.Equal("Scenario", BossWin.handedTo);
        var (stageId, stageKey, stones, chalices, next) = Statics();
        Assert.Equal((BossStage, "", "Terminal"), (stageId, stageKey, next));
        Assert.True(stones > 0 && chalices > 0, "the boss's first clear grants stones and chalices");
        Assert.True(PlayerData.PlayerInfo.LoadLocal()!.stage.GetStageInfo(BossStage)!.isCleared);

        // the lead-in to the ending: every talk waits for a tap on the talk window
        Run(() => In("Scenario"), "the story");
        Assert.Equal(SceneScenario.SceneMode.ClearRaidFinal, SceneScenario.Instance!.talkMode);
        var taps = 0;
        Run(() =>
        {
            if (Sequence.nextScene == "Ending") return true;
            if (SceneScenario.Instance is { talkMessage: { } talk } && talk.waitImage is { } wait && Shown(wait.gameObject))
            {
                Host.Tap(SceneScenario.Instance.talk!.GetComponentsInChildren<UIButton>().Single(b => b.name == "TapArea"));
                taps++;
            }
            return false;
        }, "the story's end");
        Assert.Equal(ScenarioDB.GetTalks(3)!.Count(t => t.command == (int)ScenarioDB.TalkCommand.Talk), taps);

        // the ending: the game's name over the first seconds of the video, then the video alone; a tap skips nothing
        Run(() => SceneEnding.Instance is { videoPlayer.frame: > 0 }, "the ending's first frame");
        var ending = SceneEnding.Instance!;
        var frames = ending.videoPlayer!.frameCount;
        Assert.False(UIForeground.Instance!.imageOn);
        Host.Step(2);
        var caption = Assert.Single(EngineObject.FindObjectsOfType<EndingCredit>(), c => c.gameObject.activeInHierarchy);
        Assert.Equal(TitleSceneBuilder.GameName, caption.text!.text);
        Host.PlayInput(TouchScript.Tap(new Vector2(640, 360)));
        Host.RunFor(6);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<EndingCredit>(), c => c.gameObject.activeInHierarchy);
        Assert.Same(ending, SceneEnding.Instance);
        Assert.True(ending.videoPlayer!.isPlaying);

        // the stones of the boss battle, then its chalice, then home
        Run(() => In("Reward"), "the stone presentation");
        Assert.Equal(0, SceneMain.integer);
        // the whole video played: the content allows longer than it lasts
        Assert.Contains(Host.LogLines(), l => l == $"Frame[{frames - 1}] FrameCount[{frames}]");
        var stone = SceneReward.Instance!;
        Assert.Equal(SceneReward.Mode.Stone, stone.mode);
        Run(() => Shown(stone.rootNext), "the stones' next");
        Host.Tap(stone.rootNext!);
        Run(() => In("Reward") && SceneReward.Instance != stone, "the chalice presentation");
        var chalice = SceneReward.Instance!;
        Assert.Equal(SceneReward.Mode.Chalice, chalice.mode);
        Run(() => Shown(chalice.rootNext), "the chalice's next");
        Host.Tap(chalice.rootNext!);
        Run(() => In("Terminal") && SceneTerminal.Instance is { initializing: false }, "home");
        Assert.Equal((-1, "", 0, 0, ""), Statics());
        Assert.True(PlayerData.stage!.GetStageInfo(BossStage)!.isCleared);
    }
}
