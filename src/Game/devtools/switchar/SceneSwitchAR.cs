using System.Collections;
using Kelva.Engine;
using Kelva.Game.Battle;

namespace Kelva.Game.DevTools.SwitchAR;

/// <summary>
/// The AR switch tool: brings its AR manager up, shows the tracking mode the device reported, turns AR on and, once
/// any placement has ended, puts a copy of the template where the manager's anchor is.
/// </summary>
public class SceneSwitchAR : Behaviour
{
    public ARManager? arManager;
    public Text? arModeText;
    public GameObject? placeTemplate;

    protected override void Start() => StartTask(nameof(StartInitializeARManager));

    /// <summary>Bound to the AR camera's start: a tracking device starts looking for the floor at once, and without
    /// tracking the placement ends there and then.</summary>
    public void OnARCameraStarted() => arManager?.StartPlaneFind();

    private IEnumerator StartInitializeARManager()
    {
        if (arModeText is not null) arModeText.text = "";
        if (arManager is null)
        {
            Debug.LogError("SceneSwitchAR : no AR manager in the scene");
            yield break;
        }
        arManager.Initialize();
        while (arManager.initializing) yield return null;
        if (arModeText is not null) arModeText.text = "ARMode: " + ARManager.arMode;
        arManager.StartAR(false);
        while (arManager.isCalibration) yield return null;
        Debug.Log("Position: " + VectorText.Of(arManager.position));
        if (placeTemplate is null) yield break;
        var placed = Instantiate(placeTemplate, placeTemplate.transform.parent);
        placed.transform.position = arManager.position;
        placed.transform.rotation = Quaternion.Identity;
        placed.SetActive(true);
    }
}
