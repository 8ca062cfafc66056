using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>The graph viewer's settings window.</summary>
public class KGVConfigWindow : Behaviour
{
    private static readonly InstanceSlot<KGVConfigWindow> slot = new();

    public static KGVConfigWindow? Instance => slot.Value;

    public UIToggle? editHeadOffsetToggle;
    public UIToggle? editHeadScaleToggle;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);
}
