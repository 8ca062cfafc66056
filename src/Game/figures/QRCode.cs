using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;

namespace Kelva.Game.Figures;

/// <summary>
/// Reading runs over the gallery and the live camera, and the figure's QR symbol. Callers poll
/// <see cref="isCameraRollMode"/> or <see cref="isCameraMode"/> once a frame, then look at <see cref="errorCode"/>
/// (the outcome of the last picture or frame) and <see cref="readKelvaInfo"/> (every figure accepted in the run).
/// Nothing read here touches the player's record.
/// </summary>
public partial class QRCode
{
    public const int QRCodeSize = 256;
    public const int MaxGalleryPictures = 10;
    public const int CameraFPS = 30;

    private static readonly InstanceSlot<QRCode> slot = new();

    public static QRCode? instance => slot.Value;

    public RawImage? cameraCapture;

    private bool cameraRollMode;
    private bool cameraMode;
    private ErrorCode code = ErrorCode.Default;
    private List<PlayerData.KelvaInfo> readKelva = new();
    private List<string> readTexts = new();
    public CameraFeed? webCam;
    private int photoCount;
    private int photoIndex;

    public bool isCameraRollMode => cameraRollMode;
    public bool isCameraMode => cameraMode;
    public ErrorCode errorCode => code;
    public int selectedGalleryCount => photoCount;
    public List<PlayerData.KelvaInfo> readKelvaInfo => readKelva;
    public List<string> readStrings => readTexts;

    protected override void Awake() => slot.Claim(this);

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy()
    {
        StopAllTasks();
        StopCamera();
        slot.Release(this);
    }

    // ---- writing ----

    /// <summary>The figure's QR symbol: its QR text enciphered, as lower-case hexadecimal.</summary>
    public static Texture2D GenerateQRCode(PlayerData.KelvaInfo figure)
    {
        var text = figure.GetQrCodeString();
        Debug.Log(text);
        return QRCodeHelper.CreateQRCode(EncipherText(text), QRCodeSize, QRCodeSize);
    }

    // ---- reading ----

    /// <summary>Reads one picture with the crop retries; a picture that did not load reads as not found.</summary>
    public ErrorCode ReadImage(Texture2D? picture) =>
        ReadImage(QRCodeHelper.Read(picture, GameDB.GetReadQrRetryCount()));

    /// <summary>Reads the camera's current frame once.</summary>
    public ErrorCode ReadImage(CameraFeed? camera) => ReadImage(QRCodeHelper.Read(camera));

