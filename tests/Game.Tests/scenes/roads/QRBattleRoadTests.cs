using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.QR;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Scenes.Common;
using Kelva.Game.UI.Windows;
using static Kelva.Game.Tests.Scenes.Roads.GameRoad;

namespace Kelva.Game.Tests.Scenes.Roads;

/// <summary>The QR road: a sample code read from the gallery, its stage fought from the history three times (a win
/// with jewels, a loss, a win without), a visit to the formation scene from its pre-battle window, and home again.</summary>
[Collection(DefaultContent.Collection)]
public sealed class QRBattleRoadTests(DefaultContent content) : IDisposable
{
    private const string QR = "/SceneQR/QRCanvas";

    private readonly GameRoad road = new("qr-battle", content);

    public void Dispose() => road.Dispose();

    private static bool InQR(string state) => Now == BattleContext.QRScene && SceneQR.Instance is { initializing: false } s && s.state == state && Settled;

    /// <summary>The history's first cell, showing <paramref name="rank"/> stars when it is given: its stage's
    /// pre-battle window.</summary>
    private PlayerData.QRStageInfo OpenFromHistory(int? rank = null)
    {
        var history = QRHistoryWindow.instance!;
        road.Run(() => InQR(SceneQR.SelectHistory) && history.isDisplay);
        // the order toggle's tick tells its state, and each tap turns both
        var order = history.toggleOrder!;
        var tick = order.transform.Find("Check")!.gameObject;
        for (var tap = 0; tap < 2; tap++)
        {
            Assert.True(order.isOn == tick.activeInHierarchy, $"the order toggle is {(order.isOn ? "on" : "off")} with its tick {(tick.activeInHierarchy ? "shown" : "hidden")}");
            road.Tap(order);
            road.Host.Step();
        }
        Assert.Equal(order.isOn, tick.activeInHierarchy);
        var cell = history.dynamicGroup!.elements.First(e => e.index == 0).GetComponent<QRStageButton>()!;
        if (rank is not null) ScreenBoxes.AssertRankRow(cell, rank, "the QR history");
        road.Host.Step();
        road.Shot("QR-history");
        // the help line and the counter read over the festival behind them
        ScreenBoxes.AssertReads(history.textHelp!, road.Host.Rasterizer.Screen!, 4.5f, "the history's help");
        ScreenBoxes.AssertReads(history.textCounter!, road.Host.Rasterizer.Screen!, 4.5f, "the history's counter");
        road.Tap(cell.button!);
        var ready = BattleReadyWindow.instance!;
        road.Run(() => InQR(SceneQR.BattleReady) && ready.isDisplay && !UIForeground.isFade);
        road.Host.Step(10);
        road.Shot("QR-pre-battle");
        Assert.Equal(-1, ready.stageID);
        Assert.Same(cell.stageInfo, ready.qrStageInfo);
        return cell.stageInfo!;
    }

