namespace Kelva.Engine;

public enum ARInitState { NotInitialized, Initializing, Initialized }

/// <summary>
/// The augmented-reality tracking kit: its runtime start-up, the tracking provider the device offers, the camera
/// behaviour and plane finder switches, a ground plane at y = 0 that screen points are hit-tested against,
/// placement and tap events, one image marker, and the AR camera's pose.
/// </summary>
public interface IARKit
{
    ARInitState initState { get; }
    void Initialize();

    /// <summary>The kit's code of the active tracking provider (1 or 2: camera vision only; 4: platform tracking).</summary>
    int activeProviderCode { get; }

    bool cameraEnabled { get; set; }
    bool planeFinderEnabled { get; set; }
    void ResetTracker();

    Vector3 cameraPosition { get; }
    Quaternion cameraRotation { get; }

    /// <summary>Vertical field of view of the AR camera, degrees.</summary>
    float fieldOfView { get; }

    /// <summary>Where the ray through a screen point (pixels, y up from the bottom edge) meets the ground plane y = 0.</summary>
    bool HitTestGround(Vector2 screenPoint, out Vector3 hit);

    /// <summary>Each frame while the plane finder runs: the ground hit under the middle of the screen.</summary>
    event Action<Vector3>? AutomaticHitTest;

    /// <summary>The player placed the content on the ground (a tap that hit it while the plane finder runs).</summary>
    event Action<Vector3>? ContentPlaced;

    /// <summary>Any tap while the plane finder runs, with its screen point.</summary>
    event Action<Vector2>? InputReceived;

    bool markerFound { get; }
    Vector3 markerPosition { get; }
    event Action<bool>? MarkerStatusChanged;
}

/// <summary>
/// A simulated kit: the runtime comes up a set number of frames after it is asked to (or never), the provider code
/// is a setting, and the camera pose, taps and marker sightings are fed in from outside.
/// </summary>
public abstract class SimulatedARKit : IARKit, IPlatformTicker
{
    private int initCountdown = -1;
    private bool marker;

    protected SimulatedARKit(PlatformOptions options)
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
        if (!planeFinderEnabled) return;
        InputReceived?.Invoke(screenPoint);
        if (HitTestGround(screenPoint, out var hit)) ContentPlaced?.Invoke(hit);
    }

    public virtual void Tick(World world)
    {
        if (initState == ARInitState.Initializing && initCountdown > 0 && --initCountdown == 0)
            initState = ARInitState.Initialized;
        if (planeFinderEnabled && HitTestGround(new Vector2(world.ScreenWidth / 2f, world.ScreenHeight / 2f), out var hit))
            AutomaticHitTest?.Invoke(hit);
    }
}

/// <summary>The simulated kit in tests: everything is moved by calls.</summary>
public sealed class ScriptedARKit(PlatformOptions options) : SimulatedARKit(options);

/// <summary>
/// The simulated kit in the desktop window: W, A, S and D walk the camera, Q and E raise and lower it, the arrow
/// keys turn and pitch it, a mouse click taps, M shows or hides the marker (which lies on the ground where the
/// middle of the screen points when it is shown).
/// </summary>
public sealed class DesktopARKit(PlatformOptions options) : SimulatedARKit(options)
{
    private float yaw;
    private float pitch = 30f;

    public override void Tick(World world)
    {
        var input = world.Input;
        var dt = world.Time.unscaledDeltaTime;
        var moved = false;
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        var right = new Vector3(forward.Z, 0, -forward.X);
        var step = 1.0f * dt;
        if (input.GetKey(KeyCode.W)) { cameraPosition += forward * step; moved = true; }
        if (input.GetKey(KeyCode.S)) { cameraPosition -= forward * step; moved = true; }
        if (input.GetKey(KeyCode.D)) { cameraPosition += right * step; moved = true; }
        if (input.GetKey(KeyCode.A)) { cameraPosition -= right * step; moved = true; }
        if (input.GetKey(KeyCode.Q)) { cameraPosition += Vector3.UnitY * step; moved = true; }
        if (input.GetKey(KeyCode.E)) { cameraPosition -= Vector3.UnitY * step; moved = true; }
        if (input.GetKey(KeyCode.LeftArrow)) { yaw -= 60f * dt; moved = true; }
        if (input.GetKey(KeyCode.RightArrow)) { yaw += 60f * dt; moved = true; }
        if (input.GetKey(KeyCode.UpArrow)) { pitch = Math.Max(-80f, pitch - 45f * dt); moved = true; }
        if (input.GetKey(KeyCode.DownArrow)) { pitch = Math.Min(89f, pitch + 45f * dt); moved = true; }
        if (moved) SetCameraPose(cameraPosition, yaw, pitch);
        if (input.GetKeyDown(KeyCode.M))
        {
            if (!markerFound && HitTestGround(new Vector2(world.ScreenWidth / 2f, world.ScreenHeight / 2f), out var at)) markerPosition = at;
            SetMarkerFound(!markerFound);
        }
        if (input.mouseDown) Tap(input.mousePosition);
        base.Tick(world);
    }
}
