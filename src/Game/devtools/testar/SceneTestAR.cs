using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.DevTools.TestAR;

/// <summary>
/// The AR tool: the camera picture with the tracking kit's plane finder running; each placement on the floor logs
/// how far the placed anchor is from the AR camera.
/// </summary>
public class SceneTestAR : SceneMain
{
    public const string SceneName = "TestAR";

    public Camera? arCamera;

    private static readonly InstanceSlot<SceneTestAR> slot = new();

    public static SceneTestAR? Instance => slot.Value;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    public override void OnInitializeScene() { }

    public override void OnReadyScene() { }

    public override void OnStartScene() { }

    /// <summary>The kit's content positioning placed its anchor, <paramref name="placed"/>.</summary>
    public void OnContentPlaced(Transform placed)
    {
        if (arCamera is null) return;
        var distance = (placed.position - arCamera.transform.position).Length();
        Debug.Log("camera distance = " + distance.ToString(CultureInfo.InvariantCulture));
    }

    public void OnClickTitle() => SceneSequence.ChangeScene("Title", 0, null, true, true, true, true);
}
