/*
 * Holds the first scene under a white cover while the StartUp task waits for the camera permission
 * and then for the tracking kit. The initializing flag stays raised for that whole run, and
 * OnStartScene requests the InitializeAR scene.
 */
using System.Collections;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Initialize;

/// <summary>The first scene: a white cover, the camera permission check and the start of the tracking kit.</summary>
public class SceneInitialize : SceneMain
{
    private static readonly InstanceSlot<SceneInitialize> slot = new();

    public static SceneInitialize? Instance => slot.Value;

    protected override void Awake() => slot.Claim(this);

    public override void OnInitializeScene()
    {
        UIForeground.Fadeout(0f, Color.white);
        StartTask(StartUp());
    }

    private IEnumerator StartUp()
    {
        initializing = true;
        var permissions = GetComponent<PermissionManager>();
        // CheckPermission ends only once the permission is granted, so a refusal never reaches the
        // kit below; with no PermissionManager on this object the check is skipped.
        if (permissions is not null) yield return permissions.StartTask(permissions.CheckPermission());
        var kit = World.Current.Services.TryGet<ITrackingKit>();
        if (kit is null)
        {
            Debug.LogError("SceneInitialize: no tracking kit");
        }
        else
        {
            Debug.Log("tracking kit state: " + kit.initState);
            if (kit.initState != ARInitState.Initialized) kit.Initialize();
            // the game must never hang at start-up: without tracking it still plays
            var waited = 0f;
            // Unscaled time lets the limit run out even at a time scale of zero. A kit that is
            // already initialised skips the loop.
            while (kit.initState != ARInitState.Initialized && waited < Battle.ARManager.KitStartTimeout)
            {
                waited += Time.unscaledDeltaTime;
                yield return null;
            }
            if (kit.initState != ARInitState.Initialized)
                Debug.LogError("SceneInitialize: the tracking kit did not initialise; going on without it");
        }
        initializing = false;
    }

    public override void OnStartScene() => SceneSequence.ChangeSceneForce("InitializeAR", 0, null, loading: true, fadeout: true);
}
