namespace Kelva.Engine;

public enum ARInitState { NotInitialized, Initializing, Initialized }

/// <summary>
/// The augmented-reality tracking kit: its runtime start-up, the tracking provider the device offers, the camera
/// behaviour and plane finder switches, a ground plane at y = 0 that screen points are hit-tested against,
/// placement and tap events, one image marker, and the AR camera's pose.
/// </summary>
public interface ITrackingKit
{
    ARInitState initState { get; }
    void Initialize();

    /// <summary>The kit's code of the active tracking provider (1 or 2: camera vision only; 4: platform tracking).</summary>
    int activeProviderCode { get; }

    bool cameraEnabled { get; set; }
    bool planeFinderEnabled { get; set; }

    /// <summary>Taps are reported (<see cref="InputReceived"/>) while this or the plane finder is on.</summary>
    bool anchorInputEnabled { get; set; }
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

    /// <summary>Any tap while the plane finder or the anchor input runs, with its screen point.</summary>
    event Action<Vector2>? InputReceived;

    bool markerFound { get; }
    Vector3 markerPosition { get; }
    event Action<bool>? MarkerStatusChanged;
}
