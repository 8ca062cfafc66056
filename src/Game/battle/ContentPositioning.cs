using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>The tracking kit's content positioning: when the player places the content on the floor, the anchor
/// moves to that point and is raised.</summary>
public class ContentPositioning : TrackingKitBehaviour
{
    public Transform? anchor;
    public UIEvent<Transform> onContentPlaced = new();
    [NonSerialized] private ITrackingKit? listening;

    protected override void OnEnable()
    {
        if (Kit is not { } kit) return;
        kit.ContentPlaced += Placed;
        listening = kit;
    }

    protected override void OnDisable()
    {
        if (listening is not null) listening.ContentPlaced -= Placed;
        listening = null;
    }

    private void Placed(Vector3 at)
    {
        if (!isActiveAndEnabled) return;
        var target = anchor ? anchor! : transform;
        target.position = at;
        onContentPlaced.Invoke(target);
    }
}
