using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Content.Network;
using Kelva.Game.Scenes.Title;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Title;

/// <summary>Starts of the title over saved data that a crash or a broken disk left damaged: the player is told and
/// chooses with taps, and nothing of what was there is lost.</summary>
public sealed class TitleStorageTests(DefaultContent content) : IClassFixture<DefaultContent>, IDisposable
{
    private readonly string profile = Path.Combine(Path.GetTempPath(), "kelva-titlestore-" + Guid.NewGuid().ToString("N"));
    private readonly string savedStatusUrl = NetworkSettings.StatusServerUrl;
    private readonly List<string> lines = new();
    private IDisposable? sink;
    private HeadlessHost? host;
    private LoopbackServer? files;
    private ScriptedServer? status;
    private ScriptedPlatform? platform;

    private string Data => Path.Combine(profile, "data");
    private string Prefs => Path.Combine(Data, "prefs.json");

    public void Dispose()
    {
        sink?.Dispose();
        host?.Dispose();
        files?.Dispose();
        status?.Dispose();
        NetworkSettings.StatusServerUrl = savedStatusUrl;
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }

    private void Boot()
    {
        host?.Dispose();
        files ??= new LoopbackServer(content.Server);
        if (status is null)
        {
            status = new ScriptedServer();
            status.Handler = req => req.RawUrl == "/status.json" ? Reply.Json(NetworkSettings.StatusFileText(1, files.BaseUrl)) : Reply.Json("", 404);
        }
        NetworkSettings.StatusServerUrl = status.BaseUrl;
        lock (lines) lines.Clear();
        sink ??= Log.AddSink(e => { lock (lines) lines.Add(e.Message); });
        HeadlessHost? h = null;
        host = h = new HeadlessHost(new HostOptions
        {
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Paths = new EnginePaths(Data, Path.Combine(profile, "cache"), content.Package),
            Clock = new OffsetDeviceClock(DeviceClock.ParseInstant("2021-04-01T10:00+09:00"), () => h!.World.Time.realtimeSinceStartupAsDouble),
        });
        host.World.Time.maximumDeltaTime = 1f;
        platform = PlatformServices.InstallScripted(host);
        GameScenes.RegisterAll();
        GameScenes.RegisterDirect("Title");
        host.Boot("BootTitle");
        host.Step(1); // the scene and its dialogs exist from the first frame on
    }

    private void Run(Func<bool> done, double limit = 600)
    {
        if (host!.RunUntil(done, limit)) return;
        string tail;
        lock (lines) tail = string.Join("\n", lines.Where(l => !l.StartsWith("Target[") && !l.StartsWith("load asset")).TakeLast(25));
        Assert.Fail("timed out on the stepped clock; confirm " + ConfirmDialog.instance?.isDisplay + " message " + MessageDialog.instance?.isDisplay
            + " title " + (SceneTitle.Instance is not null) + " scene " + SceneSequence.Instance?.nowScene + "; last lines:\n" + tail);
    }

    private string[] States()
    {
        lock (lines) return lines.Where(l => l.StartsWith("change state[", StringComparison.Ordinal)).ToArray();
    }

    private bool AtTapTarget() => SceneTitle.Instance is { } t && t.titleOnClick!.activeSelf;

    /// <summary>A finger down and up on the middle of a control, as the player taps it.</summary>
    private void Tap(Component control)
    {
        var corners = new Vector3[4];
        ((RectTransform)control.transform).GetWorldCorners(corners);
        var at = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        host!.NextInput = new InputFrame().Finger(0, at);
        host.Step();
        host.NextInput = new InputFrame();
        host.Step();
    }

    /// <summary>A first run up to the tap screen, which leaves a key file and a store behind; gives the key file.</summary>
    private string FirstRun()
    {
        Boot();
        Run(AtTapTarget);
        var key = SaveData.keyFilePath;
        host!.Dispose();
        host = null;
        return key;
    }

