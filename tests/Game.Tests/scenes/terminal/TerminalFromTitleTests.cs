using System.Runtime.CompilerServices;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Tests.Content;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Terminal;

/// <summary>A later run boots the title against the served default content and reaches the home screen.</summary>
[Collection(DefaultContent.Collection)]
public sealed class TerminalFromTitleTests(DefaultContent content) : IDisposable
{
    private readonly SceneRig rig = new("home", content);

    private HeadlessHost host => rig.Host;

    public void Dispose() => rig.Dispose();

    private void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") => rig.Run(what, done);

    private bool Logged(string text) => rig.Logged(text);

    private void BootToHome() => BootToHome(rig);

    /// <summary>A later run from <paramref name="entry"/> through the title to the home screen, answering the title's
    /// questions as the player does.</summary>
    internal static void BootToHome(SceneRig rig, string entry = "Title")
    {
        void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") => rig.Run(what, done);
        rig.Start(width: 1280, height: 720);
        rig.Enter(entry);
        SaveData.SetInt(SaveDataKey.Login.FirstBootTime, 1);
        PlayerData.isAgreement = true;
        PlayerData.SetMasterName("Aki", 2);
        PlayerData.isEndOpening = true;
        Run(() => SceneTitle.Instance is { } t && t.titleOnClick!.activeSelf);
        SceneTitle.Instance!.OnClick_Title();
        var confirm = ConfirmDialog.instance!;
        Run(() => confirm.isDisplay);
        confirm.OnClickDecide();
        var progress = SceneTitle.Instance.dialogProgress!;
        Run(() => progress.touchScreen!.gameObject.activeInHierarchy);
        progress.OnClick_TouchScreen();
        Run(() => SceneTerminal.Instance is { initializing: false } && SceneSequence.Instance is { sceneChanging: false, nowScene: "Terminal" });
    }

