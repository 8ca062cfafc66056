using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>The tracking kit's anchor input listener: while enabled, every tap on the camera picture is raised with
/// its screen point.</summary>
public class AnchorInput : TrackingKitBehaviour
{
    public UIEvent<Vector2> onInputReceived = new();
    [NonSerialized] private ITrackingKit? listening;

    protected override void OnEnable()
    {
        if (Kit is not { } kit) return;
        kit.anchorInputEnabled = true;
        kit.InputReceived += Received;
        listening = kit;
    }

    protected override void OnDisable()
    {
        if (listening is null) return;
        listening.anchorInputEnabled = false;
        listening.InputReceived -= Received;
        listening = null;
    }

    private void Received(Vector2 point)
    {
        if (isActiveAndEnabled) onInputReceived.Invoke(point);
    }
}