    [Fact]
    public void AnUnusableKeyAsksFirstAndStartingAnewKeepsTheOldFilesAside()
    {
        var key = FirstRun();
        var oldKey = File.ReadAllBytes(key);
        var oldPrefs = File.ReadAllBytes(Prefs);
        File.WriteAllText(key, "torn\n");
        Boot();

        var confirm = ConfirmDialog.instance!;
        Run(() => confirm.isDisplay && !UIForeground.isFade);
        Assert.Equal(LocalizeDB.Translate("title", "savekey_damaged"), confirm.message!.text);
        Assert.Equal(LocalizeDB.Translate("title", "savekey_reset"), confirm.decideText!.text);
        Assert.Equal(LocalizeDB.Translate("title", "savekey_quit"), confirm.cancelText!.text);
        Assert.Empty(States()); // no state runs, so nothing reads or writes a saved value yet
        Tap(confirm.decideButton!);

        Run(AtTapTarget);
        Assert.True(SaveData.Instance!.hasKey);
        Assert.Equal("torn\n", File.ReadAllText(key + ".damaged-1"));
        Assert.Equal(oldPrefs, File.ReadAllBytes(Prefs + ".damaged-1"));
        Assert.NotEqual(oldKey, File.ReadAllBytes(key));
        Assert.True(SaveData.GetInt(SaveDataKey.Login.FirstBootTime, -1) > 0); // a first start again, splash and all
        Assert.Equal("change state[]->[Splash]", States()[0]);
        Assert.False(MessageDialog.instance!.isDisplay); // what was set aside by choice is not reported again
    }

    [Fact]
    public void AnUnusableKeyLetsThePlayerQuitWithEverythingLeftAsItWas()
    {
        var key = FirstRun();
        StandIn.Make(key, StandIn.Kind.Folder, []);
        var prefs = File.ReadAllBytes(Prefs);
        Boot();
        var confirm = ConfirmDialog.instance!;
        Run(() => confirm.isDisplay && !UIForeground.isFade);
        Tap(confirm.cancelButton!);
        Run(() => host!.QuitRequested);
        Assert.Empty(States());
        Assert.True(StandIn.IsIntact(key, StandIn.Kind.Folder, []));
        Assert.Equal(prefs, File.ReadAllBytes(Prefs));
        Assert.False(File.Exists(Prefs + ".damaged-1"));
    }

    [Fact]
    public void ADamagedStoreIsReportedOnceAndKeptAside()
    {
        FirstRun();
        StandIn.Make(Prefs, StandIn.Kind.Garbage, []);
        File.Delete(Prefs + ".bak");
        Boot();
        var message = MessageDialog.instance!;
        Run(() => message.isDisplay && !UIForeground.isFade);
        Assert.Equal(LocalizeDB.Translate("title", "savedata_damaged"), message.message!.text);
        Assert.Equal(LocalizeDB.Translate("title", "savedata_damaged_title"), message.title!.text);
        Assert.Empty(States());
        Tap(message.okButton!);

        Run(AtTapTarget);
        Assert.True(StandIn.IsIntact(Prefs + ".damaged-1", StandIn.Kind.Garbage, []));
        Assert.True(SceneTitle.storageNoticeShown);
        Assert.False(message.isDisplay);

        // the next start finds a sound store and says nothing
        host!.Dispose();
        Boot();
        Run(AtTapTarget);
        Assert.False(SceneTitle.storageNoticeShown);
        Assert.False(File.Exists(Prefs + ".damaged-2"));
    }

    [Fact]
    public void ADownloadTheDiskCannotHoldIsNamedBeforeAnyFileIsFetched()
    {
        Boot();
        SaveData.SetInt(SaveDataKey.Login.FirstBootTime, 1);
        PlayerData.isAgreement = true;
        PlayerData.SetMasterName("Aki", 2);
        PlayerData.isEndOpening = true;
        platform!.Device.FreeDiskSpace = 3_000_000;
        Run(AtTapTarget);
        Tap(SceneTitle.Instance!.titleOnClick!.transform);

        var confirm = ConfirmDialog.instance!;
        Run(() => confirm.isDisplay && !UIForeground.isFade);
        Tap(confirm.decideButton!);
        var message = MessageDialog.instance!;
        Run(() => message.isDisplay && !UIForeground.isFade);
        string needed;
        lock (lines) needed = lines.Single(l => l.StartsWith("SceneTitle: not enough free space", StringComparison.Ordinal));
        var bytes = long.Parse(needed[(needed.IndexOf("needed[", StringComparison.Ordinal) + 7)..needed.IndexOf(']')], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(bytes > 3_000_000);
        Assert.Equal(LocalizeDB.Translate("title", "patch_no_space", SceneTitle.SizeText(bytes), "3.00MB"), message.message!.text);
        lock (lines) Assert.DoesNotContain(lines, l => l.StartsWith("patch download success. File[AssetBundles", StringComparison.Ordinal));

        Tap(message.okButton!);
        Run(() => States().Length > 0 && States()[^1] == "change state[PatchLogin]->[Title]");
    }
}
