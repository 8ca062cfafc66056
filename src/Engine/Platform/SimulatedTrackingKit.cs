namespace Kelva.Engine;

/// <summary>
/// A simulated kit: the runtime comes up a set number of frames after it is asked to (or never), the provider code
/// is a setting, and the camera pose, taps and marker sightings are fed in from outside.
/// </summary>
public abstract class SimulatedTrackingKit : ITrackingKit, IPlatformTicker
{
    private int initCountdown = -1;
    private bool marker;

    protected SimulatedTrackingKit(PlatformOptions options)
    {
        FramesToInitialize = options.ARFramesToInitialize;
        activeProviderCode = options.ARProviderCode;
    }

    /// <summary>Frames from <see cref="Initialize"/> to the initialised state; negative: never.</summary>
    public int FramesToInitialize { get; set; }

    public ARInitState initState { get; private set; }
    public int activeProviderCode { get; set; }
    public bool cameraEnabled { get; set; }
    public bool planeFinderEnabled { get; set; }
    public bool anchorInputEnabled { get; set; }
    public int trackerResets { get; private set; }
    public Vector3 cameraPosition { get; set; } = new(0, 1.2f, -1.5f);
    public Quaternion cameraRotation { get; set; } = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6);
    public float fieldOfView { get; set; } = 60f;
    public Vector3 markerPosition { get; set; }
    public bool markerFound => marker;

    public event Action<Vector3>? AutomaticHitTest;
    public event Action<Vector3>? ContentPlaced;
    public event Action<Vector2>? InputReceived;
    public event Action<bool>? MarkerStatusChanged;

    public void Initialize()
    {
        if (initState != ARInitState.NotInitialized) return;
        initState = ARInitState.Initializing;
        initCountdown = FramesToInitialize;
        if (initCountdown == 0) initState = ARInitState.Initialized;
    }

    public void ResetTracker() => trackerResets++;

    /// <summary>Turns the camera about the vertical axis and then pitches it; degrees, positive pitch looks down.</summary>
    public void SetCameraPose(Vector3 position, float yawDegrees, float pitchDegrees)
    {
        cameraPosition = position;
        // pitch about the camera's own x axis first, then yaw about the world's up axis
        cameraRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f),
                                                Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
    }

    public void MoveCamera(Vector3 delta) => cameraPosition += delta;

    public void SetMarkerFound(bool found)
    {
        if (marker == found) return;
        marker = found;
        MarkerStatusChanged?.Invoke(found);
    }

    public bool HitTestGround(Vector2 screenPoint, out Vector3 hit)
    {
        hit = default;
        if (!World.HasCurrent) return false;
        var w = World.Current;
        var dir = RayDirection(screenPoint, w.ScreenWidth, w.ScreenHeight);
        if (dir.Y > -1e-5f) return false; // parallel to the ground or pointing up
        var t = -cameraPosition.Y / dir.Y;
        if (t <= 0) return false;
        hit = cameraPosition + dir * t;
        hit.Y = 0;
        return true;
    }

    /// <summary>The world direction of the ray through a screen point (camera looks along +z, y up).</summary>
    public Vector3 RayDirection(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        var aspect = screenWidth / (float)Math.Max(1, screenHeight);
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var nx = screenPoint.X / Math.Max(1, screenWidth) * 2f - 1f;
        var ny = screenPoint.Y / Math.Max(1, screenHeight) * 2f - 1f;
        var local = Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, 1f));
        return Vector3.Transform(local, cameraRotation);
    }

    /// <summary>A tap on the screen: reported to the listeners and, when it hits the ground while the plane finder
    /// runs, placed.</summary>
    public void Tap(Vector2 screenPoint)
    {
        if (!planeFinderEnabled && !anchorInputEnabled) return;
        InputReceived?.Invoke(screenPoint);
        if (planeFinderEnabled && HitTestGround(screenPoint, out var hit)) ContentPlaced?.Invoke(hit);
    }

    public virtual void Tick(World world)
    {
        if (initState == ARInitState.Initializing && initCountdown > 0 && --initCountdown == 0)
            initState = ARInitState.Initialized;
        if (planeFinderEnabled && HitTestGround(new Vector2(world.ScreenWidth / 2f, world.ScreenHeight / 2f), out var hit))
            AutomaticHitTest?.Invoke(hit);
    }
}
