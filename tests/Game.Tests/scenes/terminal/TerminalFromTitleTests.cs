/*
 * Boots the game from its title scene against two local servers and follows it to the home screen,
 * where the figure, stage lists, login bonus and first help are checked. BootToHome prepares the
 * servers, the host and a saved profile that looks like a later run, then passes the title by
 * calling its handlers. Run steps frames until a condition holds, bounded by wall-clock time. Log
 * messages are collected throughout, both to report a timeout and to prove which stage a tap
 * reached.
 */
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Content.Network;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Terminal;

/// <summary>A later run boots the title against the served default content and reaches the home screen.</summary>
public sealed class TerminalFromTitleTests(DefaultContent content) : IClassFixture<DefaultContent>, IDisposable
{
    /// <summary>
    /// A new directory for each test instance, so no saved data or cache carries over from another
    /// run.
    /// </summary>
    private readonly string profile = Path.Combine(Path.GetTempPath(), "kelva-home-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The address is static and shared by the process, so its value is kept here and restored in
    /// Dispose.
    /// </summary>
    private readonly string savedStatusUrl = NetworkSettings.StatusServerUrl;
    /// <summary>
    /// Filled by the log sink and read by the test; every access locks the list, so a message
    /// logged from another thread cannot disturb a read.
    /// </summary>
    private readonly List<string> lines = new();
    private HeadlessHost? host;
    private LoopbackServer? files;
    private ScriptedServer? status;
    private IDisposable? sink;

    public void Dispose()
    {
        // The sink goes first so that shutdown adds no more lines, and the host stops before the
        // servers it talks to. Each field may still be null if booting failed early.
        sink?.Dispose();
        host?.Dispose();
        files?.Dispose();
        status?.Dispose();
        NetworkSettings.StatusServerUrl = savedStatusUrl;
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }

    // The downloads finish on the wall clock while frames step as fast as they can: a busy machine needs more
    // stepped time for the same work, so the stepped limit is renewed until the wall-clock bound runs out.
    private const double WallSeconds = 180;

    private void Run(Func<bool> done, double limit = 600)
    {
        // The wall clock is checked only between rounds, so at least one full round is stepped,
        // and the last may run past the bound.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            if (host!.RunUntil(done, limit)) return;
        }
        while (watch.Elapsed.TotalSeconds < WallSeconds);
        string tail;
        lock (lines) tail = string.Join("\n", lines.TakeLast(15));
        Assert.Fail("timed out after " + WallSeconds + " s of wall time; last lines:\n" + tail);
    }

    private bool Logged(string text)
    {
        lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    private void BootToHome()
    {
        files = new LoopbackServer(content.Server);
        status = new ScriptedServer();
        // The status reply directs the game to the file server's address, so that server must be
        // started first. Any other request gets a 404.
        status.Handler = req => req.RawUrl == "/status.json"
            ? Reply.Json(NetworkSettings.StatusFileText(1, files.BaseUrl))
            : Reply.Json("", 404);
        NetworkSettings.StatusServerUrl = status.BaseUrl;
        // The clock's lambda needs the host that is still being constructed, so it captures this
        // variable, which is set only when the constructor returns. Device time is then a fixed
        // instant plus the stepped time.
        HeadlessHost? h = null;
        host = h = new HeadlessHost(new HostOptions
        {
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Paths = new EnginePaths(Path.Combine(profile, "data"), Path.Combine(profile, "cache"), content.Package),
            Clock = new OffsetDeviceClock(DeviceClock.ParseInstant("2021-04-01T10:00+09:00"), () => h!.World.Time.realtimeSinceStartupAsDouble),
        });
        host.World.Time.maximumDeltaTime = 1f;
        sink = Log.AddSink(e => { lock (lines) lines.Add(e.Message); });
        PlatformServices.InstallScripted(host);
        GameScenes.RegisterAll();
        GameScenes.RegisterDirect("Title");
        host.Boot("BootTitle");
        host.Step(1);
        // These values make the profile look like one that has already finished its first run.
        // They are written before the title is ready to be clicked.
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
    public void ALaterRunReachesHomeWithTheFigureTheStagesAndTheLoginBonusFirst()
    {
        BootToHome();
        var scene = SceneTerminal.Instance!;
        var player = scene.player!;
        // The load must have finished before loadError can say anything about its outcome.
        Run(() => player.championImage!.gameObject.activeSelf && !player.championImage.isLoading && player.buttonChampion!.interactable);
        Assert.False(player.championImage!.loadError);
        Assert.Equal("Aki", player.masterName!.text);
        Assert.Equal("0", player.jewelCount!.text);

        // the story list holds every open story stage, the newest first
        var menu = scene.menu!;
        // Checked first because the ordering comparison below would also pass on an empty list.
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
        // The expected amount is read from the content's settings. The count was 0 before the
        // bonus, so the total must equal it exactly.
        var jewels = GameDB.GetSettingByKey(SceneTerminal.LoginBonusSettingKey)!.param1;
        Run(() => PlayerData.player!.flag.GetFlag(PlayerData.Flag.Type.LoginBonus));
        Assert.Equal(jewels, PlayerData.player!.jewel);
        Assert.Equal(jewels.ToString(System.Globalization.CultureInfo.InvariantCulture), player.jewelCount.text);
        var help = HelpDialog.instance!;
        // Either outcome is accepted: the help is open and must be closed here, or its flag is
        // already set.
        Run(() => help.isOpen || PlayerData.player.flag.GetFlag(PlayerData.Flag.Type.MainQuest));
        if (help.isOpen)
        {
            Assert.Equal((int)PlayerData.Flag.Type.MainQuest, help.helpId);
            help.Close();
        }
        Run(() => PlayerData.player.flag.GetFlag(PlayerData.Flag.Type.MainQuest) && scene.listTutorial.Count == 0);
        // Read again after the tutorial list has emptied, to show that nothing granted the bonus a
        // second time.
        Assert.Equal(jewels, PlayerData.player.jewel);

        // the listed stage buttons are copies of one template, and a tap on one reaches its own stage
        var h = host!;
        h.Tap(h.Find("/SceneTerminal/TerminalCanvas/TerminalMenu/Top/BtnScenario")!);
        Run(() => menu.scrollRectScenario!.gameObject.activeInHierarchy && TerminalMenu.mode == TerminalMenu.Mode.Scenario && !scene.block!.activeSelf);
        h.Step(2);
        var first = menu.listScenario[0].GetComponent<TerminalStageButton>()!;
        h.Tap(first.button!.gameObject);
        // The id is logged by the button that was tapped, so a copy still tied to the template or
        // to another stage would log a different one.
        Assert.True(Logged("TerminalStageButton.OnClickStage(): StageId(" + first.stageId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")"));
    }
}
