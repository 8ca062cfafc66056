using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>The marker target's handler in the game: it does what the kit's handler does.</summary>
public class ARTrackableEventHandler : TrackableEventHandler
{
    public Renderer? indicator;

    protected override void OnTrackableStatusChanged(bool found) => base.OnTrackableStatusChanged(found);

    protected override void OnTrackingFound() => base.OnTrackingFound();

    protected override void OnTrackingLost() => base.OnTrackingLost();
}
