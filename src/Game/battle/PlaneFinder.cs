using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>The tracking kit's plane finder: while enabled the kit looks for the floor under the middle of the screen,
/// the indicator lies where it is found and each automatic hit test is raised.</summary>
public class PlaneFinder : TrackingKitBehaviour
{
    public Transform? indicator;
    public UIEvent<Vector3> onAutomaticHitTest = new();
    [NonSerialized] private ITrackingKit? listening;

    protected override void OnEnable()
    {
        if (Kit is not { } kit) return;
        kit.planeFinderEnabled = true;
        kit.AutomaticHitTest += Hit;
        listening = kit;
    }

    protected override void OnDisable()
    {
        if (listening is null) return;
        listening.planeFinderEnabled = false;
        listening.AutomaticHitTest -= Hit;
        listening = null;
    }

    private void Hit(Vector3 at)
    {
        if (!isActiveAndEnabled) return;
        if (indicator) indicator!.position = at;
        onAutomaticHitTest.Invoke(at);
    }
}
