/*
 * Runs the QR scene's menu, camera window and code reader together against scripted platform
 * services. A test queues pictures for the gallery or the camera, taps a menu button and lets the
 * host run until the reading has ended. It then compares the stages in PlayerData, the stored
 * save, the read counter and the log. The queue has to be filled before the tap, since the reading
 * takes its pictures from there.
 */
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.QR;

namespace Kelva.Game.Tests.Figures;

public sealed class QRSceneTests : QRFixture
{
    private readonly QRCode reader;
    private readonly SceneQR scene;
    private readonly QRSelectMenuWindow menu;
    private readonly QRReadCameraWindow cameraWindow;

    /// <summary>
    /// The retry setting goes to the fixture before any object here exists. Storage permission is
    /// granted up front so that gallery runs start without a dialog; the permission test takes it
    /// away again.
    /// </summary>
    public QRSceneTests() : base("9,read_qr_retry_count,1,0\n")
    {
        new GameObject("GalleryPickerPlugin").AddComponent<GalleryPickerPlugin>();
        reader = Reader();
        scene = new GameObject("SceneQR").AddComponent<SceneQR>();
        menu = new GameObject("QRSelectMenuWindow").AddComponent<QRSelectMenuWindow>();
        cameraWindow = new GameObject("QRReadCameraWindow").AddComponent<QRReadCameraWindow>();
        platform.Permissions.SetGranted(Permission.ExternalStorageWrite, true);
        host.Step();
    }

    /// <summary>
    /// Saves the pictures as pick0, pick1 and so on, and makes them the answer to the next gallery
    /// request. A later call replaces that answer.
    /// </summary>
    private void Pick(params Texture2D[] pictures) =>
        platform.Gallery.NextPick = pictures.Select((p, i) => File("pick" + i, p)).ToArray();

    /// <summary>Pictures are read off the frame, so the wait for the answer is bounded in wall time.</summary>
    private void AwaitReading() =>
        Assert.True(host.RunUntil(() => !menu.isReading, Kelva.Game.Tests.Scenes.SceneRig.WallLimit), "the reading never answered");

    /// <summary>
    /// Runs a gallery reading to its end. The extra second after the answer lets the follow-up work
    /// finish before a test looks at results, and the reader must have left camera roll mode by
    /// then.
    /// </summary>
    private void ReadGallery()
    {
        menu.OnClickReadImage();
        AwaitReading();
        host.RunFor(1);
        Assert.False(reader.isCameraRollMode);
    }

    /// <summary>
    /// Counts the stages in the stored save, so a stage that exists only in memory is noticed.
    /// </summary>
    private int StoredQrStages() => ((IList<object?>)StoredTree()["_qrStages"]!).Count;

    [Fact]
    public void Good_codes_of_a_gallery_run_become_stages_saved_once_and_counted_once()
    {
        // The foreign text between two good codes must be skipped without ending the run: two
        // stages result, yet the read counter and the event go up by one, for the run and not for
        // each code.
        Pick(Picture(Payload(4, 5, 6, Other)), Picture("foreign"), Picture(Payload(1, 2, 3, Other)));
        ReadGallery();

        Assert.Equal(2, PlayerData.qrStage!.stageInfos.Length);
        Assert.Equal(2, StoredQrStages());
        Assert.Equal(1, SaveData.GetInt(QRSelectMenuWindow.ReadCountKey, 0));
        Assert.Equal(new[] { "tweet_read/count/1" }, Events().Where(e => e.StartsWith("tweet_read", StringComparison.Ordinal)));
        Assert.Contains("Success Read QR Code!", host.LogLines(LogLevel.Info));

        // the same figures again renew their stages instead of adding
        Pick(Picture(Payload(1, 2, 3, Other)));
        // Moves the clock on so that a renewed stage differs from the first reading. The newest
        // registration time equals the present only if the existing 1-2-3 stage was stamped again.
        clock.Advance(60);
        ReadGallery();
        Assert.Equal(2, PlayerData.qrStage.stageInfos.Length);
        Assert.Equal(2, SaveData.GetInt(QRSelectMenuWindow.ReadCountKey, 0));
        Assert.Equal(GameTime.LocalUnixTime(), PlayerData.qrStage.stageInfos.Max(s => s.registTime));
    }

    [Fact]
    public void A_second_tap_while_a_reading_runs_is_ignored()
    {
        Pick(Picture(Payload(4, 5, 6, Other)));
        menu.OnClickReadImage();
        // Both taps come before the host runs again, so the first must mark the menu as reading at
        // once. Each ignored tap logs one line, hence the two expected below, while the gallery
        // gets a single request.
        menu.OnClickReadImage();
        menu.OnClickReadCamera();
        Assert.True(menu.isReading);
        AwaitReading();
        host.RunFor(1);

        Assert.False(menu.isReading);
        Assert.Single(platform.Gallery.Requests);
        Assert.False(cameraWindow.isReading);
        Assert.Equal(1, SaveData.GetInt(QRSelectMenuWindow.ReadCountKey, 0));
        Assert.Equal(2, host.LogLines(LogLevel.Info).Count(l => l == "QRSelectMenuWindow: a reading runs; the tap is ignored"));

        // once it has answered, the buttons work again
        Pick(Picture(Payload(1, 2, 3, Other)));
        ReadGallery();
        Assert.Equal(2, platform.Gallery.Requests.Count);
        Assert.Equal(2, PlayerData.qrStage!.stageInfos.Length);
    }

