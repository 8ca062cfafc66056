using Kelva.Game.Core;

namespace Kelva.Game.DevTools.FontViewer;

/// <summary>
/// The font viewer's scene controller. The viewer reads only the master data's name rows, which the tool start has
/// brought up, so it is ready as soon as it is entered; it keeps nothing when it leaves.
/// </summary>
public class SceneLumvoFontViewer : SceneMain
{
    public const string SceneName = "LumvoFontViewer";

    private static readonly InstanceSlot<SceneLumvoFontViewer> slot = new();

    public static SceneLumvoFontViewer? Instance => slot.Value;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    public override void OnInitializeScene() => initializing = false;

    public override void OnReadyScene() { }

    public override void OnStartScene() { }
}