    [Fact]
    public void A_later_run_reaches_home_with_the_figure_the_stages_and_the_login_bonus_first()
    {
        BootToHome();
        var scene = SceneTerminal.Instance!;
        var player = scene.player!;
        Run(() => player.championImage!.gameObject.activeSelf && !player.championImage.isLoading && player.buttonChampion!.interactable);
        Assert.False(player.championImage!.loadError);
        Assert.Equal("Aki", player.masterName!.text);
        Assert.Equal("0", player.jewelCount!.text);

        // the story list holds every open story stage, the newest first
        var menu = scene.menu!;
        Assert.NotEmpty(menu.listScenario);
        var ids = menu.listScenario.Select(go => go.GetComponent<TerminalStageButton>()!.stageId).ToArray();
        Assert.Equal(ids.OrderByDescending(i => i), ids);
        Assert.All(menu.listRandom, go => Assert.True(go.GetComponent<TerminalStageButton>()!.stageId >= StageDB.MinFreeStageId));
        Assert.True(menu.objectTop!.activeSelf);
        Assert.False(scene.block!.activeSelf);

        // a fresh record: the login bonus first, then the main-stage help; the bonus is granted once
        var bonus = LoginBonusDialog.instance!;
        Run(() => bonus.isDisplay);
        bonus.OnClickClose();
        var jewels = GameDB.GetSettingByKey(SceneTerminal.LoginBonusSettingKey)!.param1;
        Run(() => PlayerData.player!.flag.GetFlag(PlayerData.Flag.Type.LoginBonus));
        Assert.Equal(jewels, PlayerData.player!.jewel);
        Assert.Equal(jewels.ToString(System.Globalization.CultureInfo.InvariantCulture), player.jewelCount.text);
        var help = HelpDialog.instance!;
        Run(() => help.isOpen || PlayerData.player.flag.GetFlag(PlayerData.Flag.Type.MainQuest));
        if (help.isOpen)
        {
            Assert.Equal((int)PlayerData.Flag.Type.MainQuest, help.helpId);
            help.Close();
        }
        Run(() => PlayerData.player.flag.GetFlag(PlayerData.Flag.Type.MainQuest) && scene.listTutorial.Count == 0);
        Assert.Equal(jewels, PlayerData.player.jewel);

        // the listed stage buttons are copies of one template, and a tap on one reaches its own stage
        host.Tap("/SceneTerminal/TerminalCanvas/TerminalMenu/Top/BtnScenario");
        Run(() => menu.scrollRectScenario!.gameObject.activeInHierarchy && TerminalMenu.mode == TerminalMenu.Mode.Scenario && !scene.block!.activeSelf);
        host.Step(2);
        var first = menu.listScenario[0].GetComponent<TerminalStageButton>()!;
        host.Tap(first.button!.gameObject);
        Assert.True(Logged("TerminalStageButton.OnClickStage(): StageId(" + first.stageId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")"));

        // it opens the pre-battle window with both figures, their counts and their marks
        var ready = BattleReadyWindow.instance!;
        Run(() => ready.isDisplay && !UIForeground.isFade);
        var stage = PlayerData.stage!.GetStageInfo(first.stageId)!;
        Assert.Same(stage.enemy, ready.enemyInfo);
        Assert.True(ready.enemyFigureCard!.gameObject.activeSelf && ready.playerFigureCard!.gameObject.activeSelf);
        Assert.False(ready.enemyFigureCard.kelvaGraphImage!.loadError);
        Assert.Equal(stage.enemy!.countQuickCard.ToString(System.Globalization.CultureInfo.InvariantCulture), ready.enemyCards[0]!.text);
        Assert.Single(ready.enemyWeak, m => m!.activeSelf);
        Assert.Single(ready.playerWeak, m => m!.activeSelf);

        // the enemy button shows the enemy over it; the battle button hands the stage and the figure on
        host.Tap("/SceneTerminal/TerminalCanvas/BattleReadyWindow/Panel/BtnEnemy");
        var enemyWindow = EnemyInfoWindow.instance!;
        Run(() => enemyWindow.isDisplay);
        Assert.Same(stage.enemy, enemyWindow.kelvaInfo);
        host.Tap("/SceneTerminal/TerminalCanvas/EnemyInfoWindow/Panel/Board/BtnClose");
        Run(() => enemyWindow.isHidden);

        // a long press on the player's card shows its details over the window, in the combined view
        host.Press(ready.playerFigureCard.panelButton!.gameObject, 1.2);
        var detail = ChampionDetailWindow.instance!;
        Run(() => detail.isDisplay && !UIForeground.isFade);
        var mine = PlayerData.player.GetBattleKelva();
        Assert.Equal(mine.partsIds, detail.kelvaInfo!.partsIds);
        Assert.True(detail.isCombine);
        Assert.Equal(mine.battleHp.ToString(System.Globalization.CultureInfo.InvariantCulture), detail.textHp!.text);
        Assert.Equal(mine.name, detail.textName!.text);
        Assert.False(detail.figureCard!.kelvaGraphImage!.loadError);
        Assert.NotNull(detail.qrCodeImage!.texture);
        Assert.Equal(UIFigureCard.Mode.Normal, ready.playerFigureCard.mode); // the press did not zoom the card
        host.Tap("/SceneTerminal/TerminalCanvas/ChampionDetailWindow/Panel/Header/BtnClose");
        Run(() => detail.isHidden && !UIForeground.isFade);
        Assert.True(ready.isDisplay);
        Assert.False(UIForeground.Instance!.imageOn);

        host.Tap("/SceneTerminal/TerminalCanvas/BattleReadyWindow/Panel/BtnBattle");
        Run(() => BattleContext.Instance!.stageInfo is not null);
        Assert.Same(stage, BattleContext.Instance!.stageInfo);
        Assert.Same(PlayerData.player.GetBattleKelva(), BattleContext.Instance.playerInfo);
    }
}
