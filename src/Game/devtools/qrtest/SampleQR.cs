using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Initialize;

namespace Kelva.Game.DevTools.QRTest;

/// <summary>
/// The QR test scene's component: writes a fixed test figure into a symbol, and reads symbols from the picture
/// placed in the scene, from the scene's own camera image, from the figure reader's camera and gallery runs and
/// from one picked gallery picture, showing the read text and logging what it deciphers to. The key and IV are the
/// figure codes' shared pair; they are never logged.
/// </summary>
public class SampleQR : Behaviour
{
    public enum Mode
    {
        PngQR = 0,
        CameraQR = 1,
        Max = 2,
    }

    /// <summary>The crop retries of a picture's read.</summary>
    public const int ReadRetries = 12;
    public const int GenerateSize = 256;

    /// <summary>The test figure's head, body and land ids.</summary>
    public static readonly int[] TestIds = [1, 2, 3];

    public RawImage? imageQR;
    public RawImage? cameraCapture;
    public Text? text;
    public RawImage? generateQrImage;
    public CameraFeed? webCam;
    public Mode mode = Mode.PngQR;
    public string key = QRCode.key;
    public string iv = QRCode.iv;
    public bool isRequesting;

    private bool permission;

    public bool isPermission => permission;

    private static IPermissions? Permissions => World.Current.Services.TryGet<IPermissions>();

