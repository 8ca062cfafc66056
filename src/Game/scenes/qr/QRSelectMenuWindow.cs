/*
 * Runs the QR menu, whose main work is one reading at a time. A button starts a guarded task that
 * lets the camera window or the gallery picker run to its end, then judges the result from the
 * reader's error code and its list of figures. Accepted figures become stages, the record is
 * saved, and the success message leads to the history. The gallery path first needs the storage
 * permission, whose pending request is ended by the application regaining focus.
 */
using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Initialize;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Windows;
using ErrorCode = Kelva.Game.Figures.QRCode.ErrorCode;

namespace Kelva.Game.Scenes.QR;

/// <summary>
/// The QR menu: reading with the camera or from gallery pictures, the history, help, and the way home. A reading
/// that accepts figures adds them as QR stages and saves the record once.
/// </summary>
public class QRSelectMenuWindow : Window
{
    public const string ReadCountKey = "metaps.read";
    public const int QRHelpId = 104;

    private static readonly InstanceSlot<QRSelectMenuWindow> slot = new();

    public static QRSelectMenuWindow? instance => slot.Value;

    public TerminalPlayer? player;
    /// <summary>
    /// Pending state of the permission request, shared by the permission check, which reads and
    /// sets it through delegates, and FocusReturned, which clears it.
    /// </summary>
    public bool isRequesting;
    /// <summary>
    /// Answer of the last permission check; ReadQRCode reads it only after CheckPermission has
    /// finished.
    /// </summary>
    public bool isPermission;

    protected override void Awake()
    {
        base.Awake();
        slot.Claim(this);
    }

    protected override void OnEnable() => slot.Claim(this);

    public override void Open()
    {
        base.Open();
        player?.Refresh();
        player?.RefreshFigure();
    }

    public override void Closed() => base.Closed();

    /// <summary>A reading runs: the read buttons are ignored until it has answered, so two quick taps read once.</summary>
    public bool isReading { get; private set; }

    public void OnClickReadCamera() => StartReading(true);

    public void OnClickReadImage() => StartReading(false);

    private void StartReading(bool camera)
    {
        if (isReading)
        {
            Debug.Log("QRSelectMenuWindow: a reading runs; the tap is ignored");
            return;
        }
        isReading = true;
        StartTask(Reading(camera));
    }

    /// <summary>
    /// Wraps ReadQRCode so that each of its early exits comes back here and frees the buttons,
    /// without a reset at every yield break.
    /// </summary>
    private IEnumerator Reading(bool camera)
    {
        yield return StartTask(ReadQRCode(camera));
        isReading = false;
    }

    // a deactivated window stops its tasks, the reading with them
    protected override void OnDisable()
    {
        base.OnDisable();
        // A stopped Reading does not reach its last line, so without this reset the read buttons
        // would stay ignored after the window is enabled again.
        isReading = false;
    }

    public void OnClickHistory() => SceneQR.Instance?.ChangeState(SceneQR.SelectHistory);

    public void OnClickHelp() => HelpDialog.instance?.Open(QRHelpId, null, true);

    public void OnClickClose() => SceneQR.Instance?.OnClickClose();

    private static string UI(string word) => LocalizeDB.Translate("ui", word);

    private static void Message(string? title, string word, MessageDialog.OnClosed? onClosed) =>
        MessageDialog.instance?.Open(title, UI(word), onClosed, null, true);

    public IEnumerator ReadQRCode(bool camera)
    {
        var reader = QRCode.instance;
        if (reader is null)
        {
            Debug.LogWarning("QRSelectMenuWindow: no QR reader in the scene");
            yield break;
        }
        if (camera)
        {
            var window = QRReadCameraWindow.instance;
            if (window is null) yield break;
            // Open sets isReading before it returns, so the wait below cannot end too early; it
            // lasts until the window's Closed clears the flag.
            window.Open();
            while (window.isReading) yield return null;
        }
        else
        {
            yield return CheckPermission();
            if (!isPermission)
            {
                MessageDialog.instance?.Open(UI("dialog_error_photo_permission_title"), UI("dialog_error_photo_permission_message"), null, null, true);
                yield break;
            }
            reader.ReadGalleryPicker();
            while (reader.isCameraRollMode) yield return null;
        }

        Debug.Log("ReadCamera ErrorCode: " + reader.errorCode);
        // Tested before the figures: a changed server status leads to the title even if something
        // was read, and no stage is added.
        if (reader.errorCode == ErrorCode.ChangeServerStatus)
        {
            Message(null, "back_title", () => SceneSequence.ChangeSceneForce("Title", 0, null, loading: true, fadeout: true));
            yield break;
        }
        if (reader.readKelvaInfo.Count == 0)
        {
            // The error code matters here only because no figure was read. Default means a
            // cancelled reading and gets no message; with one or more figures these codes are
            // passed over.
            switch (reader.errorCode)
            {
                case ErrorCode.Default:
                    Debug.Log("Read Camera Cancelled!");
                    break;
                case ErrorCode.OwnQRCode:
                    Debug.Log("Own QR Code!");
                    Message("", "read_qr_own_code", null);
                    break;
                case ErrorCode.IllegalQRCode:
                case ErrorCode.NotFound:
                    Debug.Log("Fail Read QR Code!");
                    Message("", "read_qr_failed", null);
                    break;
            }
            yield break;
        }

        Debug.Log("Success Read QR Code!");
        var stages = PlayerData.qrStage;
        if (stages is not null)
            foreach (var figure in reader.readKelvaInfo) stages.NewStage(figure);
        // Placed after the loop, so three figures cause one save that holds them all.
        PlayerData.player?.SaveLocal();
        Message("", "read_qr_success", () => SceneQR.Instance?.ChangeState(SceneQR.SelectHistory));
        // Counts successful readings, not figures: with 4 stored, a reading of three figures
        // stores 5. This runs without waiting for the message above to be closed.
        var count = SaveData.GetInt(ReadCountKey, 0) + 1;
        SaveData.SetInt(ReadCountKey, count);
        MetapsHelper.SendReadChampion(count);
    }

    /// <summary>Asks for the storage permission when it is missing and waits for the system dialog to go.</summary>
    public IEnumerator CheckPermission() =>
        PermissionManager.CheckStoragePermission(() => isRequesting, v => isRequesting = v, v => isPermission = v);

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) StartTask(FocusReturned());
    }

    /// <summary>
    /// Lets one frame pass after the focus returns, then clears a request that is still pending, so
    /// the permission check does not go on seeing it as open.
    /// </summary>
    private IEnumerator FocusReturned()
    {
        yield return null;
        if (isRequesting) isRequesting = false;
    }
}
