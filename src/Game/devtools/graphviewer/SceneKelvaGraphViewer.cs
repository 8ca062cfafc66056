using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>
/// The graph viewer's scene controller. The viewer needs nothing loaded before it shows (its selectors load their
/// parts themselves once they start), so it is ready as soon as it is entered; it keeps nothing when it leaves.
/// </summary>
public class SceneKelvaGraphViewer : SceneMain
{
    public const string SceneName = "KelvaGraphViewer";

    public static SceneKelvaGraphViewer? Instance { get; private set; }

    static SceneKelvaGraphViewer() => World.Started += _ => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void OnInitializeScene() => initializing = false;

    public override void OnReadyScene() { }

    public override void OnStartScene() { }
}
