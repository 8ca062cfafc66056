using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>
/// The tracking kit's camera behaviour, on the AR camera: while enabled the kit's camera runs, the AR camera takes
/// the device's pose and field of view every frame, and the camera's pictures show on a plane under the AR camera.
/// Like the kit, it makes its run-time objects the first time it runs: a pose tracker and a texture-buffer camera at
/// the root of the scene, and the picture plane.
/// </summary>
public class TrackingCamera : TrackingKitBehaviour
{
    public const string BufferCameraName = "TextureBufferCamera";
    public const string BackgroundPlaneName = "BackgroundPlane";
    public const int PictureWidth = 1280, PictureHeight = 720, PictureRate = 30;

    /// <summary>How far in front of the AR camera the picture plane stands.</summary>
    public float pictureDistance = 50f;

    [NonSerialized] public Camera? arCamera;
    [NonSerialized] public CameraFeed? feed;
    [NonSerialized] public CameraPicturePlane? picturePlane;
    [NonSerialized] public Transform? poseTracker;

    /// <summary>Raised each time the camera starts running, once its picture is up.</summary>
    public UIEvent onCameraStarted = new();

    protected override void Awake() => arCamera = GetComponent<Camera>();

    protected override void OnEnable()
    {
        if (Kit is { } kit) kit.cameraEnabled = true;
        if (poseTracker is null)
        {
            // made at the root under the default name; the AR manager adopts them
            poseTracker = new GameObject().transform;
            new GameObject(BufferCameraName);
        }
        if (picturePlane is null)
        {
            var plane = new GameObject(BackgroundPlaneName);
            plane.transform.SetParent(transform, false);
            picturePlane = plane.AddComponent<CameraPicturePlane>();
        }
        feed ??= World.Current.Services.TryGet<ICameraSource>()?.Open(null, PictureWidth, PictureHeight, PictureRate);
        feed?.Play();
        picturePlane.Show(feed, this);
        Follow();
        onCameraStarted.Invoke();
    }

    protected override void OnDisable()
    {
        if (Kit is { } kit) kit.cameraEnabled = false;
        feed?.Stop();
        if (picturePlane) picturePlane!.Show(null, this);
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (Kit is not { } kit) return;
        transform.localPosition = kit.cameraPosition;
        transform.localRotation = kit.cameraRotation;
        if (arCamera) arCamera!.fieldOfView = kit.fieldOfView;
        if (poseTracker)
        {
            poseTracker!.localPosition = kit.cameraPosition;
            poseTracker.localRotation = kit.cameraRotation;
        }
    }
}
