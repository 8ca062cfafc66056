using System.Collections;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Battle;

/// <summary>
/// Places the battle field in the camera image. Brings the tracking kit to its initialised state once per run and
/// learns what the device can track; the per-battle placement is driven by the battle scene.
/// </summary>
public class ARManager : Singleton<ARManager>
{
    public enum ARMode { None = 0, PlatformTracking = 1, VisionOnly = 2 }

    /// <summary>How long the kit may take to report itself initialised before the game goes on without tracking.</summary>
    public const float KitStartTimeout = 5f;

    public static bool initialized;
    public static ARMode arMode;

    public Vector3 position;
    public float angle;
    public float distance = 1f;
    public float rotation;
    public Camera? targetWorldCamera;
    public float worldScale = 10f;
    public float worldRotation;
    public string arLayer = "AR";
    public bool isCalibration;

    static ARManager() => GameStatics.ResetOnWorldStart(() => { initialized = false; arMode = ARMode.None; });

    public bool initializing => !initialized;

    public ARMode mode => arMode;

    private static ITrackingKit? Kit => World.Current.Services.TryGet<ITrackingKit>();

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
                    Debug.LogError("ARManager.StartInitialize: the tracking kit did not initialise within " + KitStartTimeout.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s; playing without tracking");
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

    public void EnablePlaneFinder(bool on)
    {
        if (Kit is { } kit) kit.planeFinderEnabled = on;
    }

    public void StopAR() => EnableAR(false);

    public void EnableAR(bool on)
    {
        if (Kit is not { } kit) return;
        kit.cameraEnabled = on;
        if (on) ResetTracker();
    }

    public void ResetTracker()
    {
        if (Kit is not { } kit) return;
        kit.ResetTracker();
        Debug.Log("Reset positional tracker");
    }
}
