/*
 * Runs the AR manager's start-up, then moves the manager under the /System object, with the
 * initializing flag raised until that ends or is given up. OnStartScene requests the Title scene.
 */
using System.Collections;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;

namespace Kelva.Game.Scenes.InitializeAR;

/// <summary>Starts the AR manager and moves it onto the persistent root so one instance serves every scene.</summary>
public class SceneInitializeAR : SceneMain
{
    public ARManager? ar;

    private static readonly InstanceSlot<SceneInitializeAR> slot = new();

    public static SceneInitializeAR? Instance => slot.Value;

    protected override void Awake() => slot.Claim(this);

    public override void OnInitializeScene() => StartTask(StartUp());

    private IEnumerator StartUp()
    {
        initializing = true;
        if (ar is null)
        {
            Debug.LogError("SceneInitializeAR: no AR manager in the scene");
            // This early exit skips the reset at the end, so the flag has to drop here too.
            initializing = false;
            yield break;
        }
        ar.Initialize();
        while (ar.initializing) yield return null;
        // Looked up only after the wait, so the manager stays in this scene's tree until its own
        // start-up has ended.
        var system = GameObject.Find("/System");
        if (system is not null) ar.transform.SetParent(system.transform, false);
        else Debug.LogError("SceneInitializeAR: no /System object to keep the AR manager on");
        initializing = false;
    }

    public override void OnStartScene() => SceneSequence.ChangeSceneForce("Title", 0, null, loading: false, fadeout: true);
}
