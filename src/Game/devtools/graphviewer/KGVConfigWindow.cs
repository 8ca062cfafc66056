using Kelva.Engine;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>The graph viewer's settings window.</summary>
public class KGVConfigWindow : Behaviour
{
    public static KGVConfigWindow? Instance { get; private set; }

    public UIToggle? editHeadOffsetToggle;
    public UIToggle? editHeadScaleToggle;

    static KGVConfigWindow() => World.Started += _ => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
