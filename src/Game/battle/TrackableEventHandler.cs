using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>The tracking kit's handler of the image marker: the target lies where the marker is seen, its pictures show
/// only while it is seen, and every change of sight is raised.</summary>
public class TrackableEventHandler : TrackingKitBehaviour
{
    public UIEvent<bool> onStatusChanged = new();
    [NonSerialized] private ITrackingKit? listening;

    protected override void OnEnable()
    {
        if (Kit is not { } kit) return;
        kit.MarkerStatusChanged += OnTrackableStatusChanged;
        listening = kit;
        if (kit.markerFound) OnTrackingFound(); else OnTrackingLost();
    }

    protected override void OnDisable()
    {
        if (listening is not null) listening.MarkerStatusChanged -= OnTrackableStatusChanged;
        listening = null;
    }

    protected override void Update()
    {
        if (listening is { markerFound: true } kit) transform.position = kit.markerPosition;
    }

    protected virtual void OnTrackableStatusChanged(bool found)
    {
        if (found) OnTrackingFound(); else OnTrackingLost();
        onStatusChanged.Invoke(found);
    }

    protected virtual void OnTrackingFound()
    {
        if (listening is { } kit) transform.position = kit.markerPosition;
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.enabled = true;
    }

    protected virtual void OnTrackingLost()
    {
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.enabled = false;
    }
}
