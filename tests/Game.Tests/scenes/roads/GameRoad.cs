using System.Runtime.CompilerServices;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Reward;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Scenes.Common;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Roads;

/// <summary>
/// The game played as the player plays it, on the headless host against the served default content: from the
/// start-up chain through the title to home, then battles fought from the pre-battle window to the scene they
/// leave to. Every step is a tap on a control at its place on the screen; the only thing a test arranges by hand
/// is how a fight ends (one side's life), since the cards fall as the shuffle has it.
/// </summary>
public sealed class GameRoad : IDisposable
{
    public const string HudPath = "/SceneBattle/BattleManager/BattleUI/UICanvas/HUD/";

    public readonly SceneRig Rig;

    public GameRoad(string name, DefaultContent content) => Rig = new SceneRig(name, content);

    public HeadlessHost Host => Rig.Host;

    public void Dispose() => Rig.Dispose();

    public void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") => Rig.Run(what, done, Where);

    /// <summary>The screen as a PNG into the folder KELVA_SHOTS names, when it names one (pictures of the road).</summary>
    public void Shot(string name)
    {
        if (Environment.GetEnvironmentVariable("KELVA_SHOTS") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        var screen = Host.Rasterizer.Screen!;
        File.WriteAllBytes(Path.Combine(dir, $"{screen.width}x{screen.height}-{name}.png"), ImageCodec.EncodeToPNG(screen));
    }

    private static string Where() => "scene " + (SceneSequence.Instance?.nowScene ?? "none") + (BattleManager.HasInstance ? ", battle state " + BattleManager.Instance!.state : "");

    public static string Now => SceneSequence.Instance?.nowScene ?? "";

    public static bool Settled => SceneSequence.Instance is { sceneChanging: false } && UIForeground.Instance is { imageOn: false } && !UIForeground.isFade;

    public static bool Shown(Component? c) => c != null && c.gameObject.activeInHierarchy;

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    public void Tap(GameObject control) => Host.Tap(control);

    public void Tap(Component control) => Host.Tap(control.gameObject);

    public void Tap(string path) => Host.Tap(path);

    /// <summary>Waits for the control to be shown and settled on the screen, then taps it.</summary>
    public void TapWhenShown(Func<Component?> control, [CallerArgumentExpression(nameof(control))] string what = "")
    {
        Rig.Run(what + " shown", () => Shown(control()) && !UIForeground.isFade, Where);
        Host.Step(2);
        Tap(control()!);
    }

    // ---- start-up, title, home ----

    /// <summary>A later run of the game: the start-up chain (which puts the AR manager on the persistent root), the
    /// title with its two taps, the patch check, and home once it has settled.</summary>
    public void BootToHome(int width = 1280, int height = 720)
    {
        // pictures of the road may ask for another screen, "2048x1536" for one
        if (Shots && Environment.GetEnvironmentVariable("KELVA_SHOTS_SCREEN") is { } size && size.Split('x') is [var w, var h])
            (width, height) = (int.Parse(w, System.Globalization.CultureInfo.InvariantCulture), int.Parse(h, System.Globalization.CultureInfo.InvariantCulture));
        Rig.Start(width: width, height: height);
        Rig.Platform!.AR.FramesToInitialize = 1;
        Kelva.Game.Scenes.GameScenes.RegisterAll();
        Host.Boot("Initialize");
        Run(() => SceneTitle.Instance is not null);
        SaveData.SetInt(SaveDataKey.Login.FirstBootTime, 1);
        PlayerData.isAgreement = true;
        PlayerData.SetMasterName("Aki", 2);
        PlayerData.isEndOpening = true;
        Run(() => SceneTitle.Instance is { } t && Shown(t.titleOnClick) && Settled);
        Tap(SceneTitle.Instance!.titleOnClick!);
        // the download question and the patch's "touch the screen" come when there is something to fetch
        var confirm = ConfirmDialog.instance!;
        var progress = SceneTitle.Instance.dialogProgress!;
        bool AtHome() => SceneTerminal.Instance is { initializing: false } && Now == "Terminal" && Settled;
        Run(() => confirm.isDisplay || Shown(progress.touchScreen) || AtHome());
        if (confirm.isDisplay)
        {
            Tap(confirm.decideButton!);
            Run(() => Shown(progress.touchScreen) || AtHome());
        }
        if (!AtHome()) TapWhenShown(() => progress.touchScreen);
        Run(AtHome);
    }

    /// <summary>Closes what home opens by itself (the login bonus, the helps), tapping through their pages.</summary>
    public void CloseHomeDialogs()
    {
        var scene = SceneTerminal.Instance!;
        var bonus = LoginBonusDialog.instance!;
        Host.RunFor(1);
        if (bonus.isOpen)
        {
            Run(() => bonus.isDisplay);
            Tap("/SceneTerminal/TerminalDialogCanvas/LoginBonusDialog/Panel/BtnClose");
            Run(() => bonus.isHidden);
        }
        for (var i = 0; i < 5; i++)
        {
            Host.RunFor(0.5);
            if (!CloseHelpIfOpen() && scene.listTutorial.Count == 0) break;
        }
    }

    /// <summary>When the help dialog is open: pages through it and closes it. Returns whether it was open.</summary>
    public bool CloseHelpIfOpen(int? expected = null)
    {
        var help = HelpDialog.instance!;
        if (!help.isOpen) return false;
        if (expected is { } id) Assert.Equal(id, help.helpId);
        Run(() => help.isDisplay && (Shown(help.closeButton) || Shown(help.nextButton)));
        while (!Shown(help.closeButton))
        {
            var page = help.nowPage;
            Tap(help.nextButton!);
            Run(() => help.nowPage != page && (Shown(help.closeButton) || Shown(help.nextButton)));
        }
        Tap(help.closeButton!);
        Run(() => help.isHidden);
        return true;
    }

    /// <summary>The story list's first stage from the home menu: its pre-battle window.</summary>
    public PlayerData.StageInfo OpenFirstStoryStage()
    {
        var menu = SceneTerminal.Instance!.menu!;
        // home comes back from a battle with the list it was left on
        if (TerminalMenu.mode != TerminalMenu.Mode.Scenario) Tap("/SceneTerminal/TerminalCanvas/TerminalMenu/Top/BtnScenario");
        Run(() => menu.scrollRectScenario!.gameObject.activeInHierarchy && TerminalMenu.mode == TerminalMenu.Mode.Scenario && !SceneTerminal.Instance!.block!.activeSelf);
        Host.Step(2);
        var button = menu.listScenario[^1].GetComponent<TerminalStageButton>()!;
        var stage = PlayerData.stage!.GetStageInfo(button.stageId)!;
        Tap(button.button!);
        var ready = BattleReadyWindow.instance!;
        Run(() => ready.isDisplay && !UIForeground.isFade);
        Host.Step(10);
        Shot("Terminal-pre-battle");
        return stage;
    }

    // ---- the battle ----

    public enum Outcome { Win, Lose, GiveUp }

    public static BattleManager Manager => BattleManager.Instance!;

    private static readonly Color32 MoonColour = new(0xFF, 0xF0, 0xC8, 0xFF);

    private static bool Shots => Environment.GetEnvironmentVariable("KELVA_SHOTS") is { Length: > 0 };

    /// <summary>
    /// From the open pre-battle window: its battle button, the first battle's help when it comes, the placement
    /// question answered without the camera, the speed button up to 4, then the fight to <paramref name="ending"/>:
    /// the result wait cut short by a tap on the field, the result effect by a tap, the record dialogs closed. Returns
    /// once the battle scene has handed over to the next scene.
    /// </summary>
    public BattleManager.Result? Fight(Outcome ending, string readyRoot, bool firstHelp = false)
    {
        var ready = BattleReadyWindow.instance!;
        Assert.True(ready.isDisplay);
        Tap(readyRoot + "/BattleReadyWindow/Panel/BtnBattle");
        Run(() => SceneBattle.Instance is not null && BattleManager.HasInstance);
        if (firstHelp)
        {
            Run(() => HelpDialog.instance!.isOpen);
            Run(() => HelpDialog.instance!.isDisplay && Settled);
            Assert.True(CloseHelpIfOpen(BattleManager.BattleHelp));
        }
        var ar = ARManager.Instance!;
        Run(() => ar.arMarkerConfirm!.isDisplay && Settled);
        Shot(Now + "-placement-question");
        Assert.Empty(ScreenBoxes.CrowdedCaptions());
        // all three answers stand on the question's board
        var board = ar.arMarkerConfirm!.transform.Find("Panel/Board")!;
        var plate = ScreenBoxes.Of(board);
        foreach (var answer in new[] { "Cancel", "Decide", "BtnNoCamera" })
        {
            var at = ScreenBoxes.Of(board.Find(answer)!);
            Assert.True(at.xMin >= plate.xMin && at.xMax <= plate.xMax && at.yMin >= plate.yMin && at.yMax <= plate.yMax, $"the camera question's {answer} at {at} leaves its board at {plate}");
        }
        Tap(ar.arMarkerConfirm!.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        var m = Manager;
        Run(() => m.ui!.battleStart!.activeInHierarchy || m.ui.grandBattleStart!.activeInHierarchy);
        Host.RunFor(0.4);
        Shot("battle-banner");
        Run(() => m.state == BattleManager.AttackWaitState);
        // the walls round the field repeat one picture; the sky over them has one moon
        Assert.Equal(1, ScreenBoxes.Patches(Host.Rasterizer.Screen!, MoonColour, 12, 20, share: 0.4f));
        while (m.speed < 4f)
        {
            var before = m.speed;
            Tap(HudPath + "Buttons2/SpeedButton");
            Assert.True(m.speed > before);
        }
        Assert.Equal(4f, SaveData.GetFloat(SaveDataKey.Battle.Speed, 0f));

        if (Shots)
        {
            Run(() => m.ui!.background!.GetComponentsInChildren<BattleUIDamage>().Length > 0);
            Host.Step(4);
            Shot("battle-strike");
        }
        var player = m.world!.users[0].kelva[0]!;
        var enemy = m.world.users[1].kelva[0]!;
        if (ending == Outcome.GiveUp)
        {
            Run(() => m.canOpenMenu);
            Tap(HudPath + "Buttons0/BtnMenu");
            var menu = m.ui!.menu!;
            Run(() => menu.isDisplay);
            Shot("battle-menu");
            Tap(menu.transform.Find("Panel/Board/BtnGiveup")!.gameObject);
            Run(() => menu.giveupConfirm!.isDisplay);
            Tap(menu.giveupConfirm!.decideButton!);
            Run(() => menu.giveupMessage!.isDisplay);
            Tap(menu.giveupMessage!.okButton!);
            Run(() => Now != SceneBattle.SceneName && Settled);
            return null;
        }

        // the fight is arranged: the side that is to fall has one life left, so the first hit on it ends the battle,
        // and the other outlasts any hit
        var (falls, stands) = ending == Outcome.Win ? (enemy, player) : (player, enemy);
        falls.life = 1;
        stands.life = stands.lifeMax * 1000;
        Run(() => m.state == BattleManager.ResultState);
        var view = m.ui!.cameraControl!;
        Host.Step(3);
        Tap(view);
        var result = m.ui.result!;
        Run(() => Shown(result.resultEffect));
        Host.RunFor(1);
        Shot(Now + "-result-effect-" + ending);
        Tap(result.resultEffect!.transform.Find("TapArea")!.gameObject);
        Run(() => m.state == BattleManager.RecordState);
        var outcome = m.result!;
        Assert.Equal(ending == Outcome.Win ? 0 : 1, outcome.resultType);
        if (ending == Outcome.Lose)
        {
            Run(() => result.loseReward!.isDisplay);
            Shot("lose-reward");
            Close(result.loseReward!);
        }
        else
        {
            if (outcome.isFirst && !m.isEvent)
            {
                Run(() => result.reward!.isDisplay);
                Shot(Now + "-first-clear-parts");
                Close(result.reward!);
            }
            Run(() => result.record!.isDisplay);
            Host.Step(10);
            Shot(Now + "-record-card");
            if (outcome.isRankUpdate)
            {
                Run(() => result.resultUpdate!.isDisplay);
                Shot(Now + "-rank-update");
                Host.RunFor(1.2);
                Tap(result.resultUpdate!.okButton!);
                Run(() => result.resultUpdate.isHidden);
            }
            Host.RunFor(0.3);
            Tap(result.record!.okButton!);
        }
        Run(() => Now != SceneBattle.SceneName && Settled);
        return outcome;
    }

    /// <summary>Waits until the message is fully shown, then taps its button.</summary>
    public void Close(MessageDialog dialog)
    {
        Run(() => dialog.isDisplay);
        Tap(dialog.okButton!);
        Run(() => dialog.isHidden);
    }

    /// <summary>The reward scene's presentations, "next" tapped at each, until it has left for <paramref name="next"/>.</summary>
    public void ThroughReward(string next)
    {
        Assert.Equal(SceneReward.SceneName, Now);
        while (Now == SceneReward.SceneName)
        {
            var scene = SceneReward.Instance!;
            Run(() => Settled && Shown(scene.rootNext) || Now != SceneReward.SceneName);
            if (Now != SceneReward.SceneName) break;
            Host.Step(2);
            Shot("reward-" + scene.mode);
            Tap(scene.rootNext!);
            Run(() => SceneReward.Instance != scene || Now != SceneReward.SceneName);
            Run(() => Settled);
        }
        Assert.Equal(next, Now);
    }
}
