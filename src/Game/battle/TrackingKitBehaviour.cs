using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>Base of the tracking kit's scene components: the kit of the platform table, when there is one.</summary>
public abstract class TrackingKitBehaviour : Behaviour
{
    protected static ITrackingKit? Kit => World.HasCurrent ? World.Current.Services.TryGet<ITrackingKit>() : null;
}