    [Fact]
    public void A_code_from_the_gallery_becomes_a_stage_that_is_fought_from_the_history_and_the_scene_leads_home()
    {
        road.BootToHome();
        road.CloseHomeDialogs();
        var player = PlayerData.player!;

        // the footer's QR entry opens the QR scene at its menu
        road.Tap("/SceneTerminal/TerminalCanvas/UIFooter/FooterRoot/Widget/ClosePanel/BtnMenu");
        var footer = EngineObject.FindObjectOfType<UIFooter>()!;
        road.Run(() => footer.menuMode == UIFooter.MenuMode.Open && !footer.tween!.isPlaying);
        road.Tap("/SceneTerminal/TerminalCanvas/UIFooter/FooterRoot/Widget/OpenPanel/BtnQR");
        road.Run(() => InQR(SceneQR.SelectMenu) && QRSelectMenuWindow.instance!.isDisplay);
        Assert.True(SceneQR.Instance!.footer!.display);
        road.CloseHelpIfOpen();
        road.Shot("QR-menu");
        // the menu's board ends above the footer's bar: the bar's picture begins 4 units below the top of its rect and
        // the board's ends 4 units above the bottom of its own
        var board = (RectTransform)QRSelectMenuWindow.instance!.transform.Find("Panel/Board")!;
        var bar = RectTransformUtility.ScreenRect(SceneQR.Instance!.footer!.widget!);
        var margins = 8 * board.lossyScale.Y;
        Assert.True(RectTransformUtility.ScreenRect(board).yMin >= bar.yMax - margins - 0.5f,
            $"the QR menu's board at {RectTransformUtility.ScreenRect(board)} runs under the footer's bar at {bar}");

        // a sample picture from the gallery: one stage, saved, and the history
        var album = Path.Combine(road.Rig.Profile, "album");
        Directory.CreateDirectory(album);
        var (name, data) = SampleQRPictures.Album()[0];
        File.WriteAllBytes(Path.Combine(album, name), data);
        road.Rig.Platform!.Permissions.SetGranted(Permission.ExternalStorageWrite, true);
        road.Rig.Platform.Gallery.NextPick = [Path.Combine(album, name)];
        road.Tap(QR + "/QRSelectMenuWindow/Panel/Board/BtnReadImage");
        var message = MessageDialog.instance!;
        road.Run(() => message.isDisplay);
        Assert.Single(PlayerData.qrStage!.stageInfos);
        road.Close(message);

        // a win on the first clear: the parts, the record, the jewels, then back into the history
        var stage = OpenFromHistory();
        var (h, b, l) = SampleQRPictures.Figures[0];
        Assert.Equal((h, b, l), (stage.enemy!.headId, stage.enemy.bodyId, stage.enemy.landId));
        var jewels = player.jewel;
        var won = road.Fight(Outcome.Win, QR, firstHelp: true)!;
        Assert.True(won.isFirst);
        road.ThroughReward(BattleContext.QRScene);
        Assert.Equal(2, SceneMain.integer);
        Assert.True(stage.isCleared);
        Assert.True(player.jewel > jewels);
        jewels = player.jewel;

        // a loss: back into the history with the first-loss help, once
        stage = OpenFromHistory();
        Assert.Equal(1, road.Fight(Outcome.Lose, QR)!.resultType);
        Assert.Equal(2, SceneMain.integer);
        road.Run(() => InQR(SceneQR.SelectHistory) && HelpDialog.instance!.isOpen);
        Assert.True(road.CloseHelpIfOpen((int)PlayerData.Flag.Type.FirstLose));
        road.Run(() => player.flag.GetFlag(PlayerData.Flag.Type.FirstLose));
        Assert.True(SceneQR.latestPlayBattleLose);
        Assert.True(player.jewel > jewels);
        jewels = player.jewel;

        // a win that betters nothing pays nothing and goes straight back into the history; the record is put at its
        // best first, since the turn the arranged fight ends on follows how fast the figures load
        stage = OpenFromHistory();
        stage.rank = BattleRules.MaxStars;
        var rank = stage.rank;
        var again = road.Fight(Outcome.Win, QR)!;
        Assert.False(again.isFirst);
        Assert.Equal(BattleContext.QRScene, Now);
        Assert.Equal(2, SceneMain.integer);
        road.Run(() => InQR(SceneQR.SelectHistory));
        Assert.False(HelpDialog.instance!.isOpen);
        Assert.Equal(jewels, player.jewel);
        Assert.Equal(Math.Max(rank, again.star), stage.rank);

        // the history shows the best rank with all five stars; the pre-battle window's formation button leads to the
        // deck window; its close comes back to the QR scene, which reopens the pre-battle window of the same stage, and
        // that window's close leads into the history
        OpenFromHistory(rank: BattleRules.MaxStars);
        var ready = BattleReadyWindow.instance!;
        road.Tap(QR + "/BattleReadyWindow/Panel/BtnFormation");
        road.Run(() => SceneSequence.Instance is { nowScene: "Formation", sceneChanging: false } && SelectDeckWindow.instance is { isDisplay: true }
            && !UIForeground.isFade && SceneFormation.Instance is { initializing: false });
        Assert.Equal(SceneFormation.SceneMode.BattleQR, SceneFormation.Instance!.mode);
        road.Shot("QR-formation");
        road.Tap(SelectDeckWindow.instance!.transform.Find("Panel/Header/BtnClose")!.gameObject);
        road.Run(() => InQR(SceneQR.BattleReady) && ready.isDisplay && !UIForeground.isFade);
        Assert.Equal((int)SceneQR.SceneMode.AfterSelectDeck, SceneMain.integer);
        Assert.Equal(stage.stageKey, ready.qrStageInfo!.stageKey);
        road.Tap(QR + "/BattleReadyWindow/Panel/Header/BtnClose");
        road.Run(() => InQR(SceneQR.SelectHistory) && ready.isHidden && QRHistoryWindow.instance!.isDisplay);

        // the history's close, then the menu's way home: home with its footer
        road.Tap(QR + "/QRHistoryWindow/Panel/Header/BtnClose");
        road.Run(() => InQR(SceneQR.SelectMenu));
        road.Tap(QR + "/QRSelectMenuWindow/Panel/Board/BtnClose");
        road.Run(() => Now == BattleContext.TerminalScene && SceneTerminal.Instance is { initializing: false } && Settled);
        Assert.True(Shown(EngineObject.FindObjectOfType<UIFooter>()!.panel));
        road.Shot("home-after-QR");

        // the stage and its record were saved: a later run of the game reads them back
        var key = stage.stageKey;
        var best = stage.rank;
        road.Rig.Stop();
        road.BootToHome();
        var read = PlayerData.qrStage!.GetStageInfo(key)!;
        Assert.True(read.isCleared);
        Assert.Equal(best, read.rank);
    }
}