    /// <summary>Turns a symbol text (or none) into the outcome, keeping an accepted figure.</summary>
    public ErrorCode ReadImage(string? result)
    {
        code = ErrorCode.Success;
        readTexts = new List<string>();
        if (result is null)
        {
            code = ErrorCode.NotFound;
            return code;
        }
        Debug.Log("result : " + result);
        readTexts.Add(result);
        try
        {
            var text = DecipherText(result);
            Debug.Log(text);
            var figure = new PlayerData.KelvaInfo();
            switch (figure.SetQrCodeString(text))
            {
                case -2:
                    Debug.LogWarning("Own QR Code!");
                    code = ErrorCode.OwnQRCode;
                    break;
                case -1:
                    Debug.LogWarning("Error QR Code!");
                    code = ErrorCode.IllegalQRCode;
                    break;
                case 1:
                    Debug.LogWarning("Error Service Status!");
                    code = ErrorCode.ChangeServerStatus;
                    break;
                case 0 when !figure.isEnable:
                    // well-formed, but its parts have no rows here: a stage of it could never be fought
                    Debug.LogWarning("Error QR Code!");
                    Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "unknown parts : partsIds:[{0}][{1}][{2}]",
                        figure.headId, figure.bodyId, figure.landId));
                    code = ErrorCode.IllegalQRCode;
                    break;
                case 0:
                    readKelva.Add(figure);
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "QR Code OK! : partsIds:[{0}][{1}][{2}]",
                        figure.headId, figure.bodyId, figure.landId));
                    break;
                default:
                    Debug.LogWarning("Error QR Code!");
                    code = ErrorCode.IllegalQRCode;
                    break;
            }
        }
        catch (Exception e)
        {
            // whatever a foreign or damaged text trips over (length, padding, encoding, fields), it is not ours
            Debug.LogWarning("Error QR Code!");
            Debug.LogWarning("data error : " + e.Message);
            code = ErrorCode.IllegalQRCode;
        }
        return code;
    }

    // ---- gallery run ----

    /// <summary>Lets the player pick up to ten pictures and reads each in turn; a payload of a later service phase
    /// stops the run at once.</summary>
    public void ReadGalleryPicker()
    {
        photoCount = 0;
        cameraRollMode = true;
        code = ErrorCode.Default;
        readKelva = new List<PlayerData.KelvaInfo>();
        var picker = GalleryPickerPlugin.instance;
        if (picker is null)
        {
            Debug.LogWarning("QRCode.ReadGalleryPicker: no gallery picker in the scene");
            cameraRollMode = false;
            return;
        }
        picker.OpenView(OnGalleryOpened, MaxGalleryPictures);
    }

    private void OnGalleryOpened(int count)
    {
        if (IsDestroyed) return;
        if (count <= 0)
        {
            code = ErrorCode.Default;
            cameraRollMode = false;
            return;
        }
        photoCount = count;
        photoIndex = 0;
        RequestPicture();
    }

    private void RequestPicture()
    {
        var picker = GalleryPickerPlugin.instance;
        if (picker is null)
        {
            cameraRollMode = false;
            return;
        }
        picker.GetImage(OnGalleryPicture, photoIndex);
    }

    private void OnGalleryPicture(Texture2D? picture)
    {
        if (IsDestroyed) return;
        StartTask(ReadGalleryPicture(picture));
    }

    /// <summary>Reads a picked picture off the frame (a picture with no code costs every crop retry), then goes on
    /// to the next.</summary>
    private IEnumerator ReadGalleryPicture(Texture2D? picture)
    {
        var reading = QRCodeHelper.ReadOffFrame(picture, GameDB.GetReadQrRetryCount());
        while (!reading.IsCompleted) yield return null;
        ReadImage(reading.Result);
        NextGalleryPicture();
    }

    private void NextGalleryPicture()
    {
        if (code != ErrorCode.ChangeServerStatus)
        {
            photoIndex++;
            if (photoIndex < photoCount)
            {
                RequestPicture();
                return;
            }
        }
        cameraRollMode = false;
    }

    // ---- camera run ----

    /// <summary>Reads camera frames until one holds any symbol. Without the permission or a camera the run stays
    /// open, showing nothing, until <see cref="StopReadCamera"/>.</summary>
    public void StartReadCamera()
    {
        readKelva = new List<PlayerData.KelvaInfo>();
        StopReadCamera();
        cameraTask = StartTask(CameraTask());
    }

    private Routine? cameraTask;

    public void StopReadCamera()
    {
        // the camera run only: a gallery read under way goes on
        StopTask(cameraTask);
        cameraTask = null;
        StopCamera();
        code = ErrorCode.Default;
        if (cameraCapture is not null) cameraCapture.enabled = false;
        cameraMode = false;
    }

    private void StopCamera()
    {
        webCam?.Stop();
        webCam = null;
    }

    /// <summary>Once the camera prompt has closed: logs "camera ok." or "no camera.", and gives a stopped feed of the
    /// first camera at the screen's size, 30 frames a second; none without the permission or a camera.</summary>
    public static CameraFeed? OpenFirstCamera(IPermissions? permissions)
    {
        if (permissions is null || !permissions.HasPermission(Permission.Camera))
        {
            Debug.Log("no camera.");
            return null;
        }
        Debug.Log("camera ok.");
        var source = World.Current.Services.TryGet<ICameraSource>();
        var devices = source?.devices ?? [];
        if (source is null || devices.Length == 0) return null;
        return source.Open(devices[0].name, Screen.width, Screen.height, CameraFPS);
    }

    private IEnumerator CameraTask()
    {
        cameraMode = true;
        code = ErrorCode.Default;
        var permissions = World.Current.Services.TryGet<IPermissions>();
        if (permissions is not null)
        {
            permissions.RequestPermission(Permission.Camera);
            while (permissions.isPrompting) yield return null;
        }
        webCam = OpenFirstCamera(permissions);
        if (webCam is null) yield break;
        webCam.Play();
        if (cameraCapture is not null)
        {
            cameraCapture.texture = webCam.texture;
            cameraCapture.enabled = true;
        }

        while (webCam is not null && webCam.isPlaying)
        {
            if (cameraCapture is not null)
            {
                var t = cameraCapture.transform;
                t.localScale = webCam.videoVerticallyMirrored ? new Vector3(1, -1, 1) : Vector3.One;
                t.localRotation = Rotations.Euler(0, 0, -webCam.videoRotationAngle);
            }
            // one plain try of each new frame: it fits within a frame, unlike a gallery picture's crop retries
            if (webCam.didUpdateThisFrame && ReadImage(webCam) != ErrorCode.NotFound) break;
            yield return null;
        }

        StopCamera();
        if (cameraCapture is not null) cameraCapture.enabled = false;
        cameraMode = false;
    }
}
