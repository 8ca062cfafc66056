using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// Places the battle field in the camera image. Brings the tracking kit to its initialised state once per run and
/// learns what the device can track; for each battle it asks the player how to play (tracking the floor or a printed
/// marker, the camera picture alone, or no camera) and, once the field is placed, makes the battle's world camera
/// follow the AR camera so that the field, which stays at the world's origin, looks fixed on its anchor.
/// </summary>
public class ARManager : Singleton<ARManager>
{
    public enum ARMode { None = 0, PlatformTracking = 1, VisionOnly = 2 }

    /// <summary>The end of a placement: the camera's yaw when the field was placed, and whether the player cancelled.</summary>
    public sealed class AREvent
    {
        private readonly List<Action<float, bool>> listeners = new();

        public void AddListener(Action<float, bool> a) => listeners.Add(a);
        public void RemoveListener(Action<float, bool> a) => listeners.Remove(a);

        public void Invoke(float angle, bool isCancel)
        {
            foreach (var a in listeners.ToArray())
            {
                try { a(angle, isCancel); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    /// <summary>How long the kit may take to report itself initialised before the game goes on without tracking.</summary>
    public const float KitStartTimeout = 5f;

    /// <summary>The render layer of the camera picture and the AR-space pieces the AR camera draws.</summary>
    public const int ARLayerIndex = 8;
    public const string PlaneIndicatorPath = "PlaneIndicator/DefaultIndicator";
    public const string PoseTrackerName = "PoseTracker";
    public const string DefaultObjectName = "GameObject";
    public const float IndicatorScale = 0.05f;
    public const float PlacedIndicatorScale = 0.01f;
    /// <summary>The nearest a placement may count: the follow divides by the distance.</summary>
    public const float MinimumDistance = 0.01f;
    /// <summary>World units for the placement distance; the battle's orbit camera is made with the same.</summary>
    public const float DefaultWorldScale = 10f;

    public static bool initialized;
    public static ARMode arMode;

    public Vector3 position;
    public float angle;
    public float distance = 1f;
    public float rotation;
    public Transform? planeFindUI;
    public Camera? targetWorldCamera;
    public float worldScale = DefaultWorldScale;
    public float worldRotation;
    public string arLayer = "AR";
    public UIEvent onStartPlaneFind = new();
    [NonSerialized] public AREvent onContentPlaced = new();
    public GameObject? arRoot;
    [SerializeField] private Camera? m_ARCamera;
    public TrackingCamera? arCameraBehaviour;
    public GameObject? planeFinderTemplate;
    public GameObject? arMarkerTarget;
    public ConfirmDialog? arMarkerConfirm;
    public GameObject? arMarkerSite;
    [NonSerialized] public bool isCalibration;
    [NonSerialized] private bool m_IsARNoUse;
    [NonSerialized] private bool m_IsCameraOnly;
    [NonSerialized] private bool m_UseARMarker;
    [NonSerialized] public CameraPicturePlane? backgroundPlane;
    [NonSerialized] public Transform? poseTracker;
    [NonSerialized] public Transform? bufferCamera;
    [NonSerialized] public GameObject? planeFinderInstance;
    [NonSerialized] public AnchorInput? anchorInput;
    [NonSerialized] public PlaneFinder? planeFinder;
    [NonSerialized] public ContentPositioning? contentPosition;
    [NonSerialized] public Transform? defaultIndicator;
    [NonSerialized] public Text? planeFindText;
    [NonSerialized] public bool isARMarkerFound;

    static ARManager()
    {
        LayerMask.Define("AR", ARLayerIndex);
        GameStatics.ResetOnWorldStart(() => { initialized = false; arMode = ARMode.None; });
    }

    public bool initializing => !initialized;
    public ARMode mode => arMode;
    public Camera? arCamera { get => m_ARCamera; set => m_ARCamera = value; }
    public bool isAREnabled => arCameraBehaviour is { enabled: true } b && b;
    public bool isARNoUse => m_IsARNoUse;
    public bool isCameraOnly => m_IsCameraOnly;
    public bool useARMarker => m_UseARMarker;

    /// <summary>The kit's tracking drives the placement: the floor on a tracking device the player did not decline,
    /// or the printed marker.</summary>
    public bool isSensorEnabled => (arMode == ARMode.PlatformTracking && !m_IsCameraOnly) || m_UseARMarker;

    private static ITrackingKit? Kit => World.Current.Services.TryGet<ITrackingKit>();

    protected override void Awake() => planeFindText = planeFindUI?.Find("Text")?.GetComponent<Text>();

    // ---- start-up ----

    public void Initialize() => StartTask("StartInitialize");

    private IEnumerator StartInitialize()
    {
        isCalibration = false;
        if (initialized)
        {
            Debug.Log("Already Initialized!");
        }
        else
        {
            yield return new WaitForSeconds(0.5f);
            var kit = Kit;
            if (kit is null)
            {
                Debug.LogError("ARManager.StartInitialize: no tracking kit; playing without tracking");
            }
            else
            {
                if (kit.initState != ARInitState.Initialized) kit.Initialize();
                var waited = 0f;
                while (kit.initState != ARInitState.Initialized && waited < KitStartTimeout)
                {
                    waited += Time.unscaledDeltaTime;
                    yield return null;
                }
                if (kit.initState != ARInitState.Initialized)
                {
                    Debug.LogError("ARManager.StartInitialize: the tracking kit did not initialise within " + KitStartTimeout.ToString(CultureInfo.InvariantCulture) + " s; playing without tracking");
                }
                else
                {
                    switch (kit.activeProviderCode)
                    {
                        case 1 or 2: arMode = ARMode.VisionOnly; break;
                        case 4: arMode = ARMode.PlatformTracking; break;
                    }
                }
            }
            if (planeFindText is not null)
                planeFindText.text = LocalizeDB.Translate("ui", arMode == ARMode.PlatformTracking ? "ar_plane_find" : "ar_marker_find");
        }
        Debug.Log("ARMode: " + arMode);
        yield return new WaitForSeconds(0.5f);
        EnablePlaneFinder(false);
        StopAR();
        yield return new WaitForSeconds(0.5f);
        if (targetWorldCamera is not null)
        {
            var r = targetWorldCamera.rect;
            var width = (Screen.width / (float)Screen.height) / targetWorldCamera.aspect + 0.01f;
            targetWorldCamera.rect = new Rect((1f - width) * 0.5f, r.y, width, r.height);
        }
        initialized = true;
    }

    // ---- AR on and off ----

    public void StartAR(bool isFirst)
    {
        if (arCamera is not null) arCamera.clearFlags = CameraClearFlags.SolidColor;
        EnableAR(true);
    }

    public void StopAR()
    {
        EnableAR(false);
        if (arCamera is not null) arCamera.clearFlags = CameraClearFlags.Nothing;
    }

    public void EnableAR(bool f)
    {
        if (arCameraBehaviour is not null) arCameraBehaviour.enabled = f;
        else if (Kit is { } kit) kit.cameraEnabled = f;
        if (f)
        {
            ResetTracker();
            return;
        }
        if (planeFinderInstance is not null) Destroy(planeFinderInstance);
        planeFinderInstance = null;
        anchorInput = null;
        planeFinder = null;
        contentPosition = null;
        defaultIndicator = null;
    }

    public void ResetTracker()
    {
        if (Kit is not { } kit) return;
        kit.ResetTracker();
        Debug.Log("Reset positional tracker");
    }

    // ---- the per-battle placement ----

    /// <summary>Asks the player how to place the field; false when there is no confirmation and finding starts at once.</summary>
    public bool ARConfirm()
    {
        StopAR();
        if (arMarkerConfirm is null)
        {
            StartPlaneFind();
            return false;
        }
        m_IsARNoUse = false;
        var vision = arMode == ARMode.VisionOnly;
        arMarkerSite?.SetActive(vision);
        arMarkerConfirm.Open(null, LocalizeDB.Translate("ui", "ar_marker_confirm"), ConfirmClosed,
            LocalizeDB.Translate("ui", vision ? "ar_marker" : "ar_on"), null, true, true);
        return true;
    }

    private void ConfirmClosed(ConfirmDialog.Result result)
    {
        arMarkerSite?.SetActive(false);
        m_IsCameraOnly = result != ConfirmDialog.Result.Decided;
        if (arMode == ARMode.VisionOnly) m_UseARMarker = result == ConfirmDialog.Result.Decided;
        else m_UseARMarker = false;
        if (!m_IsARNoUse) StartAR(false);
        StartPlaneFind();
    }

    /// <summary>The confirmation's no-camera choice, which then closes it with the cancel answer.</summary>
    public void OnClickARNoUse() => m_IsARNoUse = true;

    public bool StartPlaneFind()
    {
        if (isSensorEnabled)
        {
            isCalibration = true;
            onStartPlaneFind.Invoke();
            EnablePlaneFinder(true);
        }
        else
        {
            EnablePlaneFinder(false);
            onContentPlaced.Invoke(0f, false);
        }
        return true;
    }

    public void EnablePlaneFinder(bool f)
    {
        planeFindUI?.gameObject.SetActive(f);
        if (m_UseARMarker)
        {
            isARMarkerFound = false;
            arMarkerTarget?.SetActive(f);
            return;
        }
        arMarkerTarget?.SetActive(false);
        if (planeFinderInstance is null)
        {
            if (!f) return;
            if (planeFinderTemplate is null || arRoot is null)
            {
                Debug.LogError("ARManager.EnablePlaneFinder(True) : no plane finder template or AR root");
                return;
            }
            planeFinderInstance = Instantiate(planeFinderTemplate, arRoot.transform, false);
            planeFinderInstance.SetActive(true);
            anchorInput = planeFinderInstance.GetComponentInChildren<AnchorInput>(true);
            planeFinder = planeFinderInstance.GetComponentInChildren<PlaneFinder>(true);
            contentPosition = planeFinderInstance.GetComponentInChildren<ContentPositioning>(true);
            defaultIndicator = planeFinderInstance.transform.Find(PlaneIndicatorPath);
        }
        if (anchorInput is not null) anchorInput.enabled = f;
        if (planeFinder is not null) planeFinder.enabled = f;
        if (contentPosition is not null) contentPosition.enabled = f;
    }

    public void CancelPlaneFind()
    {
        EnablePlaneFinder(false);
        onContentPlaced.Invoke(0f, true);
        isCalibration = false;
    }

    /// <summary>Keeps the indicator its size on the screen wherever the floor is hit.</summary>
    public void OnAutomaticHitTest(Vector3 hit)
    {
        if (defaultIndicator is null || arCamera is null) return;
        defaultIndicator.localScale = Vector3.One * (Vector3.Distance(arCamera.transform.position, hit) * IndicatorScale);
    }

    public void OnContentPlaced(Transform ground) => SetContentPlace(ground.position);

    /// <summary>A tap during marker placement places the field on the marker, but only while the marker is seen.</summary>
    public void OnInputRecievedARMarker(Vector2 pos)
    {
        if (isARMarkerFound && arMarkerTarget is not null) OnContentPlaced(arMarkerTarget.transform);
    }

    public void OnARMarkerFound(bool found)
    {
        isARMarkerFound = found;
        Debug.Log("AMarker" + (found ? "Found" : "Lost"));
    }

    public void SetContentPlace(Vector3 position)
    {
        if (defaultIndicator is not null) defaultIndicator.localScale = Vector3.One * PlacedIndicatorScale;
        EnablePlaneFinder(false);
        this.position = position;
        var cameraTransform = arCamera?.transform;
        // a placement at the camera itself would make the follow divide by nothing
        distance = MathF.Max(MinimumDistance, cameraTransform is null ? 0f : Vector3.Distance(cameraTransform.position, position));
        angle = rotation = cameraTransform?.localEulerAngles.Y ?? 0f;
        worldRotation = -angle;
        onContentPlaced.Invoke(angle, false);
        isCalibration = false;
        Debug.Log("Content Placed :" + VectorText.Of(position));
        Debug.Log("camera distance :" + distance.ToString("0.0", CultureInfo.InvariantCulture));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && isCalibration) ResetTracker();
    }

    // ---- every frame ----

    protected override void LateUpdate()
    {
        AdoptKitObjects();
        if (!isAREnabled || !isSensorEnabled || arCamera is null || targetWorldCamera is null) return;
        var ar = arCamera.transform;
        var world = targetWorldCamera.transform;
        targetWorldCamera.fieldOfView = arCamera.fieldOfView;
        world.localPosition = (ar.position - position) * (worldScale / distance);
        world.localRotation = ar.localRotation;
        world.RotateAround(Vector3.Zero, Vector3.UnitY, worldRotation);
        rotation = ar.localEulerAngles.Y;
    }

    /// <summary>Takes the kit's run-time objects into the AR root once each: the pose tracker, the texture-buffer
    /// camera and the background plane's layer. The kit makes them the first time its camera runs.</summary>
    private void AdoptKitObjects()
    {
        if (arCameraBehaviour?.poseTracker is null || arRoot is null) return;
        if (poseTracker is null && GameObject.Find("/" + DefaultObjectName) is { } tracker && tracker.Components.Count == 1)
        {
            tracker.name = PoseTrackerName;
            tracker.transform.SetParent(arRoot.transform, true);
            poseTracker = tracker.transform;
            Debug.Log("ARManager: adopted " + PoseTrackerName);
        }
        if (bufferCamera is null && GameObject.Find("/" + TrackingCamera.BufferCameraName) is { } buffer)
        {
            buffer.transform.SetParent(arRoot.transform, true);
            bufferCamera = buffer.transform;
            Debug.Log("ARManager: adopted " + TrackingCamera.BufferCameraName);
        }
        if (backgroundPlane is null && arCamera is not null && arCamera.GetComponentInChildren<CameraPicturePlane>(true) is { } plane)
        {
            var layer = LayerMask.NameToLayer(arLayer);
            if (layer >= 0) plane.gameObject.layer = layer;
            backgroundPlane = plane;
            Debug.Log("ARManager: background plane on layer " + arLayer);
        }
    }
}