    /// <summary>The older five-field record of the test figure: head, body, land, its check value and 0.</summary>
    public static string TestRecord(int head, int body, int land) =>
        string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4}", head, body, land, TestCheck(head, body, land), 0);

    /// <summary>The test record's own check rule, unlike the current payload's: 3 head + 5 body + 7 land + 11.</summary>
    public static int TestCheck(int head, int body, int land) => 3 * head + 5 * body + 7 * land + 11;

    /// <summary>The test record enciphered with <paramref name="key"/> and <paramref name="iv"/>, as lower-case
    /// hexadecimal: the content of the test symbol.</summary>
    public static string TestContent(string key, string iv) =>
        DataConverter.ByteToHex(DataConverter.EncodeAesFromMemory(Encoding.UTF8.GetBytes(TestRecord(TestIds[0], TestIds[1], TestIds[2])), key, iv), true);

    // ---- controls ----

    public void OnClick_Mode() => ChangeMode((Mode)(((int)mode + 3) % 2));

    public void ChangeMode(Mode next)
    {
        switch (next)
        {
            case Mode.CameraQR:
                mode = next;
                SetShown(cameraCapture, false);
                SetShown(imageQR, false);
                ShowEmptyText();
                StartTask("StartWebCam");
                break;
            case Mode.PngQR:
                mode = next;
                StopAllTasks();
                StopWebCam();
                SetShown(cameraCapture, false);
                SetShown(imageQR, true);
                ShowEmptyText();
                UpdatePng();
                break;
        }
    }

    public void OnClick_GenerateQR()
    {
        var record = TestRecord(TestIds[0], TestIds[1], TestIds[2]);
        Debug.Log(record);
        var texture = QRCodeHelper.CreateQRCode(TestContent(key, iv), GenerateSize, GenerateSize);
        if (generateQrImage is not null)
        {
            generateQrImage.texture = texture;
            generateQrImage.enabled = true;
        }
    }

    public void OnClick_Camera()
    {
        var reader = QRCode.instance;
        if (reader is not null && reader.isCameraMode) reader.StopReadCamera();
        else StartTask("StartCamera");
    }

    public void OnClick_CameraRoll() => StartTask("ReadGalleryPicker");

    /// <summary>Picks one gallery picture and reads it through <see cref="CallbackCameraRoll"/>.</summary>
    public void OnClick_PickPicture()
    {
        var picker = GalleryPickerPlugin.instance;
        if (picker is null)
        {
            Debug.LogWarning("SampleQR: no gallery picker in the scene");
            return;
        }
        picker.OpenView(count =>
        {
            if (IsDestroyed || count <= 0) return;
            picker.GetImage(picture =>
            {
                if (!IsDestroyed) CallbackCameraRoll(picture);
            }, 0);
        }, 1);
    }

    // ---- reading ----

    public void UpdatePng()
    {
        if (imageQR is null || imageQR.texture is not Texture2D picture) return;
        if (QRCodeHelper.Read(picture, ReadRetries) is { } found) ShowResult(found);
    }

    public void UpdateWebCam()
    {
        if (webCam is null || !webCam.isPlaying) return;
        if (cameraCapture is not null && !cameraCapture.gameObject.activeSelf) cameraCapture.gameObject.SetActive(true);
        if (webCam.didUpdateThisFrame && QRCodeHelper.Read(webCam) is { } found) ShowResult(found);
        if (cameraCapture is null) return;
        var t = cameraCapture.transform;
        t.localScale = webCam.videoVerticallyMirrored ? new Vector3(1, -1, 1) : Vector3.One;
        t.localRotation = Rotations.Euler(0, 0, -webCam.videoRotationAngle);
    }

    public void CallbackCameraRoll(Texture2D? picture)
    {
        var found = QRCodeHelper.Read(picture, ReadRetries);
        if (found is null)
        {
            Debug.Log("Not Found QR Code!");
            return;
        }
        ShowResult(found);
        Debug.Log("Check: " + 0.ToString(CultureInfo.InvariantCulture));
        Debug.Log("QR Code OK!");
    }

    /// <summary>Shows a read text and logs what it deciphers to. A foreign symbol's text (not hexadecimal, not our
    /// cipher, not UTF-8) stays shown and costs a warning, never the scene.</summary>
    private void ShowResult(string found)
    {
        Debug.Log("result : " + found);
        if (text is not null) text.text = found;
        try
        {
            var bytes = DataConverter.HexToByte(found) ?? throw new FormatException("empty");
            Debug.Log(new UTF8Encoding(false, true).GetString(DataConverter.DecodeAesFromMemory(bytes, key, iv)));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException or DecoderFallbackException
                                      or IndexOutOfRangeException)
        {
            Debug.LogWarning("SampleQR: the read text is not a figure code of this game (" + e.GetType().Name + ")");
        }
    }

    // ---- tasks ----

    private IEnumerator StartWebCam()
    {
        var permissions = Permissions;
        if (permissions is not null)
        {
            permissions.RequestPermission(Permission.Camera);
            while (permissions.isPrompting) yield return null;
        }
        if (QRCode.OpenFirstCamera(permissions) is not { } feed) yield break;
        if (cameraCapture is not null) cameraCapture.texture = feed.texture;
        webCam = feed;
        webCam.Play();
    }

    private IEnumerator StartCamera()
    {
        var reader = QRCode.instance;
        if (reader is null)
        {
            Debug.LogWarning("SampleQR: no QR reader in the scene");
            yield break;
        }
        reader.StartReadCamera();
        while (reader.isCameraMode) yield return null;
        TakeReaderText(reader);
    }

    private IEnumerator ReadGalleryPicker()
    {
        yield return CheckPermission();
        var reader = QRCode.instance;
        if (reader is null)
        {
            Debug.LogWarning("SampleQR: no QR reader in the scene");
            yield break;
        }
        reader.ReadGalleryPicker();
        while (reader.isCameraRollMode) yield return null;
        TakeReaderText(reader);
    }

    private void TakeReaderText(QRCode reader)
    {
        if (reader.errorCode == QRCode.ErrorCode.Success && reader.readStrings.Count > 0 && text is not null)
            text.text = reader.readStrings[0];
    }

    public IEnumerator CheckPermission() =>
        PermissionManager.CheckStoragePermission(() => isRequesting, v => isRequesting = v, v => permission = v);

    // ---- hooks ----

    protected override void Update() => UpdateWebCam();

    protected override void OnApplicationFocus(bool focused) => StartTask(FocusChanged(focused));

    private IEnumerator FocusChanged(bool focused)
    {
        yield return null;
        if (isRequesting && focused) isRequesting = false;
    }

    protected override void OnDestroy()
    {
        StopAllTasks();
        StopWebCam();
    }

    private void StopWebCam()
    {
        webCam?.Stop();
        webCam = null;
    }

    private void ShowEmptyText()
    {
        if (text is null) return;
        text.gameObject.SetActive(true);
        text.text = "";
    }

    private static void SetShown(RawImage? image, bool on)
    {
        if (image is not null) image.gameObject.SetActive(on);
    }
}
