using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.DevTools.ModelViewer;

/// <summary>
/// The model viewer's scene controller. Its selectors load their parts themselves once they start, so it is ready
/// as soon as it is entered; it keeps nothing when it leaves.
/// </summary>
public class SceneKelvaModelViewer : SceneMain
{
    public const string SceneName = "KelvaModelViewer";

    private static readonly InstanceSlot<SceneKelvaModelViewer> slot = new();

    public static SceneKelvaModelViewer? Instance => slot.Value;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    public override void OnInitializeScene() => initializing = false;

    public override void OnReadyScene() { }

    public override void OnStartScene() { }
}