    [Theory]
    [InlineData("noise", "Fail Read QR Code!")]
    [InlineData("own", "Own QR Code!")]
    [InlineData("good then later phase", "ReadCamera ErrorCode: ChangeServerStatus")]
    public void A_run_without_accepted_figures_adds_nothing(string kind, string logged)
    {
        // Taken before the run, so that comparing the whole stored text afterwards shows any write
        // to the save, not just an added stage.
        var before = StoredText();
        switch (kind)
        {
            case "noise": Pick(Noise(90, 90, 1), Noise(90, 90, 2)); break;
            case "own": Pick(Picture(Payload(4, 5, 6, Own))); break;
            // The first code is good, but the second ends the run with ChangeServerStatus, so the
            // good one before it must be dropped as well and not kept as a partial result.
            default: Pick(Picture(Payload(4, 5, 6, Other)), Picture(Payload(1, 2, 3, Other, 1)), Picture(Payload(1, 1, 1, Other))); break;
        }
        ReadGallery();
        Assert.Empty(PlayerData.qrStage!.stageInfos);
        Assert.Equal(before, StoredText());
        Assert.Equal(0, SaveData.GetInt(QRSelectMenuWindow.ReadCountKey, 0));
        // The three messages do not share one log level, so both levels are searched.
        Assert.Contains(logged, host.LogLines(LogLevel.Info).Concat(host.LogLines(LogLevel.Warning)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gallery_waits_for_the_storage_permission_dialog(bool granted)
    {
        platform.Permissions.SetGranted(Permission.ExternalStorageWrite, false);
        // The answer is scripted before the tap. A refusal must also end the reading, or
        // ReadGallery would wait until its limit; it leaves the gallery unopened and adds no
        // stage.
        platform.Permissions.ScriptAnswers(Permission.ExternalStorageWrite, granted);
        Pick(Picture(Payload(4, 5, 6, Other)));
        ReadGallery();

        Assert.Equal(new[] { Permission.ExternalStorageWrite }, platform.Permissions.Requests);
        Assert.Equal(granted ? 1 : 0, platform.Gallery.Requests.Count);
        Assert.Equal(granted ? 1 : 0, PlayerData.qrStage!.stageInfos.Length);
        Assert.Contains(granted ? "PermissionCode.Authorized(Android)" : "Not Authorized(Android)", host.LogLines(LogLevel.Info));
    }

    [Fact]
    public void Closing_the_camera_window_before_a_code_gives_no_stage_and_no_dialog()
    {
        // A plain gray picture holds no code, so the reading is still open after ten frames and
        // there is something to cancel.
        platform.Camera.Pictures.Add(Texture2D.Solid(320, 240, Color.gray));
        menu.OnClickReadCamera();
        host.Step(10);
        Assert.True(cameraWindow.isReading);
        Assert.True(reader.isCameraMode);

        cameraWindow.OnClickClose();
        host.Step(10);
        Assert.False(cameraWindow.isReading);
        Assert.Empty(PlayerData.qrStage!.stageInfos);
        Assert.Contains("Read Camera Cancelled!", host.LogLines(LogLevel.Info));
    }

    [Fact]
    public void A_camera_code_becomes_a_stage_and_the_window_closes_itself()
    {
        platform.Camera.Pictures.Add(Picture(Payload(4, 5, 6, Other), 320, 300));
        menu.OnClickReadCamera();
        // Nobody closes the window here: finding the code must end the reading and hide it within
        // this second.
        host.RunFor(1);
        Assert.False(cameraWindow.isReading);
        Assert.True(cameraWindow.isHidden);
        Assert.Equal(new[] { 4, 5, 6 }, PlayerData.qrStage!.stageInfos.Single().enemyIds);
    }

    [Theory]
    [InlineData(SceneQR.SceneMode.Normal, SceneQR.SelectMenu)]
    [InlineData(SceneQR.SceneMode.AfterSelectDeck, SceneQR.BattleReady)]
    [InlineData(SceneQR.SceneMode.AfterBattleQR, SceneQR.SelectHistory)]
    public void The_entry_mode_chooses_the_first_state(SceneQR.SceneMode mode, string first)
    {
        // The argument must be set before OnInitializeScene, which takes the mode from it. The
        // state is checked after a second of running, once initializing has ended.
        SceneMain.SetNextSceneArgument((int)mode, null);
        scene.OnInitializeScene();
        host.RunFor(1);
        Assert.Equal(mode, scene.mode);
        Assert.Equal(first, scene.state);
        Assert.False(scene.initializing);
        if (mode == SceneQR.SceneMode.Normal) Assert.True(menu.isDisplay);
        Assert.Contains("change state :" + first, host.LogLines(LogLevel.Info));
    }
}
