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

    private static readonly InstanceSlot<SceneKelvaGraphViewer> slot = new();

    public static SceneKelvaGraphViewer? Instance => slot.Value;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    public override void OnInitializeScene() => initializing = false;

    public override void OnReadyScene() { }

    public override void OnStartScene() { }
}
