using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.DevTools.ModelViewer;

/// <summary>The model viewer's 3D world: it holds the displayed model.</summary>
public class KMVWorld : Behaviour
{
    private static readonly InstanceSlot<KMVWorld> slot = new();

    public static KMVWorld? Instance => slot.Value;

    public KMVKelvaModel? kelvaModel;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);
}
